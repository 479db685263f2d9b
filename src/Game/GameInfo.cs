namespace Rampart.Game;

/// <summary>The game's name as players see it.</summary>
public static class GameInfo
{
    public const string Title = "Rampart";
    public const string Subtitle = "Sylphe et les remparts · Sylphe and the ramparts";
}
