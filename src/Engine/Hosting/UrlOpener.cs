using System.Diagnostics;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Hosting;

/// <summary>Opens web addresses in the player's browser, and nothing else.</summary>
public static class UrlOpener
{
    /// <summary>An absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (var ch in url) if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>
    /// The program and arguments that open <paramref name="url"/> on this platform. The address is one
    /// argument of the list, never part of a command line a shell would read.
    /// </summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows()) { info.FileName = "explorer.exe"; }
        else if (OperatingSystem.IsMacOS()) { info.FileName = "open"; }
        else { info.FileName = "xdg-open"; }
        info.ArgumentList.Add(url);
        return info;
    }

    /// <summary>Opens the address; anything that is not an http or https address is refused and logged.</summary>
    public static bool Open(string url)
    {
        if (!IsWebAddress(url)) { Log.Warning($"Refused to open '{url}': only http and https addresses are opened"); return false; }
        try
        {
            using var p = Process.Start(StartInfo(url));
            Log.Info($"Opened {url}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Couldn't open {url}: {e.Message}");
            return false;
        }
    }
}
