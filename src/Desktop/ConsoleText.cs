using System.Text;

namespace Rampart.Desktop;

/// <summary>Text for the terminal: control characters (escape sequences among them) are shown as \uXXXX, never sent raw.</summary>
internal static class ConsoleText
{
    public static string Clean(string text)
    {
        var clean = true;
        foreach (var ch in text)
            if (IsUnsafe(ch)) { clean = false; break; }
        if (clean) return text;
        var b = new StringBuilder(text.Length + 16);
        foreach (var ch in text)
            if (IsUnsafe(ch)) b.Append("\\u").Append(((int)ch).ToString("X4"));
            else b.Append(ch);
        return b.ToString();
    }

    // Line breaks and tabs are the message's own; every other control character (ESC, BEL, C1 codes,
    // the bidirectional overrides) could drive the terminal.
    private static bool IsUnsafe(char ch) =>
        ch is not ('\n' or '\t') && (char.IsControl(ch) || ch is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069');
}
