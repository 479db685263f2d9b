namespace Rampart.Engine.Content;

/// <summary>Where derived files (rasterised pictures, packed atlases) are kept between runs.</summary>
public static class CacheFolder
{
    private static string _appName = "engine";

    /// <summary>
    /// The program's name, given by the host before anything is loaded: it names the cache folder
    /// and its environment override (<c>MyGame</c> gives <c>~/.cache/mygame</c> and <c>MYGAME_CACHE_DIR</c>).
    /// </summary>
    public static string AppName
    {
        get => _appName;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || value is "." or "..")
                throw new ArgumentException($"'{value}' cannot name a folder.", nameof(value));
            _appName = value;
        }
    }

    /// <summary>Set to a folder to move the cache (tests, portable installs).</summary>
    public static string EnvironmentOverride => _appName.ToUpperInvariant() + "_CACHE_DIR";

    /// <summary>
    /// The user's cache folder for the program: <c>$&lt;NAME&gt;_CACHE_DIR</c> when set, else on Linux
    /// <c>$XDG_CACHE_HOME/&lt;name&gt;</c> or <c>~/.cache/&lt;name&gt;</c>, on macOS
    /// <c>~/Library/Caches/&lt;name&gt;</c>, on Windows <c>%LOCALAPPDATA%\&lt;Name&gt;\Cache</c>.
    /// </summary>
    public static string Default
    {
        get
        {
            var over = Environment.GetEnvironmentVariable(EnvironmentOverride);
            if (!string.IsNullOrWhiteSpace(over)) return Path.GetFullPath(over);
            var lower = _appName.ToLowerInvariant();
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), _appName, "Cache");
            if (OperatingSystem.IsMacOS())
                return Path.Combine(home, "Library", "Caches", lower);
            // XDG: a relative value is invalid and is ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, lower);
            if (string.IsNullOrEmpty(home)) return Path.Combine(Path.GetTempPath(), lower + "-cache");
            return Path.Combine(home, ".cache", lower);
        }
    }
}
