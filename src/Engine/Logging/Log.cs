using System.Collections.Concurrent;
using System.Text;

namespace Rampart.Engine;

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
            _file?.Dispose();
            _maxFileBytes = maxBytes;
            _filePath = path;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            RollIfNeeded(path);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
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
                        _file.Dispose();
                        _file = null;
                        RollIfNeeded(_filePath);
                        _file = new StreamWriter(new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
                    }
                }
                catch (IOException) { /* a full disk must not stop the game; the ring still has the line */ }
            }
        }
        if (WriteToConsole && level >= ConsoleLevel)
        {
            var line = Format(entry);
            if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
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

    public void Dispose() { lock (_gate) { _file?.Dispose(); _file = null; } }
}

/// <summary>Writes to the current runtime's log, or to the process log when no runtime runs.</summary>
public static class Log
{
    private static readonly Logger s_process = new();

    /// <summary>The log used when no runtime is current (tools, tests of plain code).</summary>
    public static Logger Process => s_process;

    public static Logger Current => Runtime.Current?.Logger ?? s_process;

    public static void Info(string message) => Current.Write(LogLevel.Info, message);
    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);
    public static void Error(string message) => Current.Write(LogLevel.Error, message);
}

/// <summary>The in-game log viewer's on / off switch (a runtime service): the game may turn the viewer off.</summary>
public sealed class LogViewerSwitch
{
    public bool Enabled { get; set; } = true;
}
