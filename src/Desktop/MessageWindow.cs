using System.Runtime.InteropServices;
using System.Text;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Desktop;

/// <summary>A plain message window from SDL, the library the game's window already uses; shown before any game window exists.</summary>
internal static class MessageWindow
{
    private const uint ErrorFlag = 0x10; // SDL_MESSAGEBOX_ERROR

    /// <summary>Shows the message and waits for the player to close it. False when no window could be shown (the console has said it).</summary>
    public static bool Show(string title, string message)
    {
        try
        {
            if (!TryLoad(out var lib)) return false;
            var show = Marshal.GetDelegateForFunctionPointer<ShowSimpleMessageBox>(NativeLibrary.GetExport(lib, "SDL_ShowSimpleMessageBox"));
            return show(ErrorFlag, Encoding.UTF8.GetBytes(title + "\0"), Encoding.UTF8.GetBytes(message + "\0"), 0) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or BadImageFormatException)
        {
            Log.Warning("Couldn't show the message window: " + e.Message);
            return false;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBox(uint flags, byte[] title, byte[] message, nint window);

    private static bool TryLoad(out nint lib)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll", "SDL2"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2"]
            : ["libSDL2-2.0.so.0", "libSDL2-2.0.so", "SDL2"];
        var mono = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, mono, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out lib)) return true;
        lib = 0;
        return false;
    }
}
