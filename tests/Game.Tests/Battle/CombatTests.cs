/*
 * Plays out fights in a real battle scene: the hero's shooting and spells, arrows and fireballs,
 * enemies, traps, and aiming around the controls. The classes build their BattleFixture with a
 * single wave due only after 500 seconds, so the field stays empty and a test places what it
 * needs. A test changes the configuration in the callback that runs before the battle exists,
 * steps the fixture so that the scene is set up, acts, and lets time pass before checking. Pooled
 * objects stay in the scene after use, so the helpers count only active ones.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Battle;

public sealed class HeroCombatTests
{
    /// <summary>A running battle with nothing spawned for a long while, to watch the hero alone.</summary>
    private static BattleFixture Quiet(Action<DataManager>? more = null) => new(d =>
    {
        BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)], Boss = null! })(d);
        more?.Invoke(d);
    });

    /// <summary>
    /// Arrows that have ended wait inactive in the pool and must not be counted, and neither must
    /// projectiles fired by others.
    /// </summary>
    private static List<Projectile> HeroArrows(BattleFixture f) =>
        f.All<Projectile>().Where(p => p.HitterName == "Sylphe" && p.gameObject.activeInHierarchy).ToList();

    [Fact]
    public void The_hero_shoots_one_arrow_per_attack_cycle()
    {
        using var f = Quiet();
        f.Step();
        // The stand-in attack lasts one second, played at 0.75 × attack speed 1: one arrow every 4/3 s.
        f.Seconds(8.05f);
        // Six cycles of 4/3 s end at 8 s; the extra 0.05 s absorbs frame rounding and is far too
        // short for a seventh.
        Assert.Equal(6, f.Hero.ArrowsShot);
        Assert.Equal(6, f.Audio.Effects.Count(e => e == EAudio.NockArrow));
    }

    [Fact]
    public void The_torso_takes_its_share_of_the_aim_and_the_arms_the_rest_up_to_their_limits()
    {
        using var f = Quiet();
        f.Step();
        // The torso takes 60 percent of the angle, 12 of 20, and shoulder and forearm each get the
        // remaining 8. At -80 the torso's share would be -48 but is held at -40, and the arms are
        // held at -30.
        f.Hero.ComputeBend(20f, out var shoulder, out var forearm, out var torso);
        Assert.Equal((8f, 8f, 12f), (shoulder, forearm, torso));
        f.Hero.ComputeBend(-80f, out shoulder, out forearm, out torso);
        Assert.Equal((-30f, -30f, -40f), (shoulder, forearm, torso));
        f.Hero.ComputeBend(0f, out shoulder, out forearm, out torso);
        Assert.Equal((0f, 0f, 0f), (shoulder, forearm, torso));
    }

    [Fact]
    public void Before_any_aim_the_arrows_leave_straight_ahead()
    {
        using var f = Quiet();
        f.Step();
        f.StepUntil(() => HeroArrows(f).Count > 0, 3);
        Assert.False(AimManager.Instance!.HasAim);
        // Straight ahead means one degree here, not zero. Euler angles may be reported between 0
        // and 360, so the angle is converted first.
        Assert.Equal(1f, Utilities.ConvertEulerAngleToClassicAngle(HeroArrows(f)[0].transform.localEulerAngles.Z), 3);
    }

    [Fact]
    public void A_multiple_shot_fans_its_salvoes_and_replaces_the_ordinary_arrows()
    {
        using var f = Quiet(d =>
        {
            // Five arrows with at most five per salvo make a single salvo, so the whole fan is in
            // the air as soon as UseSpell returns.
            var multi = (MultiShotConfig)d.Spells.First(s => s.Enum == ESpell.MultiShot);
            multi.BasicArrowQuantity = 5;
            multi.ArrowQuantityUpgradeByLevel = 0;
            multi.MaxArrowBySalve = 5;
        });
        f.Step();
        var hero = f.Hero;
        // Without a forearm, its pose at this moment cannot shift the angles checked below.
        hero._forearmR = null;
        hero.Magic.CurrentValue = 1000;
        // No step runs between this count and the next one, so an ordinary arrow cannot slip into
        // the difference.
        var before = hero.ArrowsShot;
        hero.UseSpell(hero.FirstSpell!);
        // The one degree of a straight shot is taken off to centre the fan on zero. It then spans
        // 18 degrees in four gaps of 4.5.
        var angles = HeroArrows(f).Select(p => Utilities.ConvertEulerAngleToClassicAngle(p.transform.localEulerAngles.Z) - 1f).OrderByDescending(a => a).ToList();
        Assert.Equal(5, hero.ArrowsShot - before);
        Assert.Equal(new[] { 9f, 4.5f, 0f, -4.5f, -9f }, angles.Select(a => MathF.Round(a, 2)));
        Assert.Equal(1, f.Analytics.Count("spell_used"));
        Assert.Equal(1, f.Data.SpellsUsedDaily);
        Assert.Contains(EAudio.CastSpell, f.Audio.Effects);
        Assert.Equal(1, hero._AuraSpellVFX!.TimesPlayed);
    }

    [Fact]
    public void A_salvo_of_one_arrow_leaves_at_the_fan_s_top()
    {
        using var f = Quiet();
        f.Step();
        f.Hero._forearmR = null;
        // A single arrow leaves no gap to divide the fan by; it takes the starting angle passed
        // in, 10, rather than the middle.
        f.Hero.ShootArrowSalvo(1, 10);
        var arrow = Assert.Single(HeroArrows(f));
        Assert.Equal(10f, Utilities.ConvertEulerAngleToClassicAngle(arrow.transform.localEulerAngles.Z), 3);
    }

    [Fact]
    public void A_piercing_shot_makes_every_arrow_pierce_while_it_lasts()
    {
        using var f = Quiet(d =>
        {
            var pierce = (PierceShotConfig)d.Spells.First(s => s.Enum == ESpell.PierceShot);
            // At level 3 this gives 2 + 0.5 × 3 = 3.5, and the arrow is expected to carry 3: the
            // fraction is dropped.
            pierce.QuantityEnemyPiercedUpgradeByLevel = 0.5f;
            pierce.BasicQuantityEnemyPierced = 2;
            pierce.BasicDuration = 2;
            pierce.DurationUpgradeByLevel = 0;
            d.SpellsData.First(s => s.ID == pierce.ID).Level = 3;
        });
        f.Step();
        var hero = f.Hero;
        var spell = hero.SpellGroups.First(g => g.SpellConfig.Enum == ESpell.PierceShot);
        hero.UseSpell(spell);
        Assert.True(hero.IsUsingSpell);
        hero.FireProjectile();
        var arrow = HeroArrows(f).Last();
        Assert.Equal(3f, arrow.ResistanceLeft);
        Assert.False(arrow.IsCritical);
        // The spell lasts 2 s whatever its level, as the upgrade is zero, so 2.1 s is just past
        // its end.
        f.Seconds(2.1f);
        Assert.False(hero.IsUsingSpell);
    }
}

public sealed class ProjectileTests
{
    private static BattleFixture Field() => new(BattleFixture.Veteran("1-1-02_E", q =>
        q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)], Boss = null! }));

    [Fact]
    public void A_last_blow_bigger_than_the_castle_s_health_empties_its_bar_without_going_below_zero()
    {
        using var f = Field();
        f.Step(2);
        // The number and the fill are checked at different times: the text must read 0 one step
        // after the blow, while the fill gets three seconds to run down.
        var bar = f.Castle._HealthBar!;
        f.Castle.IsHit(1e6f, "Blob");
        f.Step();
        Assert.True(f.Battle.IsLost);
        Assert.Equal("0", bar._BarCurrentNumber!.text);
        f.Seconds(3);
        Assert.Equal(0f, bar.FillAmount, 3);
    }

    /// <summary>
    /// Spawns outside the waves, then moves the enemy, since SpawnEnemy takes no position.
    /// </summary>
    private static Enemy Place(BattleFixture f, float x, EEnemy kind = EEnemy.Blob, int level = 1)
    {
        var enemy = f.Battle.SpawnEnemy(kind, level, false)!;
        enemy.transform.position = new Vector3(x, 0, 0);
        return enemy;
    }

    private static Projectile Shoot(BattleFixture f, float resistance, bool critical = false, float damage = 5, float knockBack = 0)
    {
        var template = f.Hero._Projectile!;
        var arrow = ObjectPool.Current.Spawn(template, new Vector3(-2, 0, 0), Quaternion.Identity, f.Battle.ArrowsParents);
        // The reset comes before the assignments below, because it would overwrite them. It is
        // needed since a pooled arrow can still carry values from an earlier flight.
        arrow.ResetFromTemplate(template);
        arrow.HitterName = "Sylphe";
        arrow.Resistance = resistance;
        arrow.Damage = damage;
        arrow.IsCriticalStrike = critical;
        arrow.KnockBack = knockBack;
        arrow.ProjectileSpeedModifier = 1;
        return arrow;
    }

    /// <summary>
    /// Names are compared by their beginning, so a suffix on a spawned copy does not matter.
    /// Effects already back in the pool are inactive and left out.
    /// </summary>
    private static int Active<T>(BattleFixture f, string name) where T : Component =>
        f.All<T>().Count(c => c.gameObject.activeInHierarchy && c.name.StartsWith(name));

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(3f, 3)]
    [InlineData(2f, 2)]
    public void An_arrow_passes_through_as_many_enemies_as_its_resistance(float resistance, int hurt)
    {
        using var f = Field();
        f.Step();
        // The exact counts below hold only if the test's own arrow is the one that hits, so the
        // hero must not shoot during the test.
        f.Hero.DisplaySylpheNPC(true);
        // Four enemies in line, one more than the highest resistance tested, so an arrow that
        // pierced too far would be noticed.
        var enemies = new[] { Place(f, 0), Place(f, 1.5f), Place(f, 3f), Place(f, 4.5f) };
        f.Step();
        var arrow = Shoot(f, resistance);
        f.Seconds(1);
        Assert.Equal(hurt, enemies.Count(e => e.Health.CurrentValue < e.Health.Value));
        Assert.True(arrow.HasEnded);
        // The last enemy stops the arrow instead of being pierced, so there is one pierce sound
        // fewer than there are hits.
        Assert.Equal(hurt - 1, f.Audio.Effects.Count(e => e == EAudio.ArrowPierce));
        Assert.Equal(hurt, f.Audio.Effects.Count(e => e == EAudio.HitEnemy));
    }

    [Fact]
    public void A_critical_arrow_leaves_its_mark_and_no_hit_effect()
    {
        using var f = Field();
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        Place(f, 0);
        f.Step();
        Shoot(f, 1, critical: true);
        f.Seconds(0.3f);
        Assert.Equal(1, Active<TemporarySpriteVFX>(f, "CriticalStrike"));
        Assert.Equal(0, Active<HitVFX>(f, "HitVFX"));
    }

    [Fact]
    public void An_ordinary_arrow_leaves_its_hit_effect_which_goes_away()
    {
        using var f = Field();
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        Place(f, 0);
        f.Step();
        Shoot(f, 1);
        // Long enough for the arrow to cover the two units to the enemy, short enough for the
        // effect to be still showing.
        f.Seconds(0.3f);
        Assert.Equal(1, Active<HitVFX>(f, "HitVFX"));
        f.Seconds(1f);
        Assert.Equal(0, Active<HitVFX>(f, "HitVFX"));
    }

    [Fact]
    public void Knock_back_pushes_the_enemy_along_x_over_half_a_second()
    {
        using var f = Field();
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        var enemy = Place(f, 0);
        f.Battle._currentlyPlaying = true;
        f.Step();
        var start = enemy.transform.position.X;
        Shoot(f, 1, knockBack: 0.5f);
        f.StepUntil(() => enemy.IsKnockedBack, 1);
        // Measured from the moment the push begins, so any walking done while the arrow was in
        // flight does not count. The push goes towards positive x, away from the castle.
        var from = enemy.transform.position.X;
        f.StepUntil(() => !enemy.IsKnockedBack, 1);
        Assert.Equal(from + 0.5f, enemy.transform.position.X, 2);
    }

    /// <summary>
    /// The view spans 0 to 1. An arrow 0.05 outside lives on and one 0.15 outside ends, so the
    /// margin lies between the two, on the left as well as on the right.
    /// </summary>
    [Theory]
    [InlineData(1.05f, false)]
    [InlineData(1.15f, true)]
    [InlineData(-0.15f, true)]
    public void Arrows_leaving_the_view_margin_end(float viewportX, bool ends)
    {
        using var f = Field();
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        var arrow = Shoot(f, 1);
        // With no speed the arrow stays where it is put, so its position alone decides whether it
        // ends.
        arrow._ProjectileSpeed = 0;
        arrow.transform.position = f.Battle.MainCamera!.ViewportToWorldPoint(new Vector3(viewportX, 0.5f, 0));
        f.Step(2);
        Assert.Equal(ends, arrow.HasEnded);
    }

    [Fact]
    public void A_fireball_plays_its_sound_and_hurts_the_castle_while_arrows_pass_it()
    {
        using var f = Field();
        f.Step();
        var flywer = f.Battle.EnemyTemplates!(EEnemy.Flywer, false)!;
        var bolt = ObjectPool.Current.Spawn(flywer._Projectile!, new Vector3(-4, 0, 0), Quaternion.Identity, f.Battle.ArrowsParents);
        bolt.ResetFromTemplate(flywer._Projectile!);
        bolt.HitterName = "Flywer";
        // The owner decides what a projectile can strike: with this off, the bolt hurts the
        // castle.
        bolt.IsFromHero = false;
        bolt.Damage = 7;
        var health = f.Castle.CurrentHealthPoint;
        f.Seconds(1.5f);
        Assert.Equal(health - 7, f.Castle.CurrentHealthPoint);
        Assert.Contains(EAudio.FireballHit, f.Audio.Effects);
    }
}

public sealed class EnemyTests
{
    private static BattleFixture Field(Action<DataManager>? more = null) => new(d =>
    {
        BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)], Boss = null! })(d);
        more?.Invoke(d);
    });

    [Fact]
    public void A_close_combat_enemy_walks_to_the_castle_and_strikes_it_in_rhythm()
    {
        using var f = Field();
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        var enemy = f.Battle.SpawnEnemy(EEnemy.Blob, 1, false)!;
        Assert.True(f.StepUntil(() => enemy.HasReachedCastle, 20));
        // Read on arrival, so the three blows are counted from the start of the first attack cycle
        // and not from the spawn.
        var health = f.Castle.CurrentHealthPoint;
        f.Seconds(3.05f);
        // Blob: 3 damage, one blow per one-second attack cycle.
        Assert.Equal(health - 9, f.Castle.CurrentHealthPoint, 1);
        Assert.Contains(EAudio.HitWoodCastle, f.Audio.Effects);
    }

    [Fact]
    public void A_ranged_enemy_stops_near_its_line_and_fires()
    {
        using var f = Field(d =>
        {
            d.GameConfig.RangeStopPosition = 0.5f;
            // The test supplies the Flywer's statistics itself, before the battle is built, so its
            // speed and attack are known.
            d.CharacterConfig.EnemiesStat.Add(new EnemyStat
            {
                EnemyEnum = EEnemy.Flywer,
                Stats = [new(EStat.AttackDamage, 4, 0), new(EStat.AttackSpeed, 1, 0), new(EStat.Health, 10, 0), new(EStat.Speed, 2, 0)],
            });
        });
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        var enemy = f.Battle.SpawnEnemy(EEnemy.Flywer, 1, false)!;
        Assert.True(f.StepUntil(() => enemy.HasReachedCastle, 30));
        // The stop line is a share of the view's width, so the world position is converted before
        // comparing. The enemy's own line lies within 0.05 of the configured 0.5, and the slightly
        // lower bound allows for the step that carries it across.
        var x = f.Battle.MainCamera!.WorldToViewportPoint(enemy.transform.position).X;
        Assert.InRange(x, 0.44f, 0.55f);
        Assert.InRange(enemy.RangeDestination, 0.45f, 0.55f);
        Assert.True(f.StepUntil(() => f.All<Projectile>().Any(p => p.HitterName == "Flywer" && p.gameObject.activeInHierarchy), 3));
    }

    /// <summary>
    /// Gold is level × factor with the fraction dropped: 12 × 0.4 = 4.8 pays 4.
    /// </summary>
    [Theory]
    [InlineData(12, 1.5f, 18)]
    [InlineData(12, 0.4f, 4)]
    public void A_kill_pays_gold_by_level(int level, float factor, int gold)
    {
        using var f = Field(d => d.GameConfig.GoldDroppedByEnemiesFactor = factor);
        f.Step();
        var enemy = f.Battle.SpawnEnemy(EEnemy.Blob, level, false)!;
        f.Step();
        var before = f.Data.Gold;
        // The killing blow comes from a trap, yet gold, daily counters and the hero's experience
        // are credited as for any kill.
        enemy.IsHit(1e6f, "spiketrap");
        Assert.Equal(before + gold, f.Data.Gold);
        Assert.Equal(gold, f.Data.GoldAmassedDaily);
        Assert.Equal(1, f.Data.EnemiesKilledDaily);
        Assert.Equal(1, f.Data.GetEnemyDataWithEEnemy(EEnemy.Blob)!.NumberKilledToday);
        Assert.Equal("spiketrap", f.Analytics.Text("enemy_killed", "hitter"));
        Assert.Equal(enemy.ExperienceToGive, f.Hero.Experience);
    }

    [Fact]
    public void The_gold_label_shows_the_gold_after_the_kill()
    {
        using var f = Field();
        f.Step();
        var enemy = f.Battle.SpawnEnemy(EEnemy.Blob, 3, false)!;
        f.Step();
        // No step follows the hit, so the label must be refreshed during the kill itself, after
        // the gold has been added.
        enemy.IsHit(1e6f, "Sylphe");
        Assert.Equal(f.Data.Gold.ToString(), f.Battle._GoldText!.text);
    }

    [Fact]
    public void A_hurt_enemy_shows_its_bar_and_a_dying_one_fades_and_goes()
    {
        using var f = Field();
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        var enemy = f.Battle.SpawnEnemy(EEnemy.Blob, 1, false)!;
        f.Step(2);
        var bar = f.All<EnemyBar>().Single(b => b._enemy == enemy);
        Assert.False(bar._Parent!.gameObject.activeSelf);
        enemy.IsHit(1, "Sylphe");
        f.Step();
        Assert.True(bar._Parent.gameObject.activeSelf);
        enemy.IsHit(1000, "Sylphe");
        // The bar returns to the pool at the moment of death, while the body stays on to fade.
        Assert.True(ObjectPool.IsReleased(bar.gameObject));
        Assert.Contains(enemy._DeathSFX, f.Audio.Effects);
        f.Seconds(1.05f);
        Assert.Equal(0.75f, enemy.SkeletonAnimation!.Skeleton.A, 2);
        // The variable still refers to the object; the engine's truth test on it turns false once
        // it has been destroyed.
        Assert.True(f.StepUntil(() => !enemy, 3));
    }

    [Fact]
    public void A_boss_hit_by_a_trap_shows_no_bar_and_the_hero_s_hit_shows_the_health_it_left()
    {
        using var f = Field();
        f.Step();
        var boss = (Boss)f.Battle.SpawnEnemy(EEnemy.Timoon, 1, true)!;
        f.Step();
        var bar = f.Battle.BossHealthBar!;
        boss.IsHit(2, "spiketrap");
        Assert.False(bar.gameObject.activeSelf);
        // Read after the trap's hit, which did cost health although it showed no bar. The text is
        // then this value less 3, rounded up.
        var before = boss.Health.CurrentValue;
        boss.IsHit(3, "Sylphe");
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(MathF.Ceiling(before - 3).ToString(), bar.CurrentText);
        Assert.EndsWith(" HP", bar.MaxText);
    }

    [Fact]
    public void The_magic_bar_rounds_up()
    {
        using var f = Field();
        f.Step(2);
        f.Hero.Magic.CurrentValue = 12.2f;
        // Paused so that the magic is still 12.2 when the bar refreshes in the next step. Rounding
        // to the nearest number would show 12, not 13.
        f.Battle.IsPaused = true;
        f.Step();
        Assert.Equal("13", f.Battle._HeroMagicBar!.CurrentText);
    }
}

public sealed class TrapTests
{
    /// <summary>
    /// Trap levels are set after the veteran profile and before `more`, so they replace the
    /// profile's levels and a test can still adjust the trap configuration.
    /// </summary>
    private static BattleFixture Field(int spikes, int archers, Action<DataManager>? more = null) => new(d =>
    {
        BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)], Boss = null! })(d);
        BattleFixture.SetTrapLevel(d, ETrap.SpikeTrap, spikes);
        BattleFixture.SetTrapLevel(d, ETrap.SupportArcher, archers);
        more?.Invoke(d);
    });

    /// <summary>
    /// One archer comes with level 1 and another for every 3 levels: level 6 gives 1 + 2 = 3. Level
    /// 20 would give 7 but stops at 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(6, 3)]
    [InlineData(20, 5)]
    public void Archers_on_the_wall_by_level(int level, int archers)
    {
        using var f = Field(0, level, d => ((SupportArcherConfig)d.Traps.First(t => t.Enum == ETrap.SupportArcher)).NextArcherLevel = 3);
        f.Step(2);
        // With no archers the list may be null, which counts as zero.
        Assert.Equal(archers, f.Battle.SupportArchers?.Count ?? 0);
    }

    [Fact]
    public void Archers_attack_at_their_speed_from_the_start_and_idle_at_the_end()
    {
        using var f = Field(0, 3, d =>
        {
            var config = (SupportArcherConfig)d.Traps.First(t => t.Enum == ETrap.SupportArcher);
            config.BasicSpeed = 1;
            // At level 3 the speed is 1 + 3 × 0.1 = 1.3, so the 3 s below hold almost four
            // attacks, and at least three arrows are required.
            config.SpeedMultiplierUpgradeByLevel = 0.1f;
        });
        f.Step(2);
        var archer = f.Battle.SupportArchers![0];
        Assert.Equal("Attack", archer.CurrentState);
        Assert.Equal(1.3f, archer.AnimatorSpeed, 3);
        f.Seconds(3);
        Assert.True(archer.ArrowsShot >= 3);
        Assert.Contains(f.All<Projectile>(), p => p.HitterName == "SupportArcher");
        // The fall of the castle must switch the archers to idle within this call, as no step
        // follows.
        f.Castle.IsHit(1e6f, "Blob");
        Assert.Equal("Idle", archer.CurrentState);
    }

    [Fact]
    public void A_spike_trap_at_level_zero_is_hidden_and_never_cycles()
    {
        using var f = Field(0, 0);
        f.Seconds(8);
        // The trap exists in the scene even at level 0; it is only switched off.
        Assert.False(f.Battle.CastleGroup!.SpikeTrap!.gameObject.activeSelf);
        Assert.DoesNotContain(EAudio.ArrowPierce, f.Audio.Effects);
    }

    [Fact]
    public void Spikes_first_rise_after_the_delay_hold_and_retract()
    {
        using var f = Field(1, 0, d =>
        {
            var config = (SpikeTrapConfig)d.Traps.First(t => t.Enum == ETrap.SpikeTrap);
            config.DelayBetweenActivation = 5;
            // Level 1 shortens the wait to 5 - 0.5 = 4.5 s.
            config.DelayReductionUpgradeByLevel = 0.5f;
        });
        var trap = f.Battle.CastleGroup!.SpikeTrap!;
        float? up = null, down = null;
        // The time is stored at the first step that finds the spikes up and then kept, which also
        // ends the wait.
        f.StepUntil(() => (up ??= trap.IsUp ? f.Time : null) != null, 10);
        f.StepUntil(() => !trap.IsUp, 3);
        down = f.Time;
        // 4.5 s wait, then 4 frames of 0.03 s to rise (five pictures); up for 0.75 − 0.05 s.
        Assert.InRange(up!.Value, 4.5f + 0.12f - 0.05f, 4.5f + 0.12f + 0.1f);
        // Up for 0.7 s, then four frames of 0.03 s to retract, 0.82 s in total. The window around
        // it allows for the length of a step.
        Assert.InRange(down.Value - up.Value, 0.7f + 0.12f - 0.05f, 0.7f + 0.12f + 0.1f);
        Assert.Equal(0, trap.CurrentSprite);
    }

    [Fact]
    public void Raised_spikes_wound_an_enemy_once_per_contact()
    {
        using var f = Field(1, 0, d =>
        {
            var config = (SpikeTrapConfig)d.Traps.First(t => t.Enum == ETrap.SpikeTrap);
            config.DelayBetweenActivation = 1;
            config.DelayReductionUpgradeByLevel = 0;
            config.BasicDamage = 2;
            // Level 1 damage is 2 + 1 = 3, the single wound expected at the end.
            config.DamageUpgradeByLevel = 1;
        });
        f.Step();
        f.Hero.DisplaySylpheNPC(true);
        var enemy = f.Battle.SpawnEnemy(EEnemy.Blob, 1, false)!;
        enemy.transform.position = f.Battle.CastleGroup!.SpikeTrap!.transform.position;
        // Marked as arrived so that it does not walk off the spikes before they rise.
        enemy._hasReachedCastle = true;
        var trap = f.Battle.CastleGroup.SpikeTrap;
        f.StepUntil(() => trap.IsUp, 3);
        // Waiting until the spikes are down covers the whole time of contact, so damage dealt on
        // each frame would show as more than 3.
        f.StepUntil(() => !trap.IsUp, 3);
        Assert.Equal(enemy.Health.Value - 3, enemy.Health.CurrentValue);
    }
}

public sealed class AimOverControlsTests
{

    [Fact]
    public void A_press_on_a_spell_button_does_not_move_the_aim()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)], Boss = null! }));
        f.Step(3);
        var aim = AimManager.Instance!;
        // The first spell button sits at the bottom centre, left of the middle (screen pixels, y up).
        f.Runtime.Input.Queue(new InputEvent.PointerDown(new System.Numerics.Vector2(960 - 130, 120)));
        f.Step();
        // Zero is the position before any aim, so it shows that the button kept the press to
        // itself.
        Assert.Equal(System.Numerics.Vector2.Zero, aim.AimPosition);
        // The first press is released before the second one, so that the press on the open field
        // counts as a new one.
        f.Runtime.Input.Queue(new InputEvent.PointerUp(new System.Numerics.Vector2(960 - 130, 120)));
        f.Runtime.Input.Queue(new InputEvent.PointerDown(new System.Numerics.Vector2(1500, 540)));
        f.Step();
        Assert.NotEqual(System.Numerics.Vector2.Zero, aim.AimPosition);
    }
}
