/*
 * Registers accounts, signs players in and out, and links provider identities, keeping it all in
 * the embedded database. Public operations check their input first where they take any, then hand
 * the work to the store, which applies it in call order. Every successful sign-in, registration or
 * link ends in Signed, which saves the session row, commits and publishes the user in _current.
 * The session row outlives the process, and the constructor queues a read of it so that a
 * returning player is still signed in.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Rampart.Engine.Input;

namespace Rampart.Game.Online.Embedded;

/// <summary>
/// Accounts in the embedded database. Passwords are kept only as salted PBKDF2 hashes; identity
/// tokens only as a SHA-256 of provider and token, which names the identity. Neither is ever logged.
/// </summary>
public sealed class EmbeddedAuthService : IAuthService
{
    public const int MinimumPasswordLength = PasswordRules.MinimumLength;
    /// <summary>
    /// 62 letters and digits; InsertAccount draws 28 of them from the cryptographic random
    /// generator for each user id.
    /// </summary>
    private const string UserIdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int UserIdLength = 28;

    private readonly SqliteStore _store;
    /// <summary>
    /// Volatile because queued operations set it while CurrentUser reads it without going through
    /// the queue.
    /// </summary>
    private volatile AuthUser? _current;

    internal EmbeddedAuthService(SqliteStore store)
    {
        _store = store;
        // Queued right after the opening, so the dependency check answers with the user remembered.
        store.Post("read the remembered user", LoadRemembered);
    }

    public AuthUser? CurrentUser => _current;

    int IAuthService.MinimumPasswordLength => MinimumPasswordLength;

    public Task<OnlineResult<AuthUser>> SignInAnonymouslyAsync() =>
        _store.Run("sign in anonymously", c =>
        {
            // Signing in anonymously again returns the same account instead of leaving a new one
            // behind each time. The row is read again, so if it no longer exists a fresh account
            // is made.
            if (_current is { IsAnonymous: true } current && ReadUser(c, null, current.UserId) is { } same) return Signed(c, null, same);
            using var tx = c.BeginTransaction();
            // With neither e-mail, password nor identity the account has no provider, which is
            // what makes ReadUser report it as anonymous.
            var userId = InsertAccount(c, tx, email: null, passwordHash: null);
            return Signed(c, tx, ReadUser(c, tx, userId)!);
        });

    public Task<OnlineResult<AuthUser>> CreateUserWithEmailAndPasswordAsync(string email, string password)
    {
        if (!TryEmailKey(email, out var key)) return Task.FromResult(InvalidEmail<AuthUser>());
        // Length counts UTF-16 units: with the minimum of 6, five letters are refused and six
        // pass. The refusal is returned before anything is queued.
        if (string.IsNullOrEmpty(password) || password.Length < MinimumPasswordLength)
            return Task.FromResult(OnlineResult<AuthUser>.Fail(OnlineError.WeakPassword, $"The password must have at least {MinimumPasswordLength} characters."));
        var iterations = _store.Options.PasswordIterations;
        return _store.Run("register an account", c =>
        {
            // The look-up and the insert share one transaction. Leaving without Signed disposes it
            // uncommitted, so a refused registration changes nothing.
            using var tx = c.BeginTransaction();
            if (FindAccountByEmail(c, tx, key) != null)
                return OnlineResult<AuthUser>.Fail(OnlineError.EmailInUse, "Another account already uses this e-mail.");
            var (hash, salt) = PasswordHasher.Hash(password, iterations);
            var userId = InsertAccount(c, tx, email.Trim(), (hash, salt, iterations));
            return Signed(c, tx, ReadUser(c, tx, userId)!);
        });
    }

    public Task<OnlineResult<AuthUser>> SignInWithEmailAndPasswordAsync(string email, string password)
    {
        if (!TryEmailKey(email, out var key)) return Task.FromResult(InvalidEmail<AuthUser>());
        var iterations = _store.Options.PasswordIterations;
        return _store.Run("sign in with e-mail", c =>
        {
            using var tx = c.BeginTransaction();
            using (var cmd = c.Command("SELECT user_id, password_hash, password_salt, password_iterations FROM accounts WHERE email_key = $k", tx, ("$k", key)))
            using (var r = cmd.ExecuteReader())
            {
                if (!r.Read()) return OnlineResult<AuthUser>.Fail(OnlineError.UserNotFound, "No account has this e-mail.");
                var userId = r.GetString(0);
                // An account made from a provider credential can have an e-mail but no password
                // hash, so this case is settled before the hash columns are read.
                if (r.IsDBNull(1))
                    return OnlineResult<AuthUser>.Fail(OnlineError.WrongPassword, "This account signs in with an identity provider, not a password.");
                var hash = (byte[])r[1];
                var salt = (byte[])r[2];
                var stored = r.GetInt32(3);
                // The row's values are copied out above because a closed reader gives none;
                // closing it here ends the query before the statements below use the same
                // connection.
                r.Close();
                // A null password is verified as empty text. Registration never stores a hash of
                // that, as it demands the minimum length.
                if (!PasswordHasher.Verify(password ?? "", hash, salt, stored))
                    return OnlineResult<AuthUser>.Fail(OnlineError.WrongPassword, "The password is wrong.");
                // Raises the cost of older hashes. The plain password is at hand only during a
                // sign-in, so this is the moment to hash it again: a row stored with 1000
                // iterations under a setting of 2000 is rewritten, while one with 2000 or more is
                // left alone. The update commits together with the sign-in.
                if (stored < iterations)
                {
                    var (newHash, newSalt) = PasswordHasher.Hash(password!, iterations);
                    c.Exec("UPDATE accounts SET password_hash = $h, password_salt = $s, password_iterations = $i WHERE user_id = $u", tx,
                        ("$h", newHash), ("$s", newSalt), ("$i", iterations), ("$u", userId));
                }
                return Signed(c, tx, ReadUser(c, tx, userId)!);
            }
        });
    }

    public Task<OnlineResult<AuthUser>> SignInWithCredentialAsync(AuthCredential credential)
    {
        if (CheckCredential(credential) is { } bad) return Task.FromResult(bad);
        return _store.Run("sign in with a credential", c =>
        {
            using var tx = c.BeginTransaction();
            var subject = SubjectHash(credential);
            var userId = FindIdentityOwner(c, tx, credential.ProviderId, subject);
            // An unknown identity gets an account of its own. If another account already has the
            // credential's e-mail, the new one is made without an address; the two are not joined.
            if (userId == null)
            {
                var emailForAccount = UsableNewEmail(c, tx, credential.Email);
                userId = InsertAccount(c, tx, emailForAccount, passwordHash: null);
                InsertIdentity(c, tx, credential, subject, userId);
            }
            return Signed(c, tx, ReadUser(c, tx, userId)!);
        });
    }

    public Task<OnlineResult<AuthUser>> LinkWithCredentialAsync(AuthCredential credential)
    {
        if (CheckCredential(credential) is { } bad) return Task.FromResult(bad);
        return _store.Run("link a credential", c =>
        {
            // Read inside the queued work, so a sign-in or sign-out called earlier has already
            // taken effect.
            var current = _current;
            if (current == null) return OnlineResult<AuthUser>.Fail(OnlineError.NotSignedIn, "Nobody is signed in.");
            using var tx = c.BeginTransaction();
            if (ReadUser(c, tx, current.UserId) == null) return OnlineResult<AuthUser>.Fail(OnlineError.NotSignedIn, "The signed-in account no longer exists.");
            var subject = SubjectHash(credential);
            var owner = FindIdentityOwner(c, tx, credential.ProviderId, subject);
            // Linking an identity the account already has succeeds without a second row, so
            // repeating the call does no harm.
            if (owner == current.UserId) return Signed(c, tx, ReadUser(c, tx, owner)!);
            if (owner != null)
                return OnlineResult<AuthUser>.Fail(OnlineError.CredentialAlreadyInUse, $"This {credential.ProviderId} identity already belongs to another account.");
            // An account holds at most one identity per provider. The identity itself is new at
            // this point, so a row found here is a different one of the same provider.
            using (var cmd = c.Command("SELECT count(*) FROM identities WHERE user_id = $u AND provider = $p", tx, ("$u", current.UserId), ("$p", credential.ProviderId)))
                if (Convert.ToInt64(cmd.ExecuteScalar()) > 0)
                    return OnlineResult<AuthUser>.Fail(OnlineError.ProviderAlreadyLinked, $"This account already has another {credential.ProviderId} identity.");
            InsertIdentity(c, tx, credential, subject, current.UserId);
            // The credential's e-mail only fills a gap: an address the account already has is
            // never replaced, and one that belongs to another account is passed over without
            // failing the link.
            if (current.Email == null && UsableNewEmail(c, tx, credential.Email) is { } email)
                c.Exec("UPDATE accounts SET email = $e, email_key = $k WHERE user_id = $u", tx, ("$e", email), ("$k", EmailKey(email)), ("$u", current.UserId));
            // Read within the transaction, so the published user already shows the new provider
            // and e-mail and is no longer anonymous.
            return Signed(c, tx, ReadUser(c, tx, current.UserId)!);
        });
    }

    public Task<OnlineResult<IReadOnlyList<string>>> FetchProvidersForEmailAsync(string email)
    {
        if (!TryEmailKey(email, out var key)) return Task.FromResult(InvalidEmail<IReadOnlyList<string>>());
        return _store.Run("fetch the providers of an e-mail", c =>
        {
            var providers = new List<string>();
            // Matches the account's own address and also the address that came with an identity,
            // which may differ or may have been refused to the account because it was taken. UNION
            // drops duplicates, so two accounts with the same provider yield one entry.
            const string sql = """
                SELECT 'password' FROM accounts WHERE email_key = $k AND password_hash IS NOT NULL
                UNION
                SELECT i.provider FROM identities i JOIN accounts a ON a.user_id = i.user_id WHERE a.email_key = $k OR i.email_key = $k
                """;
            using var cmd = c.Command(sql, null, ("$k", key));
            using var r = cmd.ExecuteReader();
            while (r.Read()) providers.Add(r.GetString(0));
            providers.Sort(StringComparer.Ordinal);
            return OnlineResult<IReadOnlyList<string>>.Success(providers);
        });
    }

    // Applied in call order like everything else: an operation called before it still sees the user.
    public Task<OnlineResult> SignOutAsync() =>
        _store.Run("sign out", c =>
        {
            // The session table uses a single row with id 1, so signing out blanks the user in it.
            // _current is cleared afterwards: if the statement throws, the player stays signed in
            // both on disk and in memory.
            c.Exec("INSERT INTO session (id, user_id) VALUES (1, NULL) ON CONFLICT(id) DO UPDATE SET user_id = NULL", null);
            _current = null;
            return OnlineResult.Ok;
        });

    // ---- helpers --------------------------------------------------------------------------------

    private void LoadRemembered(SqliteConnection c)
    {
        using var cmd = c.Command("SELECT user_id FROM session WHERE id = 1", null);
        // A missing row and a NULL user id both fail the string test and leave nobody signed in.
        // So does a remembered id whose account is gone, since ReadUser then returns null.
        if (cmd.ExecuteScalar() is string userId) _current = ReadUser(c, null, userId);
    }

    /// <summary>Commits, remembers and publishes the signed-in user.</summary>
    private OnlineResult<AuthUser> Signed(SqliteConnection c, SqliteTransaction? tx, AuthUser user)
    {
        // Callers read the user before this update, which loses nothing because AuthUser carries
        // no sign-in time. With a null transaction, each of the two statements commits on its own.
        c.Exec("UPDATE accounts SET last_sign_in_at = $t WHERE user_id = $u", tx, ("$t", _store.Now()), ("$u", user.UserId));
        c.Exec("INSERT INTO session (id, user_id) VALUES (1, $u) ON CONFLICT(id) DO UPDATE SET user_id = excluded.user_id", tx, ("$u", user.UserId));
        tx?.Commit();
        // Published only after the commit, so a failed write throws first and CurrentUser never
        // shows a sign-in that was not saved.
        _current = user;
        return OnlineResult<AuthUser>.Success(user);
    }

    /// <summary>
    /// Expects an address already validated, trimmed and found free in the same transaction. The
    /// hash, salt and iterations are either all set or all null; sign-in relies on that when it
    /// tests only the hash.
    /// </summary>
    private string InsertAccount(SqliteConnection c, SqliteTransaction tx, string? email, (byte[] Hash, byte[] Salt, int Iterations)? passwordHash)
    {
        var userId = RandomNumberGenerator.GetString(UserIdAlphabet, UserIdLength);
        var now = _store.Now();
        c.Exec("""
            INSERT INTO accounts (user_id, email, email_key, password_hash, password_salt, password_iterations, created_at, last_sign_in_at)
            VALUES ($u, $e, $k, $h, $s, $i, $t, $t)
            """, tx,
            ("$u", userId), ("$e", email), ("$k", email == null ? null : EmailKey(email)),
            ("$h", passwordHash?.Hash), ("$s", passwordHash?.Salt), ("$i", passwordHash?.Iterations), ("$t", now));
        return userId;
    }

    private void InsertIdentity(SqliteConnection c, SqliteTransaction tx, AuthCredential credential, string subject, string userId)
    {
        // The key is kept even when the account doesn't take the address, so
        // FetchProvidersForEmailAsync can still find the identity. A missing or invalid e-mail is
        // stored as null and doesn't stop the sign-in.
        string? emailKey = TryEmailKey(credential.Email, out var k) ? k : null;
        c.Exec("INSERT INTO identities (provider, subject_hash, user_id, email_key, linked_at) VALUES ($p, $s, $u, $k, $t)", tx,
            ("$p", credential.ProviderId), ("$s", subject), ("$u", userId), ("$k", emailKey), ("$t", _store.Now()));
    }

    /// <summary>The credential's e-mail when it is usable and no account has it yet.</summary>
    private static string? UsableNewEmail(SqliteConnection c, SqliteTransaction tx, string? email)
    {
        // Takes the trimmed text for storage but compares by key, so an address differing only in
        // letter case counts as taken.
        if (!TryEmailKey(email, out var key)) return null;
        return FindAccountByEmail(c, tx, key) == null ? email!.Trim() : null;
    }

    private static string? FindAccountByEmail(SqliteConnection c, SqliteTransaction? tx, string key)
    {
        using var cmd = c.Command("SELECT user_id FROM accounts WHERE email_key = $k", tx, ("$k", key));
        return cmd.ExecuteScalar() as string;
    }

    private static string? FindIdentityOwner(SqliteConnection c, SqliteTransaction tx, string provider, string subject)
    {
        using var cmd = c.Command("SELECT user_id FROM identities WHERE provider = $p AND subject_hash = $s", tx, ("$p", provider), ("$s", subject));
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>
    /// Builds the user from the account row and its identities, or returns null when the account
    /// doesn't exist. Pass the open transaction to see changes not yet committed.
    /// </summary>
    private static AuthUser? ReadUser(SqliteConnection c, SqliteTransaction? tx, string userId)
    {
        string displayName;
        string? email;
        bool hasPassword;
        using (var cmd = c.Command("SELECT display_name, email, password_hash IS NOT NULL FROM accounts WHERE user_id = $u", tx, ("$u", userId)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return null;
            displayName = r.GetString(0);
            email = r.IsDBNull(1) ? null : r.GetString(1);
            hasPassword = r.GetInt64(2) != 0;
        }
        // The password comes first, then identities in the order they were linked, with ties
        // settled by provider name.
        var providers = new List<string>();
        if (hasPassword) providers.Add(ProviderIds.Password);
        using (var cmd = c.Command("SELECT provider FROM identities WHERE user_id = $u ORDER BY linked_at, provider", tx, ("$u", userId)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) providers.Add(r.GetString(0));
        // Anonymous means no way to sign in again: an e-mail alone would not count, while a
        // password or one identity ends it.
        return new AuthUser(userId, displayName, email, providers.Count == 0, providers);
    }

    /// <summary>
    /// Returns the failure to hand back, or null when the credential can be used. The provider is
    /// checked first, so a null credential is refused before its token is read.
    /// </summary>
    private static OnlineResult<AuthUser>? CheckCredential(AuthCredential? credential)
    {
        if (credential == null || !ProviderIds.IsIdentityProvider(credential.ProviderId))
            return OnlineResult<AuthUser>.Fail(OnlineError.InvalidCredential, $"The credential names no known identity provider ({credential?.ProviderId ?? "none"}).");
        if (string.IsNullOrWhiteSpace(credential.Token))
            return OnlineResult<AuthUser>.Fail(OnlineError.InvalidCredential, "The credential carries no token.");
        return null;
    }

    /// <summary>Names the identity without keeping the token: SHA-256 of provider and token.</summary>
    private static string SubjectHash(AuthCredential credential) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(credential.ProviderId + "\n" + credential.Token)));

    private static OnlineResult<T> InvalidEmail<T>() => OnlineResult<T>.Fail(OnlineError.InvalidEmail, "The e-mail is not a valid address.");

    /// <summary>
    /// Keys for storing and for looking up both come from EmailAddress; if they were made
    /// differently, existing accounts would no longer be found by e-mail.
    /// </summary>
    internal static string EmailKey(string email) => EmailAddress.Key(email);

    internal static bool TryEmailKey(string? email, out string key) => EmailAddress.TryKey(email, out key);
}
