using System.Reflection;
using Npgsql;

namespace Rampart.Server;

/// <summary>
/// The schema, brought up to date at start by the numbered SQL scripts of Migrations/ (0001_..., 0002_...),
/// each applied once, in order, in its own transaction. Copies of the server starting together take
/// turns through an advisory lock, so a script never runs twice. Never change a shipped script: add the next.
/// </summary>
public static class Migrations
{
    // Any constant shared by every copy of the server: the key of the advisory lock.
    private const long LockKey = 0x52414D50_41525431;

    public sealed record Script(int Version, string Name, string Sql);

    public static IReadOnlyList<Script> Scripts { get; } = Load();

    public static int LatestVersion => Scripts.Count == 0 ? 0 : Scripts[^1].Version;

    private static List<Script> Load()
    {
        var assembly = typeof(Migrations).Assembly;
        var list = new List<Script>();
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.EndsWith(".sql", StringComparison.Ordinal)))
        {
            // Rampart.Server.Migrations.0001_name.sql
            var file = resource[(resource.IndexOf(".Migrations.", StringComparison.Ordinal) + ".Migrations.".Length)..];
            var number = file[..file.IndexOf('_')];
            using var stream = assembly.GetManifestResourceStream(resource) ?? throw new InvalidOperationException($"The migration script {resource} is listed but cannot be read.");
            using var reader = new StreamReader(stream);
            list.Add(new Script(int.Parse(number, System.Globalization.CultureInfo.InvariantCulture), file, reader.ReadToEnd()));
        }
        list.Sort((a, b) => a.Version.CompareTo(b.Version));
        for (var i = 0; i < list.Count; i++)
            if (list[i].Version != i + 1) throw new InvalidOperationException($"The migration scripts must be numbered 1, 2, 3 ... without gaps; found {list[i].Name}.");
        return list;
    }

    /// <summary>Applies the scripts the database does not have yet; answers the version it is at.</summary>
    public static async Task<int> MigrateAsync(NpgsqlDataSource dataSource, ILogger logger, CancellationToken cancel)
    {
        await using var c = await dataSource.OpenConnectionAsync(cancel);
        await Exec(c, null, "SELECT pg_advisory_lock(@k)", cancel, ("k", LockKey));
        try
        {
            await Exec(c, null, "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, name text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now())", cancel);
            int current;
            await using (var cmd = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM schema_migrations", c))
                current = Convert.ToInt32(await cmd.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture);
            if (current > LatestVersion)
                throw new InvalidOperationException($"The database's schema is at version {current}, newer than this server knows ({LatestVersion}). Run a newer server; the database was left untouched.");
            foreach (var script in Scripts.Where(s => s.Version > current))
            {
                await using var tx = await c.BeginTransactionAsync(cancel);
                await Exec(c, tx, script.Sql, cancel);
                await Exec(c, tx, "INSERT INTO schema_migrations (version, name) VALUES (@v, @n)", cancel, ("v", script.Version), ("n", script.Name));
                await tx.CommitAsync(cancel);
                logger.LogInformation("Database schema migrated to version {Version} ({Name})", script.Version, script.Name);
                current = script.Version;
            }
            return current;
        }
        finally
        {
            await Exec(c, null, "SELECT pg_advisory_unlock(@k)", CancellationToken.None, ("k", LockKey));
        }
    }

    private static async Task Exec(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        await cmd.ExecuteNonQueryAsync(cancel);
    }
}
