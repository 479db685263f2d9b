/*
 * Checks how AudioManager.LoadCatalogue turns the files of a Sounds folder into entries with a
 * sound name, a clip and a volume. Each test gets its own temporary content root, which the
 * constructor installs in the static Resources.Library along with a new SoundCache. A test writes
 * its recipes and volumes.json first and loads afterwards, then reads complaints back from the
 * logger handed to the Runtime. When loading in the background, the runtime must also be stepped
 * before the clips appear.
 */
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

/// <summary>Building the sound catalogue from a folder of recipes and its volumes file.</summary>
public class SoundCatalogueTests : IDisposable
{
    private const string Blip = """{ "wave": "sine", "envelope": { "sustain": 0.01 } }""";
    private readonly Logger _log = new() { WriteToConsole = false };
    private readonly Runtime _rt;
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("rampart-sounds-");

    public SoundCatalogueTests()
    {
        _rt = new Runtime(seed: 1, logger: _log);
        Resources.Library = new ContentLibrary(_root.FullName);
        AudioResources.Cache = new SoundCache();
        Directory.CreateDirectory(Path.Combine(_root.FullName, "Sounds"));
    }

    public void Dispose()
    {
        _rt.Dispose();
        _root.Delete(recursive: true);
    }

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_root.FullName, "Sounds", file), text);

    private List<string> Warnings() => _log.Recent().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    [Fact]
    public void Variants_take_their_own_volume_then_their_sounds_and_strays_are_left_out_with_a_warning()
    {
        Write("HitEnemy.sfx.json", Blip);
        Write("HitEnemy2.sfx.json", Blip);
        Write("HitEnemy3.sfx.json", Blip);
        Write("ClickOnButton.sfx.json", Blip);
        Write("Thunder.sfx.json", Blip);
        // HitEnemy2 has no entry here, so it falls back to the 0.3 of HitEnemy, while HitEnemy3
        // uses its own 0.9. ClickOnButton is not named at all and gets the default of 0.5.
        Write("volumes.json", """{ "HitEnemy": 0.3, "HitEnemy3": 0.9 }""");

        var catalogue = AudioManager.LoadCatalogue();

        var expected = new Dictionary<string, (EAudio, float)>
        {
            ["HitEnemy"] = (EAudio.HitEnemy, 0.3f), ["HitEnemy2"] = (EAudio.HitEnemy, 0.3f),
            ["HitEnemy3"] = (EAudio.HitEnemy, 0.9f), ["ClickOnButton"] = (EAudio.ClickOnButton, 0.5f),
        };
        // Keying by clip name makes the loading order irrelevant, and ToDictionary throws if two
        // entries share a clip name.
        Assert.Equal(expected, catalogue.ToDictionary(s => s.Clip!.name, s => (s.EAudio, s.Volume)));
        Assert.Single(Warnings(), w => w.Contains("Thunder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Out-of-range volumes are held to the nearest limit: 1.5 becomes 1 and -0.2 becomes 0. A key
    /// that matches no sound, HitEnmy, leaves the valid 0.4 untouched. The warning must quote the
    /// offending value or key.
    /// </summary>
    [Theory]
    [InlineData("""{ "HitEnemy": 1.5 }""", 1f, "1.5")]
    [InlineData("""{ "HitEnemy": -0.2 }""", 0f, "-0.2")]
    [InlineData("""{ "HitEnemy": 0.4, "HitEnmy": 0.9 }""", 0.4f, "HitEnmy")]
    public void A_volume_out_of_range_or_for_no_sound_there_is_a_warning(string volumes, float used, string named)
    {
        Write("HitEnemy.sfx.json", Blip);
        Write("volumes.json", volumes);

        var sound = Assert.Single(AudioManager.LoadCatalogue());

        Assert.Equal(used, sound.Volume);
        Assert.Single(Warnings(), w => w.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_volumes_file_is_an_error_and_every_sound_keeps_the_default_volume()
    {
        Write("HitEnemy.sfx.json", Blip);
        // The text breaks off after a readable 0.3, yet 0.5 is expected: a file that does not
        // parse counts for nothing, not even its intact part.
        Write("volumes.json", """{ "HitEnemy": 0.3, """);

        var sound = Assert.Single(AudioManager.LoadCatalogue());

        Assert.Equal(0.5f, sound.Volume);
        Assert.Contains(_log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("volumes", StringComparison.Ordinal));
    }

    [Fact]
    public void Sounds_rendered_in_the_background_get_their_clips_on_the_frame_thread_and_play_only_once_ready()
    {
        // At tempo 60 a beat lasts one second, which gives the scale for the length checked at the
        // end.
        Write("Trailer.music.json", """{ "tempo": 60, "instruments": { "lead": { "wave": "sine" } }, "tracks": [ { "instrument": "lead", "notes": "C4 q, E4 q" } ] }""");
        Write("ClickOnButton.sfx.json", Blip);
        var catalogue = AudioManager.LoadCatalogue(inBackground: true);
        // Both entries exist as soon as the call returns, even if their clips are still null.
        Assert.Equal(2, catalogue.Count);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Clips are handed over during Step, so waiting alone would not finish the loop. The 20
        // second limit turns a clip that never comes into a failed assertion instead of a hang.
        while (catalogue.Any(s => s.Clip == null) && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            _rt.Step(1 / 60f);
            Thread.Sleep(2);
        }
        Assert.All(catalogue, s => Assert.NotNull(s.Clip));
        Assert.Contains(catalogue, s => s.EAudio == EAudio.Trailer && s.Clip!.length > 1f);
    }
}
