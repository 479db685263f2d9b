/*
 * Tests characters, spells and the roster without a battle scene, mostly through CharacterBench.
 * The bench makes its own runtime current, registers a fresh profile and a recording analytics
 * service, and only then builds heroes and enemies, which find those services through the runtime.
 * Each test class holds one bench and disposes it; xUnit creates the class anew for each test and
 * theory row, so no profile change carries over. Expected numbers depend on the fixture's
 * statistics and on factors set in the bench or in the test itself.
 */
using Rampart.Game.Tests.Data;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;

namespace Rampart.Game.Tests.Battle;

/// <summary>A runtime with a fresh fixture profile for characters built by hand (no battle scene).</summary>
internal sealed class CharacterBench : IDisposable
{
    public readonly Runtime Runtime = new(3);
    public readonly DataManager Data;
    public readonly RecordingAnalytics Analytics = new();

    public CharacterBench()
    {
        Runtime.Logger.WriteToConsole = false;
        // The runtime has to be current before any GameObject is made, because their constructor
        // takes only a name and no runtime.
        Runtime.MakeCurrent();
        Data = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        Runtime.SetService(Data);
        Runtime.SetService<IAnalyticsService>(Analytics);
        // With these two factors the thresholds tested below fit a cost of 100·L + 10·L³ to leave
        // level L: 110, then 280, then 570. Changing either one shifts the expected values of the
        // experience tests.
        Data.CharacterConfig.ExperienceNecessaryFactorToLevelUp = 100;
        Data.CharacterConfig.LevelFactorForExperienceNecessaryToLevelUp = 10;
    }

    /// <summary>
    /// Kind, level and spell groups are set before Initialize, so that it already sees the finished
    /// hero.
    /// </summary>
    public Hero Hero(int level = 1)
    {
        var hero = new GameObject("Sylphe").AddComponent<Hero>();
        hero._EHero = EHero.Sylphe;
        hero.Level = level;
        hero.SpellGroups = Data.GetSpellsGroupOfHero(EHero.Sylphe);
        hero.Initialize();
        return hero;
    }

    /// <summary>
    /// The level is assigned after AddComponent, so an enemy's statistics must be worked out from
    /// the level it has later, not from the one it was created with.
    /// </summary>
    public Enemy Enemy(EEnemy kind, int level)
    {
        var enemy = new GameObject(kind.ToString()).AddComponent<Enemy>();
        enemy._EnemyEnum = kind;
        enemy.Level = level;
        return enemy;
    }

    public void Dispose() => Runtime.Dispose();
}

public sealed class CharacterTests : IDisposable
{
    private readonly CharacterBench _bench = new();

    public void Dispose() => _bench.Dispose();

    /// <summary>
    /// Level 3 gives 20 + 2 × 4 = 28. Level 0 gives 20 and not 16, so levels below 1 count as 1.
    /// </summary>
    [Theory]
    [InlineData(1, 20f, 1f)]
    [InlineData(3, 28f, 1f)]
    [InlineData(0, 20f, 1f)]
    public void Enemy_statistics_follow_the_level_rule(int level, float health, float attackSpeed)
    {
        // Blob in the fixture: health 20 + 4 per level above 1, attack speed 1 + 0.
        var enemy = _bench.Enemy(EEnemy.Blob, level);
        Assert.Equal(health, enemy.Health.Value);
        Assert.Equal(health, enemy.Health.CurrentValue);
        Assert.Equal(attackSpeed, enemy.AttackSpeed.Value);
    }

    [Fact]
    public void Each_enemy_owns_its_health()
    {
        var a = _bench.Enemy(EEnemy.Blob, 1);
        // Two enemies of one kind read the same configuration entry. Wounding one must change
        // neither the other nor the entry's basic value, or later spawns would start hurt.
        var b = _bench.Enemy(EEnemy.Blob, 1);
        a.Health.CurrentValue -= 5;
        Assert.Equal(20f, b.Health.CurrentValue);
        Assert.Equal(20f, _bench.Data.CharacterConfig.EnemiesStat.First(s => s.EnemyEnum == EEnemy.Blob).Stats.First(s => s.StatEnum == EStat.Health).BasicValue);
    }

    /// <summary>
    /// Experience equals the level at first and then outgrows it: nothing extra at 5, one extra at
    /// 15, five extra at 25.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(15, 16)]
    [InlineData(25, 30)]
    [InlineData(0, 0)]
    public void Experience_an_enemy_gives(int level, int experience) =>
        Assert.Equal(experience, _bench.Enemy(EEnemy.Blob, level).ExperienceToGive);

    /// <summary>
    /// Thresholds are running totals, so one level's upper bound is the next one's lower bound:
    /// 110, 110 + 280 = 390, 390 + 570 = 960.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 110)]
    [InlineData(2, 110, 390)]
    [InlineData(3, 390, 960)]
    public void Hero_experience_thresholds(int level, int previous, int next)
    {
        var hero = _bench.Hero(level);
        Assert.Equal(previous, hero.PreviousExperienceToLevelUp);
        Assert.Equal(next, hero.ExperienceToLevelUp);
    }

    [Fact]
    public void A_hero_without_points_has_basic_statistics_whatever_its_level()
    {
        var hero = _bench.Hero(7);
        Assert.Equal(10f, hero.AttackDamage.Value);
        Assert.Equal(50f, hero.Magic.Value);
        Assert.Equal(50f, hero.Magic.CurrentValue);
        // Points, not levels, raise a hero's statistics: three points at one damage each turn 10
        // into 13 once the statistics are recomputed.
        hero.AddPointSpentIn(EStat.AttackDamage, 3);
        hero.ComputeAllStats();
        Assert.Equal(13f, hero.AttackDamage.Value);
    }

    [Fact]
    public void Reaching_the_threshold_exactly_levels_up_and_a_big_gain_gives_one_level_at_a_time()
    {
        var hero = _bench.Hero();
        // The first threshold is exactly 110, so this fails if the comparison excludes equality.
        // One level brings two points.
        hero.AddExperience(110);
        Assert.Equal(2, hero.Level);
        Assert.Equal(2, hero.UnspentPoint);
        Assert.Equal(1, _bench.Data.HeroLevelGainedDaily);
        var levelUp = Assert.Single(_bench.Analytics.Events, e => e.Name == AnalyticsNames.EventLevelUp);
        Assert.Contains(levelUp.Parameters, p => p.Name == AnalyticsNames.ParameterCharacter && p.Text == "Sylphe");
        Assert.Contains(levelUp.Parameters, p => p.Name == AnalyticsNames.ParameterLevel && p.Integer == 2);

        // The total of 2110 is already past the 960 that ends level 3, yet one call raises the
        // level once. The surplus is kept, so even a single extra point then triggers the next
        // level.
        hero.AddExperience(2000);
        Assert.Equal(3, hero.Level);
        hero.AddExperience(1);
        Assert.Equal(4, hero.Level);
    }

    [Fact]
    public void Spending_more_points_than_unspent_adds_them_all_and_leaves_none()
    {
        var hero = _bench.Hero();
        hero.UnspentPoint = 2;
        // The return value is the number of points added, here 5, and not the 2 that were
        // available. The unspent count stops at zero instead of going to -3.
        Assert.Equal(5, hero.AddPointSpentIn(EStat.Magic, 5));
        Assert.Equal(0, hero.UnspentPoint);
    }

    [Fact]
    public void Resetting_points_gives_them_back_and_charges_even_with_nothing_spent()
    {
        var config = _bench.Data.GameConfig;
        config.ResetStatCostByLevelFactor1 = 100;
        config.ResetStatCostByLevelFactor2 = 10;
        var hero = _bench.Hero(3);
        _bench.Data.Gold = 1000;
        // Nothing has been spent yet, but the reset still costs level × 100 + level² × 10 = 390,
        // leaving 610, which covers the second reset too.
        hero.ResetPointSpent();
        Assert.Equal(1000 - (3 * 100 + 9 * 10), _bench.Data.Gold);
        hero.AddPointSpentIn(EStat.AttackDamage, 4);
        hero.ResetPointSpent();
        Assert.Equal(4, hero.UnspentPoint);
        // The entry for the statistic stays in the list with zero points; it is not removed.
        Assert.Equal(0, hero.GetPointSpentStatByStatEnum(EStat.AttackDamage)!.PointSpent);
    }

    /// <summary>
    /// Each level crossed is worth 100 times the lower of its two levels, plus two points: 3 to 2
    /// takes 200, 1 to 3 gives 100 + 200. The level stops at 1, so -5 from level 2 counts as one
    /// step, while experience and points may go negative.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 2, -200, -2)]
    [InlineData(2, -5, 1, -100, -2)] // only level 1 is given up: its experience and its two points
    [InlineData(1, 2, 3, 300, 4)]
    public void Changing_the_level_directly(int level, int increment, int newLevel, int experienceChange, int pointsChange)
    {
        var hero = _bench.Hero(level);
        hero.AddLevel(increment);
        Assert.Equal(newLevel, hero.Level);
        Assert.Equal(experienceChange, hero.Experience);
        Assert.Equal(pointsChange, hero.UnspentPoint);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    [InlineData(250f, true)]
    public void Critical_chance_is_a_percentage(float chance, bool alwaysCritical)
    {
        var hero = _bench.Hero();
        hero.CriticalChance.Value = chance;
        // The roll is random, so it is repeated: at 0 and from 100 upwards no single roll may
        // differ.
        for (var i = 0; i < 200; i++) Assert.Equal(alwaysCritical, hero.ComputesCriticalChance());
    }

    [Fact]
    public void Critical_chance_of_37_5_hits_about_that_often()
    {
        var hero = _bench.Hero();
        hero.CriticalChance.Value = 37.5f;
        var hits = Enumerable.Range(0, 4000).Count(_ => hero.ComputesCriticalChance());
        // About 1500 hits are expected, with a standard deviation near 31. The bounds of 1320 and
        // 1680 lie almost six deviations away, so a chance failure is very unlikely.
        Assert.InRange(hits, 4000 * 0.33, 4000 * 0.42);
    }

    [Fact]
    public void A_missing_statistic_is_logged_and_stands_in_as_zero()
    {
        var hero = _bench.Hero();
        // The fixture's hero has no health statistic. The lookup returns a usable zero statistic
        // instead of null, and the log entry is the only sign that one was missing.
        var stat = hero.GetCharacterStatByStatEnum(EStat.Health);
        Assert.Equal(0f, stat.Value);
        Assert.Contains(_bench.Runtime.Logger.Recent(), e => e.Message.StartsWith("Couldn't find the character stat with this enum : Health"));
    }
}

public sealed class SpellTests : IDisposable
{
    private readonly CharacterBench _bench = new();

    public void Dispose() => _bench.Dispose();

    /// <summary>
    /// Cost is 30 + 2.5 × level with the fraction dropped: level 3 gives 37.5 and so 37, where
    /// rounding would give 38.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 32)]
    [InlineData(3, 37, 40)]
    public void Magic_costs(int level, int cost, int nextCost)
    {
        var group = new SpellGroup(new MultiShotConfig { BasicMagicCost = 30, UpgradeMagicCost = 2.5f }, new SpellData("x", level, false, false));
        Assert.Equal(cost, group.MagicCost);
        Assert.Equal(nextCost, group.MagicCostNextLevel);
    }

    [Fact]
    public void Upgrade_cost()
    {
        // Level 4 costs 4 × 100 + 4² × 10 = 560.
        var group = new SpellGroup(new MultiShotConfig { UpgradeCostByLevelFactor1 = 100, UpgradeCostByLevelFactor2 = 10 }, new SpellData("x", 4, false, false));
        Assert.Equal(560, group.UpgradeCost);
    }

    private static SpellGroup Spell(ESpell kind, int unlock, bool first = false, bool second = false) =>
        new(new SpellConfig { Enum = kind, UnlockLevel = unlock, ID = kind.ToString() }, new SpellData(kind.ToString(), 1, first, second));

    [Fact]
    public void Spells_offered_to_empty_slots_fill_them_in_list_order()
    {
        var hero = _bench.Hero();
        hero.SpellGroups = [Spell(ESpell.MultiShot, 0), Spell(ESpell.PierceShot, 0), Spell(ESpell.BrutalShot, 0)];
        // The bound is exclusive, so -1 is what lets spells with unlock level 0 be offered. The
        // third spell finds both slots taken.
        hero.OfferSpellsUnlockedAbove(-1);
        Assert.Equal(ESpell.MultiShot, hero.FirstSpell!.SpellConfig.Enum);
        Assert.Equal(ESpell.PierceShot, hero.SecondSpell!.SpellConfig.Enum);
        Assert.True(hero.FirstSpell.SpellData.IsFirstSpell);
        Assert.True(hero.SecondSpell.SpellData.IsSecondSpell);
    }

    [Fact]
    public void One_unlocked_spell_fills_only_the_first_slot()
    {
        var hero = _bench.Hero();
        // The second spell unlocks at 5 while the hero is at level 1, so it is passed over and its
        // slot stays null.
        hero.SpellGroups = [Spell(ESpell.MultiShot, 0), Spell(ESpell.PierceShot, 5)];
        hero.OfferSpellsUnlockedAbove(-1);
        Assert.Equal(ESpell.MultiShot, hero.FirstSpell!.SpellConfig.Enum);
        Assert.Null(hero.SecondSpell);
    }

    [Fact]
    public void Flags_keep_their_slot_even_when_locked_and_duplicates_are_cleared()
    {
        var hero = _bench.Hero();
        var locked = Spell(ESpell.PierceShot, 9, second: true);
        // This spell claims both slots. It keeps the first and loses its second flag, which leaves
        // that slot to the locked spell; the later claimant of the first slot has its flag
        // cleared.
        var both = Spell(ESpell.MultiShot, 0, first: true, second: true);
        var extraFirst = Spell(ESpell.BrutalShot, 0, first: true);
        hero.SpellGroups = [both, locked, extraFirst];
        hero.AssignSpells();
        Assert.Same(both, hero.FirstSpell);
        Assert.Same(locked, hero.SecondSpell);
        Assert.False(both.SpellData.IsSecondSpell);
        Assert.False(extraFirst.SpellData.IsFirstSpell);
    }

    [Theory]
    [InlineData(7, 3, new[] { 2, 2, 3 })]
    [InlineData(5, 5, new[] { 5 })]
    [InlineData(6, 4, new[] { 3, 3 })]
    public void Salvo_split(int total, int maxBySalvo, int[] salvoes)
    {
        // The cast keeps the fraction, so 7 / 3 rounds up to 3 salvoes; integer division would
        // give 2.
        var count = (int)MathF.Ceiling((float)total / maxBySalvo);
        int left = total, remaining = count;
        var split = new List<int>();
        // Both ref arguments are updated by each call, so the calls depend on their order. For 7
        // arrows in 3 salvoes the first two take 2 each and the last takes the 3 that are left.
        for (var i = 0; i < count; i++) split.Add(Sylphe.GetNumberArrowForSalve(ref left, total, ref remaining, count));
        Assert.Equal(salvoes, split);
        Assert.Equal(0, left);
    }

    /// <summary>
    /// Negative angles come out positive, and a full negative turn becomes 360 rather than 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(-360f, 360f)]
    [InlineData(45f, 45f)]
    public void Unwrapping_angles(float angle, float unwrapped) => Assert.Equal(unwrapped, Utilities.UnwrapAngle(angle));

    /// <summary>
    /// Angles above 180 lose one full turn, so 540 becomes 180 and 190 becomes -170. Negative input
    /// passes through, even below -180.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(-270f, -270f)]
    [InlineData(540f, 180f)]
    [InlineData(190f, -170f)]
    public void Classic_angles(float angle, float classic) => Assert.Equal(classic, Utilities.ConvertEulerAngleToClassicAngle(angle));
}

public sealed class RosterTests : IDisposable
{
    private readonly CharacterBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void The_roster_hero_saves_its_progress_into_one_record_and_loads_it_back()
    {
        var data = _bench.Data;
        var hero = new GameObject("Sylphe").AddComponent<Hero>();
        hero._EHero = EHero.Sylphe;
        hero._IsAvailable = true;
        data.AddRosterHero(hero);
        hero.Level = 4;
        hero.Experience = 700;
        hero.UnspentPoint = 3;
        hero.PointSpentStats = [new PointSpentStat(EStat.Magic, 2)];
        data.SavePlayerData();
        var record = Assert.Single(data.HeroesData, h => h.EHero == EHero.Sylphe);
        Assert.Equal((4, 700, 3), (record.Level, record.Experience, record.UnspentPoint));
        // The record holds the very same list as the hero, so later changes to the hero's points
        // show in the record without another save.
        Assert.Same(hero.PointSpentStats, record.PointSpentStats);

        var document = data.ProduceDocument();
        var reloaded = DataFixture.Manager(new TestClock(DataFixture.Noon));
        var again = new GameObject("Sylphe 2").AddComponent<Hero>();
        again._EHero = EHero.Sylphe;
        // The hero joins the roster before the document is applied, because loading fills in
        // heroes that are already there.
        reloaded.Heroes.Add(again);
        Assert.Equal(ProfileLoadOutcome.Applied, reloaded.ApplyStoredDocument(document));
        Assert.Equal((4, 700, 3, true), (again.Level, again.Experience, again.UnspentPoint, again.IsTheMainHero));
        Assert.Equal(2, again.PointSpentStats!.Single().PointSpent);
        Assert.Equal(reloaded.Spells.Count(s => s.HeroEnum == EHero.Sylphe), again.SpellGroups.Count);
        Assert.Same(reloaded.GetHeroByEHero(EHero.Sylphe), again);
        // Holds in both cases: the count is 1 if the loaded hero is available and 0 if not, so
        // count and flag have to agree.
        Assert.Equal(1, reloaded.GetHeroAvailableQuantity() + (again.IsAvailable ? 0 : 1));
    }

    [Fact]
    public void A_fresh_profile_resets_the_roster()
    {
        var data = _bench.Data;
        var hero = new GameObject("Sylphe").AddComponent<Hero>();
        hero._EHero = EHero.Sylphe;
        hero._IsAvailable = true;
        data.Heroes.Add(hero);
        // Set after the hero has joined the roster, so that only the fresh profile can bring the
        // level back to 1.
        hero.Level = 9;
        data.CreateFreshProfile();
        Assert.Equal(1, hero.Level);
        Assert.True(hero.IsTheMainHero);
        Assert.NotEmpty(hero.SpellGroups);
        Assert.Equal(1, data.GetHeroAvailableQuantity());
    }
}
