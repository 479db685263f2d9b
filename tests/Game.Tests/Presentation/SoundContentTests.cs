using Rampart.Engine;

namespace Rampart.Game.Tests.Presentation;

/// <summary>One memory cache for the class, so each sound is rendered once.</summary>
public sealed class RenderedSounds
{
    public SoundCache Cache { get; } = new();
}

/// <summary>The game's own sounds under content/Sounds: every one renders cleanly, and every sound name has one.</summary>
public class SoundContentTests : IDisposable, IClassFixture<RenderedSounds>
{
    private readonly Logger _log = new() { WriteToConsole = false };
    private readonly Runtime _rt;

    public SoundContentTests(RenderedSounds sounds)
    {
        _rt = new Runtime(seed: 1, logger: _log);
        Resources.Library = new ContentLibrary(RepositoryContent());
        AudioResources.Cache = sounds.Cache;
    }

    public void Dispose() => _rt.Dispose();

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rampart.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above the tests.");
    }

    [Fact]
    public void Every_sound_renders_without_a_complaint()
    {
        var clips = AudioResources.LoadAll("Sounds");

        Assert.NotEmpty(clips);
        Assert.Empty(_log.Recent().Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
        foreach (var clip in clips)
        {
            var peak = 0f;
            foreach (var s in clip.Data) peak = Math.Max(peak, Math.Abs(s));
            Assert.False(clip.isPlaceholder, clip.name);
            Assert.True(peak > 0.1f, $"{clip.name} is nearly silent");
        }
    }

    [Fact]
    public void Every_sound_name_has_a_sound()
    {
        var names = AudioResources.LoadAll("Sounds").Select(c => c.name).ToList();
        var missing = Enum.GetNames<EAudio>().Where(member => !names.Any(n => n.StartsWith(member, StringComparison.Ordinal)));
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(EAudio.BGMCastle)]
    [InlineData(EAudio.BGMBattle)]
    public void Background_music_lasts_long_enough_not_to_tire(EAudio music)
    {
        var clip = AudioResources.Load("Sounds/" + music);
        Assert.Equal(2, clip.channels);
        Assert.InRange(clip.length, 20f, 180f);
    }
}
