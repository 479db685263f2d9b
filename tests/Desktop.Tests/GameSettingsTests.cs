using System.Text.Json.Nodes;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;
using Rampart.Game.Presentation;

namespace Rampart.Desktop.Tests;

public class GameSettingsTests
{
    [Fact]
    public void Settings_saved_are_read_back_and_a_missing_file_gives_the_defaults()
    {
        using var data = new TempFolder();
        var fresh = GameSettings.Load(data.Path);
        Assert.Equal((1280, 720, false, null), (fresh.WindowWidth, fresh.WindowHeight, fresh.FullScreen, fresh.Server));
        new GameSettings { WindowWidth = 1600, WindowHeight = 900, FullScreen = true, Server = "https://game.example.org", BattleSpeed = 3 }.Save(data.Path);
        var back = GameSettings.Load(data.Path);
        Assert.Equal((1600, 900, true, "https://game.example.org", 3), (back.WindowWidth, back.WindowHeight, back.FullScreen, back.Server, back.BattleSpeed));
        Assert.False(File.Exists(data.File("settings.json.part")));
        Assert.DoesNotContain("\"Display\"", File.ReadAllText(data.File("settings.json")));
    }

    [Fact]
    public void Saving_keeps_the_keys_it_does_not_know_and_the_sound_volumes_keep_the_settings()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), "{ \"WindowWidth\": 800, \"MusicVolume\": 0.25, \"EffectsVolume\": 0.5, \"FromANewerGame\": [1] }");
        var s = GameSettings.Load(data.Path);
        s.WindowWidth = 1600;
        s.Save(data.Path);
        var json = JsonNode.Parse(File.ReadAllText(data.File("settings.json")))!.AsObject();
        Assert.Equal(1600, (int)json["WindowWidth"]!);
        Assert.Equal(0.25, (double)json["MusicVolume"]!);
        Assert.Equal(0.5, (double)json["EffectsVolume"]!);
        Assert.NotNull(json["FromANewerGame"]);

        // The volumes' own writer, after the window's: both kept.
        new SoundSettings(data.Path).Save(0.75f, 0.125f);
        var again = GameSettings.Load(data.Path);
        Assert.Equal(1600, again.WindowWidth);
        var sound = new SoundSettings(data.Path).Load();
        Assert.Equal((0.75f, 0.125f), (sound.MusicVolume, sound.EffectsVolume));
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
        using var runtime = new Runtime();
        runtime.Logger.WriteToConsole = false;
        var s = GameSettings.Load(data.Path);
        Assert.Equal((1280, 720, false), (s.WindowWidth, s.WindowHeight, s.FullScreen));
        Assert.Contains(runtime.Logger.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("Couldn't read the settings"));
        Assert.Equal(text, File.ReadAllText(data.File("settings.damaged.json")));
    }

    [Theory]
    [InlineData(10, 10, 320, 180, true)]
    [InlineData(99999, 99999, 7680, 4320, true)]
    [InlineData(16384, 16384, 7680, 4320, true)]
    [InlineData(7680, 4320, 7680, 4320, false)]
    [InlineData(1024, 768, 1024, 768, false)]
    public void Window_sizes_outside_what_a_window_can_be_are_brought_back_with_a_warning(int w, int h, int expectedW, int expectedH, bool warned)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), $"{{ \"WindowWidth\": {w}, \"WindowHeight\": {h} }}");
        using var runtime = new Runtime();
        runtime.Logger.WriteToConsole = false;
        var s = GameSettings.Load(data.Path);
        Assert.Equal((expectedW, expectedH), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(warned, runtime.Logger.Recent().Any(e => e.Level == LogLevel.Warning && e.Message.Contains($"{w}x{h} is outside")));
    }
}
