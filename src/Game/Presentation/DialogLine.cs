namespace Rampart.Game.Presentation;

/// <summary>One line of a dialogue, in the current language, as the dialogue box shows it.</summary>
public sealed class DialogLine
{
    /// <summary>What is said, with its markup (a leading marker, "\n" breaks, colour tags).</summary>
    public string Line;

    /// <summary>The speaker's name as written in the table; the name label is hidden when it is empty.</summary>
    public string Name;

    /// <summary>True when the speaker stands on the left.</summary>
    public bool LeftSide;

    /// <summary>
    /// The resource path of the speaker's portrait for this line ("CharacterIcon/Name/Side_Portrait",
    /// without extension), or null when no such picture exists.
    /// </summary>
    public string? Icon;

    public DialogLine(string line, string name, bool leftSide, string? icon)
    {
        Line = line;
        Name = name;
        LeftSide = leftSide;
        Icon = icon;
    }

    public override string ToString() => $"{(LeftSide ? "Left" : "Right")} {Name}: {Line}";
}
