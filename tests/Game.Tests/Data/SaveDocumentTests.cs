/*
 * Checks the text form of a saved profile: what a profile writes, what it accepts back, and what
 * it does with missing, damaged or unreadable input. Most of the path runs through a DataManager,
 * where ProduceDocument writes the JSON and ApplyStoredDocument reads it into a second manager and
 * returns Applied, Repaired or Unreadable. PlayedProfile supplies a document with values that
 * differ from a fresh one, so a field lost on the way shows up in a comparison. Writer and reader
 * share one TestClock, which keeps them on the same day and prevents a daily reset. The last tests
 * use the reward, enemy and trap records directly.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Data;

public class SaveDocumentTests
{
    /// <summary>
    /// Joins one entry for each index from 0 to count - 1 with commas and no trailing one, which
    /// lets the expected document list its 32 enemy kinds twice without spelling them out.
    /// </summary>
    private static string Zeros(int count, Func<int, string> entry) => string.Join(",", Enumerable.Range(0, count).Select(entry));

    [Fact]
    public void A_fresh_profile_is_written_exactly()
    {
        // The 250 milliseconds are there to be dropped: the document keeps whole seconds,
        // 14:07:09.
        var manager = DataFixture.Fresh(new TestClock(new DateTime(2026, 3, 5, 14, 7, 9, 250, DateTimeKind.Utc)));

        // The order counts because the documents are compared as text; the hard record of 1-1-01
        // stands before the medium one. Just 1-1-01 easy starts available.
        var quests = string.Join(",", new[]
        {
            ("quest-1-1-00-easy", false), ("quest-1-1-01-easy", true), ("quest-1-1-01-hard", false), ("quest-1-1-01-medium", false),
            ("quest-1-1-02-easy", false), ("quest-1-1-02-medium", false), ("quest-1-2-01-easy", false), ("quest-1-2-02-easy", false),
            ("quest-2-1-01-easy", false),
        }.Select(q => $"{{\"ID\":\"{q.Item1}\",\"Available\":{(q.Item2 ? "true" : "false")},\"NumberStarReached\":0,\"Name\":\"\"}}"));
        // This pins key order, number form and the absence of spaces, as well as the starting
        // values. Adding, renaming or moving a saved field changes the text and has to be matched
        // here.
        var expected =
            "{\"HeroesData\":[{\"EHero\":0,\"Level\":1,\"Experience\":0,\"UnspentPoint\":0,\"IsAvailable\":true,\"IsTheMainHero\":true,\"PointSpentStats\":[]}]," +
            "\"QuestsData\":[" + quests + "]," +
            "\"SpellsData\":[{\"ID\":\"spell-multishot\",\"Level\":1,\"IsFirstSpell\":true,\"IsSecondSpell\":false},{\"ID\":\"spell-pierceshot\",\"Level\":1,\"IsFirstSpell\":false,\"IsSecondSpell\":false}]," +
            "\"Gold\":0,\"Diamond\":0,\"VolumeUnlocked\":1,\"CurrentStamina\":100,\"MaxStamina\":100,\"CooldownToGainStaminaInSeconds\":0," +
            "\"LastDateTime\":\"03/05/2026 14:07:09\",\"PlayerLevel\":1,\"PlayerExperience\":0,\"PlayDialogIsChecked\":true," +
            "\"CastleData\":{\"Level\":1,\"TrapsData\":[{\"ID\":\"trap-spikes\",\"Level\":0},{\"ID\":\"trap-archers\",\"Level\":0}]}," +
            "\"QuantityAdsVideoWatched\":5,\"TutoPartsPlayed\":[]," +
            "\"EnemiesData\":[" + Zeros(32, i => $"{{\"EEnemy\":{i},\"NumberKilledToday\":0,\"TotalNumberKilled\":0}}") + "]," +
            "\"RewardsClaimed\":{\"CompleteQuestsDaily\":false,\"HeroLevelToGainDaily\":false,\"EnemiesToKillDaily\":false,\"GoldAmassingDaily\":false," +
            "\"SpellsToUseDaily\":false,\"ConnectDuringTheDayDaily\":false,\"AchieveAllDailyMissions\":false,\"PlayerLevel\":0,\"StarsCollected\":0," +
            "\"HeroLevels\":[{\"EHero\":0,\"RewardsClaimed\":0}]," +
            "\"EnemyExtermination\":[" + Zeros(32, i => $"{{\"EEnemy\":{i},\"RewardsClaimed\":0}}") + "]," +
            "\"ChapterClearedByDifficulty\":[{\"DifficultyQuest\":0,\"ChapterCleared\":0},{\"DifficultyQuest\":1,\"ChapterCleared\":0},{\"DifficultyQuest\":2,\"ChapterCleared\":0}]}," +
            "\"QuestsCompletedDaily\":0,\"EnemiesKilledDaily\":0,\"GoldAmassedDaily\":0,\"SpellsUsedDaily\":0,\"HeroLevelGainedDaily\":0," +
            "\"Language\":1,\"MasterVolume\":0.5,\"ETypingSpeed\":1,\"ShowAimMarker\":true}";

        Assert.Equal(expected, manager.ProduceDocument());
    }

    [Fact]
    public void The_written_date_does_not_follow_the_culture()
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when the assertion fails; otherwise later tests could run under it.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal("12/31/2026 23:05:01", SaveDocument.FormatDateTime(new DateTime(2026, 12, 31, 23, 5, 1, DateTimeKind.Utc)));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>A profile with something in every part, as a player would have after a while.</summary>
    private static DataManager PlayedProfile(TestClock clock)
    {
        // Later tests rely on these numbers: 200 experience brings the player to level 2, and 30
        // stamina taken from 100 leaves 70. Change one here and their assertions must follow.
        var manager = DataFixture.Fresh(clock);
        manager.AddGold(1234);
        manager.Diamond = 56;
        manager.AddPlayerExperience(200);
        manager.AddStamina(-30);
        manager.AddTutoPartsPlayed([1, 2, 7]);
        manager.IncrementEnemyDataKilledToday(EEnemy.Mucci);
        manager.GetQuestDataWithID("quest-1-1-01-easy")!.NumberStarReached = 3;
        manager.GetSpellDataWithID("spell-pierceshot")!.IsSecondSpell = true;
        manager.GetTrapDataWithID("trap-archers")!.Level = 4;
        manager.HeroesData[0].PointSpentStats = [new PointSpentStat(EStat.Magic, 3), new PointSpentStat(EStat.AttackDamage, 1)];
        manager.RewardsClaimed!.StarsCollected = 2;
        manager.RewardsClaimed.GetClearChapterRewardsClaimedWithDifficultyQuest(DifficultyQuest.Medium)!.ChapterCleared = 1;
        manager.Language = Language.FRANCAIS;
        manager.MasterVolume = 0.3f;
        manager.ETypingSpeed = ETypingSpeed.Instant;
        manager.SpellsUsedDaily = 4;
        // The save leaves LastDateTime at the clock's time, which the round trip expects to read
        // back.
        manager.SavePlayerData();
        return manager;
    }

    [Fact]
    public void A_document_read_back_gives_the_same_document()
    {
        var clock = new TestClock(DataFixture.Noon);
        var document = PlayedProfile(clock).ProduceDocument();
        var reader = DataFixture.Manager(clock);

        Assert.Equal(ProfileLoadOutcome.Applied, reader.ApplyStoredDocument(document));

        // Equal text covers each saved field at once. The values checked after it make sure that
        // the document was not simply empty on both sides.
        Assert.Equal(document, reader.ProduceDocument());
        Assert.Equal((1234, 56, 2, 70), (reader.Gold, reader.Diamond, reader.PlayerLevel, reader.CurrentStamina));
        Assert.Equal(Language.FRANCAIS, reader.Language);
        Assert.Equal(DataFixture.Noon, reader.LastDateTime);
    }

    [Fact]
    public void Keys_are_read_in_any_order_and_unknown_keys_are_ignored()
    {
        var clock = new TestClock(DataFixture.Noon);
        var document = PlayedProfile(clock).ProduceDocument();
        var shuffled = Reverse(JsonNode.Parse(document)!);
        // Unknown keys are planted at three depths: at the top, inside an object and inside an
        // entry of a list. The outcome stays Applied, so they do not count as damage.
        shuffled["FutureFeature"] = new JsonObject { ["Anything"] = new JsonArray(1, 2) };
        shuffled["CastleData"]!["Colour"] = "blue";
        shuffled["HeroesData"]![0]!["Nickname"] = "Syl";
        var reader = DataFixture.Manager(clock);

        Assert.Equal(ProfileLoadOutcome.Applied, reader.ApplyStoredDocument(shuffled.ToJsonString()));

        // The reader writes its own key order and drops the unknown keys, so the text matches the
        // document from before the shuffle.
        Assert.Equal(document, reader.ProduceDocument());
    }

    /// <summary>
    /// Reverses the keys of each object at every depth, so {a, b} becomes {b, a}, but keeps the
    /// order of arrays, where position carries meaning. The clones are needed because a JsonNode
    /// can have one parent only, and adding a node that still sits in the old tree would throw. A
    /// JSON null is a plain null here and is passed on as such.
    /// </summary>
    private static JsonNode Reverse(JsonNode node) => node switch
    {
        JsonObject o => new JsonObject(o.Reverse().Select(p => KeyValuePair.Create(p.Key, p.Value == null ? null : Reverse(p.Value.DeepClone())))),
        JsonArray a => new JsonArray(a.Select(e => e == null ? null : Reverse(e.DeepClone())).ToArray()),
        _ => node.DeepClone(),
    };

    [Fact]
    public void Absent_keys_leave_their_fields_empty()
    {
        var clock = new TestClock(DataFixture.Noon);
        var reader = DataFixture.Manager(clock);
        using var log = new LogCapture();

        // A missing key is not damage: the outcome is Applied, not Repaired, although the missing
        // date is still logged as a warning.
        Assert.Equal(ProfileLoadOutcome.Applied, reader.ApplyStoredDocument("{\"Gold\":7}"));

        Assert.Equal(7, reader.Gold);
        // Absent numbers read as 0 and do not take the fresh profile's values, where the player
        // level would be 1.
        Assert.Equal((0, 0), (reader.Diamond, reader.PlayerLevel));
        // No date reads as year 1, so the load starts a new day: the videos allowance is refilled.
        Assert.Equal(5, reader.QuantityAdsVideoWatched);
        Assert.Empty(reader.TutoPartsPlayed!);
        Assert.False(reader.PlayDialogIsChecked);
        Assert.Equal(DateTime.MinValue, reader.LastDateTime);
        Assert.True(log.Has(LogLevel.Warning, "LastDateTime"));
        // The records the content calls for are still made.
        Assert.Equal(9, reader.QuestsData.Count);
        Assert.Equal(2, reader.TrapGroups.Count);
        Assert.All(reader.TrapGroups, g => Assert.NotNull(g.TrapData));
        Assert.Equal(3, reader.RewardsClaimed!.ChapterClearedByDifficulty.Count);
    }

    [Fact]
    public void A_document_without_a_date_refills_stamina_on_the_next_frame()
    {
        var clock = new TestClock(DataFixture.Noon);
        var reader = DataFixture.Manager(clock);
        reader.ApplyStoredDocument("{\"CurrentStamina\":3,\"MaxStamina\":100,\"PlayerLevel\":1,\"CooldownToGainStaminaInSeconds\":120}");

        // With the last date at year 1, the time passed covers far more than the 97 missing points
        // at any cooldown of this size, so one call fills stamina and stops at MaxStamina.
        reader.ComputeStamina();

        Assert.Equal(100, reader.CurrentStamina);
    }

    // (key, value of the wrong kind, what the field reads as)
    [Theory]
    [InlineData("Gold", "\"lots\"", "Gold=0")]
    [InlineData("Gold", "12.5", "Gold=0")]
    [InlineData("Gold", "99999999999", "Gold=1000000000")]
    [InlineData("Diamond", "true", "Diamond=0")]
    [InlineData("PlayDialogIsChecked", "1", "PlayDialogIsChecked=False")]
    [InlineData("TutoPartsPlayed", "{\"a\":1}", "TutoPartsPlayed=")]
    [InlineData("TutoPartsPlayed", "[1,\"two\",3]", "TutoPartsPlayed=1,3")]
    [InlineData("LastDateTime", "20260305", "LastDateTime=0001")]
    [InlineData("MasterVolume", "\"loud\"", "MasterVolume=0")]
    [InlineData("Language", "7", "Language=FRANCAIS")]
    [InlineData("HeroesData", "[{\"EHero\":0,\"Level\":\"high\"},42]", "HeroesData=0:0")]
    [InlineData("CastleData", "[]", "CastleData=0")]
    public void A_value_of_the_wrong_kind_reads_as_empty_with_a_warning_and_the_rest_is_kept(string key, string value, string expected)
    {
        // The rows show how much of a value survives. A fraction is refused, not rounded, so 12.5
        // gives 0; a number too large is cut to 1000000000; a list keeps its good entries, so
        // [1,"two",3] gives 1,3. In HeroesData the record with a bad level stays with level 0,
        // while the bare 42 is dropped.
        var clock = new TestClock(DataFixture.Noon);
        var source = PlayedProfile(clock).ProduceDocument();
        var damaged = JsonNode.Parse(source)!.AsObject();
        // One key is replaced and the rest of the document stays valid, so any other difference in
        // the reader comes from how that key was handled.
        damaged[key] = JsonNode.Parse(value);
        var reader = DataFixture.Manager(clock);
        using var log = new LogCapture();

        // Read, repaired, and said so: the caller keeps the stored original aside before the next save.
        Assert.Equal(ProfileLoadOutcome.Repaired, reader.ApplyStoredDocument(damaged.ToJsonString()));

        // Each key used in the rows needs an arm here; a new row without one throws instead of
        // passing unnoticed.
        var actual = key switch
        {
            "Gold" => $"Gold={reader.Gold}",
            "Diamond" => $"Diamond={reader.Diamond}",
            "PlayDialogIsChecked" => $"PlayDialogIsChecked={reader.PlayDialogIsChecked}",
            "TutoPartsPlayed" => "TutoPartsPlayed=" + string.Join(",", reader.TutoPartsPlayed!),
            "LastDateTime" => $"LastDateTime={reader.LastDateTime.Year:0000}",
            "MasterVolume" => $"MasterVolume={reader.MasterVolume}",
            "Language" => $"Language={reader.Language}",
            "HeroesData" => "HeroesData=" + string.Join(",", reader.HeroesData.Select(h => $"{(int)h.EHero}:{h.Level}")),
            "CastleData" => $"CastleData={reader.CastleData!.Level}",
            _ => throw new ArgumentException(key),
        };
        Assert.Equal(expected, actual);
        // The warning has to name the damaged key, or the log would not tell which value was lost.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key, StringComparison.Ordinal));
        // Everything else is as it was saved.
        if (key != "Gold") Assert.Equal(1234, reader.Gold);
        if (key != "Diamond") Assert.Equal(56, reader.Diamond);
        Assert.Equal(3, reader.GetQuestDataWithID("quest-1-1-01-easy")!.NumberStarReached);
        if (key != "LastDateTime") Assert.Equal(4, reader.SpellsUsedDaily); // a lost date starts a new day
    }

    /// <summary>
    /// The rows cover empty text, text that is not JSON, JSON cut off halfway, and valid JSON whose
    /// root is an array or a string instead of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a document")]
    [InlineData("{\"Gold\":12")]
    [InlineData("[1,2,3]")]
    [InlineData("\"Gold\"")]
    public void A_document_that_cannot_be_read_is_reported_and_changes_nothing(string text)
    {
        var clock = new TestClock(DataFixture.Noon);
        var manager = PlayedProfile(clock);
        var before = manager.ProduceDocument();
        var loads = 0;
        // Subscribed after the profile is built, so its own creation is not counted and any load
        // seen here comes from the rejected text.
        manager.ProfileLoaded += _ => loads++;
        using var log = new LogCapture();

        Assert.Equal(ProfileLoadOutcome.Unreadable, manager.ApplyStoredDocument(text));

        // The manager already held a played profile, so equal text means that nothing was
        // overwritten before the reading failed.
        Assert.Equal(before, manager.ProduceDocument());
        Assert.Equal(0, loads);
        Assert.True(log.Has(LogLevel.Error, "Couldn't read the stored profile"));
    }

    /// <summary>
    /// The month-first form is tried first, so 03/05 is 5 March even under fr-FR. 25/12 cannot be
    /// month-first, as there is no month 25, and falls through to the culture's own form.
    /// </summary>
    [Theory]
    [InlineData("en-US", "03/05/2026 12:00:00", 3, 5)]
    [InlineData("fr-FR", "03/05/2026 12:00:00", 3, 5)] // the form this game writes wins over the culture's day-first reading
    [InlineData("fr-FR", "25/12/2026 12:00:00", 12, 25)] // a date written in the culture's own form
    [InlineData("de-DE", "25.12.2026 12:00:00", 12, 25)]
    [InlineData("en-GB", "25/12/2026 12:00:00", 12, 25)]
    public void A_stored_date_is_read_in_the_written_form_then_the_culture_form(string culture, string text, int month, int day)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var date = SaveDocument.ParseDateTime(text);

            Assert.Equal(new DateTime(2026, month, day, 12, 0, 0, DateTimeKind.Utc), date);
            // Comparing two DateTime values ignores their Kind, so the equality above would also
            // pass for a local or unspecified time; the Kind needs its own check.
            Assert.Equal(DateTimeKind.Utc, date!.Value.Kind);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// 13/13 fails whichever way round it is read, so the result does not depend on the culture of
    /// the machine. The answer is null; turning that into year 1 is left to the loading of the
    /// profile.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("13/13/2026 12:00:00")]
    public void An_unreadable_date_is_no_date(string text)
    {
        Assert.Null(SaveDocument.ParseDateTime(text));
    }

    /// <summary>
    /// The chapter entries come with a new RewardsClaimed, while the hero and enemy lists start
    /// empty. In a fresh profile's document those two are filled, so their entries are added when
    /// the profile is made.
    /// </summary>
    [Fact]
    public void Fresh_rewards_hold_one_chapter_entry_per_difficulty_and_empty_lists()
    {
        var data = SaveDocument.Empty();
        data.RewardsClaimed = new RewardsClaimed();

        var rewards = JsonNode.Parse(SaveDocument.Write(data))!["RewardsClaimed"]!;

        Assert.Equal("[{\"DifficultyQuest\":0,\"ChapterCleared\":0},{\"DifficultyQuest\":1,\"ChapterCleared\":0},{\"DifficultyQuest\":2,\"ChapterCleared\":0}]",
            rewards["ChapterClearedByDifficulty"]!.ToJsonString());
        Assert.Equal("[]", rewards["HeroLevels"]!.ToJsonString());
        Assert.Equal("[]", rewards["EnemyExtermination"]!.ToJsonString());
    }

    [Fact]
    public void Reward_lookups_find_the_first_entry_or_log()
    {
        var rewards = new RewardsClaimed();
        rewards.AddEnemyExterminationRewardsClaimed(EEnemy.Blob);
        rewards.AddEnemyExterminationRewardsClaimed(EEnemy.Blob);
        // Just the first of the two Blob entries is changed, so reading 2 below shows that the
        // first match is returned; the second would give 0.
        rewards.EnemyExtermination[0].RewardsClaimed = 2;
        using var log = new LogCapture();

        Assert.Equal(2, rewards.GetEnemyExterminationRewardsClaimedWithEEnemy(EEnemy.Blob)!.RewardsClaimed);
        Assert.Null(rewards.GetHeroLevelsRewardsClaimedWithEHero(EHero.Sylphe));
        // Index 2 is the entry for Hard, one of the three a new object starts with, so the lookup
        // after it has nothing to find.
        rewards.ChapterClearedByDifficulty.RemoveAt(2);
        Assert.Null(rewards.GetClearChapterRewardsClaimedWithDifficultyQuest(DifficultyQuest.Hard));
        Assert.True(log.Has(LogLevel.Warning, "Couldn't find the HeroLevelsRewardsClaimed with this EHero : Sylphe"));
        Assert.True(log.Has(LogLevel.Warning, "Couldn't find the ClearChapterRewardsClaimed with this difficultyQuest : Hard"));
    }

    [Fact]
    public void A_kill_counts_today_and_in_total_and_a_new_day_keeps_the_total()
    {
        var enemy = new EnemyData(EEnemy.Blob) { NumberKilledToday = 3, TotalNumberKilled = 10 };

        enemy.IncrementNumberKilledToday();
        Assert.Equal((4, 11), (enemy.NumberKilledToday, enemy.TotalNumberKilled));
        enemy.ResetNumberKilledToday();
        Assert.Equal((0, 11), (enemy.NumberKilledToday, enemy.TotalNumberKilled));
    }

    /// <summary>
    /// All three rows fit factor1 × n + factor2 × n², where n is the level being bought, one above
    /// the current. Level 2 with 500 and 500 gives n = 3, so 1500 + 4500 = 6000; level 9 with 100
    /// and 30 gives 1000 + 3000 = 4000.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500, 1000)]
    [InlineData(2, 500, 500, 6000)]
    [InlineData(9, 100, 30, 4000)]
    public void A_trap_upgrade_costs_by_the_next_level(int level, int factor1, int factor2, int cost)
    {
        var group = new TrapGroup(new TrapConfig { UpgradeCostByLevelFactor1 = factor1, UpgradeCostByLevelFactor2 = factor2 }, new TrapData("t", level));

        Assert.Equal(cost, group.UpgradeCost);
    }
}
