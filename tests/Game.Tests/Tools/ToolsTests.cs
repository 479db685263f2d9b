/*
 * Checks the tools that play battles without a window: the seeded simulation, the stress
 * benchmark, the headless set-up under them, the campaign's result lines and the autopilot's aim.
 * Most tests run a real battle with a fixed seed and judge the result record or its JSON line. The
 * aim tests instead step a battle fixture and compare the pressed point with the enemy's position.
 * Expected numbers such as kills and castle health come from the fixture content, so changing that
 * content changes them.
 */
using System.Numerics;
using System.Text.Json;
using Rampart.Game.Tests.Data;
using Rampart.Game.Tests.Battle;
using Rampart.Engine.Core;
using Rampart.Game.Battle;
using Rampart.Game.Tools;
using Rampart.Game.Data;

namespace Rampart.Game.Tests.Tools;

public sealed class ToolsTests
{
    /// <summary>
    /// The base settings of the simulation tests; a test changes single values with a
    /// with-expression. RunOne takes its seed as a separate argument, so the Seed here is not the
    /// one those tests name.
    /// </summary>
    private static SimulationSettings Settings(int runs = 1, int seed = 4) =>
        new("1-1-01_E", Runs: runs, Seed: seed, HeroLevel: 3, CastleLevel: 2, SpikeTrapLevel: 1, SupportArcherLevel: 1, MaxSeconds: 300, ContentRoot: DataFixture.ContentRoot);

    [Fact]
    public void A_simulated_battle_is_won_by_the_autopilot_and_reported_as_one_json_object_per_run()
    {
        var output = new StringWriter();
        var results = BattleSimulation.Run(Settings(runs: 2), output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two runs give two JSON lines and then one plain summary line, which is why only the
        // first two are parsed.
        Assert.Equal(3, lines.Length);
        foreach (var line in lines.Take(2))
        {
            using var json = JsonDocument.Parse(line);
            var r = json.RootElement;
            Assert.Equal("1-1-01_E", r.GetProperty("quest").GetString());
            Assert.True(r.GetProperty("won").GetBoolean());
            Assert.InRange(r.GetProperty("stars").GetInt32(), 1, 3);
            Assert.True(r.GetProperty("seconds").GetDouble() > 1);
            Assert.Equal(350, r.GetProperty("castle_max").GetDouble());
            // The kills are an object of counts by name, so the total is the sum over its
            // properties.
            var kills = r.GetProperty("kills").EnumerateObject().Sum(k => k.Value.GetInt32());
            Assert.Equal(6, kills);
            // The hero starts at level 3; the lower bound leaves room for levels gained during the
            // battle.
            Assert.True(r.GetProperty("hero_level").GetInt32() >= 3);
            Assert.Equal("human", r.GetProperty("aim").GetString());
        }
        Assert.StartsWith("1-1-01_E: 2/2 won", lines[2]);
        // GetValueOrDefault gives 0 when the hero has no entry, so a battle without a kill of her
        // own fails the check instead of throwing.
        Assert.All(results, r => Assert.True(r.Kills.GetValueOrDefault("Sylphe") > 0));
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle()
    {
        // Comparing the JSON covers all reported values at once. It also means that ToJson must
        // not contain anything that varies between runs, such as the time the computer took.
        var a = BattleSimulation.RunOne(Settings(), 11).ToJson();
        var b = BattleSimulation.RunOne(Settings(), 11).ToJson();
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_faster_battle_plays_the_same_battle_in_fewer_frames(int speed)
    {
        var normal = BattleSimulation.RunOne(Settings(), 5);
        var fast = BattleSimulation.RunOne(Settings() with { Speed = speed }, 5);
        // The speed must not show in the report. The frame count does depend on it, so it is
        // checked apart from the JSON.
        Assert.Equal(normal.ToJson(), fast.ToJson());
        // Each shown frame held that many steps of the world (the last few, after the win, at x1).
        Assert.InRange(fast.Frames, normal.Frames / speed, normal.Frames / speed + 5);
    }

    [Fact]
    public void An_unknown_quest_is_refused_with_the_known_names()
    {
        var e = Assert.Throws<ArgumentException>(() => BattleSimulation.RunOne(Settings() with { Quest = "9-9-99_E" }, 1));
        Assert.Contains("1-1-01_E", e.Message);
    }

    [Fact]
    public void The_hero_level_of_a_simulation_comes_with_its_stat_points_spent()
    {
        var data = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        // Five levels above the first give ten points, two a level. The shares of ten are 5, 2.5,
        // 1.25 and 1.25, which must come out as whole points that still add up to ten, with none
        // unspent.
        BattleSimulation.SetHeroLevel(data, 6);
        var hero = data.HeroesData.Single(h => h.IsTheMainHero);
        Assert.Equal((6, 0), (hero.Level, hero.UnspentPoint));
        int Spent(EStat stat) => hero.PointSpentStats!.Single(p => p.StatEnum == stat).PointSpent;
        // Ten points, 4 : 2 : 1 : 1.
        Assert.Equal((5, 3, 1, 1), (Spent(EStat.AttackDamage), Spent(EStat.AttackSpeed), Spent(EStat.CriticalChance), Spent(EStat.Magic)));
        // Both battles use the same seed, so the hero's level is the only setting that differs and
        // the shorter time must come from it.
        var four = BattleSimulation.RunOne(Settings() with { HeroLevel = 4 }, 5);
        var six = BattleSimulation.RunOne(Settings() with { HeroLevel = 6 }, 5);
        Assert.True(six.Seconds < four.Seconds, $"level 6 took {six.Seconds} s, level 4 {four.Seconds} s");
    }

    [Fact]
    public void The_stress_battle_reports_its_measure_as_one_json_line()
    {
        var output = new StringWriter();
        var result = BattleBench.Run(new BattleBenchSettings(Enemies: 20, Projectiles: 30, Frames: 20, WarmUpFrames: 10, ContentRoot: DataFixture.ContentRoot, UseAtlas: false), output);
        // Parse throws if anything follows the first JSON value, so this also proves that the
        // output is a single object.
        using var json = JsonDocument.Parse(output.ToString().Trim());
        Assert.Equal("battle", json.RootElement.GetProperty("bench").GetString());
        Assert.Equal(20, result.Enemies);
        // Only a positive time is required, because the actual figure depends on the machine.
        Assert.True(result.MedianMilliseconds > 0);
    }
}

/// <summary>The set-up the benchmark and the simulations share.</summary>
public sealed class HeadlessBattleTests
{
    [Fact]
    public void A_stored_profile_comes_back_and_the_runtime_current_before_is_put_back_even_when_the_profile_cannot_be_read()
    {
        // The outer runtime stands for whatever was current before. Open makes its own runtime
        // current, and disposing the battle must bring this one back.
        using var outer = new Runtime(1);
        outer.MakeCurrent();
        string document;
        using (var first = HeadlessBattle.Open(2, DataFixture.ContentRoot))
        {
            Assert.Same(first.Runtime, Runtime.Current);
            first.Data.Gold = 1234;
            // The document has to be taken while the battle is open; it then serves as the stored
            // profile of the second one.
            document = first.Data.ProduceDocument();
        }
        Assert.Same(outer, Runtime.Current);

        using (var again = HeadlessBattle.Open(3, DataFixture.ContentRoot, document))
        {
            Assert.Equal(1234, again.Data.Gold);
            // A restored profile must also be playable: the quest is chosen and the hero added
            // before Start.
            again.ChooseQuest("1-1-01_E");
            again.AddHero();
            Assert.NotNull(again.Start());
            Assert.Same(again.Data, again.Runtime.GetService<DataManager>());
        }
        Assert.Same(outer, Runtime.Current);

        // When Open throws, the caller receives nothing to dispose, so Open itself has to put the
        // outer runtime back.
        Assert.Throws<InvalidOperationException>(() => HeadlessBattle.Open(4, DataFixture.ContentRoot, "[not a profile]"));
        Assert.Same(outer, Runtime.Current);
    }
}

public sealed class CampaignSimulationTests
{
    [Theory]
    [InlineData("1-1-00_E")]
    [InlineData("1-1-01_E")]
    public void The_first_quests_of_the_campaign_are_won_by_a_level_one_hero_aiming_well(string quest)
    {
        // Climbs from the test binaries to the folder holding Rampart.slnx, because this test
        // plays the real campaign content and not the fixture's. Without such a folder the loop
        // ends with null and the next assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rampart.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var result = BattleSimulation.RunOne(new SimulationSettings(quest, ContentRoot: Path.Combine(dir!.FullName, "content"), MaxSeconds: 300), 3);
        Assert.True(result.Won, result.ToJson());
    }

    [Fact]
    public void A_campaign_battle_line_reads_back_whole_with_what_stood_at_the_wall()
    {
        // The players of a campaign are played in child processes and read back from their lines.
        var lost = new CampaignBattle(DifficultyQuest.Hard, 2, 17, "2-3-05_H", 3, false, false, 0, 66.5f, 3000, 4500, 18, 19, 9,
            new Dictionary<string, int> { ["MultiShot"] = 10 }, new Dictionary<string, int> { ["SpikeTrap"] = 7 },
            [new Purchase("Castle", 9, 5900)], new Dictionary<string, int> { ["Holo"] = 3, ["Grakk"] = 1 });
        // A won battle has nothing standing at the wall. The line then leaves the field out, and
        // reading it back must give an empty dictionary, not null.
        var won = lost with { Won = true, Stars = 2, Standing = new Dictionary<string, int>() };

        var back = CampaignBattleReader.TryRead(lost.ToJson());
        var backWon = CampaignBattleReader.TryRead(won.ToJson());

        Assert.NotNull(back);
        // The JSON is compared and not the records, since record equality compares dictionaries by
        // reference and would find two equal battles different.
        Assert.Equal(lost.ToJson(), back!.ToJson());
        Assert.Equal(3, back.Standing["Holo"]);
        Assert.DoesNotContain("standing", won.ToJson());
        Assert.Empty(backWon!.Standing);
        // A line cut off in the middle gives null instead of an exception.
        Assert.Null(CampaignBattleReader.TryRead("{\"road\":\"Hard\",\"player\":"));
    }
}

/// <summary>The autopilot's hand: it presses through the mouse's input, late, a few times a second and a little off.</summary>
public sealed class AutopilotAimTests
{
    /// <summary>One slime walking from the right after a second, the autopilot playing with the given aimer.</summary>
    private static (BattleFixture Fixture, BattleAutopilot Pilot) Field(AimProfile aim)
    {
        // The tests look up the first living enemy for up to ten seconds and First throws when
        // there is none, so the single slime has to last; it is level 30. The caller owns the
        // returned fixture and must dispose it.
        var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 1, 1, level: 30)], Boss = null! }));
        var pilot = new Rampart.Engine.Core.GameObject("Autopilot").AddComponent<BattleAutopilot>();
        pilot.Aim = aim;
        // Without spells, the mouse is the only thing the autopilot plays with here.
        pilot.CastSpells = false;
        return (f, pilot);
    }

    [Fact]
    public void The_perfect_aimer_holds_the_button_on_the_enemy_every_frame()
    {
        var (f, pilot) = Field(AimProfile.Perfect);
        using var _ = f;
        Assert.True(f.StepUntil(() => f.Battle.Enemies.Any(e => e && !e.IsDead && e.IsInitialized), 5));
        f.Seconds(2);
        var enemy = f.Battle.Enemies.First(e => e && !e.IsDead);
        var aim = AimManager.Instance!;
        Assert.True(aim.IsHeld);
        // The press must show in the runtime's mouse input as well as in AimManager, which proves
        // that the autopilot goes through the same input as a player.
        Assert.True(f.Runtime.Input.GetMouseButton(0));
        // The point pressed a frame ago: the enemy has moved a step since.
        Assert.InRange(Vector2.Distance(aim.AimPoint, BattleAutopilot.AimPointOf(enemy)), 0, 0.1f);
        // About a hundred presses in two seconds, or some fifty a second: one for each step of the
        // battle.
        Assert.InRange(pilot.Presses, 90, 110);
    }

    [Fact]
    public void The_human_aimer_sees_late_moves_five_times_a_second_and_presses_a_little_off()
    {
        var (f, pilot) = Field(AimProfile.Human);
        using var _ = f;
        Assert.True(f.StepUntil(() => f.Battle.Enemies.Any(e => e && !e.IsDead && e.IsInitialized), 5));
        var seen = f.Runtime.Time.time;
        Assert.True(f.StepUntil(() => pilot.Presses > 0, 2));
        // Measures the reaction time, from the enemy being ready to the first press. The lower
        // bound fails an aimer that reacts at once, the upper one an aimer that is too slow.
        Assert.InRange(f.Runtime.Time.time - seen, 0.24f, 0.5f);
        var presses = pilot.Presses;
        var misses = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            // Forty samples of 0.25 seconds make ten seconds. The aim moves about every 0.2
            // seconds, so the samples fall at shifting points between two moves.
            f.Seconds(0.25f);
            var enemy = f.Battle.Enemies.First(e => e && !e.IsDead);
            misses.Add(Vector2.Distance(AimManager.Instance!.AimPoint, BattleAutopilot.AimPointOf(enemy)));
        }
        // Ten seconds at five moves a second.
        Assert.InRange(pilot.Presses - presses, 48, 52);
        // Off by a few percent of the 10-unit view, and never on the spot every time.
        var mean = misses.Average();
        // Bounded on both sides: below 0.15 the hand would be too exact for a human, above 1.0 too
        // wild. The check on the largest miss then requires at least one clear error.
        Assert.InRange(mean, 0.15f, 1.0f);
        Assert.True(misses.Max() > 0.3f);
    }
}
