/*
 * Drives a DialogSession by hand, without a scene: Start hands it the lines, Step types on, and
 * Press completes the current line, moves to the next or ends the dialogue. The tests read the
 * outcome from the DialogPress that Press returns, from the Typewriter's shown text and from the
 * sounds the session asks for. Make builds the session, either typing step by step or showing each
 * line at once.
 */
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

public class DialogSessionTests
{
    /// <summary>
    /// The speaker stands on the left and has no portrait, as these tests look only at the text and
    /// its markers.
    /// </summary>
    private static DialogLine L(string text) => new(text, "Arthur", true, null);

    /// <summary>
    /// The handler is attached before Start is called, so the sounds of the very first line are
    /// recorded too.
    /// </summary>
    private static (DialogSession Session, List<EAudio> Sounds) Make(bool instant = false)
    {
        var session = new DialogSession { Instant = instant };
        var sounds = new List<EAudio>();
        session.SoundRequested += sounds.Add;
        return (session, sounds);
    }

    [Fact]
    public void Presses_complete_the_line_then_go_on_and_the_last_press_finishes_once()
    {
        var (session, _) = Make();
        Assert.True(session.Start([L("ab"), L("cd")]));
        // One step leaves "ab" unfinished, so the press below has something to complete.
        session.Step();

        Assert.Equal(DialogPress.CompletedLine, session.Press());
        Assert.Equal("ab", session.Typewriter.Shown);
        Assert.Equal(DialogPress.NextLine, session.Press());
        Assert.Equal(1, session.CurrentTextIndex);
        Assert.Equal("", session.Typewriter.Shown);
        // Step returns false once the line is whole; the next press then moves on instead of
        // completing, and as "cd" is the last line it finishes.
        while (session.Step()) { }
        Assert.Equal("cd", session.Typewriter.Shown);
        Assert.Equal(DialogPress.Finished, session.Press());

        Assert.False(session.IsDialogOngoing);
        Assert.Equal(DialogPress.Ignored, session.Press());
        // After the end there is no current line, yet the list of lines stays readable.
        Assert.Null(session.CurrentLine);
        Assert.Equal(2, session.Lines!.Count);
    }

    /// <summary>
    /// A typed line with a bell or shout marker expects that sound twice, once as it starts and
    /// once on the completing press. The &lt;I&gt; marker adds no sound, and Writing is asked for
    /// once per line.
    /// </summary>
    [Theory]
    [InlineData("<B>Ding", false, new[] { EAudio.Writing, EAudio.Bells, EAudio.Bells })]
    [InlineData("<S>Hourra", false, new[] { EAudio.Writing, EAudio.SoldiersShouts, EAudio.SoldiersShouts })]
    [InlineData("<I>Hm", false, new[] { EAudio.Writing })]
    [InlineData("Plain", false, new[] { EAudio.Writing })]
    // Shown at once, the line plays its marker sound once: no press completes it.
    [InlineData("<B>Ding", true, new[] { EAudio.Writing, EAudio.Bells })]
    public void Sounds_at_the_start_of_a_line_and_on_a_completing_press(string line, bool instant, EAudio[] expected)
    {
        var (session, sounds) = Make(instant);
        session.Start([L(line)]);
        if (!instant)
        {
            session.Step();
            Assert.Equal(DialogPress.CompletedLine, session.Press());
        }

        Assert.Equal(expected, sounds);
    }

    [Fact]
    public void Shown_at_once_every_line_is_whole_and_still_plays_the_writing_sound()
    {
        var (session, sounds) = Make(instant: true);
        // The text holds a backslash followed by n, two characters, which the typewriter must show
        // as a real line break.
        session.Start([L("a\\nb"), L("c")]);
        Assert.False(session.Typewriter.IsTyping);
        Assert.Equal("a\nb", session.Typewriter.Shown);
        Assert.Equal(DialogPress.NextLine, session.Press());
        Assert.Equal("c", session.Typewriter.Shown);
        Assert.Equal(DialogPress.Finished, session.Press());
        Assert.Equal([EAudio.Writing, EAudio.Writing], sounds);
    }

    [Fact]
    public void An_empty_dialogue_ends_at_once_and_the_log_names_it()
    {
        var (session, sounds) = Make();
        using var log = new LogCapture();

        // The second argument is the dialogue's name, needed only so that the warning can quote
        // it.
        Assert.False(session.Start([], "1-1-01-DAB"));

        Assert.False(session.IsDialogOngoing);
        Assert.Equal(DialogPress.Ignored, session.Press());
        Assert.Empty(sounds);
        Assert.Contains(log.Messages, m => m.Contains("\"1-1-01-DAB\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Skipping_ends_the_dialogue_mid_line()
    {
        var (session, _) = Make();
        session.Start([L("long line"), L("never shown")]);
        session.Step();

        session.Finish();

        Assert.False(session.IsDialogOngoing);
        // Step must report that nothing is left to type, otherwise a loop waiting on it would not
        // end.
        Assert.False(session.Step());
        Assert.Equal(DialogPress.Ignored, session.Press());
    }

    [Fact]
    public void A_new_dialogue_replaces_the_last_one_from_its_first_line()
    {
        var (session, _) = Make(instant: true);
        session.Start([L("one"), L("two")]);
        // Shown at once, the first press goes to "two" and the second finishes, so the next Start
        // begins from an ended session at index 1 and must reset it.
        session.Press();
        session.Press();

        session.Start([L("three")]);

        Assert.True(session.IsDialogOngoing);
        Assert.Equal(0, session.CurrentTextIndex);
        Assert.Equal("three", session.CurrentLine!.Line);
    }

    [Fact]
    public void An_empty_line_needs_no_completing_press()
    {
        var (session, _) = Make();
        session.Start([L(""), L("b")]);
        // No step has run, yet the first press already moves on, because a line without text
        // counts as complete from the start.
        Assert.Equal(DialogPress.NextLine, session.Press());
    }
}
