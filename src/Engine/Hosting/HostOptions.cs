namespace Rampart.Engine.Hosting;

/// <summary>How a host runs the game: window, frame limits, screenshot.</summary>
public sealed class HostOptions
{
    public string Title = "Rampart";
    /// <summary>Size of the window's drawing area when not full screen.</summary>
    public int Width = 1280, Height = 720;
    public bool FullScreen;
    /// <summary>Wait for the screen's refresh before showing a frame (off for benchmarks, which measure the frame's own cost).</summary>
    public bool VSync = true;
    /// <summary>At most this many frames a second; 0 for no cap.</summary>
    public int FrameRateCap;
    /// <summary>Stop after this many frames; 0 runs until quit.</summary>
    public int Frames;
    /// <summary>Frame time of the headless host, in seconds.</summary>
    public float FixedDeltaTime = 1f / 60f;
    /// <summary>Write a PNG of the window at <see cref="ScreenshotFrame"/>, then quit.</summary>
    public string? ScreenshotPath;
    public int ScreenshotFrame = 1;
    /// <summary>When set, the window host writes down the cost of each frame in it.</summary>
    public FrameTimings? Timings;

    /// <summary>
    /// The width-to-height ratio the game is laid out for. A window of another shape shows the game in
    /// the largest rectangle of this ratio, centred, with black bands on the sides or above and below
    /// (the screen the game sees is that rectangle). 0 fills the whole window.
    /// </summary>
    public float Aspect;

    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>The rectangle of <paramref name="aspect"/> drawn in a back buffer of the given size: left, top (from the top edge), width, height.</summary>
    public static (int x, int y, int width, int height) Letterbox(int bufferWidth, int bufferHeight, float aspect)
    {
        bufferWidth = Math.Max(1, bufferWidth);
        bufferHeight = Math.Max(1, bufferHeight);
        if (aspect <= 0 || float.IsNaN(aspect)) return (0, 0, bufferWidth, bufferHeight);
        var width = (int)MathF.Round(bufferHeight * aspect);
        // Within a pixel of the ratio: the whole buffer, no band.
        if (Math.Abs(width - bufferWidth) <= 1) return (0, 0, bufferWidth, bufferHeight);
        if (width < bufferWidth) return ((bufferWidth - width) / 2, 0, width, bufferHeight);
        var height = Math.Max(1, (int)MathF.Round(bufferWidth / aspect));
        return (0, (bufferHeight - height) / 2, bufferWidth, height);
    }
}

/// <summary>
/// What each frame of a window cost, in milliseconds: the runtime's step, handing the frame's lists to
/// the device (draw submission), and showing it (present, where a software renderer does its drawing).
/// </summary>
public sealed class FrameTimings
{
    public readonly List<double> Step = new(), Draw = new(), Present = new(), Whole = new();
    public readonly List<int> Batches = new();

    /// <summary>The device copies of engine textures held now (name, width, height), set by the host once its device is up; read it on the main thread.</summary>
    public Func<IReadOnlyList<(string Name, int Width, int Height)>>? DeviceTextures { get; set; }
}

/// <summary>What the window host tells the program about its display, to be kept in the player's settings.</summary>
public readonly record struct DisplayState(int WindowedWidth, int WindowedHeight, bool FullScreen);
