/*
 * Tests text entry from the outside: a field is built, stepped, clicked to give it the focus, and
 * fed typed text and keys, after which its text, caret, events or drawn quads are checked. Field
 * builds the usual box with its label, and Play turns a short script into calls on the kit. The
 * click has to come before the script, because typing reaches only a focused field. The drawing
 * tests step once more after the input, then read the quads from ui.Screen.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class InputFieldTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Builds a field of 400 by 60 centred on the given point. The label stretches over it less 20
    /// by 10, so at x = 500 the box runs from 300 to 700 and the label from 310 to 690; the click
    /// positions in the caret test rest on these edges.
    /// </summary>
    private static InputField Field(UIKit ui, string name, float x, float y)
    {
        var rt = ui.Box(name, null, x, y, 400, 60);
        ui.Add<Image>(rt);
        var label = ui.Rect("Text", rt, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-20, -10));
        var text = ui.Add<Text>(label);
        text.fontSize = 24;
        text.alignment = TextAnchor.MiddleLeft;
        var field = ui.Add<InputField>(rt);
        field.textComponent = text;
        return field;
    }

    /// <summary>
    /// Plays a little script: "T:text" types, "K:Key" presses a key, "C:Key" with Ctrl, "S:Key" with Shift;
    /// steps are separated by '|'.
    /// </summary>
    private static void Play(UIKit ui, string script)
    {
        // The split comes first, so typed text cannot contain '|'. A colon in it is fine, since
        // only the first two characters are taken as the kind.
        foreach (var step in script.Split('|'))
        {
            // A step shorter than two characters throws here, and an unknown key name throws in
            // Enum.Parse, so a mistyped script fails the test instead of being skipped.
            var kind = step[..2]; var arg = step[2..];
            switch (kind)
            {
                case "T:": ui.Type(arg); break;
                case "K:": ui.Key(Enum.Parse<KeyCode>(arg)); break;
                case "C:": ui.Key(Enum.Parse<KeyCode>(arg), KeyCode.LeftControl); break;
                case "S:": ui.Key(Enum.Parse<KeyCode>(arg), KeyCode.LeftShift); break;
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>
    /// Each row gives a script, the resulting text and the caret as a count of characters before
    /// it. In "abcd", two Shift+Left select "cd" and typing Z replaces both, giving "abZ" with the
    /// caret at 3. Ctrl+Backspace on "mot un" removes the word but keeps the space, leaving the
    /// caret at 4.
    /// </summary>
    [FontTheory]
    [InlineData("T:héllo wörld ça va", "héllo wörld ça va", 17)]
    [InlineData("T:abc|K:Home|K:Backspace", "abc", 0)]
    [InlineData("T:abc|K:Delete", "abc", 3)]
    [InlineData("T:abc|K:LeftArrow|K:Backspace", "ac", 1)]
    [InlineData("T:abc|K:Home|K:RightArrow|K:Delete", "ac", 1)]
    [InlineData("T:abc|K:Home|K:LeftArrow|K:LeftArrow", "abc", 0)]
    [InlineData("T:abc|K:End|K:RightArrow", "abc", 3)]
    [InlineData("T:abc|C:A|T:x", "x", 1)]
    [InlineData("T:abc|C:A|K:Backspace", "", 0)]
    [InlineData("T:abcd|S:LeftArrow|S:LeftArrow|T:Z", "abZ", 3)]
    [InlineData("T:abc|K:Home|T:X|K:End|T:Y", "XabcY", 5)]
    [InlineData("T:abc|C:A|C:C|K:End|C:V", "abcabc", 6)]
    [InlineData("T:abc def|C:A|C:X|T:1", "1", 1)]
    [InlineData("T:mot un|C:Backspace", "mot ", 4)]
    public void Editing_moves_the_caret_and_changes_the_text(string script, string expected, int caret)
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        ui.Step();
        ui.Click(V(500, 500));
        Assert.True(field.isFocused);
        Play(ui, script);
        Assert.Equal(expected, field.text);
        Assert.Equal(caret, field.caretPosition);
        // The label repeats the text exactly here because these texts fit and the content is not
        // masked.
        Assert.Equal(expected, field.textComponent!.text);
    }

    [FontFact]
    public void The_placeholder_keeps_its_hint_and_shows_only_while_the_field_is_empty()
    {
        using var ui = new UIKit();
        var rt = ui.Box("field", null, 500, 500, 400, 60);
        ui.Add<Image>(rt);
        var hintRt = ui.Rect("Placeholder", rt, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-20, -10));
        var hint = ui.Add<Text>(hintRt);
        hint.text = "Mot de passe";
        var label = ui.Rect("Text", rt, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-20, -10));
        var text = ui.Add<Text>(label);
        var field = ui.Add<InputField>(rt); // added before its label is given: the placeholder comes first among the children
        field.placeholder = hint;
        field.textComponent = text;
        ui.Step();
        // The hint is the first Text among the children, so this fails if the field takes it for
        // its own label and writes its empty text there.
        Assert.Equal("Mot de passe", hint.text);
        Assert.True(hint.enabled);
        ui.Click(V(500, 500));
        ui.Type("x");
        Assert.False(hint.enabled);
        Assert.Equal("x", text.text);
    }

    [FontFact]
    public void A_limit_keeps_the_first_characters()
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        field.characterLimit = 5;
        ui.Step();
        ui.Click(V(500, 500));
        // Typing stops at "abcde". The Z typed at the start is then refused, not let in at the
        // cost of the last letter.
        Play(ui, "T:abcdefg|K:Home|T:Z");
        Assert.Equal("abcde", field.text);
        // Assigning text from code is cut to the limit as well.
        field.text = "0123456789";
        Assert.Equal("01234", field.text);
    }

    [FontFact]
    public void A_password_is_shown_masked_and_never_copied()
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        field.contentType = InputField.ContentType.Password;
        // A known clipboard content, so that a copy or cut of the password would show as a change.
        Clipboard.For(ui.Runtime).SetText("before");
        ui.Step();
        ui.Click(V(500, 500));
        // Ctrl+X must neither copy nor delete, so the whole text is still there. End drops the
        // selection; without it the paste below would replace the password instead of adding to
        // it.
        Play(ui, "T:sécret|C:A|C:C|C:X|K:End");
        Assert.Equal("sécret", field.text);
        Assert.Equal("******", field.textComponent!.text);
        Assert.Equal("before", Clipboard.For(ui.Runtime).GetText());
        Play(ui, "C:V");
        Assert.Equal("sécretbefore", field.text);
    }

    [FontFact]
    public void Enter_submits_and_ends_the_edit()
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        var log = new List<string>();
        field.onValueChanged.AddListener(v => log.Add("changed " + v));
        field.onSubmit.AddListener(v => log.Add("submit " + v));
        field.onEndEdit.AddListener(v => log.Add("end " + v));
        ui.Step();
        ui.Click(V(500, 500));
        Play(ui, "T:a");
        Assert.True(ui.Events.isEditingText);
        Play(ui, "T:b|K:Return");
        Assert.False(field.isFocused);
        Assert.False(ui.Events.isEditingText);
        // One change is reported for each letter, and submit comes before end, both with the final
        // text.
        Assert.Equal(new[] { "changed a", "changed ab", "submit ab", "end ab" }, log);
        Play(ui, "T:zz"); // no longer focused: typing goes nowhere
        Assert.Equal("ab", field.text);
    }

    [FontFact]
    public void Tab_moves_the_focus_to_the_next_field_and_back_round()
    {
        using var ui = new UIKit();
        var email = Field(ui, "email", 500, 600);
        var password = Field(ui, "password", 500, 500);
        var ended = new List<string>();
        email.onEndEdit.AddListener(v => ended.Add(v));
        ui.Step();
        ui.Click(V(500, 600));
        // Tab must move the focus without entering a character, and what follows it must go to the
        // second field.
        Play(ui, "T:a@b.fr|K:Tab|T:pw");
        Assert.Equal(("a@b.fr", "pw"), (email.text, password.text));
        Assert.False(email.isFocused);
        Assert.True(password.isFocused);
        Assert.Equal(new[] { "a@b.fr" }, ended);
        // Password is the last field, so this Tab has to wrap round to the first.
        Play(ui, "K:Tab");
        Assert.True(email.isFocused);
    }

    [FontFact]
    public void A_press_elsewhere_takes_the_focus_away_and_a_press_places_the_caret()
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        var ended = 0;
        field.onEndEdit.AddListener(_ => ended++);
        ui.Step();
        ui.Click(V(500, 500));
        Play(ui, "T:bonjour");
        // Nothing stands at this point, so the press only takes the focus away, ending the edit
        // once.
        ui.Click(V(1500, 900));
        Assert.False(field.isFocused);
        Assert.Equal(1, ended);
        ui.Click(V(310, 500)); // just inside the left edge of the text
        Assert.True(field.isFocused);
        Assert.Equal(0, field.caretPosition);
        ui.Click(V(690, 500)); // far right, past the end
        // The caret stops at 7, the length of "bonjour", however far right the press lands.
        Assert.Equal(7, field.caretPosition);
    }

    [FontFact]
    public void A_disabled_field_takes_no_focus()
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        field.interactable = false;
        ui.Step();
        ui.Click(V(500, 500));
        Play(ui, "T:x");
        Assert.False(field.isFocused);
        Assert.Equal("", field.text);
    }

    [FontFact]
    public void Long_text_scrolls_so_the_caret_stays_in_view()
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        ui.Step();
        ui.Click(V(500, 500));
        // Twelve times eight characters make 96, too many for a label 380 wide.
        var longText = string.Concat(Enumerable.Repeat("défense ", 12));
        Play(ui, "T:" + longText);
        var label = field.textComponent!;
        Assert.True(label.text.Length < longText.Length);
        // The label holds only the stretch of text around the caret. With the caret at the end
        // that must be a tail of the full text, and after Home a head of it.
        Assert.EndsWith(label.text, longText);
        Assert.True(label.preferredWidth <= label.rectTransform.rect.width);
        Play(ui, "K:Home");
        Assert.StartsWith(label.text, longText);
    }

    [FontFact]
    public void A_field_given_its_size_late_shows_its_text_once_it_has_room()
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        var box = field.rectTransform;
        // The label's width is the box's less 20, so it comes to 0 here and no letter fits.
        box.sizeDelta = new Vector2(20, 60); // narrower than the label's margins: no room at all
        field.text = "Élodie";
        ui.Step();
        Assert.Equal("", field.textComponent!.text);
        // Only the size changes and the text is not set again, so the field itself has to notice
        // the new room and refill its label.
        box.sizeDelta = new Vector2(400, 60); // a layout widens it
        ui.Step(2);
        Assert.Equal("Élodie", field.textComponent.text);
    }

    [FontFact]
    public void The_caret_is_drawn_while_focused_and_blinks()
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        ui.Step();
        var idle = ui.Screen.Count;
        ui.Click(V(500, 500));
        ui.Step();
        Assert.Equal(idle + 1, ui.Screen.Count); // the caret, a plain quad
        ui.Step(40); // a little over half the blink
        var counts = new HashSet<int>();
        // Collects the different quad counts over 60 frames. Exactly two must turn up, one with
        // the caret and one without; a caret that never blinked would give one.
        for (var i = 0; i < 60; i++) { ui.Step(); counts.Add(ui.Screen.Count); }
        Assert.Equal(2, counts.Count);
    }

    [FontFact]
    public void The_caret_stands_after_the_last_letter_typed_and_a_selection_covers_the_letters()
    {
        using var ui = new UIKit();
        var field = Field(ui, "field", 500, 500);
        ui.Step();
        ui.Click(V(500, 500));
        Play(ui, "T:abc");
        ui.Step();
        var quads = Enumerable.Range(0, ui.Screen.Count).Select(i => ui.Screen[i]).ToList();
        // Letters are told from plain quads by their texture's name. The checks below take them in
        // text order, so glyphs[1] is b and glyphs[2] is c.
        var glyphs = quads.Where(q => q.Texture is Texture { name: var n } && n.StartsWith("glyphs")).ToList();
        // Width picks the caret out among the quads without a texture, and Single fails the test
        // if there are none or several.
        var caret = quads.Single(q => q.Texture == null && q.TopRight.X - q.TopLeft.X == field.caretWidth);
        // The caret may stand anywhere from the left edge of c to 3 units past its right edge,
        // which leaves room for letter spacing.
        Assert.InRange(caret.TopLeft.X, glyphs[^1].TopLeft.X, glyphs[^1].TopRight.X + 3);
        Assert.True(caret.TopLeft.Y > glyphs[^1].TopLeft.Y - 1 && caret.BottomLeft.Y < glyphs[^1].BottomLeft.Y + 1);
        Play(ui, "S:LeftArrow|S:LeftArrow");
        ui.Step();
        // The list is read again because the earlier one was taken before the selection existed.
        // The old glyph positions still serve, as selecting does not move the letters.
        quads = Enumerable.Range(0, ui.Screen.Count).Select(i => ui.Screen[i]).ToList();
        var selection = quads.Single(q => q.Texture == null && q.Color == field.selectionColor);
        // Two steps left from the end select b and c, so the band must start near b's left edge
        // and end near c's right edge.
        Assert.InRange(selection.TopLeft.X, glyphs[1].TopLeft.X - 3, glyphs[1].TopLeft.X + 1);
        Assert.InRange(selection.TopRight.X, glyphs[2].TopRight.X - 1, glyphs[2].TopRight.X + 3);
    }
}
