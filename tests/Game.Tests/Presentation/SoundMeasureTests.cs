using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

/// <summary>
/// Every rendered sound of content/Sounds measured as a listener hears it (SoundContentTests checks that
/// none reaches the limiter): each family
/// sits at its loudness (after its volume in volumes.json); the battle sounds heard many times a minute
/// carry through a laptop's speaker and stand apart from each other; the background music loops without
/// a seam. docs/sounds.md gives the figures (`dotnet run -c Release --project bench -- sounds`).
/// </summary>
public class SoundMeasureTests : IClassFixture<RenderedSounds>, IDisposable
{
    private readonly Runtime _rt;
    private readonly List<Sound> _catalogue;

    public SoundMeasureTests(RenderedSounds sounds)
    {
        _rt = new Runtime(seed: 1, logger: new Logger { WriteToConsole = false });
        Resources.Library = new ContentLibrary(ContentRoot());
        AudioResources.Cache = sounds.Cache;
        _catalogue = AudioManager.LoadCatalogue();
    }

    public void Dispose() => _rt.Dispose();

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rampart.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above the tests.");
    }

    /// <summary>
    /// The families of sounds and their loudness in dB below full scale: the loudest 50 ms of an effect
    /// after its volume, the average of a piece of music. Quieter the more often a sound is heard.
    /// </summary>
    private static readonly (string Family, double Low, double High, EAudio[] Sounds)[] s_families =
    [
        ("shots", -27, -21, [EAudio.NockArrow, EAudio.WallArcher]),
        ("hits", -23, -17, [EAudio.HitEnemy, EAudio.ArrowPierce, EAudio.HitWoodCastle, EAudio.HitStoneCastle, EAudio.EnemyProjectileHit, EAudio.SpikeTrap]),
        ("deaths", -19, -14, [EAudio.DeathCute, EAudio.DeathDeep, EAudio.DeathRoar]),
        ("big moments", -17, -10, [EAudio.CastSpell, EAudio.FireballHit, EAudio.BreakWoodCastle, EAudio.BreakStoneCastle, EAudio.BossArrival]),
        ("rewards", -18, -10, [EAudio.LevelUp, EAudio.BattleWon, EAudio.BattleLost, EAudio.OutcomeStar, EAudio.Coins]),
        ("interface", -27, -17, [EAudio.ClickOnButton, EAudio.FlipPage, EAudio.Writing]),
        ("dialogue", -19, -12, [EAudio.Bells, EAudio.SoldiersShouts]),
        ("background music", -28, -22, [EAudio.BGMCastle, EAudio.BGMBattle, EAudio.BGMSkirmish, EAudio.BGMBoss]),
        ("title music", -25, -19, [EAudio.Trailer]),
    ];

    /// <summary>The battle's frequent sounds: shots, hits, blows on the castle, traps and deaths.</summary>
    private static readonly EAudio[] s_frequent =
    [
        EAudio.NockArrow, EAudio.WallArcher, EAudio.HitEnemy, EAudio.ArrowPierce, EAudio.HitWoodCastle, EAudio.HitStoneCastle,
        EAudio.EnemyProjectileHit, EAudio.SpikeTrap, EAudio.DeathCute, EAudio.DeathDeep, EAudio.DeathRoar,
    ];

    /// <summary>Shots, hits and blows on the castle: they need a sharp attack to be placed in a busy battle.</summary>
    private static readonly EAudio[] s_struck = [EAudio.NockArrow, EAudio.WallArcher, EAudio.HitEnemy, EAudio.ArrowPierce, EAudio.HitWoodCastle, EAudio.HitStoneCastle, EAudio.EnemyProjectileHit, EAudio.SpikeTrap];

    private IEnumerable<Sound> Of(EAudio audio) => _catalogue.Where(s => s.EAudio == audio);

    [Fact]
    public void Every_sound_of_the_game_belongs_to_one_family()
    {
        var placed = s_families.SelectMany(f => f.Sounds).ToList();
        Assert.Equal(placed.Count, placed.Distinct().Count());
        Assert.Empty(Enum.GetValues<EAudio>().Except(placed));
    }

    public static TheoryData<string> Families => new(s_families.Select(f => f.Family));

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_family_sits_at_its_loudness_after_the_volume_table(string family)
    {
        var (_, low, high, sounds) = s_families.Single(f => f.Family == family);
        var music = family.Contains("music", StringComparison.Ordinal);
        var outside = new List<string>();
        foreach (var sound in sounds.SelectMany(Of))
        {
            var db = music ? SoundMeasure.AverageDb(sound.Clip!, sound.Volume) : SoundMeasure.LoudestDb(sound.Clip!, sound.Volume);
            if (db < low || db > high) outside.Add($"{sound.Clip!.name} at {db:0.0} dB");
        }
        Assert.True(outside.Count == 0, $"{family} should sit at {low} to {high} dB: " + string.Join(", ", outside));
    }

    [Fact]
    public void The_frequent_battle_sounds_carry_through_a_laptops_speaker()
    {
        var faults = new List<string>();
        foreach (var sound in s_frequent.SelectMany(Of))
        {
            var clip = sound.Clip!;
            var loss = SoundMeasure.SmallSpeakerLossDb(clip);
            var body = SoundMeasure.BandShare(clip, 600, 3000);
            if (loss >= 6) faults.Add($"{clip.name} loses {loss:0.0} dB");
            if (body < 0.3) faults.Add($"{clip.name} has {body:P0} of its energy in 0.6-3 kHz");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void Shots_hits_and_blows_start_with_a_transient_in_four_to_eight_kilohertz()
    {
        var faults = new List<string>();
        foreach (var sound in s_struck.SelectMany(Of))
        {
            var clip = sound.Clip!;
            // In the first 25 ms the 4-8 kHz band is at most 20 dB under all that a small speaker plays (above 300 Hz).
            var onset = SoundMeasure.Slice(clip, 0, 0.025);
            var db = 10 * Math.Log10(Math.Max(1e-12, SoundMeasure.BandShare(onset, 4000, 8000)) / Math.Max(1e-12, SoundMeasure.BandShare(onset, 300, 20000)));
            if (db < -20) faults.Add($"{clip.name}: its attack has 4-8 kHz {-db:0.0} dB under the rest");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void Variants_of_a_frequent_sound_differ_in_pitch_or_envelope()
    {
        // A shift of three semitones moves the tonal partials by a band of thirds of an octave: the colour
        // of the two variants then differs by 6 dB or more; otherwise their envelopes must differ.
        var faults = new List<string>();
        foreach (var audio in s_frequent)
        {
            var variants = Of(audio).Select(s => s.Clip!).ToList();
            for (var i = 0; i < variants.Count; i++)
                for (var j = i + 1; j < variants.Count; j++)
                {
                    var colour = SoundMeasure.ProfileDistance(SoundMeasure.BandProfile(variants[i]), SoundMeasure.BandProfile(variants[j]));
                    var envelope = SoundMeasure.EnvelopeDistance(variants[i], variants[j]);
                    if (colour < 6 && envelope < 0.1) faults.Add($"{variants[i].name} and {variants[j].name}: {colour:0.0} dB, envelope {envelope:0.00}");
                }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void Each_frequent_sound_stands_apart_from_every_other()
    {
        var clips = s_frequent.SelectMany(Of).Select(s => (s.EAudio, Clip: s.Clip!, Profile: SoundMeasure.BandProfile(s.Clip!))).ToList();
        var faults = new List<string>();
        for (var i = 0; i < clips.Count; i++)
            for (var j = i + 1; j < clips.Count; j++)
            {
                if (clips[i].EAudio == clips[j].EAudio) continue;
                var colour = SoundMeasure.ProfileDistance(clips[i].Profile, clips[j].Profile);
                var envelope = SoundMeasure.EnvelopeDistance(clips[i].Clip, clips[j].Clip);
                if (colour < 9 && envelope < 0.2) faults.Add($"{clips[i].Clip.name} and {clips[j].Clip.name}: {colour:0.0} dB, envelope {envelope:0.00}");
            }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Theory]
    [InlineData(EAudio.BGMCastle)]
    [InlineData(EAudio.BGMBattle)]
    [InlineData(EAudio.BGMSkirmish)]
    [InlineData(EAudio.BGMBoss)]
    public void Background_music_loops_without_a_seam_or_a_gap(EAudio music)
    {
        var clip = Of(music).Single().Clip!;
        Assert.InRange(SoundMeasure.LoopSeam(clip), 0, 1);
        // Neither end falls silent: the loop does not stop for breath.
        Assert.True(SoundMeasure.AverageDb(SoundMeasure.Slice(clip, 0, 0.25)) > -40, "the loop starts in silence");
        Assert.True(SoundMeasure.AverageDb(SoundMeasure.Slice(clip, clip.length - 0.25, 0.25)) > -40, "the loop ends in silence");
    }
}
