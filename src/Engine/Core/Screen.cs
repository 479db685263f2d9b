namespace Rampart.Engine.Core;

/// <summary>The window's drawable size in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int width => EngineObject.Rt.ScreenWidth;
    public static int height => EngineObject.Rt.ScreenHeight;
    public static bool fullScreen
    {
        get => EngineObject.Rt.Host?.FullScreen ?? false;
        set { if (EngineObject.Rt.Host is { } h) h.FullScreen = value; }
    }
}

/// <summary>Services of the program around the game: quit, open a web address, platform.</summary>
public static class Application
{
    public static void Quit() => EngineObject.Rt.RequestQuit();
    public static bool isQuitting => Runtime.Current?.QuitRequested ?? false;
    public static void OpenURL(string url) => EngineObject.Rt.Host?.OpenUrl(url);
    public static string platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
    public static string persistentDataPath => EngineObject.Rt.DataPath;
    public static bool isFocused => EngineObject.Rt.HasFocus;
    public static string systemLanguage => System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
}

/// <summary>What the runtime asks of the program that hosts it (window or headless).</summary>
public interface IHostServices
{
    bool FullScreen { get; set; }
    void OpenUrl(string url);

    /// <summary>The window's size, full screen, vertical sync and frame-rate cap, applied at once.</summary>
    void ApplyDisplay(DisplayRequest request);

    /// <summary>The size of the screen the window is on, in pixels.</summary>
    (int width, int height) MonitorSize { get; }
}

/// <summary>What the player chose for the display: the window's drawing size, full screen, vertical sync, at most this many frames a second (0: no cap).</summary>
public readonly record struct DisplayRequest(int Width, int Height, bool FullScreen, bool VSync, int FrameRateCap);
