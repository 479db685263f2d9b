/*
 * Writes each analytics event as one database row, with its parameters as a JSON array, and reads
 * the rows back as records. LogEvent builds the row's values on the caller's thread and posts the
 * insert to the store without waiting for it. GetLoggedEventsAsync runs through the same store and
 * rebuilds the parameters from the JSON. The two private JSON methods mirror each other, so a
 * change of format in one needs the same change in the other.
 */
using System.Text;
using System.Text.Json;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Embedded;

/// <summary>An event as the embedded analytics store keeps it.</summary>
public sealed record AnalyticsEventRecord(DateTimeOffset LoggedAt, string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>Keeps the game's analytics events in the embedded database, with each parameter's kind.</summary>
public sealed class EmbeddedAnalytics : IAnalyticsService
{
    private readonly SqliteStore _store;

    internal EmbeddedAnalytics(SqliteStore store) { _store = store; }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Couldn't log an analytics event without a name.");
            return;
        }
        var json = ParametersToJson(parameters ?? []); // the caller may reuse its array
        // Taken at the call, so the row keeps the moment the event happened even when the insert
        // waits in the queue.
        var at = _store.Now();
        _store.Post("log the analytics event " + name, c =>
            c.Exec("INSERT INTO analytics_events (logged_at, name, parameters) VALUES ($t, $n, $p)", null, ("$t", at), ("$n", name), ("$p", json)));
    }

    /// <summary>Every event kept so far, oldest first (for tests and the developer tools).</summary>
    public Task<OnlineResult<IReadOnlyList<AnalyticsEventRecord>>> GetLoggedEventsAsync() =>
        _store.Run("read the analytics events", c =>
        {
            var events = new List<AnalyticsEventRecord>();
            // Ordered by id rather than by time, so events with equal timestamps, or logged across
            // a clock change, keep their insertion order.
            using var cmd = c.Command("SELECT logged_at, name, parameters FROM analytics_events ORDER BY id", null);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                events.Add(new AnalyticsEventRecord(DateTimeOffset.Parse(r.GetString(0), System.Globalization.CultureInfo.InvariantCulture), r.GetString(1), ParametersFromJson(r.GetString(2))));
            return OnlineResult<IReadOnlyList<AnalyticsEventRecord>>.Success(events);
        });

    // Stored as [{"name":"spell","text":"MultiShot"},{"name":"level","integer":3}], in the order given.
    private static string ParametersToJson(AnalyticsParameter[] parameters)
    {
        using var buffer = new MemoryStream();
        // The inner block ends the writer before the buffer is read: disposing it flushes the last
        // bytes, without which the JSON could be cut short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name ?? "");
                // A null text is stored as "", so a parameter that isn't an integer still has the
                // "text" property the reader requires.
                if (p.IsInteger) w.WriteNumber("integer", p.Integer); else w.WriteString("text", p.Text ?? "");
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static List<AnalyticsParameter> ParametersFromJson(string json)
    {
        var list = new List<AnalyticsParameter>();
        using var doc = JsonDocument.Parse(json);
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            var name = e.GetProperty("name").GetString() ?? "";
            // The property present decides the kind: {"name":"level","integer":3} comes back as
            // the integer 3, while a "text" of "3" stays text.
            list.Add(e.TryGetProperty("integer", out var n) ? AnalyticsParameter.Of(name, n.GetInt64()) : AnalyticsParameter.Of(name, e.GetProperty("text").GetString() ?? ""));
        }
        return list;
    }
}
