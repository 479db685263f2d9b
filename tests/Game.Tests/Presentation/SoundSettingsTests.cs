/*
 * Checks that SoundSettings keeps the two volumes in a settings file shared with other keys, and
 * that AudioManager reads and writes them through it. Each test works in its own temporary folder,
 * and a new SoundSettings is made for each read, so the values compared come from the file and not
 * from the instance that saved them. Warnings from loading are looked up in the logger of the
 * Runtime created for the test.
 */
using System.Text.Json.Nodes;
using Rampart.Engine.Audio;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

/// <summary>The music and effects volumes in settings.json, beside the window's settings.</summary>
public class SoundSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rampart-sound-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt = new(seed: 1);

    public SoundSettingsTests()
    {
        _rt.Logger.WriteToConsole = false;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        _rt.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private string File_ => Path.Combine(_folder, SoundSettings.FileName);

    [Fact]
    public void Volumes_saved_are_read_back_and_the_other_keys_of_the_file_are_kept()
    {
        File.WriteAllText(File_, "{ \"WindowWidth\": 1600, \"FullScreen\": true }");
        new SoundSettings(_folder).Save(0.25f, 0.8f);

        var back = new SoundSettings(_folder).Load();
        Assert.Equal((0.25f, 0.8f), (back.MusicVolume, back.EffectsVolume));
        var json = JsonNode.Parse(File.ReadAllText(File_))!.AsObject();
        Assert.Equal(1600, (int)json["WindowWidth"]!);
        Assert.True((bool)json["FullScreen"]!);
        // No .part file may remain in the folder once Save has returned.
        Assert.Empty(Directory.GetFiles(_folder, "*.part"));
    }

    /// <summary>
    /// A bad value costs only its own key: "loud" gives 1 for the music while the 0.5 beside it is
    /// kept. Text that does not parse, or a root that is an array, gives 1 for both.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 1f, false)]                                          // no file: full volume, silently
    [InlineData("{ \"WindowWidth\": 1280 }", 1f, 1f, false)]                    // no keys yet
    [InlineData("{ \"MusicVolume\": 1.7, \"EffectsVolume\": -2 }", 1f, 0f, true)] // held to 0..1, with a warning
    [InlineData("{ \"MusicVolume\": \"loud\", \"EffectsVolume\": 0.5 }", 1f, 0.5f, true)]
    [InlineData("not json", 1f, 1f, true)]
    [InlineData("[0.5, 0.5]", 1f, 1f, true)]
    public void Missing_or_bad_values_give_full_volume_or_the_nearest_one_and_bad_ones_are_reported(string? text, float music, float effects, bool warned)
    {
        if (text != null) File.WriteAllText(File_, text);
        var s = new SoundSettings(_folder).Load();
        Assert.Equal((music, effects), (s.MusicVolume, s.EffectsVolume));
        // Compared in both directions, so a warning in one of the silent cases fails the test as
        // well.
        Assert.Equal(warned, _rt.Logger.Recent().Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_audio_manager_starts_at_the_saved_volumes_and_writes_a_slider_change_once_the_slider_rests()
    {
        // The saved file, the settings service and the audio system are all in place before the
        // component is added, and one step runs before its volumes are read.
        new SoundSettings(_folder).Save(0.4f, 0.6f);
        _rt.SetService(new SoundSettings(_folder));
        new AudioSystem(new SilentAudioBackend()).Attach(_rt);
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManager>();
        _rt.Step(1 / 60f);
        var now = 10.0;
        // The lambda captures the variable itself, so assigning now later moves the manager's time
        // without any real waiting.
        manager.Clock = () => now;
        Assert.Equal((0.4f, 0.6f), (manager.MusicVolume, manager.EffectsVolume));

        manager.SetMusicVolume(0.7f);
        manager.SetEffectsVolume(0.2f);
        // The clock still reads 10, so no time has passed since the sliders moved and this step
        // must leave the file at 0.4.
        _rt.Step(1 / 60f);
        Assert.Equal(0.4f, new SoundSettings(_folder).Load().MusicVolume); // still moving
        // One second of rest is enough for the next step to write both volumes.
        now = 11;
        _rt.Step(1 / 60f);
        var saved = new SoundSettings(_folder).Load();
        Assert.Equal((0.7f, 0.2f), (saved.MusicVolume, saved.EffectsVolume));
    }
}
