using System.Globalization;
using Microsoft.Data.Sqlite;
using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Embedded;

/// <summary>
/// The one SQLite connection of the embedded backend and the background thread that owns it. Every
/// operation, read or write, is queued and applied in call order on that thread, so a frame never
/// waits on the disk and a read always sees the writes called before it.
/// </summary>
internal sealed class SqliteStore : IDisposable
{
    private const int SqlitePerm = 3, SqliteReadOnly = 8, SqliteCorrupt = 11, SqliteFull = 13, SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;
    private static readonly TimeSpan s_closeTimeout = TimeSpan.FromSeconds(30);

    private readonly EmbeddedBackendOptions _options;
    private readonly Queue<Action> _queue = new();
    private readonly object _gate = new();
    private readonly Thread _thread;
    private bool _closing;
    private bool _unresponsive;
    private SqliteConnection? _connection;
    private DependencyCheck _openStatus = new(DependencyStatus.UnavailableStorage, "The backend database is not open yet.");
    private volatile StoreRecovery? _recovery;

    public SqliteStore(EmbeddedBackendOptions options, bool startUnresponsive)
    {
        _options = options;
        Backups = new ProfileBackups(options.DataFolder, options.Clock);
        _unresponsive = startUnresponsive;
        _queue.Enqueue(Open);
        _thread = new Thread(Loop) { IsBackground = true, Name = "Backend store" };
        _thread.Start();
        // A safety net: a process that ends normally without closing the backend still gets its last writes.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    public EmbeddedBackendOptions Options => _options;

    /// <summary>The copies of the profile kept outside the database file.</summary>
    public ProfileBackups Backups { get; }

    public StoreRecovery? Recovery => _recovery;

    /// <summary>Raised on the store's thread when an operation failed in the storage itself.</summary>
    public event Action<string>? Failed;

    private void RaiseFailed(string message)
    {
        try { Failed?.Invoke(message); }
        catch (Exception e) { Log.Error($"A backend failure listener failed: {e.Message}"); }
    }

    /// <summary>While set, queued operations wait and nothing answers (a database that never answers).</summary>
    public bool Unresponsive
    {
        get { lock (_gate) return _unresponsive; }
        set { lock (_gate) { _unresponsive = value; Monitor.PulseAll(_gate); } }
    }

    public string Now() => _options.Clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Answers, in queue order, whether the database can be used: a database that failed to open is
    /// opened (and checked) again; one that failed a write since is tried with a small write of its own.
    /// </summary>
    public Task<DependencyCheck> CheckAsync()
    {
        var tcs = new TaskCompletionSource<DependencyCheck>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!TryEnqueue(() =>
            {
                if (_connection == null && _opened) Open();
                else if (_connection != null && _lastFailure != null) Probe(_connection);
                tcs.TrySetResult(_lastFailure ?? _openStatus);
            }))
            tcs.TrySetResult(new DependencyCheck(DependencyStatus.UnavailableClosed, "The backend is closed."));
        return tcs.Task;
    }

    private bool _opened;
    private volatile object? _lastFailureBox;

    /// <summary>The last failed write's classified problem, until a write succeeds again.</summary>
    private DependencyCheck? _lastFailure
    {
        get => (DependencyCheck?)_lastFailureBox;
        set => _lastFailureBox = value;
    }

    // A write and its removal in one transaction: pages go to the journal and the file, nothing stays.
    private void Probe(SqliteConnection c)
    {
        try
        {
            using var tx = c.BeginTransaction();
            c.Exec("INSERT OR REPLACE INTO documents (path, json, updated_at) VALUES ('$probe', $j, $t)", tx, ("$j", new string('0', 4096)), ("$t", Now()));
            c.Exec("DELETE FROM documents WHERE path = '$probe'", tx);
            tx.Commit();
            _lastFailure = null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _lastFailure = Classify(e, $"The backend database still can't write: {e.Message}");
        }
    }

    /// <summary>What a storage exception means for the player: a full disk, a folder that can't be written, or another failure.</summary>
    private DependencyCheck Classify(Exception e, string message)
    {
        var folder = _options.DataFolder;
        if (e is SqliteException s)
            switch (s.SqliteErrorCode & 0xFF)
            {
                case SqliteFull: return new(DependencyStatus.UnavailableDiskFull, message, folder);
                case SqliteReadOnly or SqliteCantOpen or SqlitePerm: return new(DependencyStatus.UnavailableNotWritable, message, folder);
            }
        if (e is IOException io && (io.HResult & 0xFFFF) is 28 or 0x70 /* ENOSPC, ERROR_DISK_FULL */) return new(DependencyStatus.UnavailableDiskFull, message, folder);
        // SQLite says "disk I/O error" when it cannot make its journal files on a full disk: the free space tells.
        if (IsDiskFull(folder)) return new(DependencyStatus.UnavailableDiskFull, message, folder);
        if (e is UnauthorizedAccessException) return new(DependencyStatus.UnavailableNotWritable, message, folder);
        return new(DependencyStatus.UnavailableStorage, message, folder);
    }

    /// <summary>Less free room on the folder's disk than a save needs (a quarter of a megabyte).</summary>
    internal static bool IsDiskFull(string folder)
    {
        try
        {
            var existing = folder;
            while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { Length: > 0 } parent) existing = parent;
            return new DriveInfo(Path.GetFullPath(existing)).AvailableFreeSpace < 256 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>Queues <paramref name="work"/>; its failure modes come back as failed results.</summary>
    public Task<OnlineResult<T>> Run<T>(string what, Func<SqliteConnection, OnlineResult<T>> work) =>
        Run(what, work, message => OnlineResult<T>.Fail(OnlineError.Storage, message), OnlineResult<T>.Fail(OnlineError.Unavailable, "The backend is closed."));

    public Task<OnlineResult> Run(string what, Func<SqliteConnection, OnlineResult> work) =>
        Run(what, work, message => OnlineResult.Fail(OnlineError.Storage, message), OnlineResult.Fail(OnlineError.Unavailable, "The backend is closed."));

    // The task is completed on the store's thread before the next operation runs, so once a flush
    // has returned, every task of an operation called before it shows as completed.
    private Task<TResult> Run<TResult>(string what, Func<SqliteConnection, TResult> work, Func<string, TResult> storageFailure, TResult closed)
    {
        var tcs = new TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var queued = TryEnqueue(() =>
        {
            var connection = _connection;
            if (connection == null) { tcs.TrySetResult(storageFailure(_openStatus.Message)); return; }
            try
            {
                tcs.TrySetResult(work(connection));
            }
            catch (Exception e)
            {
                // Whatever went wrong, the caller gets an answer: a task left pending would hang it.
                Log.Error($"Couldn't {what}: {e.Message}");
                var message = $"The backend database failed to {what}: {e.Message}";
                _lastFailure = Classify(e, message);
                tcs.TrySetResult(storageFailure(message));
                RaiseFailed(message);
            }
        });
        if (!queued) tcs.TrySetResult(closed);
        return tcs.Task;
    }

    /// <summary>Queues work whose outcome nobody waits for; a failure is only logged.</summary>
    public void Post(string what, Action<SqliteConnection> work)
    {
        var queued = TryEnqueue(() =>
        {
            var connection = _connection;
            if (connection == null) return;
            try { work(connection); }
            catch (Exception e)
            {
                Log.Error($"Couldn't {what}: {e.Message}");
                var message = $"The backend database failed to {what}: {e.Message}";
                _lastFailure = Classify(e, message);
                RaiseFailed(message);
            }
        });
        if (!queued) Log.Warning($"Couldn't {what}: the backend is closed.");
    }

    /// <summary>A document write got through: the last failure no longer stands.</summary>
    public void WriteSucceeded() => _lastFailure = null;

    public bool Flush(TimeSpan timeout)
    {
        // Not an event that could be disposed while the marker still waits in the queue after a time-out.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!TryEnqueue(() => done.TrySetResult())) return !_thread.IsAlive || _thread.Join(timeout);
        return done.Task.Wait(timeout);
    }

    private bool TryEnqueue(Action item)
    {
        lock (_gate)
        {
            if (_closing) return false;
            _queue.Enqueue(item);
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    private void Loop()
    {
        while (true)
        {
            Action item;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closing || _unresponsive && !_closing) Monitor.Wait(_gate);
                if (_queue.Count == 0) break;
                item = _queue.Dequeue();
            }
            try { item(); }
            catch (Exception e) { Log.Error($"Couldn't run a backend operation: {e}"); }
        }
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            _unresponsive = false; // what was called is still applied
            Monitor.PulseAll(_gate);
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (Thread.CurrentThread != _thread && !_thread.Join(s_closeTimeout))
            Log.Error($"Couldn't finish the backend's last writes within {s_closeTimeout.TotalSeconds} seconds.");
    }

    // ---- opening and recovery -------------------------------------------------------------------

    private enum OpenOutcome { Ok, Damaged, Unavailable, TooNew }

    private void Open()
    {
        _opened = true;
        _lastFailure = null;
        var path = _options.DatabasePath;
        try { OwnerOnly.CreateFolder(_options.DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var check = Classify(e, $"Couldn't create the data folder {_options.DataFolder}: {e.Message}");
            Fail(check.Status == DependencyStatus.UnavailableStorage ? DependencyStatus.UnavailableNotWritable : check.Status, check.Message);
            return;
        }

        var outcome = TryOpen(path, out var connection, out var reason, out var failure);
        if (outcome == OpenOutcome.Damaged)
        {
            string movedTo;
            try { movedTo = MoveAside(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(DependencyStatus.UnavailableStorage, $"The backend database {path} is damaged ({reason}) and couldn't be moved aside: {e.Message}");
                return;
            }
            _recovery = new StoreRecovery(path, movedTo, reason, _options.Clock.GetUtcNow());
            Log.Warning($"The backend database {path} was damaged ({reason}). It was kept as {movedTo} and a fresh database was made.");
            outcome = TryOpen(path, out connection, out reason, out failure);
        }

        switch (outcome)
        {
            case OpenOutcome.Ok:
                _connection = connection;
                _openStatus = new DependencyCheck(DependencyStatus.Available, "", _options.DataFolder);
                // The database and its journal files are the player's alone.
                foreach (var file in new[] { path, path + "-wal", path + "-shm" }) OwnerOnly.RestrictFile(file);
                break;
            case OpenOutcome.TooNew:
                Fail(DependencyStatus.UnavailableUpdateRequired, reason);
                break;
            default:
                Fail(failure is { } f ? Classify(f, reason).Status : DependencyStatus.UnavailableStorage, reason);
                break;
        }
    }

    private void Fail(DependencyStatus status, string message)
    {
        _openStatus = new DependencyCheck(status, message, _options.DataFolder);
        Log.Error(message);
    }

    private static OpenOutcome TryOpen(string path, out SqliteConnection? connection, out string reason, out Exception? failure)
    {
        connection = null;
        reason = "";
        failure = null;
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            Execute(c, "PRAGMA busy_timeout = 5000");
            var check = Convert.ToString(Scalar(c, "PRAGMA integrity_check"), CultureInfo.InvariantCulture);
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                reason = "integrity check: " + check;
                c.Dispose();
                return OpenOutcome.Damaged;
            }
            var mode = Convert.ToString(Scalar(c, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"The backend database runs in journal mode {mode} instead of WAL.");
            Execute(c, "PRAGMA synchronous = FULL");
            Execute(c, "PRAGMA foreign_keys = ON");

            var version = StoreSchema.ReadVersion(c);
            if (version < 0)
            {
                reason = "it holds tables but no schema version: it is not this game's database";
                c.Dispose();
                return OpenOutcome.Damaged;
            }
            if (version > StoreSchema.LatestVersion)
            {
                reason = $"The backend database {path} was written by a newer version of the game (schema {version}, this one knows {StoreSchema.LatestVersion}). It was left untouched.";
                c.Dispose();
                return OpenOutcome.TooNew;
            }
            StoreSchema.Migrate(c, version);
            connection = c;
            return OpenOutcome.Ok;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            c.Dispose();
            reason = e.Message;
            return OpenOutcome.Damaged;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            c.Dispose();
            reason = $"Couldn't open the backend database {path}: {e.Message}";
            failure = e;
            return OpenOutcome.Unavailable;
        }
    }

    /// <summary>Moves the file and its journal companions to a dated name beside it; nothing is overwritten.</summary>
    private string MoveAside(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        var stamp = _options.Clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string[] companions = ["-wal", "-shm", "-journal"];
        for (var n = 1; ; n++)
        {
            var target = Path.Combine(folder, $"{stem}.damaged-{stamp}{(n == 1 ? "" : "-" + n)}{extension}");
            if (File.Exists(target) || companions.Any(s => File.Exists(target + s))) continue;
            File.Move(path, target, overwrite: false);
            foreach (var suffix in companions)
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: false);
            return target;
        }
    }

    internal static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}

/// <summary>Small helpers for parameterised commands.</summary>
internal static class SqliteCommands
{
    public static SqliteCommand Command(this SqliteConnection c, string sql, SqliteTransaction? tx, params (string Name, object? Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static int Exec(this SqliteConnection c, string sql, SqliteTransaction? tx, params (string, object?)[] parameters)
    {
        using var cmd = c.Command(sql, tx, parameters);
        return cmd.ExecuteNonQuery();
    }
}
