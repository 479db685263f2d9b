using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Embedded;

/// <summary>
/// One game per data folder: an operating-system lock on <c>rampart.lock</c> in the folder, held for the
/// whole run. The operating system releases it when the process ends, however it ends, so a crash never
/// leaves the folder locked. The game, <c>--import-profile</c> and <c>--export-profile</c> all take it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rampart.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>The message a second copy gives: the game is already running with this folder.</summary>
    public static string AlreadyRunningMessage(string folder) =>
        $"{GameInfo.Title} is already running with the data folder {folder}. Close the other copy first; nothing was changed.";

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (made when missing). Null, with the reason, when another
    /// process holds it (<paramref name="heldElsewhere"/> true) or the folder cannot be used.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldElsewhere, out string reason)
    {
        heldElsewhere = false;
        reason = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            OwnerOnly.CreateFolder(folder);
            // FileShare.None is an exclusive flock on Unix and a share-mode lock on Windows: both end with the process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            OwnerOnly.RestrictFile(path);
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            heldElsewhere = true;
            reason = AlreadyRunningMessage(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = $"Couldn't use the data folder {folder}: {e.Message}";
            return null;
        }
    }

    // .NET reports a lock held by another process as an IOException whose HResult is a sharing violation
    // (Windows) or EWOULDBLOCK from flock (Unix); other IOExceptions are real failures of the folder.
    private static bool IsSharingViolation(IOException e)
    {
        const int ErrorSharingViolation = unchecked((int)0x80070020), ErrorLockViolation = unchecked((int)0x80070021);
        if (e.HResult is ErrorSharingViolation or ErrorLockViolation) return true;
        if (!OperatingSystem.IsWindows()) return e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase)
            || e.HResult == 11 || e.Message.Contains("lock", StringComparison.OrdinalIgnoreCase);
        return false;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

/// <summary>Files and folders of the player's data readable by the player alone on Unix (the default rights elsewhere).</summary>
public static class OwnerOnly
{
    /// <summary>Makes the folder when missing; on Unix a folder made here is rwx for the owner only.</summary>
    public static void CreateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>On Unix, read and write for the owner only; a failure is logged, never thrown.</summary>
    public static void RestrictFile(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Couldn't make {path} private to its owner: {e.Message}"); }
    }
}
