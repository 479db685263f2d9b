using System.Runtime.InteropServices;

namespace Rampart.Desktop.Tests;

/// <summary>Real pointer events on an X display, through the XTest extension (as a person's mouse would send them).</summary>
internal static partial class XTest
{
    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    public static bool Available
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                var d = XOpenDisplay(0);
                if (d == 0) return false;
                XCloseDisplay(d);
                return true;
            }
            catch (DllNotFoundException) { return false; }
        }
    }

    /// <summary>Moves to (x, y) of the screen, then presses and releases the left button at once: both inside one frame.</summary>
    public static void QuickClick(int x, int y)
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try
        {
            XTestFakeMotionEvent(d, -1, x, y, 0);
            XSync(d, 0);
            Thread.Sleep(100); // the move is seen first, in a frame of its own
            XTestFakeButtonEvent(d, 1, 1, 0);
            XTestFakeButtonEvent(d, 1, 0, 0);
            XFlush(d);
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }
}
