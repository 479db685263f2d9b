/*
 * Checks the player's economy in DataManager: stamina over time, the level curve, daily counters,
 * gold and diamonds, rewarded videos and missions. Time comes from a TestClock, and stamina moves
 * on when ComputeStamina is called, which counts the seconds since the time it last reckoned with.
 * Tests of a closed game go through Stored, which edits a saved document and loads it under
 * another clock; many others start from a fresh profile at level 1 with 100 stamina. Expected
 * numbers depend on the fixture content, such as its five minutes for a point of stamina, so a
 * change there can change them.
 */
using System.Text.Json.Nodes;
using Rampart.Engine.Input;
using Rampart.Game.Data;

namespace Rampart.Game.Tests.Data;

public class EconomyTests
{
    private static readonly DateTime Closed = DataFixture.Noon;

    /// <summary>A profile as it was saved when the game closed at <see cref="Closed"/>, loaded at the clock's time.</summary>
    private static DataManager Stored(TestClock clock, int stamina, int cooldown, int level = 1, Action<JsonObject>? change = null)
    {
        // The profile is made on a clock of its own, so the document carries Closed as its last
        // time. The gap to the clock of the loading manager is the time the game was closed.
        var saved = DataFixture.Fresh(new TestClock(Closed));
        var document = JsonNode.Parse(saved.ProduceDocument())!.AsObject();
        document["CurrentStamina"] = stamina;
        document["CooldownToGainStaminaInSeconds"] = cooldown;
        document["PlayerLevel"] = level;
        // Runs last, so it can also override the three fields set above.
        change?.Invoke(document);
        var manager = DataFixture.Manager(clock);
        // An edited document that cannot be read fails here, before a test compares numbers that
        // no longer come from the values set above.
        Assert.NotEqual(ProfileLoadOutcome.Unreadable, manager.ApplyStoredDocument(document.ToJsonString()));
        return manager;
    }

    /// <summary>
    /// The countdown is paid first, then a point for each full 300 seconds, and the rest shortens
    /// the next countdown. After 1060 seconds, 960 remain beyond the first 100: three more points
    /// and 60 seconds, so 99 and 240. After 36000, 35900 remain: 119 periods and 200 seconds, so
    /// the countdown ends at 100 although the points stop at the maximum.
    /// </summary>
    [Theory]
    [InlineData(95, 100, 1000, 99, 300)] // 100 s pay one point, 900 s three more, and a full period is left
    [InlineData(95, 100, 1060, 99, 240)]
    [InlineData(95, 1, 1, 96, 300)] // the last second of a period
    [InlineData(95, 100, 40, 95, 60)]
    [InlineData(95, 100, 100, 96, 300)]
    [InlineData(50, 100, 36000, 100, 100)] // never past the maximum
    [InlineData(95, 100, 0.9, 95, 100)] // less than a second: nothing yet
    [InlineData(95, 0, 10, 96, 290)] // a countdown of 0 pays at once
    [InlineData(95, 100000, 10, 95, 290)] // a countdown longer than a period (damaged, or saved under a longer period) is one period
    [InlineData(95, -40, 10, 96, 290)]
    public void Stamina_refills_by_the_seconds_the_game_was_closed(int stamina, int cooldown, double closedSeconds, int expectedStamina, int expectedCooldown)
    {
        var clock = new TestClock(Closed.AddSeconds(closedSeconds));
        var manager = Stored(clock, stamina, cooldown);

        manager.ComputeStamina();

        Assert.Equal((expectedStamina, expectedCooldown), (manager.CurrentStamina, manager.CooldownToGainStaminaInSeconds));
    }

    [Fact]
    public void While_the_game_runs_a_point_comes_every_period_and_fractions_of_frames_are_not_lost()
    {
        var clock = new TestClock(Closed);
        var manager = DataFixture.Fresh(clock);
        manager.AddStamina(-10);
        Assert.Equal((90, 300), (manager.CurrentStamina, manager.CooldownToGainStaminaInSeconds));

        // 601 seconds are two periods and one second. A call that dropped its sixtieth of a second
        // would never gain a point, so the fraction has to be carried to the next call.
        for (var frame = 0; frame < 60 * 601; frame++) // ten minutes and a second at 60 frames a second
        {
            clock.Advance(1 / 60.0);
            manager.ComputeStamina();
        }

        Assert.Equal(92, manager.CurrentStamina);
        // 299 is the exact result. The steps are rounded to the clock's ticks and may add up to
        // slightly less than 601 seconds, which leaves 300.
        Assert.InRange(manager.CooldownToGainStaminaInSeconds, 298, 300);
    }

    [Fact]
    public void A_clock_set_back_gains_nothing_and_regeneration_goes_on_from_the_new_time()
    {
        var clock = new TestClock(Closed.AddDays(-1));
        var manager = Stored(clock, stamina: 95, cooldown: 100);

        // The save now lies a day in the future. This call gives and takes nothing but makes the
        // new time the starting point; without that, the next point would be more than a day away.
        manager.ComputeStamina();
        Assert.Equal((95, 100), (manager.CurrentStamina, manager.CooldownToGainStaminaInSeconds));

        clock.Advance(100);
        manager.ComputeStamina();
        Assert.Equal((96, 300), (manager.CurrentStamina, manager.CooldownToGainStaminaInSeconds));
    }

    /// <summary>
    /// While the bar is full, ComputeStamina still has to move its time on and hold the countdown
    /// at 300. Otherwise the hour would be worth 12 points as soon as stamina is spent.
    /// </summary>
    [Fact]
    public void At_or_above_the_maximum_stamina_waits_with_a_full_countdown()
    {
        var clock = new TestClock(Closed);
        var manager = DataFixture.Fresh(clock);
        manager.ComputeStamina();
        Assert.Equal(300, manager.CooldownToGainStaminaInSeconds);

        manager.AddStamina(20); // a purchase from a full bar
        clock.Advance(3600);
        // AddStamina may pass the maximum of 100, and ComputeStamina does not cut the surplus
        // down; the maximum limits regeneration.
        manager.ComputeStamina();
        Assert.Equal((120, 300), (manager.CurrentStamina, manager.CooldownToGainStaminaInSeconds));

        // The hour spent full does not count once stamina is spent.
        manager.AddStamina(-25);
        clock.Advance(299);
        manager.ComputeStamina();
        Assert.Equal((95, 1), (manager.CurrentStamina, manager.CooldownToGainStaminaInSeconds));
        clock.Advance(1);
        manager.ComputeStamina();
        Assert.Equal((96, 300), (manager.CurrentStamina, manager.CooldownToGainStaminaInSeconds));
    }

    /// <summary>
    /// Two points more for each level above the first: 100 + 2 × 9 = 118 at level 10.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 102)]
    [InlineData(10, 118)]
    public void The_maximum_stamina_grows_with_the_player_level(int level, int max)
    {
        var manager = Stored(new TestClock(Closed), stamina: 100, cooldown: 300, level: level);

        manager.ComputeStamina();

        Assert.Equal(max, manager.MaxStamina);
    }

    /// <summary>
    /// Levels given directly bring 100 experience times each level left behind: 100 + 200 + 300 =
    /// 600 at level 4. This is separate from the thresholds, where 540 is enough to leave level 3.
    /// The previous threshold is the one of the level below, so 40 at level 2.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 0, 0)]
    [InlineData(2, 180, 40, 100)]
    [InlineData(3, 540, 180, 300)]
    [InlineData(4, 1300, 540, 600)]
    public void The_player_level_curve(int level, int toLevelUp, int previous, int experience)
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));

        manager.AddPlayerLevel(level - 1);

        Assert.Equal((level, toLevelUp, previous, experience),
            (manager.PlayerLevel, manager.PlayerExperienceToLevelUp, manager.PreviousPlayerExperienceToLevelUp, manager.PlayerExperience));
    }

    [Fact]
    public void Experience_gains_at_most_one_level_per_gain_and_is_never_reset()
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));
        manager.AddPlayerExperience(39);
        Assert.Equal(1, manager.PlayerLevel);
        Assert.Equal(39f / 40f, manager.PlayerExperienceRatio);

        manager.AddPlayerExperience(1);
        // Experience is a running total, so it stays 40 after the level is gained. The ratio is
        // measured between the previous threshold and the next: (40 - 40) / (180 - 40) = 0.
        Assert.Equal((2, 40, 180, 0f), (manager.PlayerLevel, manager.PlayerExperience, manager.PlayerExperienceToLevelUp, manager.PlayerExperienceRatio));

        var big = DataFixture.Fresh(new TestClock(Closed));
        // 500 is past both 40 and 180, yet one gain brings one level. The next gain, though only
        // 1, brings level 3.
        big.AddPlayerExperience(500);
        Assert.Equal((2, 500), (big.PlayerLevel, big.PlayerExperience));
        big.AddPlayerExperience(1);
        Assert.Equal(3, big.PlayerLevel);
    }

    /// <summary>
    /// Taking levels away also takes the experience they brought, 100 times each level returned to.
    /// From level 3 that is 300 less 100 × (2 + 1), which leaves 0 at level 1.
    /// </summary>
    [Theory]
    [InlineData(4, -2, 2, 100)] // 600 less 100 × (2 + 3)
    [InlineData(3, -2, 1, 0)]
    [InlineData(3, -5, 1, 0)] // never below level 1: only levels 1 and 2 are given up, as with -2
    [InlineData(2, 0, 2, 100)]
    public void Levels_can_be_taken_away(int from, int increment, int level, int experience)
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));
        manager.AddPlayerLevel(from - 1);

        manager.AddPlayerLevel(increment);

        Assert.Equal((level, experience), (manager.PlayerLevel, manager.PlayerExperience));
    }

    [Fact]
    public void A_damaged_level_loads_at_once_as_the_highest_level_of_the_table_and_goes_no_higher()
    {
        // Both values are the largest an int can hold: a level climbed to step by step would take
        // very long, and experience added on top would overflow.
        var manager = Stored(new TestClock(Closed), stamina: 100, cooldown: 300, level: int.MaxValue,
            change: d => d["PlayerExperience"] = int.MaxValue);
        var highest = manager.Limits.MaxPlayerLevel;
        Assert.InRange(highest, 2, 1000);

        // The total must stay at int.MaxValue, since wrapping round would make it negative.
        manager.AddPlayerExperience(5);

        Assert.Equal((highest, int.MaxValue), (manager.PlayerLevel, manager.PlayerExperience));
        // The lower bound catches a threshold that overflowed below zero at the highest level.
        Assert.InRange(manager.PlayerExperienceToLevelUp, 1, int.MaxValue);
    }

    // (last save, now, a new day?) all in UTC
    [Theory]
    [InlineData("2026-01-31T23:00:00", "2026-02-01T01:00:00", true)]
    [InlineData("2026-03-05T08:00:00", "2026-03-05T23:59:59", false)]
    [InlineData("2026-03-05T08:00:00", "2026-03-04T20:00:00", false)] // clock set back a day
    [InlineData("2026-03-05T08:00:00", "2026-02-10T08:00:00", false)] // clock set back to a later day of an earlier month
    [InlineData("2026-12-31T23:59:59", "2027-01-01T00:00:00", true)]
    [InlineData("2026-03-15T10:00:00", "2026-04-10T10:00:00", true)]
    [InlineData("2025-12-15T10:00:00", "2026-01-10T10:00:00", true)]
    public void The_daily_counters_restart_on_the_first_load_of_a_later_day(string lastSave, string now, bool newDay)
    {
        // SpecifyKind marks the parsed time as UTC without shifting it, so the time zone of the
        // machine cannot move a case across midnight.
        var last = DateTime.SpecifyKind(DateTime.Parse(lastSave, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var saved = DataFixture.Fresh(new TestClock(last));
        saved.QuestsCompletedDaily = 2;
        saved.EnemiesKilledDaily = 40;
        saved.GoldAmassedDaily = 300;
        saved.SpellsUsedDaily = 5;
        saved.HeroLevelGainedDaily = 1;
        saved.QuantityAdsVideoWatched = 1;
        saved.RewardsClaimed!.ConnectDuringTheDayDaily = true;
        saved.RewardsClaimed.StarsCollected = 4;
        saved.IncrementEnemyDataKilledToday(EEnemy.Blob);
        var manager = DataFixture.Manager(new TestClock(DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc)));

        // Loading alone decides on the restart, and it goes by the full date: day 31 to day 1 of
        // the next month is a new day, while a higher day of an earlier month is not.
        manager.ApplyStoredDocument(saved.ProduceDocument());

        var counters = (manager.QuestsCompletedDaily, manager.EnemiesKilledDaily, manager.GoldAmassedDaily, manager.SpellsUsedDaily, manager.HeroLevelGainedDaily);
        Assert.Equal(newDay ? (0, 0, 0, 0, 0) : (2, 40, 300, 5, 1), counters);
        // Despite its name, this counts the videos still allowed: the saved 1 is kept on the same
        // day, and a new day sets it back to 5.
        Assert.Equal(newDay ? 5 : 1, manager.QuantityAdsVideoWatched);
        Assert.Equal(!newDay, manager.RewardsClaimed!.ConnectDuringTheDayDaily);
        Assert.Equal(4, manager.RewardsClaimed.StarsCollected); // achievements are not daily
        Assert.Equal((newDay ? 0 : 1, 1), (manager.GetEnemyDataWithEEnemy(EEnemy.Blob)!.NumberKilledToday, manager.GetEnemyDataWithEEnemy(EEnemy.Blob)!.TotalNumberKilled));
        // Loading does not stamp the time. It stays that of the save, from which the closed time
        // is measured.
        Assert.Equal(last, manager.LastDateTime);
    }

    [Fact]
    public void Gold_listeners_see_the_new_amount_and_can_leave()
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));
        var seen = new List<int>();
        // Reads the amount when called, so the list shows that listeners run after the change.
        // Delegates made from the same local function compare equal, so it can be removed without
        // keeping the first one.
        void Listener() => seen.Add(manager.Gold);
        manager.AddListenerOnGoldValueChange(Listener);

        manager.AddGold(30);
        manager.AddGold(-10);
        manager.Gold = 500; // writing the amount directly tells nobody
        manager.RemoveListenerOnGoldValueChange(Listener);
        manager.AddGold(1);

        Assert.Equal([30, 20], seen);
        Assert.Equal(501, manager.Gold);
    }

    [Fact]
    public void Diamonds_added_are_saved_at_once()
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));
        var documents = new List<string>();
        manager.SaveRequested += (_, d) => documents.Add(d);

        manager.AddDiamond(15);

        // Single allows one save for the call, and the 15 in it shows that the amount is set
        // before the save is requested.
        Assert.Equal(15, JsonNode.Parse(Assert.Single(documents))!["Diamond"]!.GetValue<int>());
    }

    [Fact]
    public void The_offers_at_level_three()
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));
        manager.AddPlayerLevel(2);

        // At level 1 the tests below get 320, 850, 23, 25 and 6 for these, so the offers grow with
        // the level while both prices stay at 10.
        Assert.Equal((360, 950, 29, 35, 8), (manager.GoldGainedWithVideo, manager.GoldGainedWithDiamond,
            manager.StaminaGainedWithVideo, manager.StaminaGainedWithDiamond, manager.DiamondGainedWithVideo));
        Assert.Equal((10, 10), (manager.DiamondPriceForGold, manager.DiamondPriceForStamina));
    }

    [Fact]
    public void A_diamond_exchange_saves_once_with_both_sides()
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));
        manager.Diamond = 25;
        var documents = new List<JsonNode>();
        manager.SaveRequested += (_, d) => documents.Add(JsonNode.Parse(d)!);

        // An exchange takes the diamonds and gives the goods before its one save. A save in
        // between could store a profile that has paid and received nothing.
        Assert.True(manager.SpendDiamondForGold());
        Assert.True(manager.SpendDiamondForStamina());

        Assert.Equal(2, documents.Count);
        Assert.Equal((15, 850), (documents[0]["Diamond"]!.GetValue<int>(), documents[0]["Gold"]!.GetValue<int>()));
        Assert.Equal((5, 850, 125), (documents[1]["Diamond"]!.GetValue<int>(), documents[1]["Gold"]!.GetValue<int>(), documents[1]["CurrentStamina"]!.GetValue<int>()));
        Assert.Equal(300, manager.CooldownToGainStaminaInSeconds); // bought from a full bar: the countdown restarts

        // A refusal changes no amount and requests no save, so the document count stays at 2.
        Assert.False(manager.SpendDiamondForGold()); // 5 diamonds do not pay 10
        Assert.Equal((5, 850, 2), (manager.Diamond, manager.Gold, documents.Count));
    }

    [Fact]
    public void Rewarded_videos_use_up_the_days_allowance()
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));
        var saves = 0;
        manager.SaveRequested += (_, _) => saves++;

        // A fresh profile allows 5 videos, shared by the three offers: gold three times, stamina
        // and diamonds once each. The sixth is refused and pays nothing.
        Assert.True(manager.AdsWatchedForGold());
        Assert.True(manager.AdsWatchedForStamina());
        Assert.Equal(0, saves); // gold and stamina wait for the next save
        Assert.True(manager.AdsWatchedForDiamond());
        Assert.Equal(1, saves);
        Assert.True(manager.AdsWatchedForGold());
        Assert.True(manager.AdsWatchedForGold());
        Assert.False(manager.AdsWatchedForStamina());

        Assert.Equal((0, 3 * 320, 100 + 23, 6), (manager.QuantityAdsVideoWatched, manager.Gold, manager.CurrentStamina, manager.Diamond));
    }

    [Fact]
    public void A_tutorial_step_is_recorded_once()
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));
        manager.AddTutoPartsPlayed(1);
        using var log = new LogCapture();

        manager.AddTutoPartsPlayed([2, 1, 3, 2]);

        Assert.Equal([1, 2, 3], manager.TutoPartsPlayed!);
        // Two of the four steps are repeats: 1 was recorded before, and the second 2 comes earlier
        // in the same call. Each is logged and left out, while the new steps are kept in the order
        // given.
        Assert.Equal(2, log.Count("Weird, you try to add a tutoPartsPlayed already added."));
    }

    [Fact]
    public void Daily_missions_done_count_playing_today_and_each_goal_reached()
    {
        var manager = DataFixture.Fresh(new TestClock(Closed));
        // Playing today is a mission by itself, hence 1 while the counters are still 0.
        Assert.Equal(1, manager.GetDailyMissionsCompleted());

        manager.QuestsCompletedDaily = 3;
        manager.EnemiesKilledDaily = 100;
        manager.SpellsUsedDaily = 10;
        manager.HeroLevelGainedDaily = 1;
        manager.GoldAmassedDaily = 1000;
        // Each of the five values is enough for its goal at level 1; together with playing today
        // that makes 6.
        Assert.Equal(6, manager.GetDailyMissionsCompleted());

        manager.AddPlayerLevel(1); // the gold goal grows with the level: 2000 now
        Assert.False(manager.GoldAmassedDailyCompleted());
        Assert.Equal(5, manager.GetDailyMissionsCompleted());
    }
}
