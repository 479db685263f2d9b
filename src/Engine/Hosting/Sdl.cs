/*
 * Binds a handful of SDL exports to function pointers and turns raw SDL mouse events into queued
 * InputEvents. Load has to return true before Watch or Unwatch is used, since they call through
 * those pointers unchecked; the clipboard methods test s_lib and do nothing without it. Watch
 * publishes one PointerTarget in s_target, and from then on SDL calls OnEvent, which converts the
 * position and queues the event on that target's Input. SdlClipboard only forwards to the static
 * clipboard methods.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Engine.Hosting;

/// <summary>
/// The few SDL calls the window host needs beyond MonoGame: an event watch that sees every mouse event
/// as SDL receives it (polling the mouse once a frame misses a press and release inside one frame),
/// and the system clipboard. SDL is the library MonoGame already loaded.
/// </summary>
internal static unsafe class Sdl
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;

    /// <summary>
    /// Zero until Load finds the library, and zero again if an export is missing.
    /// </summary>
    private static nint s_lib;
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void> s_addWatch, s_delWatch;
    private static delegate* unmanaged[Cdecl]<nint> s_getClipboard;
    private static delegate* unmanaged[Cdecl]<byte*, int> s_setClipboard;
    private static delegate* unmanaged[Cdecl]<nint, void> s_free;

    /// <summary>
    /// Volatile because SDL may run an event watch on a different thread from the one that set the
    /// target.
    /// </summary>
    private static volatile PointerTarget? s_target;

    /// <summary>Where mouse events go, and how window points become screen pixels (origin bottom left).</summary>
    internal sealed class PointerTarget(InputState input)
    {
        public readonly InputState Input = input;
        public volatile int WindowWidth = 1, WindowHeight = 1, PixelWidth = 1, PixelHeight = 1;
        /// <summary>The game's rectangle in the back buffer (pixels, from the top left), when it is letterboxed.</summary>
        public volatile int ViewX, ViewY, ViewHeight = 1;

        /// <summary>
        /// Scales window points to pixels, takes off the view's corner and flips y. With a 1280x720
        /// window on 2560x1440 pixels, ViewX 0, ViewY 120 and ViewHeight 1200, point (100, 200)
        /// gives (200, 1200 - (400 - 120)) = (200, 920).
        /// </summary>
        public Vector2 ToScreen(int x, int y)
        {
            float sx = PixelWidth / (float)Math.Max(1, WindowWidth), sy = PixelHeight / (float)Math.Max(1, WindowHeight);
            return new Vector2(x * sx - ViewX, ViewHeight - (y * sy - ViewY));
        }
    }

    /// <summary>
    /// Tries the platform's names in turn and stops at the first that loads; further calls after a
    /// success return at once.
    /// </summary>
    public static bool Load()
    {
        if (s_lib != 0) return true;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll", "SDL2"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2"]
            : ["libSDL2-2.0.so.0", "libSDL2-2.0.so", "SDL2"];
        var mono = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var n in names)
        {
            if (NativeLibrary.TryLoad(n, mono, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out s_lib)) break;
            s_lib = 0;
        }
        if (s_lib == 0) return false;
        try
        {
            s_addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)NativeLibrary.GetExport(s_lib, "SDL_AddEventWatch");
            s_delWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)NativeLibrary.GetExport(s_lib, "SDL_DelEventWatch");
            s_getClipboard = (delegate* unmanaged[Cdecl]<nint>)NativeLibrary.GetExport(s_lib, "SDL_GetClipboardText");
            s_setClipboard = (delegate* unmanaged[Cdecl]<byte*, int>)NativeLibrary.GetExport(s_lib, "SDL_SetClipboardText");
            s_free = (delegate* unmanaged[Cdecl]<nint, void>)NativeLibrary.GetExport(s_lib, "SDL_free");
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            // Back to zero, so the clipboard methods stay inert and a later call tries again.
            s_lib = 0;
            return false;
        }
    }

    public static void Watch(PointerTarget target)
    {
        s_target = target;
        s_addWatch(&OnEvent, 0);
    }

    public static void Unwatch()
    {
        if (s_target == null) return;
        // SDL finds the watch to remove by its callback and userdata, so both must match what
        // Watch passed.
        s_delWatch(&OnEvent, 0);
        s_target = null;
    }

    /// <summary>
    /// Reads fields at their byte offsets in SDL2's event structs: the button at 16, x and y at 20
    /// and 24, but for the wheel its vertical amount at 20 and direction at 24.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userdata, nint e)
    {
        // One read into a local, so Unwatch clearing the field midway can't turn it null here.
        var target = s_target;
        if (target == null || e == 0) return 1;
        try
        {
            var type = *(uint*)e;
            switch (type)
            {
                case MouseMotion:
                    target.Input.Queue(new InputEvent.PointerMove(target.ToScreen(*(int*)(e + 20), *(int*)(e + 24))));
                    break;
                case MouseButtonDown:
                case MouseButtonUp:
                {
                    var button = ToButton(*(byte*)(e + 16));
                    if (button < 0) break;
                    var p = target.ToScreen(*(int*)(e + 20), *(int*)(e + 24));
                    target.Input.Queue(type == MouseButtonDown ? new InputEvent.PointerDown(p, button) : new InputEvent.PointerUp(p, button));
                    break;
                }
                case MouseWheel:
                {
                    var y = *(int*)(e + 20);
                    var flipped = *(uint*)(e + 24) == 1; // SDL_MOUSEWHEEL_FLIPPED
                    if (y != 0) target.Input.Queue(new InputEvent.Wheel(flipped ? -y : y));
                    break;
                }
            }
        }
        catch (Exception) { /* an exception must never cross into SDL */ }
        // SDL ignores what an event watch returns.
        return 1;
    }

    /// <summary>SDL's left, middle, right (1, 2, 3) to the engine's 0 left, 1 right, 2 middle.</summary>
    private static int ToButton(byte sdl) => sdl switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };

    public static string GetClipboard()
    {
        if (s_lib == 0) return "";
        // SDL hands over a buffer the caller owns, hence the s_free once it is copied into a
        // string.
        var p = s_getClipboard();
        if (p == 0) return "";
        try { return Marshal.PtrToStringUTF8(p) ?? ""; }
        finally { s_free(p); }
    }

    public static void SetClipboard(string text)
    {
        if (s_lib == 0) return;
        // SDL reads up to a zero byte, which GetBytes doesn't add. It also keeps the array from
        // being empty, for which fixed would give a null pointer.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* b = bytes) s_setClipboard(b);
    }
}

/// <summary>The system clipboard through SDL.</summary>
internal sealed class SdlClipboard : UI.IClipboard
{
    public string GetText() => Sdl.GetClipboard();
    public void SetText(string text) => Sdl.SetClipboard(text ?? "");
}
