using System.Text;
using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Game.Presentation;

/// <summary>How a dialogue line is shown, from the marker it begins with.</summary>
/// <param name="Letter">The marker's letter, or null for a line without a marker.</param>
/// <param name="Thought">Italics in the thought colour; otherwise upright text in <see cref="DialogMarkup.NormalColor"/>.</param>
/// <param name="GreyBackground">The grey background is shown behind the box.</param>
/// <param name="Sound">The sound played when the line starts typing, and again when a press completes it.</param>
public readonly record struct DialogLineStyle(char? Letter, bool Thought, bool GreyBackground, EAudio? Sound)
{
    public static DialogLineStyle Normal => new(null, false, false, null);
}

/// <summary>
/// A dialogue line read for the typing effect: its style, the pieces added one typing step at a time,
/// and the text shown once the line is complete.
/// </summary>
public sealed class DialogText
{
    public DialogText(string source, DialogLineStyle style, IReadOnlyList<string> steps)
    {
        Source = source;
        Style = style;
        Steps = steps;
        FullText = string.Concat(steps);
    }

    /// <summary>The line as written in the table.</summary>
    public string Source { get; }

    public DialogLineStyle Style { get; }

    /// <summary>What each typing step appends to the label, in order; one wait follows each step.</summary>
    public IReadOnlyList<string> Steps { get; }

    /// <summary>The whole line as shown: no marker, line breaks in place, tags kept for the renderer.</summary>
    public string FullText { get; }
}

/// <summary>
/// The markup of dialogue lines. A line may begin with a three-character marker "&lt;X&gt;" that is never
/// shown: "I" a thought over the grey background, "B" a thought with the bells, "S" a thought with the
/// soldiers' shouts, any other letter normal style. A backslash followed by "n" is a line break. Rich-text
/// tags (colour, italics, bold) are added whole, in one step, never letter by letter.
/// </summary>
public static class DialogMarkup
{
    /// <summary>Colour of upright dialogue text.</summary>
    public static Color NormalColor => Color.FromBytes(87, 41, 0, 255);

    /// <summary>The style of a marker letter.</summary>
    public static DialogLineStyle CheckSpecialBracket(char letter) => letter switch
    {
        'B' => new DialogLineStyle(letter, true, false, EAudio.Bells),
        'I' => new DialogLineStyle(letter, true, true, null),
        'S' => new DialogLineStyle(letter, true, false, EAudio.SoldiersShouts),
        _ => new DialogLineStyle(letter, false, false, null),
    };

    /// <summary>True when the line begins with a marker: "&lt;", one character, "&gt;".</summary>
    public static bool HasMarker(string line) => line.Length >= 3 && line[0] == '<' && line[2] == '>';

    /// <summary>Reads a line into its style and typing steps.</summary>
    public static DialogText Parse(string? line)
    {
        line ??= "";
        var style = DialogLineStyle.Normal;
        var i = 0;
        if (HasMarker(line))
        {
            style = CheckSpecialBracket(line[1]);
            i = 3;
        }

        var steps = new List<string>(line.Length);
        while (i < line.Length)
        {
            var c = line[i];
            if (c == '\\' && i + 1 < line.Length && line[i + 1] == 'n')
            {
                steps.Add("\n");
                i += 2;
            }
            else if (c == '<' && TagLength(line, i) is var tag and > 0)
            {
                steps.Add(line.Substring(i, tag));
                i += tag;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            {
                steps.Add(line.Substring(i, 2));
                i += 2;
            }
            else
            {
                steps.Add(c.ToString());
                i++;
            }
        }
        return new DialogText(line, style, steps);
    }

    /// <summary>The whole line as shown once complete (what a press during typing shows).</summary>
    public static string InstantText(string? line) => Parse(line).FullText;

    /// <summary>
    /// The length of the rich-text tag starting at <paramref name="start"/> ("&lt;color=...&gt;",
    /// "&lt;/color&gt;", "&lt;i&gt;", "&lt;/i&gt;", "&lt;b&gt;", "&lt;/b&gt;"), or 0 when no tag starts there.
    /// </summary>
    public static int TagLength(string text, int start)
    {
        if (start >= text.Length || text[start] != '<') return 0;
        var end = text.IndexOf('>', start + 1);
        if (end < 0) return 0;
        var inner = text.AsSpan(start + 1, end - start - 1);
        if (inner.IndexOf('<') >= 0) return 0;
        var known = inner is "i" or "/i" or "b" or "/b" or "/color"
            || (inner.StartsWith("color=", StringComparison.Ordinal) && inner.Length > "color=".Length);
        return known ? end - start + 1 : 0;
    }

    /// <summary>What the label shows after each typing step of a line, in order.</summary>
    public static IEnumerable<string> TypingSequence(string? line)
    {
        var text = Parse(line);
        var shown = new StringBuilder(text.FullText.Length);
        foreach (var step in text.Steps)
        {
            shown.Append(step);
            yield return shown.ToString();
        }
    }
}

/// <summary>
/// The text side of the typing effect for one line at a time: the dialogue box starts a line, calls
/// <see cref="Step"/> once per wait of the typing speed, and <see cref="Complete"/> when a press cuts the
/// typing short. It plays <see cref="DialogText.Style"/>'s sound at the start and again on a completion.
/// </summary>
public sealed class DialogTypewriter
{
    private readonly StringBuilder _shown = new();
    private int _next;

    /// <summary>The line being shown, or null before the first.</summary>
    public DialogText? Current { get; private set; }

    /// <summary>What the label shows now.</summary>
    public string Shown => _shown.ToString();

    /// <summary>True while steps of the current line are left to type.</summary>
    public bool IsTyping { get; private set; }

    /// <summary>Starts typing a line from an empty label. An empty line is complete at once.</summary>
    public DialogText Start(string? line)
    {
        Current = DialogMarkup.Parse(line);
        _shown.Clear();
        _next = 0;
        IsTyping = Current.Steps.Count > 0;
        return Current;
    }

    /// <summary>Adds the next piece of the line. Returns false, adding nothing, once the line is complete.</summary>
    public bool Step()
    {
        if (!IsTyping || Current == null) return false;
        _shown.Append(Current.Steps[_next++]);
        if (_next >= Current.Steps.Count) IsTyping = false;
        return true;
    }

    /// <summary>Shows the whole line at once and ends its typing.</summary>
    public void Complete()
    {
        if (Current == null) return;
        _shown.Clear().Append(Current.FullText);
        _next = Current.Steps.Count;
        IsTyping = false;
    }
}
