/*
 * Checks how the desktop settings live in settings.json, written by Save and read by Load, both of
 * which are given only the folder. Each test works in its own TempFolder, empty or holding a
 * hand-written file, and compares what Load returns or what is left on disk. Unreadable text and
 * sizes out of range must still give usable settings, not an exception.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Desktop.Tests;

public class DesktopSettingsTests
{
    [Fact]
    public void Settings_saved_are_read_back_and_a_missing_file_gives_the_defaults()
    {
        using var data = new TempFolder();
        var fresh = DesktopSettings.Load(data.Path);
        Assert.Equal((1280, 720, false), (fresh.WindowWidth, fresh.WindowHeight, fresh.FullScreen));
        new DesktopSettings { WindowWidth = 1600, WindowHeight = 900, FullScreen = true }.Save(data.Path);
        var back = DesktopSettings.Load(data.Path);
        Assert.Equal((1600, 900, true), (back.WindowWidth, back.WindowHeight, back.FullScreen));
        // The save must leave no settings.json.part beside the finished file once it has returned.
        Assert.False(File.Exists(data.File("settings.json.part")));
    }

    [Fact]
    public void Saving_keeps_the_keys_the_window_does_not_know_such_as_the_sound_volumes()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), "{ \"WindowWidth\": 800, \"MusicVolume\": 0.25, \"EffectsVolume\": 0.5 }");
        var s = DesktopSettings.Load(data.Path);
        s.WindowWidth = 1600;
        s.Save(data.Path);
        // Parsed as plain JSON and not through Load, since the volumes have to survive in the file
        // itself.
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(data.File("settings.json")))!.AsObject();
        Assert.Equal(1600, (int)json["WindowWidth"]!);
        Assert.Equal(0.25, (double)json["MusicVolume"]!);
        Assert.Equal(0.5, (double)json["EffectsVolume"]!);
    }

    [Theory]
    [InlineData("{ \"WindowWidth\": ")]
    [InlineData("not json at all")]
    [InlineData("{ \"WindowWidth\": \"wide\" }")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void An_unreadable_file_is_reported_kept_aside_and_replaced_by_the_defaults(string text)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), text);
        // Load is handed no logger, so the runtime must exist before it: the warning is looked for
        // in this runtime's log.
        using var runtime = new Runtime();
        runtime.Logger.WriteToConsole = false;
        var s = DesktopSettings.Load(data.Path);
        Assert.Equal((1280, 720, false), (s.WindowWidth, s.WindowHeight, s.FullScreen));
        Assert.Contains(runtime.Logger.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("Couldn't read the settings"));
        Assert.Equal(text, File.ReadAllText(data.File("settings.damaged.json")));
    }

    /// <summary>
    /// Width and height are limited separately, to 320..7680 and 180..4320: 10x10 becomes 320x180,
    /// while 1024x768 passes unchanged although it is not 16:9.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 320, 180)]
    [InlineData(99999, 99999, 7680, 4320)]
    [InlineData(16384, 16384, 7680, 4320)]
    [InlineData(1024, 768, 1024, 768)]
    public void Window_sizes_outside_what_a_window_can_be_are_brought_back(int w, int h, int expectedW, int expectedH)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), $"{{ \"WindowWidth\": {w}, \"WindowHeight\": {h} }}");
        var s = DesktopSettings.Load(data.Path);
        Assert.Equal((expectedW, expectedH), (s.WindowWidth, s.WindowHeight));
    }
}
