using System.Text;

namespace Rampart.Game.Online;

/// <summary>
/// The path rules of every document store (the embedded one and the game server, which compiles this
/// same file): slash-separated segments, outer slashes trimmed, no empty segment, none of '.', '$', '#',
/// '[', ']' or a control character, at most <see cref="MaxBytes"/> bytes in UTF-8.
/// </summary>
public static class DocumentPath
{
    public const int MaxBytes = 768;

    public static bool TryNormalize(string? path, out string normalized, out string error)
    {
        normalized = "";
        error = "";
        var p = (path ?? "").Trim('/');
        if (p.Length == 0) { error = "The path is empty."; return false; }
        if (Encoding.UTF8.GetByteCount(p) > MaxBytes) { error = $"The path is longer than {MaxBytes} bytes."; return false; }
        foreach (var segment in p.Split('/'))
        {
            if (segment.Length == 0) { error = $"The path {p} has an empty segment."; return false; }
            foreach (var ch in segment)
                if (ch is '.' or '$' or '#' or '[' or ']' || char.IsControl(ch))
                {
                    error = $"The path {p} holds a forbidden character (U+{(int)ch:X4}).";
                    return false;
                }
        }
        normalized = p;
        return true;
    }
}
