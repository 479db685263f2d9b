namespace Rampart.Engine.Hosting;

/// <summary>How a host runs the game: window, frame limits, screenshot.</summary>
public sealed class HostOptions
{
    public string Title = "Rampart";
    /// <summary>Size of the window's drawing area when not full screen.</summary>
    public int Width = 1280, Height = 720;
    public bool FullScreen;
    /// <summary>Stop after this many frames; 0 runs until quit.</summary>
    public int Frames;
    /// <summary>Frame time of the headless host, in seconds.</summary>
    public float FixedDeltaTime = 1f / 60f;
    /// <summary>Write a PNG of the window at <see cref="ScreenshotFrame"/>, then quit.</summary>
    public string? ScreenshotPath;
    public int ScreenshotFrame = 1;

    public const int MinWidth = 320, MinHeight = 180;
}

/// <summary>What the window host tells the program about its display, to be kept in the player's settings.</summary>
public readonly record struct DisplayState(int WindowedWidth, int WindowedHeight, bool FullScreen);
