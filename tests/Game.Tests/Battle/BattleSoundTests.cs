/*
 * Runs real battles through BattleFixture and checks what its recording audio service was asked to
 * play, in two lists: music and effects. A test hands Quest a quest name and waves, steps the
 * fixture until the event it needs has happened, then reads the lists. Order matters, since sounds
 * are recorded only as the battle advances or a hit lands. The last test needs no battle and asks
 * Castle for its material directly.
 */
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Battle;

/// <summary>The battle's music and the sounds of its events, as the audio service is asked for them.</summary>
public sealed class BattleSoundTests
{
    /// <summary>
    /// The veteran profile is set up first and `more` runs after it, so a test can override the
    /// location or castle level that the profile chose.
    /// </summary>
    private static Action<DataManager> Quest(string name, List<Wave> waves, List<Wave>? boss = null, Action<DataManager>? more = null) => data =>
    {
        BattleFixture.Veteran(name, q => q.WavePool = new WavePool { Waves = waves, Boss = boss! })(data);
        more?.Invoke(data);
    };

    [Theory]
    [InlineData("1-1-02_E", Location.Lesname, EAudio.BGMBattle)]
    [InlineData("1-2-01_E", Location.Lesname, EAudio.BGMSkirmish)]
    [InlineData("2-1-01_E", Location.Tours, EAudio.BGMSkirmish)]
    public void The_battle_plays_its_chapters_theme(string quest, Location location, EAudio music)
    {
        using var f = new BattleFixture(Quest(quest, [BattleFixture.Wave(EEnemy.Blob, 1, 5, 1)], more: d => d.CurrentLocation = location));
        f.Step();
        Assert.Equal(music, f.Audio.Music.First());
    }

    [Fact]
    public void A_boss_arrives_with_its_horn_and_its_theme_takes_over_once()
    {
        // Two bosses half a second apart: the second must add neither another horn nor another
        // entry to the music list, which is compared whole.
        using var f = new BattleFixture(Quest("1-1-02_E", [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], [BattleFixture.Wave(EEnemy.Timoon, 2, 1, 0.5f)]));
        f.StepUntil(() => f.All<Boss>().Count() == 2, 30);
        Assert.Equal(1, f.Audio.Effects.Count(e => e == EAudio.BossArrival));
        Assert.Equal([EAudio.BGMBattle, EAudio.BGMBoss], f.Audio.Music);
    }

    [Fact]
    public void A_fallen_castle_breaks_with_its_material_and_the_defeat_sting_replaces_the_music()
    {
        using var f = new BattleFixture(Quest("1-1-02_E", [BattleFixture.Wave(EEnemy.Blob, 1, 5, 1)], more: d => d.CastleData!.Level = 10));
        f.Step();
        Assert.Equal(CastleMaterial.Stone, f.Castle.Material);
        // A hit of the full maximum health brings the castle down in one call, so the sounds are
        // checked without another step.
        f.Castle.IsHit(f.Castle.MaxHealthPoint, "Blob");
        Assert.Contains(EAudio.BreakStoneCastle, f.Audio.Effects);
        Assert.DoesNotContain(EAudio.BreakWoodCastle, f.Audio.Effects);
        Assert.Equal(EAudio.BattleLost, f.Audio.Music.Last());
    }

    [Fact]
    public void Enemies_strike_a_stone_castle_with_the_stone_sound_in_every_location()
    {
        using var f = new BattleFixture(Quest("2-1-01_E", [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], more: d => { d.CurrentLocation = Location.Tours; d.CastleData!.Level = 0; }));
        Assert.True(f.StepUntil(() => f.Battle.Enemies.Count == 1, 5));
        var enemy = f.Battle.Enemies.Single();
        Assert.True(f.StepUntil(() => enemy.HasReachedCastle, 20));
        // Arriving is not yet striking, so the wait leaves room for an attack cycle to land its
        // blow.
        f.Seconds(1.5f);
        Assert.Contains(EAudio.HitStoneCastle, f.Audio.Effects);
    }

    [Fact]
    public void Each_star_of_a_win_chimes()
    {
        using var f = new BattleFixture(Quest("1-1-02_E", [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)]));
        // KillAll needs an enemy on the field, so the spawn comes first.
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        f.KillAll();
        f.Seconds(3);
        Assert.Equal(3, f.Audio.Effects.Count(e => e == EAudio.OutcomeStar));
        Assert.True(f.Audio.Stopped > 0);
    }

    [Theory]
    [InlineData(Location.Lesname, 0, false, CastleMaterial.Wood)]   // palisade
    [InlineData(Location.Lesname, 1, false, CastleMaterial.Wood)]   // timber fort
    [InlineData(Location.Lesname, 2, false, CastleMaterial.Stone)]  // keep on a stone footing
    [InlineData(Location.Tours, 0, false, CastleMaterial.Stone)]    // behind a dry-stone wall
    [InlineData(Location.Tours, 1, false, CastleMaterial.Wood)]     // log refuge
    [InlineData(Location.Tours, 4, false, CastleMaterial.Stone)]
    [InlineData(Location.Lesname, 0, true, CastleMaterial.Stone)]   // the first stone
    public void Each_castle_look_has_its_material(Location location, int look, bool firstStone, CastleMaterial material) =>
        Assert.Equal(material, Castle.MaterialOf(location, look, firstStone));
}
