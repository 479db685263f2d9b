using System.Text;

namespace Rampart.Game;

/// <summary>
/// The e-mail rules of every account service (the embedded one and the game server): a plain shape
/// check, and the form addresses are matched in. Depends on nothing but the base library, so the
/// server compiles this same file.
/// </summary>
public static class EmailAddress
{
    public const int MaxLength = 254;

    /// <summary>One at-sign, a local part of at most 64 characters, a dotted domain, no spaces or control characters.</summary>
    public static bool IsValid(string? email) => TryKey(email, out _);

    /// <summary>The form e-mails are matched in: trimmed, composed (é typed either way is one letter), lower case.</summary>
    public static string Key(string email) => email.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant();

    /// <summary>Whether <paramref name="email"/> is valid; if so, its matching form in <paramref name="key"/>.</summary>
    public static bool TryKey(string? email, out string key)
    {
        key = "";
        if (email == null) return false;
        var e = email.Trim();
        if (e.Length is < 3 or > MaxLength) return false;
        var at = e.IndexOf('@');
        if (at <= 0 || at != e.LastIndexOf('@') || at > 64) return false;
        var domain = e[(at + 1)..];
        if (domain.Length < 3 || !domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.') || domain.Contains("..")) return false;
        foreach (var ch in e)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        key = Key(e);
        return true;
    }
}

/// <summary>The password rule of every account service.</summary>
public static class PasswordRules
{
    public const int MinimumLength = 6;
}
