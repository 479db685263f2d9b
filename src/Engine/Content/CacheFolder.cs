namespace Rampart.Engine.Content;

/// <summary>Where derived files (rasterised pictures, packed atlases) are kept between runs.</summary>
public static class CacheFolder
{
    /// <summary>Set to a folder to move the cache (tests, portable installs).</summary>
    public const string EnvironmentOverride = "RAMPART_CACHE_DIR";

    /// <summary>
    /// The user's cache folder for the game: <c>$RAMPART_CACHE_DIR</c> when set, else on Linux
    /// <c>$XDG_CACHE_HOME/rampart</c> or <c>~/.cache/rampart</c>, on macOS <c>~/Library/Caches/rampart</c>,
    /// on Windows <c>%LOCALAPPDATA%\Rampart\Cache</c>.
    /// </summary>
    public static string Default
    {
        get
        {
            var over = Environment.GetEnvironmentVariable(EnvironmentOverride);
            if (!string.IsNullOrWhiteSpace(over)) return Path.GetFullPath(over);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Rampart", "Cache");
            if (OperatingSystem.IsMacOS())
                return Path.Combine(home, "Library", "Caches", "rampart");
            // XDG: a relative value is invalid and is ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "rampart");
            if (string.IsNullOrEmpty(home)) return Path.Combine(Path.GetTempPath(), "rampart-cache");
            return Path.Combine(home, ".cache", "rampart");
        }
    }
}
