using System.Text;

namespace Rampart.Game.Online;

/// <summary>
/// The one check of an e-mail address, shared by the account pop-up and every backend, so an address
/// the pop-up lets through is never refused afterwards. It takes what mail systems accept in practice:
/// a dot-atom local part (letters, digits and <c>!#$%&amp;'*+/=?^_`{|}~-</c>, in dot-separated runs;
/// letters beyond ASCII too, as international mail allows), an at-sign, and a domain of two or more
/// labels (letters, digits and inner hyphens; the last one not all digits) or an IPv4 literal in
/// brackets. Lengths are those of mail transport: at most 64 characters before the at-sign, 63 per
/// label, 254 in all. <see cref="IsValid"/> takes the text exactly as given; <see cref="TryKey"/> trims
/// pasted blanks first. Depends on nothing but the base library, so the game server compiles this same file.
/// </summary>
public static class EmailAddress
{
    public const int MaxLength = 254;
    public const int MaxLocalPartLength = 64;
    public const int MaxLabelLength = 63;

    private const string AsciiAtomSymbols = "!#$%&'*+/=?^_`{|}~-";

    /// <summary>Whether <paramref name="email"/> is an address a mail system would take.</summary>
    public static bool IsValid(string? email) => Problem(email) == null;

    /// <summary>The form e-mails are matched in: trimmed, composed (é typed either way is one letter), lower case.</summary>
    public static string Key(string email) => email.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant();

    /// <summary>Whether <paramref name="email"/>, trimmed, is valid; if so, its matching form in <paramref name="key"/>.</summary>
    public static bool TryKey(string? email, out string key)
    {
        key = "";
        if (email == null) return false;
        var e = email.Trim();
        if (!IsValid(e)) return false;
        key = Key(e);
        return true;
    }

    /// <summary>What is wrong with <paramref name="email"/>, in a few words for the log; null when it is a valid address.</summary>
    public static string? Problem(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "the address is empty";
        if (email.Length > MaxLength) return $"the address is longer than {MaxLength} characters";
        var at = email.LastIndexOf('@');
        if (at < 0) return "the address has no at-sign";
        var local = email.AsSpan(0, at);
        var domain = email.AsSpan(at + 1);
        if (local.Length == 0) return "nothing stands before the at-sign";
        if (local.Length > MaxLocalPartLength) return $"the part before the at-sign is longer than {MaxLocalPartLength} characters";
        var localProblem = DotAtomProblem(local);
        if (localProblem != null) return localProblem;
        if (domain.Length == 0) return "nothing stands after the at-sign";
        return domain[0] == '[' ? AddressLiteralProblem(domain) : DomainProblem(domain);
    }

    private static string? DotAtomProblem(ReadOnlySpan<char> local)
    {
        if (local[0] == '.' || local[^1] == '.') return "the part before the at-sign starts or ends with a dot";
        for (var i = 0; i < local.Length; i++)
        {
            var c = local[i];
            if (c == '.')
            {
                if (local[i - 1] == '.') return "the part before the at-sign has two dots in a row";
                continue;
            }
            if (!IsAtomCharacter(c)) return $"the part before the at-sign holds '{c}'";
        }
        return null;
    }

    private static bool IsAtomCharacter(char c) =>
        char.IsAsciiLetterOrDigit(c) || AsciiAtomSymbols.Contains(c) || (c > 127 && char.IsLetterOrDigit(c)) || (c > 127 && IsCombiningMark(c));

    private static bool IsCombiningMark(char c) =>
        char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark;

    private static string? DomainProblem(ReadOnlySpan<char> domain)
    {
        var labels = 0;
        var lastAllDigits = false;
        var lastLength = 0;
        foreach (var range in domain.Split('.'))
        {
            var label = domain[range];
            labels++;
            if (label.Length == 0) return "the domain has an empty label";
            if (label.Length > MaxLabelLength) return $"a label of the domain is longer than {MaxLabelLength} characters";
            if (label[0] == '-' || label[^1] == '-') return "a label of the domain starts or ends with a hyphen";
            var allDigits = true;
            foreach (var c in label)
            {
                if (c == '-') { allDigits = false; continue; }
                if (char.IsAsciiDigit(c)) continue;
                allDigits = false;
                if (char.IsAsciiLetter(c) || (c > 127 && (char.IsLetterOrDigit(c) || IsCombiningMark(c)))) continue;
                return $"the domain holds '{c}'";
            }
            lastAllDigits = allDigits;
            lastLength = label.Length;
        }
        if (labels < 2) return "the domain has no dot";
        if (lastAllDigits) return "the domain's last label is a number";
        if (lastLength < 2) return "the domain's last label is a single character";
        return null;
    }

    /// <summary>An IPv4 address in brackets, "[192.0.2.1]".</summary>
    private static string? AddressLiteralProblem(ReadOnlySpan<char> domain)
    {
        if (domain.Length < 9 || domain[^1] != ']') return "the address literal is not closed";
        var inner = domain[1..^1];
        var parts = 0;
        foreach (var range in inner.Split('.'))
        {
            var part = inner[range];
            parts++;
            if (part.Length is 0 or > 3) return "the address literal is not an IPv4 address";
            foreach (var c in part) if (!char.IsAsciiDigit(c)) return "the address literal is not an IPv4 address";
            if (int.Parse(part, provider: System.Globalization.CultureInfo.InvariantCulture) > 255) return "the address literal is not an IPv4 address";
        }
        return parts == 4 ? null : "the address literal is not an IPv4 address";
    }
}

/// <summary>The password rule of every account service.</summary>
public static class PasswordRules
{
    public const int MinimumLength = 6;
}
