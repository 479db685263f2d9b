using System.Net;
using System.Text.Json;
using Rampart.Engine.Content;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Remote;

/// <summary>
/// The documents, kept in two places: the local copy in the embedded database of the data folder, which
/// every read and write reaches first, and the account's copy on the server. A write answers once it is
/// on this computer's disk; it is queued (in the same file) and sent in order while the server answers,
/// and kept queued across runs while it does not. A read goes to the server when it answers and nothing
/// of the path waits to be sent, and to the local copy otherwise.
/// Each document's server version is remembered: a queued write names the version it replaces, and
/// when another computer wrote in between, <see cref="ProfileProgress"/> decides which copy becomes the
/// account's; the other is kept aside on the server ("users_conflict/&lt;id&gt;/&lt;time&gt;"), and the player is told.
/// </summary>
public sealed class RemoteDatabase : IRealtimeDatabase
{
    private readonly IRealtimeDatabase _local;
    private readonly RemoteConnection _server;
    private readonly OnlineSync _sync;
    private readonly string _statePath;
    private readonly string _outboxPath;
    private readonly TimeSpan _retry;
    private readonly object _gate = new();
    private readonly SemaphoreSlim _serial = new(1, 1);
    private readonly List<Entry> _outbox = new();
    private Dictionary<string, long> _versions = new(StringComparer.Ordinal);
    private string _deviceId = "";
    private int _pushScheduled;
    private Timer? _retryTimer;
    private volatile bool _closed;

    /// <summary>A write waiting to be sent: the whole document (null removes it) and whose account it is.</summary>
    private sealed class Entry
    {
        public required string Path;
        public required string? Json;
        public required string UserId;
        public Task<OnlineResult>? LocalWrite;
        /// <summary>Changed since it was taken to be sent: sent again with its new text.</summary>
        public int Revision;
    }

    private sealed record StoredEntry(string Path, string? Json, string UserId);

    private sealed record StoredState(string DeviceId, RemoteSession? Session, Dictionary<string, long> Versions);

    internal RemoteDatabase(IRealtimeDatabase local, RemoteConnection server, OnlineSync sync, string serverKey, TimeSpan retry)
    {
        _local = local;
        _server = server;
        _sync = sync;
        _statePath = $"remote/{serverKey}/state";
        _outboxPath = $"remote/{serverKey}/outbox";
        _retry = retry;
    }

    /// <summary>This computer's name at the server's store (random, kept in the data folder).</summary>
    internal string DeviceId => _deviceId;

    /// <summary>How many writes wait to be sent.</summary>
    public int Queued { get { lock (_gate) return _outbox.Count; } }

    /// <summary>Reads the remembered session, versions and queued writes from the local copy.</summary>
    internal async Task<RemoteSession?> LoadAsync()
    {
        var state = await _local.GetAsync(_statePath).ConfigureAwait(false);
        StoredState? stored = null;
        if (state.Succeeded && state.Value.Exists)
        {
            try { stored = JsonSerializer.Deserialize<StoredState>(state.Value.Json!, RemoteConnection.Json); }
            catch (JsonException e) { Log.Warning($"The remembered server state could not be read ({e.Message}); starting without it."); }
        }
        _deviceId = stored?.DeviceId is { Length: > 0 } id ? id : Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
        _versions = stored?.Versions != null ? new Dictionary<string, long>(stored.Versions, StringComparer.Ordinal) : new(StringComparer.Ordinal);

        var outbox = await _local.GetAsync(_outboxPath).ConfigureAwait(false);
        if (outbox.Succeeded && outbox.Value.Exists)
        {
            try
            {
                var entries = JsonSerializer.Deserialize<List<StoredEntry>>(outbox.Value.Json!, RemoteConnection.Json) ?? [];
                lock (_gate)
                    foreach (var e in entries) _outbox.Add(new Entry { Path = e.Path, Json = e.Json, UserId = e.UserId });
            }
            catch (JsonException e) { Log.Error($"The queue of writes for the server could not be read ({e.Message}); the local copy keeps them, they are not sent."); }
        }
        bool waiting;
        lock (_gate) waiting = _outbox.Any(e => e.UserId == stored?.Session?.UserId);
        _sync.Set(waiting ? SyncState.OnlyLocal : SyncState.Synced);
        if (stored == null) SaveState(null);
        return stored?.Session;
    }

    /// <summary>Keeps the session, the device and the versions in the local copy (queued in order with the writes).</summary>
    internal void SaveState(RemoteSession? session)
    {
        Dictionary<string, long> versions;
        lock (_gate) versions = new(_versions, StringComparer.Ordinal);
        _ = _local.SetAsync(_statePath, JsonSerializer.Serialize(new StoredState(_deviceId, session, versions), RemoteConnection.Json));
    }

    private void SaveOutbox()
    {
        List<StoredEntry> entries;
        lock (_gate) entries = _outbox.Select(e => new StoredEntry(e.Path, e.Json, e.UserId)).ToList();
        _ = _local.SetAsync(_outboxPath, JsonSerializer.Serialize(entries, RemoteConnection.Json));
    }

    private bool IsOwn(string path, out string userId)
    {
        userId = _server.Session?.UserId ?? "";
        if (userId.Length == 0) return false;
        var own = "users/" + userId;
        return path == own || path.StartsWith(own + "/", StringComparison.Ordinal);
    }

    // ---- IRealtimeDatabase ----------------------------------------------------------------------

    public Task<OnlineResult<DataSnapshot>> GetAsync(string path)
    {
        if (!DocumentPath.TryNormalize(path, out var p, out var error)) return Task.FromResult(OnlineResult<DataSnapshot>.Fail(OnlineError.InvalidPath, error));
        if (!IsOwn(p, out _)) return _local.GetAsync(p);
        return ReadAsync(p);
    }

    public Task<OnlineResult> SetAsync(string path, string json)
    {
        if (!DocumentPath.TryNormalize(path, out var p, out var error)) return Task.FromResult(OnlineResult.Fail(OnlineError.InvalidPath, error));
        if (json == null) return Task.FromResult(OnlineResult.Fail(OnlineError.InvalidData, "No JSON was given."));
        var local = _local.SetAsync(p, json);
        if (IsOwn(p, out var userId)) Queue(p, json.Trim() == "null" ? null : json, userId, local);
        return local;
    }

    public Task<OnlineResult> RemoveAsync(string path)
    {
        if (!DocumentPath.TryNormalize(path, out var p, out var error)) return Task.FromResult(OnlineResult.Fail(OnlineError.InvalidPath, error));
        var local = _local.RemoveAsync(p);
        if (IsOwn(p, out var userId)) Queue(p, null, userId, local);
        return local;
    }

    /// <summary>Copies the local document aside (the answer's path) and asks the server to keep its copy aside too.</summary>
    public async Task<OnlineResult<string>> CopyAsideAsync(string path)
    {
        if (!DocumentPath.TryNormalize(path, out var p, out var error)) return OnlineResult<string>.Fail(OnlineError.InvalidPath, error);
        var local = await _local.CopyAsideAsync(p).ConfigureAwait(false);
        if (IsOwn(p, out _))
        {
            var reply = await _server.SendSignedAsync(HttpMethod.Post, ServerRoutes.Aside, new AsideRequest(p, "damaged", null)).ConfigureAwait(false);
            if (reply.Ok && reply.Read<AsideAnswer>() is { } aside) Log.Warning($"The server kept its copy of {p} at {aside.Path}.");
            else if (reply.Reached && reply.Status != HttpStatusCode.NotFound) Log.Warning($"The server could not keep its copy of {p} aside ({(int)reply.Status} {reply.Error}).");
        }
        return local;
    }

    // ---- sending --------------------------------------------------------------------------------

    private void Queue(string path, string? json, string userId, Task<OnlineResult> localWrite)
    {
        lock (_gate)
        {
            // A later whole-document write makes an earlier one that waits for the same path pointless.
            var waiting = _outbox.FindLast(e => e.Path == path && e.UserId == userId);
            if (waiting != null)
            {
                waiting.Json = json;
                waiting.LocalWrite = localWrite;
                waiting.Revision++;
            }
            else _outbox.Add(new Entry { Path = path, Json = json, UserId = userId, LocalWrite = localWrite });
        }
        _sync.Set(SyncState.OnlyLocal);
        SaveOutbox();
        SchedulePush();
    }

    /// <summary>Sends what waits, on a worker thread, unless a send is already on its way.</summary>
    internal void SchedulePush()
    {
        if (_closed || Interlocked.Exchange(ref _pushScheduled, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            await _serial.WaitAsync().ConfigureAwait(false);
            try
            {
                Volatile.Write(ref _pushScheduled, 0);
                await PushAsync(inRead: false).ConfigureAwait(false);
            }
            catch (Exception e) { Log.Error($"Couldn't send the queued writes to the server: {e.Message}"); }
            finally { _serial.Release(); }
        });
    }

    /// <summary>Sends the queued writes of the signed-in account, in order. False when the server could not take them all now.</summary>
    private async Task<bool> PushAsync(bool inRead)
    {
        while (!_closed)
        {
            var userId = _server.Session?.UserId;
            Entry? entry;
            int revision;
            string? json;
            lock (_gate)
            {
                entry = userId == null ? null : _outbox.Find(e => e.UserId == userId);
                revision = entry?.Revision ?? 0;
                json = entry?.Json;
            }
            if (entry == null)
            {
                // Writes of another account (one left on this computer) wait for it; this one's are all sent.
                _sync.Set(userId == null ? SyncState.OnlyLocal : SyncState.Synced);
                return userId != null;
            }
            if (entry.LocalWrite is { } localWrite && (await localWrite.ConfigureAwait(false)).Failed)
            {
                Drop(entry, revision, "it could not be kept on this computer either");
                continue;
            }
            var baseVersion = KnownVersion(entry.Path);
            var reply = await _server.SendSignedAsync(HttpMethod.Put, ServerRoutes.Documents + "/" + entry.Path, new WriteRequest(json, baseVersion)).ConfigureAwait(false);
            if (!reply.Reached || reply.Status == HttpStatusCode.Unauthorized || (int)reply.Status >= 500)
            {
                if (!reply.Reached) Log.Warning($"The game server cannot be reached ({reply.Reason}); progress is kept on this computer and sent later.");
                _sync.Set(SyncState.OnlyLocal);
                ScheduleRetry();
                return false;
            }
            if (reply.Ok && reply.Read<WriteAnswer>() is { } written)
            {
                SetVersion(entry.Path, written.Version);
                Sent(entry, revision);
                continue;
            }
            if (reply.Status == HttpStatusCode.Conflict && reply.Read<ConflictAnswer>() is { } conflict)
            {
                if (!await ResolveAsync(entry, revision, json, conflict, inRead).ConfigureAwait(false))
                {
                    _sync.Set(SyncState.OnlyLocal);
                    ScheduleRetry();
                    return false;
                }
                continue;
            }
            // Refused for good (too large, not JSON, not this account's): the local copy still has it.
            Drop(entry, revision, $"the server refused it ({(int)reply.Status} {reply.Error})");
        }
        return false;
    }

    /// <summary>
    /// Another computer wrote the document since this one last saw it. The newer progress becomes the
    /// account's, the other copy is kept aside on the server. False when the server stopped answering.
    /// </summary>
    private async Task<bool> ResolveAsync(Entry entry, int revision, string? json, ConflictAnswer stored, bool inRead)
    {
        if (stored.Json == null)
        {
            // Removed there meanwhile: nothing to keep aside, this write goes on top.
            SetVersion(entry.Path, stored.Version);
            return true;
        }
        var localWins = ProfileProgress.LocalIsNewer(json, stored.Json);
        var aside = await _server.SendSignedAsync(HttpMethod.Post, ServerRoutes.Aside,
            new AsideRequest(entry.Path, "conflict", localWins ? stored.Json : json ?? "null")).ConfigureAwait(false);
        if (!aside.Reached || (int)aside.Status >= 500) return false;
        var keptAt = aside.Read<AsideAnswer>()?.Path ?? "(not kept: " + aside.Error + ")";
        if (localWins)
        {
            Log.Warning($"{entry.Path} was changed on another computer too; this computer's progress is newer and becomes the account's. The other copy was kept at {keptAt}.");
            SetVersion(entry.Path, stored.Version);
            _sync.Tell(SyncTexts.KeptThisComputer);
            return true;
        }
        Log.Warning($"{entry.Path} was changed on another computer too; that progress is newer and becomes this computer's. This computer's copy was kept at {keptAt}.");
        var applied = await _local.SetAsync(entry.Path, stored.Json).ConfigureAwait(false);
        if (applied.Failed) Log.Error($"Couldn't keep the account's progress on this computer: {applied.Message}");
        SetVersion(entry.Path, stored.Version);
        Sent(entry, revision, always: true);
        _sync.Tell(SyncTexts.KeptOtherComputer);
        if (!inRead) _sync.RaiseReplaced(entry.Path);
        return true;
    }

    private async Task<OnlineResult<DataSnapshot>> ReadAsync(string path)
    {
        await _serial.WaitAsync().ConfigureAwait(false);
        try
        {
            await PushAsync(inRead: true).ConfigureAwait(false);
            bool waiting;
            lock (_gate) waiting = _outbox.Any(e => e.Path == path);
            if (waiting) return await _local.GetAsync(path).ConfigureAwait(false);

            var reply = await _server.SendSignedAsync(HttpMethod.Get, ServerRoutes.Documents + "/" + path, null).ConfigureAwait(false);
            if (!reply.Ok || reply.Read<DocumentAnswer>() is not { } stored)
            {
                if (!reply.Reached) _sync.Set(SyncState.OnlyLocal);
                else Log.Warning($"The server did not give {path} ({(int)reply.Status} {reply.Error}); reading this computer's copy.");
                return await _local.GetAsync(path).ConfigureAwait(false);
            }
            if (stored.Version == KnownVersion(path)) return await _local.GetAsync(path).ConfigureAwait(false);

            // The server's copy changed since this computer last saw it: it becomes the local copy.
            var applied = stored.Json == null ? await _local.RemoveAsync(path).ConfigureAwait(false) : await _local.SetAsync(path, stored.Json).ConfigureAwait(false);
            if (applied.Failed) return OnlineResult<DataSnapshot>.Fail(applied.Error, applied.Message);
            SetVersion(path, stored.Version);
            return OnlineResult<DataSnapshot>.Success(stored.Json == null ? DataSnapshot.Missing(path) : new DataSnapshot(path, true, stored.Json));
        }
        finally { _serial.Release(); }
    }

    private long KnownVersion(string path)
    {
        lock (_gate) return _versions.GetValueOrDefault(path);
    }

    private void SetVersion(string path, long version)
    {
        lock (_gate) _versions[path] = version;
        SaveState(_server.Session);
    }

    /// <summary>The entry reached the server: it leaves the queue unless it was written again meanwhile.</summary>
    private void Sent(Entry entry, int revision, bool always = false)
    {
        lock (_gate)
        {
            if (!always && entry.Revision != revision) return;
            _outbox.Remove(entry);
        }
        SaveOutbox();
    }

    private void Drop(Entry entry, int revision, string why)
    {
        Log.Error($"A write of {entry.Path} was not sent to the server: {why}. This computer's copy keeps it.");
        Sent(entry, revision, always: true);
    }

    private void ScheduleRetry()
    {
        if (_closed) return;
        lock (_gate)
        {
            _retryTimer ??= new Timer(_ => SchedulePush());
            _retryTimer.Change(_retry, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Sends what waits, for at most <paramref name="timeout"/>; true when nothing of the account waits any more.</summary>
    internal bool TrySendNow(TimeSpan timeout)
    {
        var done = Task.Run(async () =>
        {
            if (!await _serial.WaitAsync(timeout).ConfigureAwait(false)) return false;
            try { return await PushAsync(inRead: false).ConfigureAwait(false); }
            finally { _serial.Release(); }
        });
        return done.Wait(timeout) && done.Result;
    }

    internal void Close()
    {
        _closed = true;
        lock (_gate) _retryTimer?.Dispose();
    }
}
