/*
 * Checks how a line of dialog is turned into a style and into text that appears step by step.
 * DialogMarkup does the work on plain strings: Parse reads an optional three-character marker at
 * the start, TypingSequence lists the successive texts, and InstantText gives the finished one.
 * DialogTypewriter holds the state for one line at a time: Start loads it, Step shows a little
 * more, and Complete jumps to the end. The rule that ties them together is that typing to the end
 * and completing at once give the same text.
 */
using Rampart.Engine.Core;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

public class DialogMarkupTests
{
    /// <summary>
    /// Constants, because attribute arguments such as the InlineData strings must be known at
    /// compile time.
    /// </summary>
    private const string Red = "<color=#FF0000FF>";
    private const string Close = "</color>";

    /// <summary>
    /// The expected array holds the whole visible text after each step, so its length is the number
    /// of steps; an empty array means there is nothing to type.
    /// </summary>
    [Theory]
    [InlineData("Hi!", new[] { "H", "Hi", "Hi!" })]
    // A marker is never shown and takes no step.
    [InlineData("<I>Hm.", new[] { "H", "Hm", "Hm." })]
    // "\n" written in the table is one line break, in one step.
    [InlineData("a\\nb", new[] { "a", "a\n", "a\nb" })]
    // Any other backslash is shown as it stands, as the completed line shows it.
    [InlineData("a\\tb", new[] { "a", "a\\", "a\\t", "a\\tb" })]
    [InlineData("end\\", new[] { "e", "en", "end", "end\\" })]
    // Colour tags appear whole in one step: in the middle, at the start, and closing the line.
    [InlineData("a" + Red + "b" + Close + "c", new[] { "a", "a" + Red, "a" + Red + "b", "a" + Red + "b" + Close, "a" + Red + "b" + Close + "c" })]
    [InlineData(Red + "b" + Close, new[] { Red, Red + "b", Red + "b" + Close })]
    [InlineData("<S>" + Red + "!" + Close, new[] { Red, Red + "!", Red + "!" + Close })]
    // Named colours, italics and bold are tags too.
    [InlineData("<color=red>x</color>", new[] { "<color=red>", "<color=red>x", "<color=red>x</color>" })]
    [InlineData("a<i>b</i>", new[] { "a", "a<i>", "a<i>b", "a<i>b</i>" })]
    // Angle brackets that make no tag are typed as letters.
    [InlineData("1<3", new[] { "1", "1<", "1<3" })]
    [InlineData("<3 you", new[] { "<", "<3", "<3 ", "<3 y", "<3 yo", "<3 you" })]
    [InlineData("<color=>x", new[] { "<", "<c", "<co", "<col", "<colo", "<color", "<color=", "<color=>", "<color=>x" })]
    // A letter outside the basic plane is one step, never half a character.
    [InlineData("a😀", new[] { "a", "a😀" })]
    // Nothing to type.
    [InlineData("", new string[0])]
    [InlineData("<B>", new string[0])]
    public void Typing_shows_the_line_step_by_step(string line, string[] expected)
    {
        Assert.Equal(expected, DialogMarkup.TypingSequence(line));
    }

    /// <summary>
    /// A marker is any one character between angle brackets at the very start. An unknown letter
    /// such as X is still reported, with no effect on the style, and case matters: a leading
    /// &lt;i&gt; is a marker without style, while the same text later in a line is an italics tag.
    /// </summary>
    [Theory]
    [InlineData("Hello", null, false, false, null)]
    [InlineData("<I>Thinking", 'I', true, true, null)]
    [InlineData("<B>Bells", 'B', true, false, EAudio.Bells)]
    [InlineData("<S>Shouts", 'S', true, false, EAudio.SoldiersShouts)]
    [InlineData("<X>Other", 'X', false, false, null)]
    [InlineData("<i>Lower case", 'i', false, false, null)]
    // Too short to hold a marker, or no closing bracket third: no marker.
    [InlineData("<I", null, false, false, null)]
    [InlineData("<IB>", null, false, false, null)]
    public void The_marker_sets_the_style(string line, char? letter, bool thought, bool grey, EAudio? sound)
    {
        Assert.Equal(new DialogLineStyle(letter, thought, grey, sound), DialogMarkup.Parse(line).Style);
    }

    /// <summary>
    /// In the second row the text holds two backslashes and then n: the first backslash stays as it
    /// is, and the second joins the n to make the line break.
    /// </summary>
    [Theory]
    [InlineData("<I>Hm\\nyes", "Hm\nyes")]
    [InlineData("a\\tb\\\\n", "a\\tb\\\n")]
    [InlineData("<B>", "")]
    [InlineData("<I", "<I")]
    [InlineData("x" + Red + "y" + Close, "x" + Red + "y" + Close)]
    public void The_completed_line_is_what_typing_ends_with(string line, string expected)
    {
        Assert.Equal(expected, DialogMarkup.InstantText(line));
        // A line that is only a marker has no steps, so the missing last step counts as empty
        // text.
        Assert.Equal(expected, DialogMarkup.TypingSequence(line).LastOrDefault() ?? "");
    }

    [Fact]
    public void Normal_style_colour()
    {
        Assert.Equal(Rampart.Engine.Core.Color.FromBytes(87, 41, 0, 255), DialogMarkup.NormalColor);
    }

    [Fact]
    public void A_press_while_typing_completes_the_line_and_later_steps_add_nothing()
    {
        var typewriter = new DialogTypewriter();
        typewriter.Start("<I>ab" + Red + "c");
        Assert.True(typewriter.IsTyping);
        // Step returns true when it has added something. The marker costs no step, so the first
        // one already shows the letter a.
        Assert.True(typewriter.Step());
        Assert.Equal("a", typewriter.Shown);

        typewriter.Complete();

        Assert.False(typewriter.IsTyping);
        Assert.Equal("ab" + Red + "c", typewriter.Shown);
        // Once the line is complete, Step returns false and leaves the text alone, so a caller
        // that keeps stepping does no harm.
        Assert.False(typewriter.Step());
        Assert.Equal("ab" + Red + "c", typewriter.Shown);
    }

    [Fact]
    public void Starting_a_line_clears_the_previous_one()
    {
        var typewriter = new DialogTypewriter();
        typewriter.Start("first");
        typewriter.Complete();

        // Start returns the parsed line, so the caller can read its style and sound before
        // anything is typed.
        var text = typewriter.Start("<B>second");

        Assert.Equal("", typewriter.Shown);
        Assert.Equal(EAudio.Bells, text.Style.Sound);
        var steps = 0;
        while (typewriter.Step()) steps++;
        // One step for each letter of "second"; the marker adds none.
        Assert.Equal(6, steps);
        Assert.Equal("second", typewriter.Shown);
        Assert.False(typewriter.IsTyping);
    }

    /// <summary>
    /// Null, empty text and a lone marker are treated alike: nothing is left to show, so typing is
    /// over without a single step.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("<S>")]
    public void An_empty_line_is_complete_at_once(string? line)
    {
        var typewriter = new DialogTypewriter();
        typewriter.Start(line);
        Assert.False(typewriter.IsTyping);
        Assert.False(typewriter.Step());
        Assert.Equal("", typewriter.Shown);
    }

    [Fact]
    public void Before_any_line_nothing_is_typed()
    {
        var typewriter = new DialogTypewriter();
        // Complete must cope with there being no current line.
        typewriter.Complete();
        Assert.False(typewriter.Step());
        Assert.Null(typewriter.Current);
        Assert.Equal("", typewriter.Shown);
    }

    [Fact]
    public void A_fixture_line_with_colour_tags_types_to_its_completed_text_without_cut_off_tags()
    {
        var manager = new LocalizationManager(Fixture.ContentRoot) { Language = Language.ENGLISH };
        var lines = manager.GetDialogLines("Introduction");
        // Taken by position, so the coloured line has to stay third in the fixture's Introduction
        // dialog.
        var third = DialogMarkup.TypingSequence(lines[2].Line).ToList();

        // The last step holds the colour tags whole, and the line break as a real newline.
        Assert.Equal("The <color=#FF0000FF>blobs</color> are coming!\nTo the walls!", third[^1]);
        // No intermediate state holds a cut-off tag.
        Assert.DoesNotContain(third, s => s.EndsWith("<", StringComparison.Ordinal) || s.EndsWith("<c", StringComparison.Ordinal) || s.EndsWith("</", StringComparison.Ordinal));
    }
}
