namespace Rampart.Game.Data;

/// <summary>Where a player's profile is stored: "users/" and the user's identifier, one path segment.</summary>
public static class ProfilePath
{
    public const string Prefix = "users/";

    /// <summary>The path of that user's profile; null for an identifier that is not one path segment of letters, digits, '-' or '_'.</summary>
    public static string? For(string? userId) => IsUserId(userId) ? Prefix + userId : null;

    /// <summary>Whether <paramref name="path"/> is exactly a profile's path, and whose.</summary>
    public static bool TryGetUserId(string path, out string userId)
    {
        userId = "";
        if (!path.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var rest = path[Prefix.Length..];
        if (!IsUserId(rest)) return false;
        userId = rest;
        return true;
    }

    private static bool IsUserId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 128) return false;
        foreach (var ch in id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return false;
        return true;
    }
}
