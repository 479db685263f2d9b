using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Battle;

/// <summary>The rules behind a readable crowd: places along the wall, flyers under the top bars, the level badge.</summary>
public sealed class CrowdRulesTests
{
    [Theory]
    // Walkers' feet as they reach the wall, one after another, on a road band 1 world unit deep.
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f })] // a column arriving at one height
    [InlineData(new[] { 0f, 0f, 0f })] // at the band's foot
    [InlineData(new[] { 1f, 1f, 0.98f, 1f })] // at its top
    [InlineData(new[] { 0.1f, 0.35f, 0.6f, 0.85f })] // already apart: each keeps near its own height
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f })] // more than the places
    public void Walkers_at_the_wall_spread_along_it_a_little_and_share_only_when_every_place_is_taken(float[] arrivals)
    {
        var spots = new WallSpots(0f, 1f);
        var taken = arrivals.Select(y => (arrival: y, place: spots.Take(y))).ToList();
        var distinct = Math.Min(arrivals.Length, spots.SpotCount);
        Assert.Equal(distinct, taken.Take(distinct).Select(t => t.place.spot).Distinct().Count());
        foreach (var (arrival, (spot, y, back)) in taken.Take(distinct))
        {
            Assert.InRange(y, -0.001f, 1.001f);
            Assert.True(back is 0f || Math.Abs(back - WallSpots.RankStep) < 1e-5f);
            // A slight spread: nobody is sent far along the wall while a place near it is free.
            Assert.True(Math.Abs(y - arrival) <= WallSpots.Reach + WallSpots.RowStep, $"a walker at {arrival} was sent to {y}");
        }
        // Two walkers in the front rank never stand on one row.
        var front = taken.Take(distinct).Where(t => t.place.back == 0).Select(t => t.place.y).ToList();
        Assert.Equal(front.Count, front.Distinct().Count());
        if (arrivals.Length > spots.SpotCount) Assert.True(Enumerable.Range(0, spots.SpotCount).All(i => spots.TakenAt(i) >= 1));
    }

    [Fact]
    public void A_place_given_back_is_taken_by_the_next_walker_at_that_height()
    {
        var spots = new WallSpots(0f, 1f);
        var first = spots.Take(0.5f);
        var second = spots.Take(0.5f);
        spots.Release(first.spot);
        spots.Release(first.spot); // twice: no effect
        spots.Release(-1);
        Assert.Equal(first.spot, spots.Take(0.5f).spot);
        Assert.NotEqual(first.spot, second.spot);
    }

    [Theory]
    [InlineData(true, 5, 5, 6, true)] // a boss, even at the battle's level
    [InlineData(false, 5, 5, 6, false)] // an ordinary enemy at the battle's level
    [InlineData(false, 6, 5, 6, false)] // the top of the range is the battle's too
    [InlineData(false, 7, 5, 6, true)] // stronger than the rest
    [InlineData(false, 4, 5, 6, true)] // weaker
    [InlineData(false, 9, int.MinValue, int.MaxValue, false)] // no waves to tell: no badge
    public void The_level_badge_shows_on_bosses_and_on_enemies_off_the_battle_s_level(bool boss, int level, int min, int max, bool shows) =>
        Assert.Equal(shows, LevelBadge.Shows(boss, level, (min, max)));

    public static TheoryData<(EEnemy kind, int count, int min, int max)[], int, int> Pools => new()
    {
        { [(EEnemy.Blob, 10, 5, 6)], 5, 6 },
        // The range most enemies are drawn from, several waves of it adding up.
        { [(EEnemy.Blob, 6, 5, 6), (EEnemy.Grokk, 5, 8, 8), (EEnemy.Weebam, 4, 5, 6)], 5, 6 },
        { [(EEnemy.Blob, 3, 5, 6), (EEnemy.Grokk, 9, 8, 9)], 8, 9 },
        // A tie goes to the lower range: the stronger wave is the one that stands out.
        { [(EEnemy.Blob, 4, 7, 7), (EEnemy.Grokk, 4, 3, 4)], 3, 4 },
        // A range written backwards is read as its lower end.
        { [(EEnemy.Blob, 4, 7, 5)], 7, 7 },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void The_battle_s_level_is_the_range_most_of_its_enemies_come_in((EEnemy kind, int count, int min, int max)[] waves, int min, int max)
    {
        var pool = new WavePool { Waves = [.. waves.Select(w => WithRange(BattleFixture.Wave(w.kind, w.count, 0, 1), w.min, w.max))] };
        Assert.Equal((min, max), LevelBadge.QuestLevels(pool, DifficultyQuest.Medium));
        Assert.Equal((int.MinValue, int.MaxValue), LevelBadge.QuestLevels(null, DifficultyQuest.Medium));
    }

    private static Wave WithRange(Wave wave, int min, int max)
    {
        wave.LevelRangeByDifficulty = [new LevelRangeByDifficulty(DifficultyQuest.Medium, min, max)];
        return wave;
    }

    [Theory]
    [InlineData(0.2f, 0.5f, true)] // under the hero's and castle's bars
    [InlineData(0.3f, 0.75f, true)]
    [InlineData(0.6f, 0.75f, false)] // under the progress bar, higher up
    [InlineData(0.9f, 0.7f, false)]
    public void A_flyer_s_highest_feet_keep_its_body_under_the_top_bars(float x, float body, bool left)
    {
        var limit = FlyerCeiling.At(x, 0.17f);
        Assert.Equal((left ? FlyerCeiling.LeftBarsBottom : FlyerCeiling.TopBarsBottom) - 0.17f, limit, 4);
        Assert.Equal(Math.Min(body, limit), FlyerCeiling.Clamp(new Vector2(x, body), 0.17f).Y, 4);
    }
}

/// <summary>What a hit, a kill, a spell and a boss look like in a battle, and what it costs.</summary>
public sealed class BattleFeedbackTests
{
    // The repository's pictures and rigs: the flyers fly and the bodies have skeletons to flash.
    private static BattleFixture Field(Wave[]? waves = null, Wave[]? boss = null) => new(pictures: TemplateTests.RepositoryContent() ?? throw new InvalidOperationException("The tests need the repository's content."), prepare: d =>
        BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [.. waves ?? [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)]], Boss = [.. boss ?? []] })(d));

    [Fact]
    public void A_hit_shows_its_number_over_the_enemy_a_critical_larger_and_orange_and_the_enemy_flashes_and_squashes()
    {
        using var f = Field();
        f.Step();
        var feedback = f.Battle.Feedback!;
        var enemy = f.Battle.SpawnEnemy(EEnemy.Blob, 1, false)!;
        f.Step();
        enemy.IsHit(2.2f, "Sylphe");
        enemy._nextHitIsCritical = true;
        enemy.IsHit(4f, "Sylphe");
        Assert.Equal(2, feedback.ActiveNumbers);
        var texts = Enumerable.Range(0, BattleFeedback.NumberCount).Select(feedback.NumberText).Where(t => t != null).ToList();
        var plain = texts.Single(t => t!.text == "3"); // rounded up, as the bars show health
        var critical = texts.Single(t => t!.text == "4");
        Assert.True(critical!.fontSize > plain!.fontSize);
        Assert.Equal(BattleFeedback.CriticalColor.r, critical.color.r, 2);
        Assert.Equal(BattleFeedback.CriticalColor.g, critical.color.g, 2);
        Assert.False(enemy._nextHitIsCritical);
        // Over the enemy, rising.
        var start = critical.rectTransform.parent is RectTransform rt ? rt.position : default;
        Assert.InRange(start.X, enemy.transform.position.X - 0.5f, enemy.transform.position.X + 0.5f);
        f.Step();
        var skeleton = enemy.GetComponentInChildren<Rampart.Engine.Animation.SkeletonAnimation>()!.Skeleton;
        Assert.True(skeleton.Flash > 0, "no flash after a hit");
        Assert.True(skeleton.Scale.X > 1 && skeleton.Scale.Y < 1, "no squash after a hit");
        f.Seconds(0.3f);
        Assert.Equal(0f, skeleton.Flash);
        Assert.Equal(Vector2.One, skeleton.Scale);
        Assert.True((critical.rectTransform.parent as RectTransform)!.position.Y > start.Y);
        f.Seconds(1.2f);
        Assert.Equal(0, feedback.ActiveNumbers);
    }

    [Theory]
    [InlineData(0f, 1f, 0.85f)]
    [InlineData(0.03f, 1.0363f, 0.85f)] // within the flash's 60 ms, the squash deepening
    [InlineData(0.1f, 1.08f, 0f)] // the squash at its deepest, the flash over
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f)] // no hit
    public void The_flash_lasts_sixty_milliseconds_and_the_squash_a_fifth_of_a_second(float seconds, float width, float flash)
    {
        var (f, w, h) = Enemy.HitReactionAt(seconds, Enemy.HitSquash);
        Assert.Equal(flash, f, 3);
        Assert.Equal(width, w, 3);
        Assert.Equal(2f - width, h, 3);
    }

    [Fact]
    public void A_paying_kill_pops_a_coin_and_castle_blows_chip_it_and_the_pools_never_grow()
    {
        using var f = Field();
        f.Step();
        var feedback = f.Battle.Feedback!;
        var pieces = feedback.GetComponentsInChildren<Graphic>(true).Length;
        var enemy = f.Battle.SpawnEnemy(EEnemy.Blob, 3, false)!;
        f.Step();
        enemy.IsHit(1e9f, "Sylphe");
        Assert.Equal(1, feedback.ActiveCoins);
        feedback.CastleMarks(new Vector3(-5, -2, 0), CastleMaterial.Stone);
        Assert.Equal(5, feedback.ActiveChips);
        // A crowd's worth of hits, kills and blows at once: the oldest pieces are reused.
        for (var i = 0; i < 500; i++)
        {
            feedback.ShowDamage(new Vector3(i % 7, 0, 0), i, i % 3 == 0);
            feedback.PopCoin(Vector3.Zero);
            feedback.CastleMarks(Vector3.Zero, CastleMaterial.Wood);
            feedback.Cast(Vector3.Zero, i % 2 == 0);
        }
        Assert.Equal(BattleFeedback.NumberCount, feedback.ActiveNumbers);
        Assert.Equal(BattleFeedback.CoinCount, feedback.ActiveCoins);
        Assert.Equal(BattleFeedback.ChipCount, feedback.ActiveChips);
        Assert.Equal(pieces, feedback.GetComponentsInChildren<Graphic>(true).Length);
        f.Seconds(2f);
        Assert.Equal(0, feedback.ActiveNumbers + feedback.ActiveCoins + feedback.ActiveChips + feedback.ActiveSparks + feedback.ActiveGlows);
    }

    [Fact]
    public void The_view_shakes_on_a_castle_break_and_a_boss_s_blow_unless_the_player_turned_shakes_off()
    {
        using var f = Field();
        f.Step();
        var feedback = f.Battle.Feedback!;
        var camera = f.Battle.MainCamera!;
        var rest = camera.transform.position;
        feedback.Shake(Castle.BreakShake, 0.45f);
        Assert.Equal(Castle.BreakShake, feedback.ShakeStrength, 3);
        // A weaker shake does not cut a stronger one short.
        feedback.Shake(Boss.BlowShake, 0.25f);
        Assert.Equal(Castle.BreakShake, feedback.ShakeStrength, 3);
        var backdrop = f.Battle._WorldBackground!.transform;
        var backdropRest = backdrop.position;
        f.Step();
        Assert.NotEqual(rest, camera.transform.position);
        // The backdrop that fills the view goes with the view: no edge of it shows.
        Assert.Equal(camera.transform.position - rest, backdrop.position - backdropRest);
        f.Seconds(0.6f);
        Assert.Equal(rest, camera.transform.position);
        Assert.Equal(backdropRest, backdrop.position);
        // The player's setting, read at each shake.
        Rampart.Game.Common.GameSettings.Current.ScreenShake = false;
        feedback.Shake(Castle.BreakShake, 0.45f);
        feedback.AnnounceBoss("Grokko");
        Assert.Equal(0f, feedback.ShakeStrength);
        Assert.True(feedback.BannerShown);
        Rampart.Game.Common.GameSettings.Current.ScreenShake = true;
        feedback.Shake(Boss.BlowShake, 0.25f);
        Assert.Equal(Boss.BlowShake, feedback.ShakeStrength, 3);
    }

    [Fact]
    public void A_boss_comes_in_with_its_roar_a_shake_and_its_name_on_the_banner()
    {
        using var f = Field(waves: [BattleFixture.Wave(EEnemy.Blob, 1, 0, 0.1f)], boss: [BattleFixture.Wave(EEnemy.Timoon, 1, 0, 0)]);
        Assert.True(f.StepUntil(() => f.Battle.Enemies.Count > 0, 10));
        f.KillAll();
        Assert.True(f.StepUntil(() => f.Battle.Feedback!.BannerShown, 10), "no banner when the boss came");
        Assert.Contains(Rampart.Game.Presentation.EAudio.DeathRoar, f.Audio.Effects);
        Assert.False(string.IsNullOrEmpty(f.Battle.Feedback!.BannerText));
        Assert.True(f.Battle.Feedback.ShakeStrength > 0);
        f.Seconds(BattleFeedback.BannerLife + 0.1f);
        Assert.False(f.Battle.Feedback.BannerShown);
    }

    [Theory]
    [InlineData(new[] { 1 }, 0, true)] // the only boss wave leads
    [InlineData(new[] { 1, 2 }, 0, true)] // the first leads, its escort comes after
    [InlineData(new[] { 1, 2 }, 1, false)]
    [InlineData(new[] { 0, 1 }, 1, true)] // a wave that sends nobody leads nothing
    [InlineData(new[] { 0, 1 }, 0, false)]
    [InlineData(new int[0], 0, false)]
    [InlineData(new[] { 1 }, 3, false)]
    public void The_first_boss_wave_that_sends_anyone_leads(int[] counts, int index, bool leads) =>
        Assert.Equal(leads, LeaderAura.Leads(counts.Select(n => BattleFixture.Wave(EEnemy.Giblob, n, 0, 0)).ToList(), index));

    [Fact]
    public void A_small_kind_leading_a_boss_wave_wears_a_pulsing_aura_behind_it_and_its_escort_and_the_boss_kinds_keep_their_own_looks()
    {
        using var f = Field(waves: [BattleFixture.Wave(EEnemy.Blob, 1, 0, 0.1f)],
            boss: [BattleFixture.Wave(EEnemy.Giblob, 1, 0, 0), BattleFixture.Wave(EEnemy.Craboss, 1, 0.1f, 0), BattleFixture.Wave(EEnemy.Giblob, 1, 0.1f, 0)]);
        Assert.True(f.StepUntil(() => f.Battle.Enemies.Count > 0, 10));
        f.KillAll();
        Assert.True(f.StepUntil(() => f.Battle.Enemies.Count == 3, 10), "the boss waves did not come");
        var leader = f.Battle.Enemies[0];
        Assert.Equal(EEnemy.Giblob, leader._EnemyEnum);
        var aura = leader.GetComponent<LeaderAura>();
        Assert.NotNull(aura);
        // The boss kind draws its own aura; the escort that follows is not the leader.
        Assert.True(LeaderAura.HasOwnAura(f.Battle.Enemies[1].SkeletonAnimation));
        Assert.Null(f.Battle.Enemies[1].GetComponent<LeaderAura>());
        Assert.Null(f.Battle.Enemies[2].GetComponent<LeaderAura>());
        // Behind the body, about its size, and pulsing.
        f.Step(2);
        Assert.True(aura!.Glow!.sortingOrder < leader.SkeletonAnimation!.sortingOrder);
        Assert.NotNull(aura.Glow.sprite);
        var alphas = new List<float>();
        for (var i = 0; i < 20; i++) { f.Seconds(0.1f); alphas.Add(aura.Alpha); }
        Assert.InRange(alphas.Min(), LeaderAura.Faintest - 0.01f, 0.9f);
        Assert.InRange(alphas.Max(), 0.95f, 1.001f);
        // It fades with its leader.
        leader.IsHit(1e9f, "Sylphe");
        f.Seconds(LeaderAura.FadeSeconds + 0.05f);
        Assert.True(!aura || aura.Alpha <= 0.01f, "the aura outlived its leader");
    }

    [Theory]
    [InlineData(720)] // 1280x720: the camera's 10 units over 720 pixels
    [InlineData(1080)]
    public void The_piercing_shot_s_sparks_are_large_enough_to_read_in_the_window(int pixelsHigh)
    {
        using var f = Field();
        f.Step();
        var feedback = f.Battle.Feedback!;
        feedback.PierceSparks(new Vector3(2f, 0f, 0f));
        Assert.Equal(BattleFeedback.PierceSparkCount, feedback.ActiveSparks);
        Assert.Equal(2, feedback.ActiveGlows);
        var pixelsPerUnit = pixelsHigh / 10f;
        // At least 30 pixels across when they fly out, and still 18 halfway through their life.
        Assert.True(feedback.SmallestSpark() * pixelsPerUnit >= 30f, $"sparks of {feedback.SmallestSpark() * pixelsPerUnit:0} px");
        f.Seconds(0.2f);
        Assert.True(feedback.SmallestSpark() * pixelsPerUnit >= 18f, $"sparks of {feedback.SmallestSpark() * pixelsPerUnit:0} px");
    }

    [Fact]
    public void Spell_arrows_leave_trails_that_fade_once_they_land_and_a_cast_glows_at_the_hero()
    {
        using var f = Field();
        f.Step();
        var feedback = f.Battle.Feedback!;
        f.Hero.ShootArrowSalvo(5, 1f);
        Assert.Equal(5, feedback.ActiveTrails);
        Assert.True(feedback.ActiveGlows > 0, "no flash at the bow");
        f.Hero.UseSpell(f.Hero.SpellGroups.First());
        Assert.True(feedback.ActiveGlows >= 3 && feedback.ActiveSparks > 0, "no cast at the hero");
        // The arrows fly off the view: their trails go with them and fade.
        f.Seconds(4f);
        Assert.Equal(0, feedback.ActiveTrails);
    }

    [Fact]
    public void Flyers_bob_each_at_its_own_phase_and_their_bars_follow_them()
    {
        using var f = Field(waves: [BattleFixture.Wave(EEnemy.Weebam, 4, 0, 0)]);
        var flyers = new List<Enemy>();
        f.Battle.EnemySpawned += flyers.Add;
        Assert.True(f.StepUntil(() => flyers.Count == 4, 5));
        f.Step(3);
        var offsets = flyers.Select(e => e.DrawOffset.Y).ToList();
        Assert.True(offsets.Distinct().Count() >= 3, "flyers bob in step: " + string.Join(", ", offsets));
        Assert.All(offsets, o => Assert.InRange(o, -Enemy.BobHeight - 1e-4f, Enemy.BobHeight + 1e-4f));
    }

    [Fact]
    public void Flyers_stopping_by_the_castle_keep_their_bodies_and_bars_under_the_top_bars()
    {
        using var f = Field(waves: [BattleFixture.Wave(EEnemy.Weebam, 12, 0, 0.05f)]);
        var flyers = new List<Enemy>();
        f.Battle.EnemySpawned += flyers.Add;
        Assert.True(f.StepUntil(() => flyers.Count == 12, 5));
        var camera = f.Battle.MainCamera!;
        foreach (var flyer in flyers)
        {
            var stop = camera.WorldToViewportPoint(new Vector3(flyer.FlyerStop, 0));
            Assert.True(stop.Y + GameSceneManager.FlyerBarAbove <= FlyerCeiling.At(stop.X, 0) + 1e-3f, $"a flyer stops at {stop} under the bars' line {FlyerCeiling.At(stop.X, 0)}");
            Assert.True(flyer.FlyerStop.Y > GameScene.RoadTop + 1f, "a flyer stops on the walkers' heads");
            // Twelve bees waiting at once, each a bee's width (its hit box) from every other.
            foreach (var other in flyers)
                if (other != flyer)
                    Assert.True(Vector2.Distance(flyer.FlyerStop, other.FlyerStop) >= 0.88f - 1e-3f, $"flyers stop at {flyer.FlyerStop} and {other.FlyerStop}");
        }
        Assert.Equal(0.88f, f.Battle._flyerStops!.Width, 3);
        // A hurt flyer's bar, wherever its flyer hovers, stays under the top bars.
        foreach (var flyer in flyers) flyer.IsHit(0.5f, "Sylphe");
        f.Seconds(8f);
        foreach (var bar in f.All<EnemyBar>().Where(b => b._enemy != null && b._enemy.IsAerial))
        {
            var top = camera.WorldToViewportPoint(bar.transform.position + new Vector3(0, EnemyBar.BarHalfHeight, 0));
            Assert.True(top.Y <= FlyerCeiling.At(top.X, 0) + 1e-3f, $"a flyer's bar reaches {top}");
        }
    }

    [Fact]
    public void Only_a_boss_or_an_enemy_off_the_battle_s_level_wears_its_badge()
    {
        using var f = Field(waves: [BattleFixture.Wave(EEnemy.Blob, 10, 500, 1, level: 4)]);
        f.Step();
        var usual = f.Battle.SpawnEnemy(EEnemy.Blob, 4, false)!;
        var stronger = f.Battle.SpawnEnemy(EEnemy.Blob, 6, false)!;
        var boss = f.Battle.SpawnEnemy(EEnemy.Timoon, 4, true)!;
        f.Step();
        bool Badge(Enemy e) => f.All<EnemyBar>().Single(b => b._enemy == e).ShowsLevel;
        Assert.False(Badge(usual));
        Assert.True(Badge(stronger));
        Assert.True(Badge(boss));
    }

    [Fact]
    public void Walkers_reaching_the_wall_together_stand_apart_along_it()
    {
        using var f = Field(waves: [BattleFixture.Wave(EEnemy.Blob, 5, 500, 1)]);
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        var walkers = Enumerable.Range(0, 5).Select(_ => f.Battle.SpawnEnemy(EEnemy.Blob, 1, false)!).ToList();
        f.Step();
        foreach (var w in walkers) w.transform.position = new Vector3(w.transform.position.X, -2.8f, 0);
        Assert.True(f.StepUntil(() => walkers.TrueForAll(w => w.HasReachedCastle), 30));
        f.Seconds(1.5f);
        Assert.Equal(5, walkers.Select(w => w.WallSpot).Distinct().Count());
        var drawn = walkers.Select(w => (w.transform.position.Y, w.DrawOffset.X)).ToList();
        Assert.Equal(5, drawn.Distinct().Count());
        Assert.All(walkers, w => Assert.InRange(w.transform.position.Y, GameScene.RoadBottom, GameScene.RoadTop));
        // The dead give their places back.
        f.KillAll();
        Assert.All(walkers, w => Assert.Equal(-1, w.WallSpot));
    }
}
