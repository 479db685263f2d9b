/*
 * Checks that sounds load by content path, singly or a folder at a time, and that a path with no
 * usable sound gives a silent placeholder and a logged error. xUnit builds a new instance for each
 * test, so the constructor starts a runtime on its own logger, points the static library and cache
 * at a temporary folder, and fills that folder with an effect recipe, a music recipe, a WAV file
 * and a text file. Dispose ends the runtime before it deletes the folder.
 */
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Tests.Audio;

public class AudioResourcesTests : IDisposable
{
    private readonly Logger _log = new() { WriteToConsole = false };
    private readonly Runtime _rt;
    private readonly TempFolder _content = new();

    public AudioResourcesTests()
    {
        _rt = new Runtime(seed: 1, logger: _log);
        Resources.Library = new ContentLibrary(_content.Path);
        AudioResources.Cache = new SoundCache(); // memory only: tests leave the user's cache alone
        Directory.CreateDirectory(_content.File("Sounds"));
        // b and B differ in more than case because of their extensions, so both files exist even
        // on a disk that ignores case. Loading must still tell the two names apart.
        File.WriteAllText(_content.File("Sounds/b.sfx.json"), """{ "envelope": { "sustain": 0.1 } }""");
        File.WriteAllText(_content.File("Sounds/B.music.json"), """{ "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "C4" } ] }""");
        WavFile.Write(_content.File("Sounds/a.wav"), new AudioClip("x", [0.1f, 0.2f], 1, 8000));
        File.WriteAllText(_content.File("Sounds/notes.txt"), "not a sound");
    }

    public void Dispose()
    {
        _rt.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_folder_gives_its_sounds_in_content_order()
    {
        var clips = AudioResources.LoadAll("Sounds");
        // Ordinal order puts capital B before a and b, and the text file is left out.
        Assert.Equal(["B", "a", "b"], clips.Select(c => c.name));
        // Music renders in stereo and an effect in mono; the WAV keeps the single channel it was
        // written with.
        Assert.Equal([2, 1, 1], clips.Select(c => c.channels));
    }

    [Theory]
    [InlineData("Sounds/b", "b", 1)]
    [InlineData("Sounds/B", "B", 2)]
    [InlineData("Sounds/a.wav", "a", 1)]
    public void A_sound_loads_by_path_with_or_without_its_extension(string path, string name, int channels)
    {
        var clip = AudioResources.Load(path);
        Assert.False(clip.isPlaceholder);
        Assert.Equal((name, channels), (clip.name, clip.channels));
    }

    [Theory]
    [InlineData("Sounds/missing")]
    [InlineData("Sounds/notes")]
    [InlineData("../outside")]
    public void A_missing_or_refused_sound_is_silent_and_logged(string path)
    {
        var clip = AudioResources.Load(path);
        Assert.True(clip.isPlaceholder);
        Assert.Contains(_log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains(path));
    }
}
