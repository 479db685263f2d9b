using Rampart.Engine.Animation;
using Rampart.Game.Battle;
using Rampart.Game.Data;

namespace Rampart.Game.Tests.Battle;

/// <summary>
/// The clips an enemy plays besides its kind's walk, blows and death: the Hit reaction on its own
/// track at each hit, and each instance's own place and speed in its walk so a group never moves as one.
/// </summary>
public sealed class EnemyClipTests
{
    private static BattleFixture Field() => new(d =>
        BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)], Boss = null! })(d),
        pictures: TemplateTests.RepositoryContent());

    private static Rampart.Engine.Animation.AnimationState StateOf(Enemy enemy) => enemy.SkeletonAnimation!.AnimationState;

    [Fact]
    public void A_hit_plays_the_Hit_clip_over_the_walk_again_from_its_start_and_a_death_clears_it()
    {
        using var f = Field();
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        var enemy = f.Battle.SpawnEnemy(EEnemy.Blob, 1, false)!;
        f.Step();
        enemy.Health.CurrentValue = 100;
        Assert.False(enemy.IsDead);
        Assert.Null(StateOf(enemy).GetCurrent(Enemy.HitTrack));

        enemy.IsHit(1f, "Sylphe");
        var hit = StateOf(enemy).GetCurrent(Enemy.HitTrack);
        Assert.NotNull(hit);
        Assert.Equal(Enemy.HitAnimation, hit!.Animation.Name);
        Assert.False(hit.Loop);
        Assert.Equal("Walk", StateOf(enemy).GetCurrent(0)!.Animation.Name);

        // A second hit while it plays starts it over, on the same entry.
        f.Seconds(0.15f);
        Assert.True(hit.TrackTime > 0.1f);
        enemy.IsHit(1f, "Sylphe");
        Assert.Same(hit, StateOf(enemy).GetCurrent(Enemy.HitTrack));
        Assert.True(hit.TrackTime < 0.01f);

        // The killing blow shows the death, not a flinch over it.
        enemy.IsHit(1e6f, "Sylphe");
        Assert.Null(StateOf(enemy).GetCurrent(Enemy.HitTrack));
        Assert.Equal("Dead", StateOf(enemy).GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_group_spawned_together_walks_out_of_step_and_strikes_in_its_kind_s_rhythm()
    {
        using var f = Field();
        f.Step();
        var group = Enumerable.Range(0, 6).Select(_ => f.Battle.SpawnEnemy(EEnemy.Blob, 1, false)!).ToList();
        f.Step();
        var walks = group.Select(e => StateOf(e).GetCurrent(0)!).ToList();
        Assert.All(walks, w => Assert.Equal("Walk", w.Animation.Name));
        Assert.All(walks, w => Assert.InRange(w.TimeScale, 1 - Enemy.WalkSpeedSpread, 1 + Enemy.WalkSpeedSpread));
        Assert.Equal(6, walks.Select(w => MathF.Round(w.AnimationTime, 3)).Distinct().Count());
        Assert.True(walks.Select(w => w.TimeScale).Distinct().Count() > 1);

        // At the wall the attack plays at the kind's own speed: its blows are the damage.
        Assert.True(f.StepUntil(() => group[0].HasReachedCastle, 20));
        Assert.Equal("Attack", StateOf(group[0]).GetCurrent(0)!.Animation.Name);
        Assert.Equal(1f, StateOf(group[0]).GetCurrent(0)!.TimeScale);
    }

    [Theory]
    [InlineData(1, 1000)]
    [InlineData(-50_000, 1000)]
    [InlineData(int.MaxValue - 1000, 1000)]
    public void The_walk_rhythm_of_an_identity_spreads_over_the_whole_cycle_within_a_tenth_of_the_speed(int first, int count)
    {
        var rhythms = Enumerable.Range(0, count).Select(i => Enemy.WalkRhythmOf(first + i)).ToList();
        Assert.All(rhythms, r => Assert.InRange(r.phase, 0f, 1f - 1e-6f));
        Assert.All(rhythms, r => Assert.InRange(r.speed, 0.9f, 1.1f));
        // Spread out, not bunched: every tenth of the cycle and of the speed range is used.
        Assert.Equal(10, rhythms.Select(r => (int)(r.phase * 10)).Distinct().Count());
        Assert.Equal(10, rhythms.Select(r => Math.Min(9, (int)((r.speed - 0.9f) / 0.02f))).Distinct().Count());
        // Neighbouring identities (enemies made one after another) are not in step.
        Assert.All(rhythms.Zip(rhythms.Skip(1)), p => Assert.NotEqual(p.First.phase, p.Second.phase));
    }
}
