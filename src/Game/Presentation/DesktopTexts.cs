using Rampart.Engine.Input;
using Rampart.Game.Common;

namespace Rampart.Game.Presentation;

/// <summary>The interface texts of the desktop controls (keys of content/Localization/UI.txt).</summary>
public static class DesktopTexts
{
    public const string LeaveBattleTitle = "LeaveBattleTitle";
    public const string LeaveBattleText = "LeaveBattleText";
    public const string LeaveFreeBattleText = "LeaveFreeBattleText";
    public const string LeaveTrainingText = "LeaveTrainingText";
    public const string CloseGameTitle = "CloseGameTitle";
    public const string CloseGameText = "CloseGameText";
    public const string CloseGameFreeText = "CloseGameFreeText";
    public const string Leave = "ConfirmLeave";
    public const string CloseGame = "ConfirmCloseGame";
    public const string Stay = "ConfirmStay";
    public const string BattleSpeed = "BattleSpeed";
    public const string ScreenshotSaved = "ScreenshotSaved";
    public const string ScreenshotFailed = "ScreenshotFailed";
    public const string DesktopPage = "DesktopPage";
    public const string KeysPage = "KeysPage";
    public const string WindowSize = "WindowSize";
    public const string FullScreen = "FullScreen";
    public const string VSync = "VSync";
    public const string FrameRateCap = "FrameRateCap";
    public const string NoCap = "NoFrameRateCap";
    public const string TextSize = "TextSize";
    public const string ScreenShake = "ScreenShake";
    public const string ColourBlind = "ColourBlindSafe";
    public const string AimMarker = "AimMarker";
    public const string On = "SettingOn";
    public const string Off = "SettingOff";
    public const string ResetDefaults = "ResetDefaults";
    public const string Back = "Back";
    public const string PressAKey = "PressAKey";
    public const string KeyTaken = "KeyTaken";
    public const string KeyReserved = "KeyReserved";

    /// <summary>The key of an action's name: "Action" + the action.</summary>
    public static string ActionKey(GameAction action) => "Action" + action;

    /// <summary>The keys whose names the player's language writes its own way ("Espace", "Entrée"...).</summary>
    public static readonly KeyCode[] NamedKeys =
    [
        KeyCode.Space, KeyCode.Return, KeyCode.Escape, KeyCode.Backspace, KeyCode.Tab, KeyCode.Delete, KeyCode.Insert,
        KeyCode.Home, KeyCode.End, KeyCode.PageUp, KeyCode.PageDown, KeyCode.Pause, KeyCode.KeypadEnter,
        KeyCode.LeftShift, KeyCode.RightShift, KeyCode.LeftControl, KeyCode.RightControl, KeyCode.LeftAlt, KeyCode.RightAlt,
    ];

    public static readonly string[] Keys =
    [
        LeaveBattleTitle, LeaveBattleText, LeaveFreeBattleText, LeaveTrainingText, CloseGameTitle, CloseGameText, CloseGameFreeText, Leave, CloseGame, Stay, BattleSpeed,
        ScreenshotSaved, ScreenshotFailed, DesktopPage, KeysPage, WindowSize, FullScreen, VSync, FrameRateCap, NoCap, TextSize,
        ScreenShake, ColourBlind, AimMarker, On, Off, ResetDefaults, Back, PressAKey, KeyTaken, KeyReserved,
        .. Enum.GetValues<GameAction>().Select(ActionKey),
        .. NamedKeys.Select(KeyNameKey),
    ];

    /// <summary>The table key of a named key's text: "Key" + the key.</summary>
    public static string KeyNameKey(KeyCode key) => "Key" + key;

    /// <summary>A key's name as the keys page and its notices write it, in the player's language where the table names it.</summary>
    public static string KeyName(KeyCode key)
    {
        if (Array.IndexOf(NamedKeys, key) >= 0 && Get(KeyNameKey(key)) is { Length: > 0 } text && text != KeyNameKey(key)) return text;
        return KeyBindings.KeyName(key);
    }

    /// <summary>The text of a key in the player's language ("" without a localization manager).</summary>
    public static string Get(string key) => GameServices.Localization?.GetTextByLocalizationIDString(key) ?? "";
}
