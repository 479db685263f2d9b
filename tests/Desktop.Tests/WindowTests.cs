namespace Rampart.Desktop.Tests;

/// <summary>
/// Why a window test cannot run here, or null when it can: it needs a display (under Xvfb anywhere),
/// and the tests that send real pointer and key events need the XTest extension on it.
/// </summary>
internal static class WindowTests
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? WhyNot(bool needsXTest)
    {
        if (!HasDisplay) return "no display (DISPLAY is not set): run the tests under xvfb-run to include the window tests";
        if (needsXTest && !XTest.Available) return "no X display with the XTest extension: run the tests under xvfb-run to include this window test";
        return null;
    }
}

/// <summary>A test that opens a window: reported as skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The test sends real X pointer and key events.</summary>
    public bool NeedsXTest { get; init; }
    public override string? Skip { get => base.Skip ?? WindowTests.WhyNot(NeedsXTest); set => base.Skip = value; }
}

/// <summary>A table of window tests: reported as skipped, with the reason, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public bool NeedsXTest { get; init; }
    public override string? Skip { get => base.Skip ?? WindowTests.WhyNot(NeedsXTest); set => base.Skip = value; }
}
