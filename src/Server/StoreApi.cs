/*
 * Maps the routes for purchases, video views and analytics, all in one group that requires a
 * caller. A purchase row goes from paid to confirmed: the first route inserts it, the unconfirmed
 * list assigns it to the asking device and returns it, and confirm closes it. Repeated requests
 * are settled by conditions inside the SQL, not by anything remembered in the process. The user id
 * comes from Caller and not from the request body, and analytics rows are stored without one.
 */
using System.Text.Json;
using Npgsql;
using NpgsqlTypes;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Online.Remote;

namespace Rampart.Server;

/// <summary>
/// The sandbox store's purchases, the rewarded-video views and the analytics batches. A purchase is
/// recorded once per transaction id, however often a device repeats the request. A paid purchase is
/// given to be credited only to the device that holds it (the one that bought it, or the one that
/// asks for it after <see cref="TakeOverAfter"/>), and confirmed once: two devices never both credit it.
/// </summary>
internal static class StoreApi
{
    /// <summary>
    /// Measured from paid_at, the time the purchase was recorded.
    /// </summary>
    public static readonly TimeSpan TakeOverAfter = TimeSpan.FromHours(24);
    /// <summary>
    /// Compared exactly, case included: "finished" is refused.
    /// </summary>
    private static readonly string[] s_videoResults = ["Finished", "Skipped", "Failed"];

    public static void MapStore(this WebApplication app)
    {
        // The empty prefix adds nothing to the paths; the group exists so that RequireCaller
        // covers each route mapped on it. A route mapped on app directly would go without.
        var api = app.MapGroup("").RequireCaller();

        api.MapPost(ServerRoutes.Purchases, async (PurchaseRequest request, HttpContext context, NpgsqlDataSource db, CancellationToken cancel) =>
        {
            // Fields missing from the JSON arrive as null, which IsToken refuses too, so nothing
            // incomplete reaches the database.
            if (!IsToken(request.TransactionId) || !IsToken(request.ProductId) || !IsToken(request.DeviceId))
                return Answers.BadRequest(ServerErrors.InvalidData, "Transaction, product and device are 1 to 100 letters, digits, '-' or '_'.");
            var userId = Caller.Of(context).UserId;
            await using var c = await db.OpenConnectionAsync(cancel);
            // Inserting first and ignoring a conflict avoids the gap between a check and an
            // insert, where two equal requests could both find nothing. A repeat leaves the first
            // row as it was, with its device and paid_at.
            await Accounts.Exec(c, null, """
                INSERT INTO purchases (transaction_id, user_id, product_id, state, device_id) VALUES (@x, @u, @p, 'paid', @d)
                ON CONFLICT (transaction_id) DO NOTHING
                """, cancel, ("x", request.TransactionId), ("u", userId), ("p", request.ProductId), ("d", request.DeviceId));
            // Reads back whichever row now holds the id, new or old, so a repeat gets the same
            // receipt and time as the first request.
            await using var cmd = new NpgsqlCommand("SELECT user_id, product_id, paid_at FROM purchases WHERE transaction_id = @x", c);
            Accounts.Add(cmd, ("x", request.TransactionId));
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            await r.ReadAsync(cancel);
            // Transaction ids are unique across all users. If T1 was recorded for product A,
            // sending T1 with product B, or from another user, gives 409. The state is not looked
            // at, so a confirmed purchase still answers with its receipt.
            if (r.GetString(0) != userId || r.GetString(1) != request.ProductId)
                return Answers.Error(StatusCodes.Status409Conflict, ServerErrors.Conflict, "This transaction id is already used.");
            return Results.Json(new ReceiptAnswer(request.TransactionId, request.ProductId, r.GetFieldValue<DateTimeOffset>(2)), ServerJson.Default.ReceiptAnswer);
        });

        api.MapGet(ServerRoutes.UnconfirmedPurchases, async (string? device, HttpContext context, NpgsqlDataSource db, CancellationToken cancel) =>
        {
            if (!IsToken(device)) return Answers.BadRequest(ServerErrors.InvalidData, "Name the device: ?device=<id>.");
            var list = new List<ReceiptAnswer>();
            // One statement: two devices asking at once cannot both be handed the same purchase.
            await using var cmd = db.CreateCommand("""
                UPDATE purchases SET device_id = @d
                WHERE user_id = @u AND state = 'paid' AND (device_id = @d OR paid_at < now() - @after)
                RETURNING transaction_id, product_id, paid_at
                """);
            // Rows already held by the asking device match at any age, those of another device
            // only past TakeOverAfter. Bought on device A on Monday at 10:00, a purchase is
            // withheld from B on Tuesday at 9:00 (23 hours) and given to B at 11:00 (25 hours),
            // with device_id set to B.
            Accounts.Add(cmd, ("d", device), ("u", Caller.Of(context).UserId), ("after", TakeOverAfter));
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel)) list.Add(new ReceiptAnswer(r.GetString(0), r.GetString(1), r.GetFieldValue<DateTimeOffset>(2)));
            // RETURNING promises no order, so the list is sorted here: oldest first, equal times
            // by transaction id.
            list.Sort((a, b) => a.PaidAt != b.PaidAt ? a.PaidAt.CompareTo(b.PaidAt) : string.CompareOrdinal(a.TransactionId, b.TransactionId));
            return Results.Json(list, ServerJson.Default.ListReceiptAnswer);
        });

        api.MapPost(ServerRoutes.Purchases + "/{transactionId}/confirm", async (string transactionId, HttpContext context, NpgsqlDataSource db, CancellationToken cancel) =>
        {
            var userId = Caller.Of(context).UserId;
            await using var c = await db.OpenConnectionAsync(cancel);
            // The condition on 'paid' lets one request alone make the change: of two confirms at
            // the same time, the second finds no matching row. Only the one that changed the row
            // is answered true.
            if (await Accounts.Exec(c, null, "UPDATE purchases SET state = 'confirmed', confirmed_at = now() WHERE transaction_id = @x AND user_id = @u AND state = 'paid'", cancel,
                    ("x", transactionId), ("u", userId)) == 1)
                return Results.Json(new ConfirmAnswer(true), ServerJson.Default.ConfirmAnswer);
            // No row changed means either already confirmed or not this user's; the state tells
            // which.
            await using var cmd = new NpgsqlCommand("SELECT state FROM purchases WHERE transaction_id = @x AND user_id = @u", c);
            Accounts.Add(cmd, ("x", transactionId), ("u", userId));
            // Without a row the scalar is null and the pattern fails. Another user's purchase
            // therefore gets the same 404 as one that does not exist.
            return await cmd.ExecuteScalarAsync(cancel) is "confirmed"
                ? Results.Json(new ConfirmAnswer(false), ServerJson.Default.ConfirmAnswer)
                : Answers.Error(StatusCodes.Status404NotFound, ServerErrors.NotFound, "No such purchase.");
        });

        api.MapPost(ServerRoutes.VideoViews, async (VideoViewRequest request, HttpContext context, NpgsqlDataSource db, CancellationToken cancel) =>
        {
            if (!IsToken(request.PlacementId) || !s_videoResults.Contains(request.Result))
                return Answers.BadRequest(ServerErrors.InvalidData, "A view names its placement and a result: Finished, Skipped or Failed.");
            await using var c = await db.OpenConnectionAsync(cancel);
            // A view carries no id of its own, so each accepted request adds a row, repeats
            // included.
            await Accounts.Exec(c, null, "INSERT INTO video_views (user_id, placement_id, result) VALUES (@u, @p, @r)", cancel,
                ("u", Caller.Of(context).UserId), ("p", request.PlacementId), ("r", request.Result));
            return Results.NoContent();
        });

        api.MapPost(ServerRoutes.Analytics, async (AnalyticsBatch batch, NpgsqlDataSource db, ServerSettings settings, CancellationToken cancel) =>
        {
            // A batch without a list counts as empty and ends in 204 without touching the
            // database.
            var events = batch.Events ?? [];
            // Checked before the arrays are made, and the batch is refused whole: with the default
            // of 500, a batch of 501 stores nothing.
            if (events.Count > settings.Limits.MaxAnalyticsBatch)
                return Answers.Error(StatusCodes.Status413PayloadTooLarge, ServerErrors.InvalidData, $"A batch holds at most {settings.Limits.MaxAnalyticsBatch} events.");
            // One array per column; the same index in all three is one event, which the unnest
            // below relies on.
            var at = new DateTimeOffset[events.Count];
            var names = new string[events.Count];
            var parameters = new string[events.Count];
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                // One bad event refuses the batch. Nothing has been written yet, so no part of it
                // stays behind.
                if (string.IsNullOrWhiteSpace(e.Name) || e.Name.Length > 64 || (e.Parameters?.Count ?? 0) > 25)
                    return Answers.BadRequest(ServerErrors.InvalidData, "An event has a name of 1 to 64 characters and at most 25 parameters.");
                // Npgsql writes a DateTimeOffset to timestamptz only with offset zero and throws
                // otherwise; the moment itself does not change.
                at[i] = e.At.ToUniversalTime();
                names[i] = e.Name;
                // Missing parameters are stored as an empty JSON array, not as null.
                parameters[i] = JsonSerializer.Serialize(e.Parameters ?? [], ServerJson.Default.ListAnalyticsParameterDto);
            }
            if (events.Count == 0) return Results.NoContent();
            // unnest turns the arrays back into rows, so one statement with three parameters
            // stores any number of events, all of them or none.
            await using var cmd = db.CreateCommand("INSERT INTO analytics_events (logged_at, name, parameters) SELECT * FROM unnest(@t, @n, @p::jsonb[])");
            cmd.Parameters.Add(new NpgsqlParameter("t", NpgsqlDbType.Array | NpgsqlDbType.TimestampTz) { Value = at });
            cmd.Parameters.Add(new NpgsqlParameter("n", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = names });
            // Sent as text; the cast in the SQL makes each element jsonb and would fail on invalid
            // JSON.
            cmd.Parameters.Add(new NpgsqlParameter("p", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = parameters });
            await cmd.ExecuteNonQueryAsync(cancel);
            return Results.NoContent();
        });
    }

    /// <summary>
    /// Accepts "a-1_B" and refuses null, an empty string, "a.b", accented letters and anything over
    /// 100 characters.
    /// </summary>
    private static bool IsToken(string? value) =>
        !string.IsNullOrEmpty(value) && value.Length <= 100 && value.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');
}
