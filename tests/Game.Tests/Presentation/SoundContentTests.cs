using System.Text.Json;
using System.Text.Json.Nodes;
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

/// <summary>One memory cache for the test run, so each sound is rendered once for every class that measures it.</summary>
public sealed class RenderedSounds
{
    private static readonly SoundCache s_cache = new();
    public SoundCache Cache => s_cache;
}

/// <summary>
/// The game's own sounds under content/Sounds: every one renders cleanly, every sound name has one, the
/// background music is long and loops whole, effects are short, and nothing is loud enough to need the limiter.
/// </summary>
public class SoundContentTests : IDisposable, IClassFixture<RenderedSounds>
{
    /// <summary>What plays on the music channel; the rest are effects.</summary>
    private static readonly EAudio[] s_music = [EAudio.BGMCastle, EAudio.BGMBattle, EAudio.BGMSkirmish, EAudio.BGMBoss, EAudio.Trailer, EAudio.BattleLost];
    private static readonly JsonDocumentOptions s_recipeText = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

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

    private static string SoundsFolder => Path.Combine(RepositoryContent(), "Sounds");

    private IReadOnlyList<string> Complaints() => _log.Recent().Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();

    [Fact]
    public void Every_sound_renders_without_a_complaint()
    {
        var clips = AudioResources.LoadAll("Sounds");

        Assert.NotEmpty(clips);
        Assert.Empty(Complaints());
        foreach (var clip in clips)
        {
            var peak = 0f;
            foreach (var s in clip.Data) peak = Math.Max(peak, Math.Abs(s));
            Assert.False(clip.isPlaceholder, clip.name);
            Assert.True(peak > 0.1f, $"{clip.name} is nearly silent");
        }
    }

    [Fact]
    public void The_catalogue_has_every_sound_name_and_volumes_json_names_only_sounds_there()
    {
        var catalogue = AudioManager.LoadCatalogue();

        Assert.Empty(Complaints());
        var missing = Enum.GetValues<EAudio>().Except(catalogue.Select(s => s.EAudio)).ToList();
        Assert.Empty(missing);
        Assert.All(catalogue, s => Assert.InRange(s.Volume, 0.05f, 1f));
    }

    [Fact]
    public void Effects_end_within_three_seconds_so_they_free_their_player_soon()
    {
        var effects = AudioManager.LoadCatalogue().Where(s => !s_music.Contains(s.EAudio)).ToList();

        Assert.NotEmpty(effects);
        Assert.All(effects, s => Assert.True(s.Clip!.length < 3f, $"{s.Clip.name} lasts {s.Clip.length:0.00} s"));
    }

    [Theory]
    [InlineData(EAudio.BGMCastle, 60)]
    [InlineData(EAudio.BGMBattle, 150)]
    [InlineData(EAudio.BGMSkirmish, 150)]
    [InlineData(EAudio.BGMBoss, 150)]
    public void Background_music_loops_long_enough_not_to_tire(EAudio music, float minimum)
    {
        var recipe = MusicRecipe.Parse(File.ReadAllText(Path.Combine(SoundsFolder, music + ".music.json")));
        var clip = AudioResources.Load("Sounds/" + music);

        Assert.True(recipe.Loop);
        Assert.Equal(2, clip.channels);
        Assert.InRange(clip.length, minimum, 200f);
    }

    [Theory]
    [InlineData(EAudio.BGMCastle)]
    [InlineData(EAudio.BGMBattle)]
    [InlineData(EAudio.BGMSkirmish)]
    [InlineData(EAudio.BGMBoss)]
    public void Every_track_of_the_background_music_lasts_the_whole_loop(EAudio music)
    {
        // A track a beat short (or long) drifts against the others and lands off the bar at the loop point.
        // Each track is rendered alone, fast and at a low rate: only its length in beats matters here.
        var text = File.ReadAllText(Path.Combine(SoundsFolder, music + ".music.json"));
        var tracks = JsonNode.Parse(text, documentOptions: s_recipeText)!["tracks"]!.AsArray();
        double Beats(JsonArray only)
        {
            var recipe = JsonNode.Parse(text, documentOptions: s_recipeText)!.AsObject();
            recipe["tempo"] = 1000;
            recipe["sampleRate"] = 8000;
            recipe["tracks"] = only;
            return Synthesizer.RenderMusic(MusicRecipe.Parse(recipe.ToJsonString()), music.ToString()).length * 1000 / 60.0;
        }
        var whole = Beats((JsonArray)tracks.DeepClone());

        for (var i = 0; i < tracks.Count; i++)
        {
            var beats = Beats(new JsonArray(tracks[i]!.DeepClone()));
            Assert.True(Math.Abs(beats - whole) < 0.01, $"{music}: track {i} ({tracks[i]!["instrument"]}) lasts {beats:0.##} beats of {whole:0.##}");
        }
    }

    [Fact]
    public void The_title_theme_plays_once_for_ten_to_twenty_seconds_and_fades_to_silence()
    {
        var recipe = MusicRecipe.Parse(File.ReadAllText(Path.Combine(SoundsFolder, "Trailer.music.json")));
        var clip = AudioResources.Load("Sounds/Trailer");
        var data = clip.Data;
        var tail = data[^(clip.frequency / 100 * clip.channels)..]; // the last 10 ms
        var tailPeak = 0f;
        foreach (var s in tail) tailPeak = Math.Max(tailPeak, Math.Abs(s));

        Assert.False(recipe.Loop);
        Assert.InRange(clip.length, 10f, 20f);
        Assert.True(tailPeak < 0.01f, $"the theme ends on a level of {tailPeak:0.000}, not in silence");
    }

    [Fact]
    public void No_sound_is_loud_enough_to_need_the_limiter()
    {
        // Where the limiter turns a passage down it sets the loudest sample exactly at its threshold, so a
        // sound whose peak stays under the threshold was never limited.
        var loud = new List<string>();
        foreach (var clip in AudioResources.LoadAll("Sounds"))
        {
            var peak = 0f;
            foreach (var s in clip.Data) peak = Math.Max(peak, Math.Abs(s));
            if (peak >= Synthesizer.LimiterThreshold - 0.001f) loud.Add($"{clip.name} reaches the limiter");
        }
        Assert.Empty(loud);
    }
}
