/*
 * Checks how DataManager creates, loads, completes, saves and erases a player's profile, and how
 * it looks up records and enemies. DataFixture supplies managers over the fixture content, with a
 * clock that moves when the test moves it; Manager leaves the profile to be loaded through
 * ApplyStoredDocument, while Fresh starts with a new one. Profiles pass between managers as the
 * JSON text of ProduceDocument, which the tests also compare whole or edit to imitate an older
 * save. Saving and erasing show through events, so a test subscribes before it acts.
 */
using System.Text.Json.Nodes;
using Rampart.Engine.Content;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Data;

public class DataManagerTests
{
    [Theory]
    [InlineData(Language.FRANCAIS)]
    [InlineData(Language.ENGLISH)]
    public void A_new_player_gets_a_fresh_profile_with_only_the_first_page_open(Language device)
    {
        var clock = new TestClock(DataFixture.Noon);
        var manager = DataFixture.Manager(clock, device: device);
        // Null stands for an event that was not raised, so the check below tells a missing
        // ProfileLoaded from one raised with false.
        bool? reloaded = null;
        var saves = 0;
        manager.ProfileLoaded += reload => reloaded = reload;
        manager.SaveRequested += (_, _) => saves++;

        // Having no stored document is a normal case: the manager makes a new profile, takes its
        // language from the device and raises ProfileLoaded.
        Assert.Equal(ProfileLoadOutcome.Fresh, manager.ApplyStoredDocument(null));

        Assert.Equal(["quest-1-1-01-easy"], manager.QuestsData.Where(q => q.Available).Select(q => q.ID));
        Assert.Equal(device, manager.Language);
        Assert.Equal((Location.Lesname, 1, DifficultyQuest.Easy), (manager.CurrentLocation, manager.LastChapterOpened, manager.LastDifficultyOpened));
        Assert.Equal([Location.Lesname], manager.LocationsUnlocked);
        Assert.Equal(false, reloaded);
        Assert.Equal(0, saves); // the fresh profile reaches the database with the next save
        Assert.Equal(["trap-spikes", "trap-archers"], manager.TrapGroups.Select(g => g.TrapData!.ID));
        Assert.Equal(32, manager.EnemiesData.Count);
        Assert.Equal(DataFixture.Noon, manager.LastDateTime);
    }

    /// <summary>The fixture without the quest of volume 2, the pierce shot and the wall archers, as the game was before they were added.</summary>
    private static GameContent OlderContent()
    {
        // Load reads the files again, so removing entries here leaves the content of other
        // managers whole.
        var content = GameContent.Load(DataFixture.ContentRoot);
        content.Quests.RemoveAll(q => q.AssetName == "2-1-01_E");
        content.Spells.RemoveAll(s => s is PierceShotConfig);
        content.Traps.RemoveAll(t => t is SupportArcherConfig);
        return content;
    }

    /// <summary>
    /// The old save is made in two steps: a manager over the smaller content writes a document
    /// without the later quest, spell and trap, then the JSON itself is cut down for the enemies
    /// and rewards.
    /// </summary>
    [Fact]
    public void A_profile_saved_before_the_content_grew_gets_the_new_records_and_keeps_the_old()
    {
        var clock = new TestClock(DataFixture.Noon);
        var before = DataFixture.Fresh(clock, OlderContent());
        before.GetSpellDataWithID("spell-multishot")!.Level = 4;
        before.GetTrapDataWithID("trap-spikes")!.Level = 2;
        before.GetQuestDataWithID("quest-1-1-01-easy")!.NumberStarReached = 2;
        var old = JsonNode.Parse(before.ProduceDocument())!.AsObject();
        // An older game knew fewer enemy kinds and reward entries.
        old["EnemiesData"] = new JsonArray(new JsonObject { ["EEnemy"] = 0, ["NumberKilledToday"] = 1, ["TotalNumberKilled"] = 9 });
        old["RewardsClaimed"]!["EnemyExtermination"] = new JsonArray();
        old["RewardsClaimed"]!["HeroLevels"] = new JsonArray();
        var after = DataFixture.Manager(clock);

        after.ApplyStoredDocument(old.ToJsonString());

        // Missing records are filled in with starting values: a spell at level 1, a trap at level
        // 0, a quest closed and without stars. The saved levels 4 and 2 stay.
        Assert.Equal([("spell-multishot", 4), ("spell-pierceshot", 1)], after.SpellsData.Select(s => (s.ID, s.Level)));
        Assert.Equal([("trap-spikes", 2), ("trap-archers", 0)], after.CastleData!.TrapsData!.Select(t => (t.ID, t.Level)));
        Assert.Equal(("quest-2-1-01-easy", false, 0), after.QuestsData.Select(q => (q.ID, q.Available, q.NumberStarReached)).Last());
        Assert.Equal(2, after.GetQuestDataWithID("quest-1-1-01-easy")!.NumberStarReached);
        // The one saved record has the enum value 0 and the list is completed in enum order, so
        // that record stays first and EnemiesData[0] is the one with 9 kills.
        Assert.Equal(Enum.GetValues<EEnemy>(), after.EnemiesData.Select(e => e.EEnemy));
        Assert.Equal(9, after.EnemiesData[0].TotalNumberKilled);
        Assert.Equal(32, after.RewardsClaimed!.EnemyExtermination.Count);
        Assert.Equal(EHero.Sylphe, Assert.Single(after.RewardsClaimed.HeroLevels).EHero);
        Assert.Equal(["trap-spikes", "trap-archers"], after.TrapGroups.Select(g => g.TrapData!.ID));
        // Same, not Equal: the group must hold the castle's own record, so that a change made
        // through one is seen through the other.
        Assert.Same(after.CastleData.TrapsData![1], after.GetTrapGroupWithTrapEnum(ETrap.SupportArcher)!.TrapData);
    }

    [Fact]
    public void Signing_in_to_another_account_replaces_the_whole_profile()
    {
        var clock = new TestClock(DataFixture.Noon);
        var other = DataFixture.Fresh(clock);
        other.AddGold(900);
        other.GetQuestDataWithID("quest-1-1-02-easy")!.Available = true;
        var otherDocument = other.ProduceDocument();
        var manager = DataFixture.Fresh(clock);
        manager.AddGold(5);
        manager.AddTutoPartsPlayed(3);
        bool? reloaded = null;
        manager.ProfileLoaded += reload => reloaded = reload;

        manager.ApplyStoredDocument(otherDocument, reloadGame: true);

        // Whole documents can be compared because both managers share a clock that stands still,
        // so no time stamp differs. The 5 gold and the tutorial step 3 must leave no trace.
        Assert.Equal(otherDocument, manager.ProduceDocument());
        // Loading over an existing profile has to rebuild the trap groups; adding to them would
        // give 4.
        Assert.Equal(2, manager.TrapGroups.Count);
        Assert.Equal(true, reloaded);
    }

    [Fact]
    public void A_fresh_profile_after_another_users_profile_keeps_nothing_of_it()
    {
        var clock = new TestClock(DataFixture.Noon);
        var manager = DataFixture.Fresh(clock);
        var freshDocument = manager.ProduceDocument();
        manager.AddGold(400);
        manager.Diamond = 30;
        manager.AddTutoPartsPlayed(1);
        manager.GetQuestDataWithID("quest-1-1-02-easy")!.Available = true;
        manager.HeroesData[0].Level = 7;
        manager.IncrementEnemyDataKilledToday(EEnemy.Blob);
        // Loading the changed profile from its own document first makes the fresh one follow a
        // profile that was itself loaded, as after a change of user.
        manager.ApplyStoredDocument(manager.ProduceDocument());

        manager.ApplyStoredDocument(null);

        Assert.Equal(freshDocument, manager.ProduceDocument());
    }

    [Fact]
    public void A_save_stamps_the_time_and_hands_over_the_document()
    {
        var clock = new TestClock(DataFixture.Noon);
        var manager = DataFixture.Fresh(clock);
        var documents = new List<string>();
        manager.SaveRequested += (data, document) => documents.Add(document);
        clock.Advance(3661.75);

        manager.SavePlayerData();

        Assert.Equal(clock.Now, manager.LastDateTime);
        Assert.Equal(manager.ProduceDocument(), Assert.Single(documents));
        // The clock moved by 1 hour, 1 minute and 1.75 seconds. LastDateTime keeps the fraction,
        // while this text drops it and puts the month before the day.
        Assert.Equal("03/05/2026 13:01:01", manager.PlayerData!.LastDateTime);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)] // the start-up scene has no game manager
    [InlineData(true, true, 0)] // the profile was erased
    public void Quitting_saves_only_from_a_playing_scene_and_never_after_an_erase(bool sceneHasGameManager, bool erased, int saves)
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        // The path to erase is built from this key: abc gives users/abc.
        manager.SetUSERIDKEY("abc");
        var count = 0;
        string? erasedPath = null;
        manager.SaveRequested += (_, _) => count++;
        manager.EraseRequested += path => erasedPath = path;
        // Erasing comes before quitting. SaveOnQuit would save from a playing scene and AddDiamond
        // saves at once, so a count of 0 shows that both are held back.
        if (erased) manager.EraseAllData();

        manager.SaveOnQuit(sceneHasGameManager);
        if (erased) manager.AddDiamond(5); // nothing written after an erase could bring the profile back

        Assert.Equal(saves, count);
        Assert.Equal(erased ? "users/abc" : null, erasedPath);
    }

    /// <summary>
    /// The quests of volume 1 belong to Lesname and those of volume 2 to Tours. An enemy is present
    /// in a location when a wave or a boss of one of its quests names it.
    /// </summary>
    [Fact]
    public void Enemies_are_known_per_location_from_the_quests_waves_and_bosses()
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));

        Assert.True(manager.EnemyPresentInLocation(EEnemy.Blob, Location.Lesname));
        Assert.True(manager.EnemyPresentInLocation(EEnemy.Timoon, Location.Lesname)); // only a boss of the first battle
        Assert.True(manager.EnemyPresentInLocation(EEnemy.Giblob, Location.Tours));
        Assert.False(manager.EnemyPresentInLocation(EEnemy.Giblob, Location.Lesname));
        Assert.False(manager.EnemyPresentInLocation(EEnemy.Shad, Location.Tours));
    }

    [Fact]
    public void A_location_without_quests_has_no_enemies_and_a_quest_without_waves_is_harmless()
    {
        var content = GameContent.Load(DataFixture.ContentRoot);
        content.Quests.RemoveAll(q => q.Volume == 2);
        content.Quests[0].WavePool = null;
        // No profile is created, since the answer comes from the quests in the content. Blob is
        // still found through the quests that kept their waves.
        var manager = DataFixture.Manager(new TestClock(DataFixture.Noon), content);

        Assert.False(manager.EnemyPresentInLocation(EEnemy.Giblob, Location.Tours));
        Assert.True(manager.EnemyPresentInLocation(EEnemy.Blob, Location.Lesname));
    }

    [Fact]
    public void Record_lookups_find_the_first_match_or_log_what_was_sought()
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        using var log = new LogCapture();

        // IDs are compared with case: the record is spell-multishot, so this spelling finds
        // nothing.
        Assert.Null(manager.GetSpellDataWithID("Spell-MultiShot"));
        Assert.Null(manager.GetTrapDataWithID("nope"));
        Assert.Null(manager.GetQuestDataWithID("quest-9"));
        // SpikeTrap does have a group in a fresh profile, so the list is emptied to make the
        // lookup miss.
        manager.TrapGroups.Clear();
        Assert.Null(manager.GetTrapGroupWithTrapEnum(ETrap.SpikeTrap));

        Assert.True(log.Has(LogLevel.Warning, "Couldn't find the spell data with this ID : Spell-MultiShot"));
        Assert.True(log.Has(LogLevel.Warning, "Couldn't find the trap data with this ID : nope"));
        Assert.True(log.Has(LogLevel.Warning, "Couldn't find the quest data with this ID : quest-9"));
        Assert.True(log.Has(LogLevel.Warning, "Couldn't find the Trap group of SpikeTrap"));
    }

    [Fact]
    public void Stars_collected_add_up_over_every_quest()
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        manager.QuestsData[1].NumberStarReached = 3;
        manager.QuestsData[4].NumberStarReached = 2;
        manager.IncrementEnemyDataKilledToday(EEnemy.Grokk);
        manager.IncrementEnemyDataKilledToday(EEnemy.Grokk);

        Assert.Equal(5, manager.GetStarsCollected());
        // A kill raises today's count and the total together; the two part when a new day clears
        // the first.
        Assert.Equal((2, 2), (manager.GetEnemyDataWithEEnemy(EEnemy.Grokk)!.NumberKilledToday, manager.GetEnemyDataWithEEnemy(EEnemy.Grokk)!.TotalNumberKilled));
    }
}
