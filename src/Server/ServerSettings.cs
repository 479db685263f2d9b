using System.Security.Cryptography;

namespace Rampart.Server;

/// <summary>
/// The server's settings, from appsettings.json, environment variables (Rampart__Tokens__Key ...) and
/// the command line (--Rampart:Tokens:Key=...), later sources winning. The connection string is
/// ConnectionStrings:Default; the listen address is --urls.
/// </summary>
public sealed class ServerSettings
{
    public const string Section = "Rampart";

    public TokenSettings Tokens { get; set; } = new();
    public LimitSettings Limits { get; set; } = new();

    /// <summary>PBKDF2-SHA256 iterations for passwords hashed from now on; never fewer than 600,000.</summary>
    public int PasswordIterations { get; set; } = MinimumPasswordIterations;

    public const int MinimumPasswordIterations = 600_000;
}

public sealed class TokenSettings
{
    /// <summary>
    /// The key that signs access tokens, base64, at least 32 bytes. Every copy of the server on one
    /// database needs the same one. There is no default: without it the server does not start, except
    /// in Development, where it makes a random one for the run and says so.
    /// </summary>
    public string? Key { get; set; }

    public int AccessMinutes { get; set; } = 15;
    public int RefreshDays { get; set; } = 60;
}

public sealed class LimitSettings
{
    /// <summary>Sign-in, register and refresh attempts allowed per client address per minute.</summary>
    public int SignInPerAddressPerMinute { get; set; } = 30;
    /// <summary>Sign-in attempts allowed per e-mail per minute, whatever the address.</summary>
    public int SignInPerAccountPerMinute { get; set; } = 5;
    /// <summary>The largest request body, in bytes (a profile is about 25 KB).</summary>
    public long MaxRequestBytes { get; set; } = 1024 * 1024;
    /// <summary>The largest stored document, in bytes.</summary>
    public int MaxDocumentBytes { get; set; } = 512 * 1024;
    /// <summary>The most analytics events in one batch.</summary>
    public int MaxAnalyticsBatch { get; set; } = 500;
}

/// <summary>The token key as bytes, once checked.</summary>
public sealed class TokenKey
{
    public const int MinimumBytes = 32;

    public TokenKey(byte[] bytes, bool generated)
    {
        Bytes = bytes;
        Generated = generated;
    }

    public byte[] Bytes { get; }
    /// <summary>Made at start for this run only (Development without a key).</summary>
    public bool Generated { get; }

    /// <summary>The configured key, or a random one in Development; otherwise null and a clear reason to refuse to start.</summary>
    public static TokenKey? FromSettings(string? configured, bool development, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(configured))
        {
            if (development) return new TokenKey(RandomNumberGenerator.GetBytes(MinimumBytes), generated: true);
            problem = "No token key is configured. Set Rampart:Tokens:Key to at least 32 random bytes in base64 "
                + "(for example the output of `openssl rand -base64 32`) in appsettings.json, the environment variable "
                + "Rampart__Tokens__Key or the command line (--Rampart:Tokens:Key=...). Every copy of the server on one database needs the same key. "
                + "For development only, run with --environment Development to use a random key for the run.";
            return null;
        }
        byte[] bytes;
        try { bytes = Convert.FromBase64String(configured.Trim()); }
        catch (FormatException)
        {
            problem = "The token key (Rampart:Tokens:Key) is not base64.";
            return null;
        }
        if (bytes.Length < MinimumBytes)
        {
            problem = $"The token key (Rampart:Tokens:Key) has {bytes.Length} bytes; it needs at least {MinimumBytes}.";
            return null;
        }
        return new TokenKey(bytes, generated: false);
    }
}
