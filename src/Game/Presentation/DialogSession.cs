using Rampart.Engine.Logging;

namespace Rampart.Game.Presentation;

/// <summary>What a press on the dialogue area did.</summary>
public enum DialogPress
{
    /// <summary>No dialogue is being played.</summary>
    Ignored,
    /// <summary>The line being typed is now shown whole.</summary>
    CompletedLine,
    /// <summary>The next line has started.</summary>
    NextLine,
    /// <summary>The last line was dismissed: the dialogue is over and its after-action is due.</summary>
    Finished,
}

/// <summary>
/// The course of one dialogue, without its box: which line is shown, the typing of it, what a press
/// does, and the sounds due (the writing sound at each line, a marker's sound when its line starts
/// and again when a press completes it). The dialogue box drives it: <see cref="Start"/>, then
/// <see cref="Step"/> once per typing wait, <see cref="Press"/> on every press, <see cref="Finish"/> for
/// the skip button.
/// </summary>
public sealed class DialogSession
{
    private IReadOnlyList<DialogLine>? _dialogLine;
    private int _currentTextIndex;

    /// <summary>Raised for every sound the dialogue plays (as an effect, not looping).</summary>
    public event Action<EAudio>? SoundRequested;

    /// <summary>Shows each line whole at once instead of typing it.</summary>
    public bool Instant { get; set; }

    /// <summary>The typing of the line shown.</summary>
    public DialogTypewriter Typewriter { get; } = new();

    /// <summary>From <see cref="Start"/> until the last line is dismissed or skipped.</summary>
    public bool IsDialogOngoing { get; private set; }

    /// <summary>The dialogue played last (kept after it ends), or null before the first.</summary>
    public IReadOnlyList<DialogLine>? Lines => _dialogLine;

    /// <summary>Index of the line shown.</summary>
    public int CurrentTextIndex => _currentTextIndex;

    /// <summary>The line shown, or null when no dialogue is being played.</summary>
    public DialogLine? CurrentLine =>
        IsDialogOngoing && _dialogLine != null && _currentTextIndex >= 0 && _currentTextIndex < _dialogLine.Count
            ? _dialogLine[_currentTextIndex] : null;

    /// <summary>
    /// Starts a dialogue at its first line. An empty dialogue has nothing to show: it is not started,
    /// a warning names it, and false tells the caller to end it at once (running its after-action).
    /// </summary>
    public bool Start(IReadOnlyList<DialogLine> dialogLine, string? dialogId = null)
    {
        _dialogLine = dialogLine;
        _currentTextIndex = -1;
        if (dialogLine.Count == 0)
        {
            IsDialogOngoing = false;
            Log.Warning($"The dialogue \"{dialogId ?? "(unnamed)"}\" has no line; it ends at once.");
            return false;
        }
        IsDialogOngoing = true;
        IncrementCurrentText();
        return true;
    }

    /// <summary>Shows the next line and starts typing it.</summary>
    public void IncrementCurrentText()
    {
        if (_dialogLine == null || _currentTextIndex + 1 >= _dialogLine.Count) return;
        _currentTextIndex++;
        SoundRequested?.Invoke(EAudio.Writing);
        var text = Typewriter.Start(_dialogLine[_currentTextIndex].Line);
        if (text.Style.Sound is { } sound) SoundRequested?.Invoke(sound);
        if (Instant) Typewriter.Complete();
    }

    /// <summary>One typing step of the line shown; false when nothing is left to type.</summary>
    public bool Step() => IsDialogOngoing && Typewriter.Step();

    /// <summary>A press on the dialogue area.</summary>
    public DialogPress Press()
    {
        if (!IsDialogOngoing || _dialogLine == null) return DialogPress.Ignored;
        if (Typewriter.IsTyping)
        {
            Typewriter.Complete();
            if (Typewriter.Current?.Style.Sound is { } sound) SoundRequested?.Invoke(sound);
            return DialogPress.CompletedLine;
        }
        if (_currentTextIndex < _dialogLine.Count - 1)
        {
            IncrementCurrentText();
            return DialogPress.NextLine;
        }
        Finish();
        return DialogPress.Finished;
    }

    /// <summary>Ends the dialogue (the last line dismissed, or the skip button).</summary>
    public void Finish()
    {
        _currentTextIndex = 0;
        IsDialogOngoing = false;
    }
}
