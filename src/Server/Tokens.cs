/*
 * Issues and checks signed access tokens, and makes refresh tokens and their hashes. IssueAccess
 * and Validate meet in Mac, which signs the encoded body text and not the JSON, so both must pass
 * it the same string. The key, clock and lifetimes are set once in the constructor; storing and
 * looking up refresh hashes is left to the callers.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Rampart.Server;

/// <summary>Who an access token was given to.</summary>
public sealed record TokenSubject(string UserId, string SessionId, DateTimeOffset ExpiresAt);

/// <summary>
/// Access tokens: "v1.&lt;payload&gt;.&lt;mac&gt;", the payload a small JSON of user, session and expiry, the mac an
/// HMAC-SHA256 with the configured key. Checked without the database, so any copy of the server can
/// check any token. Refresh tokens are random 32-byte strings, kept by the server only as SHA-256 hashes.
/// </summary>
public sealed class Tokens
{
    private const string Prefix = "v1.";
    private readonly byte[] _key;
    private readonly TimeProvider _clock;

    public Tokens(TokenKey key, TokenSettings settings, TimeProvider clock)
    {
        _key = key.Bytes;
        _clock = clock;
        // A setting of zero or less becomes one minute, or one day below, so a token is not issued
        // already expired.
        AccessLifetime = TimeSpan.FromMinutes(Math.Max(1, settings.AccessMinutes));
        RefreshLifetime = TimeSpan.FromDays(Math.Max(1, settings.RefreshDays));
    }

    public TimeSpan AccessLifetime { get; }
    public TimeSpan RefreshLifetime { get; }

    public DateTimeOffset Now => _clock.GetUtcNow();

    public (string Token, DateTimeOffset ExpiresAt) IssueAccess(string userId, string sessionId)
    {
        // The payload holds whole seconds, rounded down, while the returned time keeps its
        // fraction: 12:15:00.7 is returned, 12:15:00 is signed.
        var expires = Now + AccessLifetime;
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Payload(userId, sessionId, expires.ToUnixTimeSeconds()), TokenJson.Default.Payload);
        var body = Base64Url.EncodeToString(payload);
        return (Prefix + body + "." + Mac(body), expires);
    }

    public enum Check { Valid, Expired, Invalid }

    public Check Validate(string? token, out TokenSubject? subject)
    {
        subject = null;
        if (token == null || !token.StartsWith(Prefix, StringComparison.Ordinal)) return Check.Invalid;
        var dot = token.IndexOf('.', Prefix.Length);
        if (dot < 0) return Check.Invalid;
        var body = token[Prefix.Length..dot];
        var mac = token[(dot + 1)..];
        // Comes before decoding, so only a body signed with this key is parsed. FixedTimeEquals
        // takes no less time for an early difference, and answers false for unequal lengths. A
        // further dot stays in mac and fails here.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(mac), Encoding.ASCII.GetBytes(Mac(body)))) return Check.Invalid;
        Payload? payload;
        try { payload = JsonSerializer.Deserialize(Base64Url.DecodeFromChars(body), TokenJson.Default.Payload); }
        catch (Exception e) when (e is JsonException or FormatException) { return Check.Invalid; }
        if (payload == null || string.IsNullOrEmpty(payload.sub) || string.IsNullOrEmpty(payload.sid)) return Check.Invalid;
        var expires = DateTimeOffset.FromUnixTimeSeconds(payload.exp);
        // The expiry second itself already counts as expired, and subject stays null.
        if (expires <= Now) return Check.Expired;
        subject = new TokenSubject(payload.sub, payload.sid, expires);
        return Check.Valid;
    }

    /// <summary>
    /// The 32 bytes become 43 characters, without padding.
    /// </summary>
    public static string NewRefreshToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// Unsalted, so the same token gives the same hash and can be found by it.
    /// </summary>
    public static byte[] HashRefreshToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private string Mac(string body) => Base64Url.EncodeToString(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body)));

    /// <summary>
    /// These names are the JSON keys inside the token: renaming one makes tokens already issued
    /// invalid.
    /// </summary>
    internal sealed record Payload(string sub, string sid, long exp);
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Tokens.Payload))]
internal sealed partial class TokenJson : System.Text.Json.Serialization.JsonSerializerContext;
