/*
 * Checks that the sound cache renders a recipe once, keeps the result in memory and, when given a
 * folder, on disk, and goes on working when that folder or a file in it is bad. A new SoundCache
 * on the same folder stands for a later run of the program, since its memory is empty and only the
 * files carry over. Files on disk are named by SoundCache.Key, which the tests use to find, damage
 * or age a given entry. Tests that read warnings or errors create a LogCapture first.
 */
using Rampart.Engine.Audio;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Tests.Audio;

public class SoundCacheTests
{
    private const string Coin = """{ "wave": "square", "sampleRate": 22050, "pitch": { "start": 990 }, "jump": { "at": 0.05, "semitones": 5 }, "envelope": { "sustain": 0.1, "release": 0.1 } }""";
    private const string Song = """{ "sampleRate": 8000, "instruments": { "a": { "wave": "sine" } }, "tracks": [ { "instrument": "a", "notes": "C4 q, G4 q" } ] }""";

    [Fact]
    public void A_recipe_is_rendered_once_per_run()
    {
        var cache = new SoundCache();
        var first = cache.Effect(Coin, "coin");
        var again = cache.Effect(Coin, "coin");
        // Asking under another name gives a separate clip with that name but the same samples.
        // Count stays at 1, so it counts recipes and not names.
        var renamed = cache.Effect(Coin, "bonus");

        Assert.Same(first, again);
        Assert.Equal("bonus", renamed.name);
        Assert.Same(renamed, cache.Effect(Coin, "bonus"));
        Assert.True(first.Data.SequenceEqual(renamed.Data));
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void The_disk_cache_gives_the_next_run_the_same_samples_without_rendering()
    {
        using var folder = new TempFolder();
        var rendered = new SoundCache(folder.Path).Music(Song, "theme");
        var file = Assert.Single(Directory.GetFiles(folder.Path));
        Assert.Equal(SoundCache.Key("music", Song) + ".wav", Path.GetFileName(file));

        // Mark the stored file so we can tell it was read rather than rendered again.
        var stored = WavFile.Read(File.ReadAllBytes(file), "theme");
        // Data is copied to an array so that one sample can be changed before the clip is written
        // back under the same key.
        var marked = stored.Data.ToArray();
        marked[0] = 0.123f;
        // Float32 stores the samples exactly, which the equality checks below depend on; a 16-bit
        // file would round 0.123.
        WavFile.Write(file, new AudioClip("theme", marked, stored.channels, stored.frequency), WavEncoding.Float32);

        var loaded = new SoundCache(folder.Path).Music(Song, "theme");
        Assert.Equal(0.123f, loaded.Data[0]);
        // All samples but the marked one must equal the first render, so storing and reading lose
        // nothing.
        Assert.True(loaded.Data[1..].SequenceEqual(rendered.Data[1..]));
        Assert.Equal(("theme", 2, 8000), (loaded.name, loaded.channels, loaded.frequency));
    }

    [Fact]
    public void A_damaged_cache_file_is_rendered_again_and_replaced()
    {
        var log = new LogCapture();
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, SoundCache.Key("effect", Coin) + ".wav");
        // Plain text under the right key is found by the lookup but can't be read as a WAV file.
        File.WriteAllText(path, "half a file");

        var clip = new SoundCache(folder.Path).Effect(Coin, "coin");

        Assert.False(clip.isPlaceholder);
        Assert.Single(log.Lines(LogLevel.Warning), l => l.Contains(path));
        // The file now decodes to the samples just returned, so the next run will not meet the
        // damage again.
        Assert.True(WavFile.Read(File.ReadAllBytes(path), "coin").Data.SequenceEqual(clip.Data));
    }

    [Fact]
    public void Pruning_removes_what_no_run_has_used_and_keeps_the_rest()
    {
        using var folder = new TempFolder();
        var cache = new SoundCache(folder.Path);
        cache.Effect(Coin, "coin");
        var used = Path.Combine(folder.Path, SoundCache.Key("effect", Coin) + ".wav");
        // Four kinds of file are set up: a cached sound still in use, one whose recipe is no
        // longer asked for, a temporary file left by a broken write, and a file that is not the
        // cache's own.
        var stale = Path.Combine(folder.Path, SoundCache.Key("effect", "old recipe") + ".wav");
        var crashed = Path.Combine(folder.Path, "x.wav.123.1.tmp");
        var foreign = Path.Combine(folder.Path, "notes.txt");
        foreach (var f in new[] { stale, crashed, foreign }) File.WriteAllText(f, "");
        // The times are set after the writing, because a write would set them to now. Forty days
        // is past the 30-day limit used below, so age alone would condemn all four.
        foreach (var f in new[] { used, stale, crashed, foreign }) File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddDays(-40));

        // A later run reads the used sound from the cache, which marks it as used.
        new SoundCache(folder.Path).Effect(Coin, "coin");
        var removed = new SoundCache(folder.Path).Prune(TimeSpan.FromDays(30));

        // The two removed are the stale sound and the temporary file. The used one was saved by
        // the read just before, and the text file by its name, though it is as old.
        Assert.Equal(2, removed);
        Assert.True(File.Exists(used));
        Assert.True(File.Exists(foreign));
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(crashed));
    }

    /// <summary>
    /// The second case adds one space at the end, which changes nothing in the JSON but must change
    /// the key: the key follows the text as written, not its meaning.
    /// </summary>
    [Theory]
    [InlineData("effect", Coin, "music", Coin)]
    [InlineData("effect", Coin, "effect", Coin + " ")]
    public void Keys_differ_by_kind_and_text(string kindA, string textA, string kindB, string textB) =>
        Assert.NotEqual(SoundCache.Key(kindA, textA), SoundCache.Key(kindB, textB));

    [Fact]
    public void A_bad_recipe_logs_one_error_however_often_it_is_asked_for_and_stores_nothing()
    {
        var log = new LogCapture();
        using var folder = new TempFolder();
        var cache = new SoundCache(folder.Path);

        var a = cache.Effect("""{ "wave": "kazoo" }""", "squeak");
        var b = cache.Effect("""{ "wave": "kazoo" }""", "squeak");

        Assert.True(a.isPlaceholder && b.isPlaceholder);
        Assert.Equal("squeak", a.name);
        // Two requests leave one error, so the failure is remembered as well as the success.
        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains("squeak", error);
        Assert.Contains("wave", error);
        // The placeholder must not reach the disk, or a later run would load silence as if it were
        // the rendered sound.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Files_load_by_their_kind()
    {
        _ = new LogCapture();
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("coin.sfx.json"), Coin);
        File.WriteAllText(folder.File("theme.music.json"), Song);
        WavFile.Write(folder.File("door.wav"), new AudioClip("x", [0.5f, -0.5f], 1, 8000));
        var cache = new SoundCache();

        var coin = cache.LoadFile(folder.File("coin.sfx.json"));
        var theme = cache.LoadFile(folder.File("theme.music.json"));
        var door = cache.LoadFile(folder.File("door.wav"));
        var missing = cache.LoadFile(folder.File("gone.sfx.json"));

        // The name comes from the file name without its full double extension. The WAV was written
        // from a clip called x, yet loads as door.
        Assert.Equal(("coin", 1), (coin.name, coin.channels));
        Assert.Equal(("theme", 2), (theme.name, theme.channels));
        Assert.Equal(("door", 2), (door.name, door.samples));
        Assert.Equal("gone", missing.name);
        Assert.True(missing.isPlaceholder);
    }

    [Fact]
    public void A_recorded_file_is_decoded_once_until_it_changes()
    {
        using var folder = new TempFolder();
        var path = folder.File("door.wav");
        WavFile.Write(path, new AudioClip("x", [0.5f, -0.5f], 1, 8000));
        var cache = new SoundCache();

        var first = cache.LoadFile(path);
        Assert.Same(first, cache.LoadFile(path));

        // The new file is one sample longer, so its size differs even if both writes get the same
        // timestamp.
        WavFile.Write(path, new AudioClip("x", [0.5f, -0.5f, 0.25f], 1, 8000));
        var changed = cache.LoadFile(path);
        Assert.Equal(3, changed.samples);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_the_sound()
    {
        var log = new LogCapture();
        using var folder = new TempFolder();
        // A path below an ordinary file can't be made into a folder, which makes the write fail
        // without any change of permissions.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");

        var clip = new SoundCache(Path.Combine(blocker, "cache")).Effect(Coin, "coin");

        Assert.False(clip.isPlaceholder);
        Assert.Single(log.Lines(LogLevel.Warning), l => l.StartsWith("Couldn't write sound cache"));
    }

    [Fact]
    public void Many_threads_asking_for_one_recipe_get_one_render()
    {
        var cache = new SoundCache();
        var clips = new AudioClip[8];
        // Each index writes its own slot, so the array needs no lock. Comparing references shows
        // that all eight callers got one clip, which equal samples alone would not.
        Parallel.For(0, clips.Length, i => clips[i] = cache.Music(Song, "theme"));
        Assert.All(clips, c => Assert.Same(clips[0], c));
    }
}
