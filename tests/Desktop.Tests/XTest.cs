using System.Runtime.InteropServices;

namespace Rampart.Desktop.Tests;

/// <summary>Real pointer events on an X display, through the XTest extension (as a person's mouse would send them).</summary>
internal static unsafe partial class XTest
{
    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XStringToKeysym(string name);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    /// <summary>Presses and releases the named keys one after the other (X key names: "e", "space", "F11", "Left").</summary>
    public static void Keys(params string[] names)
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try
        {
            foreach (var n in names)
            {
                var code = XKeysymToKeycode(d, XStringToKeysym(n));
                if (code == 0) throw new ArgumentException($"no key {n} on this display");
                XTestFakeKeyEvent(d, code, 1, 0);
                XTestFakeKeyEvent(d, code, 0, 0);
                XSync(d, 0);
                Thread.Sleep(50);
            }
        }
        finally { XCloseDisplay(d); }
    }

    [LibraryImport("libX11.so.6")] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6")] private static unsafe partial int XQueryTree(nint display, nint window, nint* root, nint* parent, nint** children, uint* count);
    [LibraryImport("libX11.so.6")] private static unsafe partial int XGetGeometry(nint display, nint drawable, nint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);
    [LibraryImport("libX11.so.6")] private static partial int XResizeWindow(nint display, nint window, uint width, uint height);
    [LibraryImport("libX11.so.6")] private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static unsafe partial int XSendEvent(nint display, nint window, int propagate, long mask, byte* e);

    /// <summary>The top-level window of this size (there is no window manager under Xvfb), or 0.</summary>
    private static unsafe nint FindWindow(nint d, int width, int height)
    {
        nint root, parent; nint* children; uint count;
        if (XQueryTree(d, XDefaultRootWindow(d), &root, &parent, &children, &count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                nint r; int x, y; uint w, h, b, depth;
                if (XGetGeometry(d, children[i], &r, &x, &y, &w, &h, &b, &depth) == 0) continue;
                if (w == width && h == height) return children[i];
            }
            return 0;
        }
        finally { if (children != null) XFree((nint)children); }
    }

    /// <summary>Resizes the top-level window of the given size, as a player dragging its corner would.</summary>
    public static bool ResizeWindow(int fromWidth, int fromHeight, int toWidth, int toHeight)
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try
        {
            var window = FindWindow(d, fromWidth, fromHeight);
            if (window == 0) return false;
            XResizeWindow(d, window, (uint)toWidth, (uint)toHeight);
            XSync(d, 0);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Asks the window of this size to close, as its close button does (WM_DELETE_WINDOW).</summary>
    public static unsafe bool CloseWindow(int width, int height)
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try
        {
            var window = FindWindow(d, width, height);
            if (window == 0) return false;
            // XClientMessageEvent on 64 bits: type, serial, send_event, display, window, message_type, format, data.
            var e = stackalloc byte[192];
            new Span<byte>(e, 192).Clear();
            *(int*)e = 33; // ClientMessage
            *(nint*)(e + 32) = window;
            *(nint*)(e + 40) = XInternAtom(d, "WM_PROTOCOLS", 0);
            *(int*)(e + 48) = 32;
            *(nint*)(e + 56) = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            XSendEvent(d, window, 0, 0, e);
            XSync(d, 0);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Holds the first key while pressing the others (Alt+Enter).</summary>
    public static void Chord(string hold, params string[] names)
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try
        {
            var held = XKeysymToKeycode(d, XStringToKeysym(hold));
            XTestFakeKeyEvent(d, held, 1, 0);
            XSync(d, 0);
            Thread.Sleep(50);
            foreach (var n in names)
            {
                var code = XKeysymToKeycode(d, XStringToKeysym(n));
                XTestFakeKeyEvent(d, code, 1, 0);
                XTestFakeKeyEvent(d, code, 0, 0);
                XSync(d, 0);
                Thread.Sleep(50);
            }
            XTestFakeKeyEvent(d, held, 0, 0);
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }

    [LibraryImport("libX11.so.6")] private static partial int XSetInputFocus(nint display, nint focus, int revertTo, nuint time);

    /// <summary>Gives the keyboard focus to no window, as switching to another program does.</summary>
    public static void TakeFocusAway()
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try { XSetInputFocus(d, 0 /* None */, 0, 0); XSync(d, 0); }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Presses and releases a pointer button where the pointer is (4 and 5 turn the wheel up and down).</summary>
    public static void Button(uint button)
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try { XTestFakeButtonEvent(d, button, 1, 0); XTestFakeButtonEvent(d, button, 0, 0); XSync(d, 0); }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Gives the keyboard focus back to the window under the pointer, X's own default.</summary>
    public static void RestoreFocus()
    {
        var d = XOpenDisplay(0);
        if (d == 0) return;
        try { XSetInputFocus(d, 1 /* PointerRoot */, 1, 0); XSync(d, 0); }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Presses a key and keeps it down.</summary>
    public static void Hold(string name)
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try { XTestFakeKeyEvent(d, XKeysymToKeycode(d, XStringToKeysym(name)), 1, 0); XSync(d, 0); }
        finally { XCloseDisplay(d); }
    }

    public static void Release(string name)
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try { XTestFakeKeyEvent(d, XKeysymToKeycode(d, XStringToKeysym(name)), 0, 0); XSync(d, 0); }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Whether an X display answers (asked once a run, with a few tries: a display busy with other windows may refuse one connection).</summary>
    public static bool Available => s_available.Value;

    private static readonly Lazy<bool> s_available = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            for (var attempt = 0; attempt < 5; attempt++)
            {
                var d = XOpenDisplay(0);
                if (d != 0) { XCloseDisplay(d); return true; }
                Thread.Sleep(200);
            }
            return false;
        }
        catch (DllNotFoundException) { return false; }
    });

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
