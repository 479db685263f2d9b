using System.Collections.Concurrent;
using System.Text;
using Rampart.Engine.Input;

namespace Rampart.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

/// <summary>
/// The log: information, warning and error lines to the console, to a rolling log file and to an
/// in-memory ring of recent lines for the in-game viewer. Safe to call from any thread.
/// </summary>
public sealed class Logger : IDisposable
{
    public const int DefaultCapacity = 500;
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private readonly LogEntry[] _ring;
    private int _next, _count;
    private readonly object _gate = new();
    private StreamWriter? _file;
    private string? _filePath;
    private long _maxFileBytes = DefaultMaxFileBytes;

    public Logger(int capacity = DefaultCapacity) { _ring = new LogEntry[Math.Max(1, capacity)]; }

    /// <summary>Writes lines to the console (standard error for warnings and errors).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>The lowest level written to the console; everything is kept in memory and in the file.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public string? FilePath => _filePath;

    /// <summary>Appends to <paramref name="path"/>; when it grows past <paramref name="maxBytes"/> it is moved to "name.1.log" and a new file starts.</summary>
    public void OpenFile(string path, long maxBytes = DefaultMaxFileBytes)
    {
        lock (_gate)
        {
            CloseFile();
            _maxFileBytes = maxBytes;
            _filePath = path;
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
            RollIfNeeded(path);
            _file = OpenWriter(path);
        }
    }

    private void RollIfNeeded(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < _maxFileBytes) return;
        var old = Path.ChangeExtension(path, ".1" + Path.GetExtension(path));
        File.Move(path, old, overwrite: true);
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.Now, level, message);
        lock (_gate)
        {
            _ring[_next] = entry;
            _next = (_next + 1) % _ring.Length;
            if (_count < _ring.Length) _count++;
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(Format(entry));
                    if (_file.BaseStream.Length >= _maxFileBytes && _filePath != null)
                    {
                        CloseFile();
                        RollIfNeeded(_filePath);
                        _file = OpenWriter(_filePath);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk must not stop the game; the ring still has the line. The writer is
                    // dropped with whatever it still holds, so closing it later has nothing to fail on.
                    CloseFile();
                }
            }
        }
        if (WriteToConsole && level >= ConsoleLevel)
        {
            var line = Format(entry);
            try { if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line); }
            catch (IOException) { /* a closed or full console stops nothing either */ }
        }
        Written?.Invoke(entry);
    }

    public static string Format(LogEntry e) =>
        $"{e.Time:HH:mm:ss.fff} {(e.Level switch { LogLevel.Info => "INFO ", LogLevel.Warning => "WARN ", _ => "ERROR" })} {e.Message}";

    /// <summary>The last lines, oldest first.</summary>
    public LogEntry[] Recent()
    {
        lock (_gate)
        {
            var result = new LogEntry[_count];
            var start = (_next - _count + _ring.Length) % _ring.Length;
            for (var i = 0; i < _count; i++) result[i] = _ring[(start + i) % _ring.Length];
            return result;
        }
    }

    public void Clear() { lock (_gate) { _count = 0; _next = 0; } }

    public void Dispose() { lock (_gate) CloseFile(); }

    /// <summary>Closes the file; a write that fails at that moment (a full disk) is given up, never thrown.</summary>
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        if (file == null) return;
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { file.BaseStream.Dispose(); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    // The log is the player's alone on Unix: it may quote what they did.
    private static StreamWriter OpenWriter(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows())
            try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }
}

/// <summary>Writes to the current runtime's log, or to the process log when no runtime runs.</summary>
public static class Log
{
    private static readonly Logger s_process = new();

    /// <summary>The log used when no runtime is current (tools, tests of plain code).</summary>
    public static Logger Process => s_process;

    /// <summary>The log of the runtime current in this flow, if any; the runtime, above the log, sets it.</summary>
    internal static Func<Logger?>? CurrentRun;

    public static Logger Current => CurrentRun?.Invoke() ?? s_process;

    public static void Info(string message) => Current.Write(LogLevel.Info, message);
    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);
    public static void Error(string message) => Current.Write(LogLevel.Error, message);
}

/// <summary>The in-game log viewer's on / off switch (a runtime service): the game may turn the viewer off.</summary>
public sealed class LogViewerSwitch
{
    public bool Enabled { get; set; } = true;
}
