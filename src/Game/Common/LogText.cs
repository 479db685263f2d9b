namespace Rampart.Game.Common;

/// <summary>What the log may say about a player: an e-mail address is masked to its first letter and its domain.</summary>
public static class LogText
{
    /// <summary>"elodie@example.com" gives "e***@example.com"; text without '@' gives "***".</summary>
    public static string MaskEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "";
        var at = email.LastIndexOf('@');
        if (at <= 0) return "***";
        return email[0] + "***" + email[at..];
    }
}
