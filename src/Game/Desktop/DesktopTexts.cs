namespace Rampart.Game;

/// <summary>The interface texts of the desktop controls (keys of content/Localization/UI.txt).</summary>
public static class DesktopTexts
{
    public const string LeaveBattleTitle = "LeaveBattleTitle";
    public const string LeaveBattleText = "LeaveBattleText";
    public const string LeaveTrainingText = "LeaveTrainingText";
    public const string CloseGameTitle = "CloseGameTitle";
    public const string CloseGameText = "CloseGameText";
    public const string Leave = "ConfirmLeave";
    public const string CloseGame = "ConfirmCloseGame";
    public const string Stay = "ConfirmStay";
    public const string BattleSpeed = "BattleSpeed";
    public const string ScreenshotSaved = "ScreenshotSaved";
    public const string ScreenshotFailed = "ScreenshotFailed";

    public static readonly string[] Keys =
    [
        LeaveBattleTitle, LeaveBattleText, LeaveTrainingText, CloseGameTitle, CloseGameText, Leave, CloseGame, Stay, BattleSpeed,
        ScreenshotSaved, ScreenshotFailed,
    ];

    /// <summary>The text of a key in the player's language ("" without a localization manager).</summary>
    public static string Get(string key) => GameServices.Localization?.GetTextByLocalizationIDString(key) ?? "";
}
