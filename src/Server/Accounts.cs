/*
 * Creates accounts, checks passwords and hands out token pairs, with PostgreSQL holding the state
 * that changes. CreateAnonymousAsync, RegisterAsync and SignInAsync settle who the user is and
 * then go through StartSessionAsync, which adds a session row and calls IssueAsync for the tokens;
 * RefreshAsync calls IssueAsync directly to continue an existing session. These four methods write
 * inside a transaction that they commit themselves, so an exception or a return before the commit
 * rolls back and leaves no half-made account or session. SignOutAsync only marks the session row,
 * which RefreshAsync later reads.
 */
using System.Security.Cryptography;
using Npgsql;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Online.Remote;

namespace Rampart.Server;

/// <summary>
/// Accounts and sessions in the database. Passwords as PBKDF2-SHA256 with a per-row salt and count;
/// refresh tokens only as hashes, each used once: a token used a second time (stolen and replayed,
/// or replayed by a copy) revokes its whole session. Nothing here is ever logged.
/// </summary>
public sealed class Accounts
{
    /// <summary>
    /// 62 symbols, so 28 of them carry about 166 bits and a clash is negligible. None is a slash,
    /// which matters because DocumentsApi uses the id as one segment of a document path.
    /// </summary>
    private const string UserIdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int UserIdLength = 28;
    /// <summary>Passwords longer than this are refused before hashing (a megabyte password costs the server).</summary>
    public const int MaximumPasswordLength = 1024;

    private readonly NpgsqlDataSource _db;
    private readonly Tokens _tokens;
    /// <summary>
    /// The work factor for new hashes; a stored row is verified with the count saved beside it, so
    /// raising the setting does not lock out older accounts.
    /// </summary>
    private readonly int _iterations;
    // Checked against when the e-mail is unknown, so that answer costs the same time as a wrong password.
    private readonly (byte[] Hash, byte[] Salt) _decoy;

    public Accounts(NpgsqlDataSource db, Tokens tokens, ServerSettings settings)
    {
        _db = db;
        _tokens = tokens;
        _iterations = settings.PasswordIterations;
        // Uses the same count as new hashes, because the cost of PBKDF2 grows with the count and a
        // cheaper decoy would answer faster.
        _decoy = PasswordHasher.Hash(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), _iterations);
    }

    public async Task<SessionAnswer> CreateAnonymousAsync(CancellationToken cancel)
    {
        await using var c = await _db.OpenConnectionAsync(cancel);
        await using var tx = await c.BeginTransactionAsync(cancel);
        var userId = NewUserId();
        // No password hash is stored, and that absence is what marks the account as anonymous:
        // RefreshAsync reads it back, and SignInAsync's query skips such rows.
        await Exec(c, tx, "INSERT INTO accounts (user_id) VALUES (@u)", cancel, ("u", userId));
        var session = await StartSessionAsync(c, tx, userId, null, true, cancel);
        await tx.CommitAsync(cancel);
        return session;
    }

    public enum RegisterOutcome { Ok, InvalidEmail, WeakPassword, EmailInUse }

    public async Task<(RegisterOutcome, SessionAnswer?)> RegisterAsync(string? email, string? password, CancellationToken cancel)
    {
        // The key is what uniqueness and sign-in go by; the trimmed address is stored beside it
        // and returned in answers.
        if (email == null || !EmailAddress.TryKey(email, out var key)) return (RegisterOutcome.InvalidEmail, null);
        if (password == null || password.Length < PasswordRules.MinimumLength || password.Length > MaximumPasswordLength) return (RegisterOutcome.WeakPassword, null);
        // Hashing is slow on purpose, so it runs before a pooled connection is taken.
        var (hash, salt) = PasswordHasher.Hash(password, _iterations);
        await using var c = await _db.OpenConnectionAsync(cancel);
        await using var tx = await c.BeginTransactionAsync(cancel);
        var userId = NewUserId();
        await using (var cmd = new NpgsqlCommand("""
            INSERT INTO accounts (user_id, email, email_key, password_hash, password_salt, password_iterations)
            VALUES (@u, @e, @k, @h, @s, @i) ON CONFLICT (email_key) DO NOTHING
            """, c, tx))
        {
            Add(cmd, ("u", userId), ("e", email.Trim()), ("k", key), ("h", hash), ("s", salt), ("i", _iterations));
            // Zero rows means the key was already taken. The database decides this in one
            // statement, so two simultaneous registrations cannot both succeed, as they could with
            // a separate lookup first.
            if (await cmd.ExecuteNonQueryAsync(cancel) == 0) return (RegisterOutcome.EmailInUse, null);
        }
        var session = await StartSessionAsync(c, tx, userId, email.Trim(), false, cancel);
        await tx.CommitAsync(cancel);
        return (RegisterOutcome.Ok, session);
    }

    /// <summary>Null when the e-mail is unknown or the password wrong; both take one password check.</summary>
    public async Task<SessionAnswer?> SignInAsync(string emailKey, string password, CancellationToken cancel)
    {
        await using var c = await _db.OpenConnectionAsync(cancel);
        string? userId = null, email = null;
        byte[] hash = _decoy.Hash, salt = _decoy.Salt;
        var iterations = _iterations;
        // The block closes the reader before the later commands, since an Npgsql connection serves
        // one open reader at a time.
        await using (var cmd = new NpgsqlCommand("SELECT user_id, email, password_hash, password_salt, password_iterations FROM accounts WHERE email_key = @k AND password_hash IS NOT NULL", c))
        {
            Add(cmd, ("k", emailKey));
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            if (await r.ReadAsync(cancel))
            {
                userId = r.GetString(0);
                email = r.GetString(1);
                hash = (byte[])r[2];
                salt = (byte[])r[3];
                iterations = r.GetInt32(4);
            }
        }
        // Runs even when no row was found, then against the decoy. The cancellation token can only
        // stop the check from starting, not interrupt it.
        var matches = await Task.Run(() => PasswordHasher.Verify(password, hash, salt, iterations), cancel);
        // The userId test is needed besides the match: without a row the comparison was with the
        // decoy, and its result must not sign anyone in.
        if (!matches || userId == null) return null;

        await using var tx = await c.BeginTransactionAsync(cancel);
        // The plain password is at hand only here, so older hashes are strengthened at sign-in.
        // With a setting of 200,000, a row at 100,000 is rehashed and saved with its new salt and
        // count, while a row at 300,000 stays as it is.
        if (iterations < _iterations)
        {
            var (newHash, newSalt) = PasswordHasher.Hash(password, _iterations);
            await Exec(c, tx, "UPDATE accounts SET password_hash = @h, password_salt = @s, password_iterations = @i WHERE user_id = @u", cancel,
                ("h", newHash), ("s", newSalt), ("i", _iterations), ("u", userId));
        }
        await Exec(c, tx, "UPDATE accounts SET last_sign_in_at = now() WHERE user_id = @u", cancel, ("u", userId));
        var session = await StartSessionAsync(c, tx, userId, email, false, cancel);
        await tx.CommitAsync(cancel);
        return session;
    }

    /// <summary>A new token pair for a refresh token used for the first time; null otherwise (and a replay revokes the session).</summary>
    public async Task<SessionAnswer?> RefreshAsync(string? refreshToken, CancellationToken cancel)
    {
        // Bounds the work before any hashing or database access.
        if (string.IsNullOrEmpty(refreshToken) || refreshToken.Length > 200) return null;
        var tokenHash = Tokens.HashRefreshToken(refreshToken);
        await using var c = await _db.OpenConnectionAsync(cancel);
        await using var tx = await c.BeginTransactionAsync(cancel);
        string sessionId, userId;
        string? email;
        bool anonymous, used, revoked, expired;
        // FOR UPDATE locks the token and session rows until the transaction ends. Of two
        // simultaneous refreshes with one token, the second waits, then sees used_at set and takes
        // the replay branch; without the lock both could get a new pair.
        await using (var cmd = new NpgsqlCommand("""
            SELECT t.session_id, s.user_id, a.email, a.password_hash IS NULL, t.used_at IS NOT NULL, s.revoked_at IS NOT NULL, t.expires_at <= now()
            FROM refresh_tokens t JOIN sessions s ON s.session_id = t.session_id JOIN accounts a ON a.user_id = s.user_id
            WHERE t.token_hash = @h FOR UPDATE OF t, s
            """, c, tx))
        {
            Add(cmd, ("h", tokenHash));
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            if (!await r.ReadAsync(cancel)) return null;
            sessionId = r.GetString(0);
            userId = r.GetString(1);
            email = r.IsDBNull(2) ? null : r.GetString(2);
            anonymous = r.GetBoolean(3);
            used = r.GetBoolean(4);
            revoked = r.GetBoolean(5);
            expired = r.GetBoolean(6);
        }
        // Tested before revoked and expired, so that replaying an old token still ends the session
        // even after that token has run out.
        if (used)
        {
            // The same token twice: someone else has it. The session ends for both.
            await Exec(c, tx, "UPDATE sessions SET revoked_at = coalesce(revoked_at, now()) WHERE session_id = @s", cancel, ("s", sessionId));
            // Without this commit, leaving the method would roll the revocation back.
            await tx.CommitAsync(cancel);
            return null;
        }
        if (revoked || expired) return null;
        // Marking the old token and storing its successor share one transaction: if issuing fails,
        // the old token remains unused and can be tried again.
        await Exec(c, tx, "UPDATE refresh_tokens SET used_at = now() WHERE token_hash = @h", cancel, ("h", tokenHash));
        var answer = await IssueAsync(c, tx, userId, sessionId, email, anonymous, cancel);
        await tx.CommitAsync(cancel);
        return answer;
    }

    /// <summary>Ends the session: its refresh tokens stop working (access tokens run out within minutes).</summary>
    public async Task SignOutAsync(string sessionId, CancellationToken cancel)
    {
        await using var c = await _db.OpenConnectionAsync(cancel);
        // The coalesce keeps the first revocation time, so signing out twice changes nothing, and
        // an unknown id updates no row.
        await Exec(c, null, "UPDATE sessions SET revoked_at = coalesce(revoked_at, now()) WHERE session_id = @s", cancel, ("s", sessionId));
    }

    /// <summary>
    /// The answer holds tokens whose rows are not yet committed; the caller must commit before
    /// returning it.
    /// </summary>
    private async Task<SessionAnswer> StartSessionAsync(NpgsqlConnection c, NpgsqlTransaction tx, string userId, string? email, bool anonymous, CancellationToken cancel)
    {
        var sessionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await Exec(c, tx, "INSERT INTO sessions (session_id, user_id) VALUES (@s, @u)", cancel, ("s", sessionId), ("u", userId));
        return await IssueAsync(c, tx, userId, sessionId, email, anonymous, cancel);
    }

    /// <summary>
    /// The raw refresh token exists only in the returned answer, as the table gets its hash. Each
    /// call sets a fresh expiry, so a session that keeps refreshing keeps extending.
    /// </summary>
    private async Task<SessionAnswer> IssueAsync(NpgsqlConnection c, NpgsqlTransaction tx, string userId, string sessionId, string? email, bool anonymous, CancellationToken cancel)
    {
        var refresh = Tokens.NewRefreshToken();
        await Exec(c, tx, "INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES (@h, @s, @x)", cancel,
            ("h", Tokens.HashRefreshToken(refresh)), ("s", sessionId), ("x", _tokens.Now + _tokens.RefreshLifetime));
        var (access, expires) = _tokens.IssueAccess(userId, sessionId);
        return new SessionAnswer(userId, email, anonymous, access, expires, refresh);
    }

    private static string NewUserId() => RandomNumberGenerator.GetString(UserIdAlphabet, UserIdLength);

    /// <summary>
    /// Npgsql does not accept a plain null as a parameter value, so null becomes DBNull.
    /// DocumentsApi relies on this to store a removed document.
    /// </summary>
    internal static void Add(NpgsqlCommand cmd, params (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
    }

    /// <summary>
    /// With a null transaction the statement commits by itself. Values belong in the parameters,
    /// never in the SQL text.
    /// </summary>
    internal static async Task<int> Exec(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, CancellationToken cancel, params (string Name, object? Value)[] parameters)
    {
        await using var cmd = new NpgsqlCommand(sql, c, tx);
        Add(cmd, parameters);
        return await cmd.ExecuteNonQueryAsync(cancel);
    }
}
