/*
 * Checks that on Linux the default data folder lies under XDG_DATA_HOME when that is an absolute
 * path, and under .local/share in the home folder when it is relative or empty.
 */
using Rampart.Game.Online.Embedded;

namespace Rampart.Game.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/srv/players", "/srv/players/rampart")]
    [InlineData("relative/data", null)]
    [InlineData("", null)]
    public void The_linux_data_folder_follows_xdg_data_home(string xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the rule is Linux's; other systems have their fixed folder
        // The variable belongs to the whole process, so finally restores it even after a failed
        // assertion.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "rampart"), EmbeddedBackendOptions.DefaultDataFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }
}
