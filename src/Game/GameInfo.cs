namespace Rampart.Game;

/// <summary>The game's name as players see it.</summary>
public static class GameInfo
{
    public const string Title = "Rampart";
    public const string SubtitleFrench = "Sylphe et les remparts";
    public const string SubtitleEnglish = "Sylphe and the ramparts";
    /// <summary>Both languages' subtitles (the credits).</summary>
    public const string Subtitle = SubtitleFrench + " · " + SubtitleEnglish;

    /// <summary>The subtitle in the player's language.</summary>
    public static string SubtitleIn(bool french) => french ? SubtitleFrench : SubtitleEnglish;
}
