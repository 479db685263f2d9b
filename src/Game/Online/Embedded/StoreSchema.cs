using Microsoft.Data.Sqlite;
using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Embedded;

/// <summary>The database schema and its migrations, applied in order, each in its own transaction.</summary>
internal static class StoreSchema
{
    /// <summary>Migration N brings the schema from version N-1 to N. Never change a shipped one: add the next.</summary>
    private static readonly string[] s_migrations =
    [
        // 1: accounts, identities, remembered user, documents, analytics, purchases, video views.
        """
        CREATE TABLE accounts (
            user_id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL DEFAULT '',
            email TEXT,
            email_key TEXT UNIQUE,
            password_hash BLOB,
            password_salt BLOB,
            password_iterations INTEGER,
            created_at TEXT NOT NULL,
            last_sign_in_at TEXT NOT NULL
        );
        CREATE TABLE identities (
            provider TEXT NOT NULL,
            subject_hash TEXT NOT NULL,
            user_id TEXT NOT NULL REFERENCES accounts(user_id) ON DELETE CASCADE,
            email_key TEXT,
            linked_at TEXT NOT NULL,
            PRIMARY KEY (provider, subject_hash)
        );
        CREATE INDEX identities_by_user ON identities(user_id);
        CREATE INDEX identities_by_email ON identities(email_key);
        CREATE TABLE session (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            user_id TEXT REFERENCES accounts(user_id) ON DELETE SET NULL
        );
        CREATE TABLE documents (
            path TEXT PRIMARY KEY,
            json TEXT NOT NULL,
            updated_at TEXT NOT NULL
        );
        CREATE TABLE analytics_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            logged_at TEXT NOT NULL,
            name TEXT NOT NULL,
            parameters TEXT NOT NULL
        );
        CREATE TABLE purchases (
            transaction_id TEXT PRIMARY KEY,
            user_id TEXT,
            product_id TEXT NOT NULL,
            state TEXT NOT NULL,
            paid_at TEXT NOT NULL,
            confirmed_at TEXT
        );
        CREATE INDEX purchases_by_state ON purchases(user_id, state);
        CREATE TABLE video_views (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT,
            placement_id TEXT NOT NULL,
            result TEXT NOT NULL,
            shown_at TEXT NOT NULL
        );
        """,
    ];

    public static int LatestVersion => s_migrations.Length;

    /// <summary>The stored schema version: 0 for an empty file, -1 for a file that has tables but is not ours.</summary>
    public static int ReadVersion(SqliteConnection connection, SqliteTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'";
        if (Convert.ToInt64(cmd.ExecuteScalar()) == 0)
        {
            cmd.CommandText = "SELECT count(*) FROM sqlite_master";
            return Convert.ToInt64(cmd.ExecuteScalar()) == 0 ? 0 : -1;
        }
        cmd.CommandText = "SELECT max(version) FROM schema_version";
        var value = cmd.ExecuteScalar();
        return value is null or DBNull ? 0 : Convert.ToInt32(value);
    }

    /// <summary>
    /// Brings the schema to the latest version. Each step reads the version again inside its own write
    /// transaction (BEGIN IMMEDIATE), so two openings of one file at once never run a step twice: the
    /// second waits, then finds the step done.
    /// </summary>
    public static void Migrate(SqliteConnection connection, int from)
    {
        for (var step = from; step < LatestVersion; step++)
        {
            using var tx = connection.BeginTransaction(deferred: false);
            var current = ReadVersion(connection, tx);
            if (current < 0) throw new InvalidOperationException("the file holds tables but no schema version");
            if (current >= LatestVersion) { tx.Commit(); return; }
            var version = current + 1;
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            if (version == 1) cmd.CommandText = "CREATE TABLE schema_version (version INTEGER NOT NULL);\n" + s_migrations[0];
            else cmd.CommandText = s_migrations[version - 1];
            cmd.ExecuteNonQuery();
            cmd.CommandText = "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES ($v)";
            cmd.Parameters.AddWithValue("$v", version);
            cmd.ExecuteNonQuery();
            tx.Commit();
            Log.Info($"Backend database schema upgraded to version {version}");
        }
    }
}
