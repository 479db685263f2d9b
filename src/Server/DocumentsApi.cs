/*
 * Stores JSON documents by path with optimistic locking, and keeps copies of damaged or
 * conflicting ones aside. Handlers run behind RequireCaller and first pass the path through Own,
 * which normalizes it and checks ownership; from there on only the normalized path is used. PUT
 * and DELETE both end in WriteAsync, where a removal is a write of null that keeps the row and
 * raises its version. Version 0 stands for a path with no row, so a client reads a version, sends
 * it back as the base, and on a 409 decides again from the stored state.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Npgsql;
using Rampart.Game.Online;
using Rampart.Game.Online.Remote;

namespace Rampart.Server;

/// <summary>
/// The documents: read, replace and remove at a path, each path one document. A signed-in user reads
/// and writes only users/&lt;own id&gt; and paths below it; every other path is refused. A write names the
/// version it replaces; against any other stored version it is refused with the stored document (409).
/// </summary>
internal static class DocumentsApi
{
    /// <summary>
    /// The kind becomes part of the stored path (users_damaged, users_conflict), so only these
    /// exact, case-sensitive words are let through.
    /// </summary>
    public static readonly string[] AsideKinds = ["damaged", "conflict"];

    public static void MapDocuments(this WebApplication app)
    {
        var api = app.MapGroup("").RequireCaller();

        api.MapGet(ServerRoutes.Documents + "/{**path}", async (string? path, HttpContext context, NpgsqlDataSource db, CancellationToken cancel) =>
        {
            if (Own(context, path, out var p) is { } refused) return refused;
            await using var cmd = db.CreateCommand("SELECT json, version FROM documents WHERE path = @p");
            Accounts.Add(cmd, ("p", p));
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            // Null JSON has two meanings that the version tells apart: 0 means no row, while a
            // higher version means the document was removed and the next write must name that
            // version.
            var answer = await r.ReadAsync(cancel)
                ? new DocumentAnswer(p, r.GetInt64(1), r.IsDBNull(0) ? null : r.GetString(0))
                : new DocumentAnswer(p, 0, null);
            return Results.Json(answer, ServerJson.Default.DocumentAnswer);
        });

        api.MapPut(ServerRoutes.Documents + "/{**path}", async (string? path, WriteRequest request, HttpContext context, NpgsqlDataSource db, ServerSettings settings, CancellationToken cancel) =>
        {
            if (Own(context, path, out var p) is { } refused) return refused;
            if (request.BaseVersion < 0) return Answers.BadRequest(ServerErrors.InvalidData, "The base version cannot be negative.");
            var json = request.Json;
            if (json != null)
            {
                // Measured in UTF-8 bytes, not characters: "é" counts as two.
                if (Encoding.UTF8.GetByteCount(json) > settings.Limits.MaxDocumentBytes)
                    return Answers.Error(StatusCodes.Status413PayloadTooLarge, ServerErrors.InvalidData, $"A document may hold at most {settings.Limits.MaxDocumentBytes} bytes.");
                if (!IsJson(json, out var isNull)) return Answers.BadRequest(ServerErrors.InvalidData, "The document is not JSON.");
                // The JSON text null is stored as a database null, so writing it is the same as
                // removing the document.
                if (isNull) json = null;
            }
            return await WriteAsync(db, Caller.Of(context).UserId, p, json, request.BaseVersion, cancel);
        });

        api.MapDelete(ServerRoutes.Documents + "/{**path}", async (string? path, long? baseVersion, HttpContext context, NpgsqlDataSource db, CancellationToken cancel) =>
        {
            if (Own(context, path, out var p) is { } refused) return refused;
            // The version is required, so a removal cannot silently discard a newer write. Zero is
            // accepted and takes the insert branch of WriteAsync: with no row there it stores an
            // empty document at version 1, otherwise it answers 409.
            if (baseVersion is null or < 0) return Answers.BadRequest(ServerErrors.InvalidData, "Name the version removed: ?baseVersion=N.");
            return await WriteAsync(db, Caller.Of(context).UserId, p, null, baseVersion.Value, cancel);
        });

        api.MapPost(ServerRoutes.Aside, async (AsideRequest request, HttpContext context, NpgsqlDataSource db, ServerSettings settings, CancellationToken cancel) =>
        {
            if (Own(context, request.Path, out var p) is { } refused) return refused;
            if (!AsideKinds.Contains(request.Kind)) return Answers.BadRequest(ServerErrors.InvalidData, "The kind is 'damaged' or 'conflict'.");
            var userId = Caller.Of(context).UserId;
            var json = request.Json;
            if (json != null && (Encoding.UTF8.GetByteCount(json) > settings.Limits.MaxDocumentBytes || !IsJson(json, out _)))
                return Answers.BadRequest(ServerErrors.InvalidData, "The copy is not JSON or is too large.");
            await using var c = await db.OpenConnectionAsync(cancel);
            // Without JSON in the request, the copy is taken from what is stored at the path.
            if (json == null)
            {
                await using var read = new NpgsqlCommand("SELECT json FROM documents WHERE path = @p", c);
                Accounts.Add(read, ("p", p));
                // The cast gives null both for a missing row and for a removed document (DBNull),
                // so both answer 404.
                json = await read.ExecuteScalarAsync(cancel) as string;
                if (json == null) return Answers.Error(StatusCodes.Status404NotFound, ServerErrors.NotFound, "Nothing is stored there.");
            }
            // users/<id>/rest goes to users_<kind>/<id>/rest/<stamp>
            var segments = p.Split('/');
            // UTC and fixed width, so sorting the copies of one document by path also sorts them
            // by time; it contains no slash that would add a segment.
            var stamp = DateTimeOffset.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            var target = string.Join('/', [segments[0] + "_" + request.Kind, .. segments[1..], stamp]);
            // A copy never overwrites another. If the target exists, as when two copies fall in
            // the same millisecond, the name is rebuilt with -2, then -3, from the plain stamp, so
            // suffixes do not pile up.
            for (var n = 2; ; n++)
            {
                await using var insert = new NpgsqlCommand("INSERT INTO documents (path, user_id, json, version) VALUES (@p, @u, @j, 1) ON CONFLICT (path) DO NOTHING", c);
                Accounts.Add(insert, ("p", target), ("u", userId), ("j", json));
                if (await insert.ExecuteNonQueryAsync(cancel) == 1) break;
                target = string.Join('/', [segments[0] + "_" + request.Kind, .. segments[1..], stamp]) + "-" + n;
            }
            // The target does not begin with users/, so Own refuses it: the player cannot read,
            // change or remove the copy through these endpoints.
            return Results.Json(new AsideAnswer(target), ServerJson.Default.AsideAnswer);
        });
    }

    /// <summary>
    /// Compares and writes in a single SQL statement, so no transaction is needed. With version 3
    /// stored, two writers both naming 3 race: one gets 4, the other matches no row and receives a
    /// 409 with version 4 and its JSON. The caller must have checked ownership, since the update
    /// goes by path alone.
    /// </summary>
    private static async Task<IResult> WriteAsync(NpgsqlDataSource db, string userId, string path, string? json, long baseVersion, CancellationToken cancel)
    {
        await using var c = await db.OpenConnectionAsync(cancel);
        object? written;
        if (baseVersion == 0)
        {
            await using var cmd = new NpgsqlCommand("INSERT INTO documents (path, user_id, json, version) VALUES (@p, @u, @j, 1) ON CONFLICT (path) DO NOTHING RETURNING version", c);
            Accounts.Add(cmd, ("p", path), ("u", userId), ("j", json));
            written = await cmd.ExecuteScalarAsync(cancel);
        }
        else
        {
            await using var cmd = new NpgsqlCommand("UPDATE documents SET json = @j, version = version + 1, updated_at = now() WHERE path = @p AND version = @b RETURNING version", c);
            Accounts.Add(cmd, ("p", path), ("j", json), ("b", baseVersion));
            written = await cmd.ExecuteScalarAsync(cancel);
        }
        // No returned row gives null and means the base version did not match. The pattern needs a
        // bigint column, because a boxed int would not match long and a successful write would be
        // reported as a conflict.
        if (written is long version) return Results.Json(new WriteAnswer(version), ServerJson.Default.WriteAnswer);

        // A separate statement, so it may already see a later version than the one that blocked
        // the write. If the client named version 5 and no row exists, it reports version 0 with
        // null JSON.
        await using var read = new NpgsqlCommand("SELECT json, version FROM documents WHERE path = @p", c);
        Accounts.Add(read, ("p", path));
        await using var r = await read.ExecuteReaderAsync(cancel);
        var (storedJson, storedVersion) = await r.ReadAsync(cancel) ? (r.IsDBNull(0) ? null : r.GetString(0), r.GetInt64(1)) : (null, 0L);
        return Results.Json(new ConflictAnswer(ServerErrors.Conflict, $"The document is at version {storedVersion}, not {baseVersion}; read it and decide.", storedVersion, storedJson),
            ServerJson.Default.ConflictAnswer, statusCode: StatusCodes.Status409Conflict);
    }

    /// <summary>Null when the caller may use <paramref name="path"/> (its normal form in <paramref name="normalized"/>), else the refusal.</summary>
    private static IResult? Own(HttpContext context, string? path, out string normalized)
    {
        // Normalizing comes first because the prefix test below is only meaningful on the normal
        // form.
        if (!DocumentPath.TryNormalize(path, out normalized, out var error)) return Answers.BadRequest(ServerErrors.InvalidPath, error);
        var own = "users/" + Caller.Of(context).UserId;
        // The added slash stops a longer id from matching: for the id abc, users/abc/save passes
        // and users/abcd/save does not.
        if (normalized == own || normalized.StartsWith(own + "/", StringComparison.Ordinal)) return null;
        return Answers.Forbidden("A player reads and writes only below users/<own id>.");
    }

    /// <summary>
    /// Parses with the default strict options, so comments, trailing commas and nesting deeper than
    /// 64 levels count as not JSON. isNull is true only when the whole text is null, not when a
    /// null sits inside an object.
    /// </summary>
    private static bool IsJson(string json, out bool isNull)
    {
        isNull = false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            isNull = doc.RootElement.ValueKind == JsonValueKind.Null;
            return true;
        }
        catch (JsonException) { return false; }
    }
}
