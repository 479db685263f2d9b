namespace Rampart.Game.Online.Embedded;

/// <summary>Settings of the embedded backend.</summary>
public sealed class EmbeddedBackendOptions
{
    public const string DefaultFileName = "rampart.db";

    /// <summary>Iterations of PBKDF2-SHA256 for new password hashes.</summary>
    public const int DefaultPasswordIterations = 600_000;

    public EmbeddedBackendOptions(string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(dataFolder)) throw new ArgumentException("A data folder is needed.", nameof(dataFolder));
        DataFolder = dataFolder;
    }

    /// <summary>The folder that holds the database file; made when missing.</summary>
    public string DataFolder { get; }

    public string FileName { get; init; } = DefaultFileName;

    public string DatabasePath => Path.Combine(DataFolder, FileName);

    /// <summary>
    /// PBKDF2 iterations for passwords hashed from now on. Each hash keeps its own count, and a
    /// sign-in rehashes a password stored with fewer.
    /// </summary>
    public int PasswordIterations { get; init; } = DefaultPasswordIterations;

    /// <summary>The clock for stored times and dated names.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The player's data folder: "$XDG_DATA_HOME/rampart" or "~/.local/share/rampart" on Linux,
    /// "%APPDATA%\Rampart" on Windows, "~/Library/Application Support/Rampart" on macOS.
    /// </summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Rampart");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Rampart");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
        return Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"), "rampart");
    }
}
