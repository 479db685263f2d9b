using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Data;

namespace Rampart.Game.Online.Embedded;

/// <summary>
/// The JSON tree kept in the embedded database. Each written path holds its JSON text exactly as
/// given (key order included); a stored path is never above or below another: writing inside a
/// stored value edits that value, writing above stored values replaces them.
/// </summary>
public sealed class EmbeddedDatabase : IRealtimeDatabase
{
    public const int MaxPathBytes = DocumentPath.MaxBytes;
    public const string DamagedSuffix = "_damaged";

    private readonly SqliteStore _store;

    internal EmbeddedDatabase(SqliteStore store) { _store = store; }

    public Task<OnlineResult<DataSnapshot>> GetAsync(string path)
    {
        if (!TryNormalize(path, out var p, out var error)) return Task.FromResult(OnlineResult<DataSnapshot>.Fail(OnlineError.InvalidPath, error));
        return _store.Run("read " + p, c => OnlineResult<DataSnapshot>.Success(Read(c, null, p)));
    }

    public Task<OnlineResult> SetAsync(string path, string json)
    {
        if (!TryNormalize(path, out var p, out var error)) return Task.FromResult(OnlineResult.Fail(OnlineError.InvalidPath, error));
        if (json == null) return Task.FromResult(OnlineResult.Fail(OnlineError.InvalidData, "No JSON was given."));
        return _store.Run("write " + p, c =>
        {
            // Checked here, off the caller's thread: a frame only hands the text over.
            if (!IsJson(json, out var isNull, out var reason))
                return OnlineResult.Fail(OnlineError.InvalidData, $"The value for {p} is not JSON: {reason}");
            using var tx = c.BeginTransaction();
            // A stored value that cannot be read is never replaced without a copy of it, byte for byte.
            if (ReadRow(c, tx, p) is { } row && !row.Readable) KeepAside(c, tx, p, row, "unreadable");
            if (isNull) Delete(c, tx, p); else Write(c, tx, p, json);
            tx.Commit();
            _store.WriteSucceeded();
            if (!isNull && ProfilePath.TryGetUserId(p, out var userId)) SaveBackup(userId, json);
            return OnlineResult.Ok;
        });
    }

    private void SaveBackup(string userId, string json)
    {
        try { _store.Backups.Save(userId, Encoding.UTF8.GetBytes(json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The profile itself is in the database; only the copy outside it is missing.
            Log.Warning($"Couldn't write the profile's backup in {_store.Backups.Folder}: {e.Message}");
        }
    }

    public Task<OnlineResult> RemoveAsync(string path)
    {
        if (!TryNormalize(path, out var p, out var error)) return Task.FromResult(OnlineResult.Fail(OnlineError.InvalidPath, error));
        return _store.Run("remove " + p, c =>
        {
            using var tx = c.BeginTransaction();
            Delete(c, tx, p);
            tx.Commit();
            return OnlineResult.Ok;
        });
    }

    public Task<OnlineResult<string>> CopyAsideAsync(string path) => KeepAsideAsync(path, "damaged");

    /// <summary>
    /// <see cref="CopyAsideAsync"/>, naming why the value is kept (one lower-case word: damaged, import,
    /// restore); a profile's copy in the backups folder carries that word.
    /// </summary>
    public Task<OnlineResult<string>> KeepAsideAsync(string path, string why)
    {
        if (!TryNormalize(path, out var p, out var error)) return Task.FromResult(OnlineResult<string>.Fail(OnlineError.InvalidPath, error));
        return _store.Run("copy aside " + p, c =>
        {
            using var tx = c.BeginTransaction();
            string target;
            if (ReadRow(c, tx, p) is { } row) target = KeepAside(c, tx, p, row, why);
            else
            {
                var found = Read(c, tx, p);
                if (!found.Exists) return OnlineResult<string>.Fail(OnlineError.NotFound, $"Nothing is stored at {p}.");
                target = AsideTarget(c, tx, p);
                Write(c, tx, target, found.Json!);
            }
            tx.Commit();
            return OnlineResult<string>.Success(target);
        });
    }

    /// <summary>
    /// Copies the stored row at <paramref name="p"/> aside in the database (the value exactly as stored,
    /// its type included) and, for a profile, into the backups folder; answers with the path of the copy.
    /// </summary>
    private string KeepAside(SqliteConnection c, SqliteTransaction tx, string p, StoredRow row, string why)
    {
        var target = AsideTarget(c, tx, p);
        c.Exec("INSERT INTO documents (path, json, updated_at) SELECT $target, json, $t FROM documents WHERE path = $p",
            tx, ("$target", target), ("$t", _store.Now()), ("$p", p));
        if (ProfilePath.TryGetUserId(p, out var userId))
        {
            // Outside the database too, so that --restore-backup finds it; without that copy nothing is replaced.
            var file = _store.Backups.Keep(userId, why, row.Bytes);
            Log.Warning($"The stored profile at {p} was kept as {file} ({row.Bytes.Length} bytes, {row.Type}).");
        }
        return target;
    }

    private string AsideTarget(SqliteConnection c, SqliteTransaction tx, string p)
    {
        var segments = p.Split('/');
        var stamp = _store.Options.Clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var baseTarget = string.Join('/', [segments[0] + DamagedSuffix, .. segments[1..], stamp]);
        var target = baseTarget;
        for (var n = 2; Read(c, tx, target).Exists; n++) target = baseTarget + "-" + n;
        return target;
    }

    /// <summary>A row as stored: its SQLite type and its bytes. Readable when it is text the game could have written (UTF-8, no NUL, JSON).</summary>
    private readonly record struct StoredRow(string Type, byte[] Bytes, string? Text)
    {
        public bool Readable => Type == "text" && Text != null && IsJson(Text, out _, out _);
    }

    private static StoredRow? ReadRow(SqliteConnection c, SqliteTransaction? tx, string p)
    {
        using var cmd = c.Command("SELECT typeof(json), CAST(json AS BLOB) FROM documents WHERE path = $p", tx, ("$p", p));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var type = r.GetString(0);
        var bytes = r.IsDBNull(1) ? [] : (byte[])r.GetValue(1);
        var text = type is "text" or "blob" ? ProfileBackups.AsText(bytes, out _) : null;
        return new StoredRow(type, bytes, text);
    }

    // ---- tree operations, inside a transaction --------------------------------------------------

    /// <summary>What a read answers for a stored value that is not JSON text: its text when it has one, or a marker no JSON reader accepts.</summary>
    private static string Unreadable(StoredRow row) =>
        row.Text is { } text && row.Type == "text" ? text : $"\u0000(a stored {row.Type} value of {row.Bytes.Length} bytes that is not JSON text)";

    private static DataSnapshot Read(SqliteConnection c, SqliteTransaction? tx, string p)
    {
        if (ReadRow(c, tx, p) is { } row)
        {
            // Whatever its type, a stored value is never taken as missing: a value that is not readable
            // text comes back as text that no reader accepts, so it is kept aside rather than overwritten.
            return new DataSnapshot(p, true, row.Readable ? row.Text : Unreadable(row));
        }

        if (FindStoredAncestor(c, tx, p) is { } ancestor)
        {
            var node = Navigate(JsonNode.Parse(ancestor.Json), Relative(ancestor.Path, p));
            return node == null ? DataSnapshot.Missing(p) : new DataSnapshot(p, true, node.ToJsonString());
        }

        // Values stored below the path make up an object.
        JsonObject? assembled = null;
        using (var cmd = c.Command("SELECT path, json FROM documents WHERE path >= $lo AND path < $hi ORDER BY path", tx, ("$lo", p + "/"), ("$hi", p + "0")))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                assembled ??= new JsonObject();
                var parent = assembled;
                var rest = Relative(p, r.GetString(0));
                for (var i = 0; i < rest.Length - 1; i++)
                {
                    if (parent[rest[i]] is not JsonObject child) parent[rest[i]] = child = new JsonObject();
                    parent = child;
                }
                parent[rest[^1]] = JsonNode.Parse(r.GetString(1));
            }
        return assembled == null ? DataSnapshot.Missing(p) : new DataSnapshot(p, true, assembled.ToJsonString());
    }

    private void Write(SqliteConnection c, SqliteTransaction tx, string p, string json)
    {
        if (FindStoredAncestor(c, tx, p) is { } ancestor)
        {
            var root = JsonNode.Parse(ancestor.Json);
            var rest = Relative(ancestor.Path, p);
            if (root is not JsonObject rootObject) root = rootObject = new JsonObject();
            var parent = rootObject;
            for (var i = 0; i < rest.Length - 1; i++)
            {
                if (parent[rest[i]] is not JsonObject child) parent[rest[i]] = child = new JsonObject();
                parent = child;
            }
            parent[rest[^1]] = JsonNode.Parse(json);
            Upsert(c, tx, ancestor.Path, root.ToJsonString());
            return;
        }
        DeleteBelow(c, tx, p);
        Upsert(c, tx, p, json);
    }

    private void Delete(SqliteConnection c, SqliteTransaction tx, string p)
    {
        if (FindStoredAncestor(c, tx, p) is { } ancestor)
        {
            var root = JsonNode.Parse(ancestor.Json);
            var rest = Relative(ancestor.Path, p);
            if (Navigate(root, rest[..^1]) is JsonObject parent && parent.Remove(rest[^1]))
                Upsert(c, tx, ancestor.Path, root!.ToJsonString());
            return;
        }
        c.Exec("DELETE FROM documents WHERE path = $p", tx, ("$p", p));
        DeleteBelow(c, tx, p);
    }

    private void Upsert(SqliteConnection c, SqliteTransaction tx, string p, string json) =>
        c.Exec("INSERT INTO documents (path, json, updated_at) VALUES ($p, $j, $t) ON CONFLICT(path) DO UPDATE SET json = excluded.json, updated_at = excluded.updated_at",
            tx, ("$p", p), ("$j", json), ("$t", _store.Now()));

    // '/' is followed by '0' in code-point order, so [p + "/", p + "0") holds exactly the paths below p.
    private static void DeleteBelow(SqliteConnection c, SqliteTransaction tx, string p) =>
        c.Exec("DELETE FROM documents WHERE path >= $lo AND path < $hi", tx, ("$lo", p + "/"), ("$hi", p + "0"));

    private static (string Path, string Json)? FindStoredAncestor(SqliteConnection c, SqliteTransaction? tx, string p)
    {
        for (var slash = p.IndexOf('/'); slash > 0; slash = p.IndexOf('/', slash + 1))
        {
            var prefix = p[..slash];
            using var cmd = c.Command("SELECT json FROM documents WHERE path = $p", tx, ("$p", prefix));
            if (cmd.ExecuteScalar() is string json) return (prefix, json);
        }
        return null;
    }

    private static string[] Relative(string ancestor, string p) => p[(ancestor.Length + 1)..].Split('/');

    private static JsonNode? Navigate(JsonNode? node, string[] segments)
    {
        foreach (var segment in segments)
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(segment, out node)) return null;
        }
        return node;
    }

    private static bool IsJson(string json, out bool isNull, out string reason)
    {
        isNull = false;
        reason = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            isNull = doc.RootElement.ValueKind == JsonValueKind.Null;
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Trims outer slashes and checks every segment (<see cref="DocumentPath"/>); the root itself is not addressable.</summary>
    internal static bool TryNormalize(string? path, out string normalized, out string error) => DocumentPath.TryNormalize(path, out normalized, out error);
}
