/*
 * Checks how the data manager answers questions about the quest catalogue and its availability
 * records: which quest comes next, which is the frontier, how many are open, and which location
 * and title go with them. Asset names read volume-chapter-page_difficulty, so 1-2-01_E is volume
 * 1, chapter 2, page 1, Easy. Many tests start from the fixture's fresh profile, where 1-1-01_E
 * alone is available, and open more quests through MakeAvailable before asking. The test of
 * chapter order builds small catalogues through Catalogue instead. Where a quest lookup finds
 * nothing, a log capture opened before the call checks the message too.
 */
using Rampart.Engine.Content;
using Rampart.Engine.Logging;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Data;

public class QuestQueryTests
{
    /// <summary>A catalogue of quests given by asset name only (difficulty from the name's last letter), in the given order.</summary>
    private static DataManager Catalogue(params string[] names)
    {
        var content = new GameContent();
        foreach (var name in names)
        {
            // The last character decides, so 1-3-01_M is Medium; any ending other than M or H
            // counts as Easy, including a mistyped one.
            var difficulty = name[^1] switch { 'M' => DifficultyQuest.Medium, 'H' => DifficultyQuest.Hard, _ => DifficultyQuest.Easy };
            content.Quests.Add(new Quest { AssetName = name, ID = "id-" + name, DifficultyQuest = difficulty });
        }
        var manager = DataFixture.Manager(new TestClock(DataFixture.Noon), content);
        // The content must be complete by now, because a fresh profile gets its quest records from
        // the quests in the catalogue.
        manager.CreateFreshProfile();
        return manager;
    }

    [Theory]
    [InlineData("1-1-00_E", "1-1-01_E")] // the first battle leads to page 1
    [InlineData("1-1-01_E", "1-1-02_E")]
    [InlineData("1-1-02_E", "1-2-01_E")] // next chapter of the same volume
    [InlineData("1-2-02_E", "2-1-01_E")] // next volume
    [InlineData("1-1-01_M", "1-1-02_M")]
    public void The_next_quest_of_the_fixture(string from, string next)
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));

        Assert.Equal(next, manager.GetNextQuestOfSameDifficulty(DataFixture.Quest(manager, from))!.AssetName);
    }

    /// <summary>
    /// The first value is the expected quest and the rest become the catalogue, which must contain
    /// the starting quest 1-2-05_E. In the last row nothing qualifies: 1-3-01_M is the next chapter
    /// but of another difficulty, and 2-1-02_E is in the next volume but not on page 1.
    /// </summary>
    [Theory]
    [InlineData("1-3-01_E", "1-1-01_E", "1-2-05_E", "1-3-01_E", "2-3-01_E", "2-1-01_E")] // the same volume's next chapter wins over a later volume
    [InlineData("2-1-01_E", "1-1-01_E", "1-2-05_E", "2-3-01_E", "2-1-01_E")]
    [InlineData("1-3-01_E", "2-1-01_E", "1-3-01_E", "1-2-05_E")] // catalogue order does not matter
    [InlineData(null, "1-1-01_E", "1-2-05_E", "1-3-01_M", "2-1-02_E")]
    public void After_the_last_page_of_a_chapter_comes_the_next_chapter_then_the_next_volume(string? next, params string[] catalogue)
    {
        var manager = Catalogue(catalogue);
        using var log = new LogCapture();

        var found = manager.GetNextQuestOfSameDifficulty(DataFixture.Quest(manager, "1-2-05_E"));

        Assert.Equal(next, found?.AssetName);
        // Reaching the end of the book is a normal outcome, so it is logged as Info and not as a
        // warning.
        if (next == null) Assert.True(log.Has(LogLevel.Info, "Couldn't find the next quest, maybe it was the last one?"));
    }

    [Fact]
    public void The_latest_available_quest_is_the_frontier_of_its_difficulty()
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        using var log = new LogCapture();

        Assert.Equal("1-1-01_E", manager.GetLatestQuestAvailableOfDifficulty(DifficultyQuest.Easy)!.AssetName);
        Assert.Null(manager.GetLatestQuestAvailableOfDifficulty(DifficultyQuest.Medium));
        Assert.True(log.Has(LogLevel.Warning, "Couldn't find latestQuestAvailableOfDifficulty : Medium"));

        // 1-1-01_E stays available from the fresh profile, so three Easy quests are now open and
        // the furthest one in volume, chapter and page order must win.
        DataFixture.MakeAvailable(manager, "1-1-02_E", "1-2-01_E");
        Assert.Equal("1-2-01_E", manager.GetLatestQuestAvailableOfDifficulty(DifficultyQuest.Easy)!.AssetName);
        Assert.True(manager.IsTheLatestQuestAvailableOfSameDifficulty(DataFixture.Quest(manager, "1-2-01_E")));
        // Being available is not enough: 1-1-02_E is open, but 1-2-01_E lies beyond it.
        Assert.False(manager.IsTheLatestQuestAvailableOfSameDifficulty(DataFixture.Quest(manager, "1-1-02_E")));

        DataFixture.MakeAvailable(manager, "1-2-02_E", "2-1-01_E");
        Assert.Equal("2-1-01_E", manager.GetLatestQuestAvailableOfDifficulty(DifficultyQuest.Easy)!.AssetName);
        // No quest follows 2-1-01_E, so the check must also hold when there is no next quest to
        // compare with.
        Assert.True(manager.IsTheLatestQuestAvailableOfSameDifficulty(DataFixture.Quest(manager, "2-1-01_E"))); // the very last quest
    }

    /// <summary>
    /// The fixture has all three difficulties at 1-1-01, but no Hard quest at 1-1-02 and no Medium
    /// one at 1-1-00. Both gaps give null with the quest named in the log, while a Hard quest gives
    /// null with a message of its own.
    /// </summary>
    [Theory]
    [InlineData("1-1-01_E", "1-1-01_M", null)]
    [InlineData("1-1-01_M", "1-1-01_H", null)]
    [InlineData("1-1-01_H", null, "It is already the latest difficulty")]
    [InlineData("1-1-02_M", null, "Couldn't find the quest of next difficulty with this quest : 1-1-02_M (Quest)")]
    [InlineData("1-1-00_E", null, "Couldn't find the quest of next difficulty with this quest : 1-1-00_E (Quest)")]
    public void The_quest_of_the_next_difficulty_is_at_the_same_place(string from, string? expected, string? logged)
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        using var log = new LogCapture();

        Assert.Equal(expected, manager.GetQuestOfNextDifficulty(DataFixture.Quest(manager, from))?.AssetName);
        if (logged != null) Assert.Equal(1, log.Count(logged));
    }

    /// <summary>
    /// The chapter comes before the volume here, the reverse of the asset names: row (1, 2) asks
    /// for chapter 1 of volume 2, which holds just 2-1-01_E and so gives 1. A chapter without
    /// quests gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, DifficultyQuest.Easy, 2)] // pages 0, 1, 2: the first battle is not a page of the book
    [InlineData(2, 1, DifficultyQuest.Easy, 2)]
    [InlineData(1, 1, DifficultyQuest.Medium, 2)]
    [InlineData(1, 2, DifficultyQuest.Easy, 1)]
    [InlineData(3, 1, DifficultyQuest.Easy, 0)]
    public void The_last_page_of_a_chapter(int chapter, int volume, DifficultyQuest difficulty, int pages)
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));

        Assert.Equal(pages, manager.GetNumberPageForAChapter(chapter, volume, difficulty));
    }

    [Fact]
    public void Counts_of_available_quests_follow_their_records()
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        // With 1-1-01_E open from the start, five quests are available: three Easy and one Medium
        // in volume 1, and one Easy in volume 2. The counts below follow from these.
        DataFixture.MakeAvailable(manager, "1-1-02_E", "1-2-01_E", "1-1-01_M", "2-1-01_E");

        Assert.Equal(2, manager.GetNumberQuestAvailableInChapterWithDifficulty(1, 1, DifficultyQuest.Easy));
        Assert.Equal(1, manager.GetNumberQuestAvailableInChapterWithDifficulty(2, 1, DifficultyQuest.Easy));
        // 2-1-01_E is Easy as well but belongs to Tours, so it is left out and the count is 3, not
        // 4.
        Assert.Equal(3, manager.GetNumberQuestAvailableInDifficultyAndLocation(DifficultyQuest.Easy, Location.Lesname));
        Assert.Equal(1, manager.GetNumberQuestAvailableInDifficultyAndLocation(DifficultyQuest.Medium, Location.Lesname));
        Assert.Equal(4, manager.GetNumberQuestAvailableInVolume(1));
        Assert.Equal(1, manager.GetNumberQuestAvailableInVolume(2));
        Assert.Equal(2, manager.GetIndexLastChapterAvailableForCurrentVolumeAndDifficulty(DifficultyQuest.Easy));
        Assert.Equal(1, manager.GetIndexLastChapterAvailableForCurrentVolumeAndDifficulty(DifficultyQuest.Hard)); // none: 1
    }

    [Theory]
    [InlineData(1, 1)] // volume 2 is available but not offered
    [InlineData(2, 2)]
    public void The_last_volume_available_is_bounded_by_the_highest_volume_offered(int maxVolume, int expected)
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        manager._GameConfig.MaxVolume = maxVolume;
        // An open quest in volume 2 is needed for both rows; MaxVolume alone then decides whether
        // the answer is 1 or 2.
        DataFixture.MakeAvailable(manager, "2-1-01_E");

        Assert.Equal(expected, manager.GetIndexLastVolumeAvailable());
    }

    [Fact]
    public void A_profile_with_volume_two_open_is_loaded_on_its_location_and_chapter()
    {
        var clock = new TestClock(DataFixture.Noon);
        var before = DataFixture.Fresh(clock);
        before._GameConfig.MaxVolume = 2;
        DataFixture.MakeAvailable(before, "1-2-01_E", "2-1-01_E");
        var manager = DataFixture.Manager(clock);
        // The limit is set before the document is applied, because the location is chosen during
        // the load. The document has no key for location or chapter; both are worked out from the
        // quest records.
        manager._GameConfig.MaxVolume = 2;

        manager.ApplyStoredDocument(before.ProduceDocument());

        // Chapter 1 is the one reached in volume 2; volume 1 is open up to chapter 2, so a chapter
        // taken from the wrong volume would show here.
        Assert.Equal((Location.Tours, 1), (manager.CurrentLocation, manager.LastChapterOpened));
    }

    /// <summary>
    /// With two locations the arrows wrap round, so next and previous both lead to the other one.
    /// With Lesname alone unlocked, either arrow stays where it is.
    /// </summary>
    [Theory]
    [InlineData(true, Location.Lesname, true, Location.Tours)]
    [InlineData(true, Location.Tours, true, Location.Lesname)]
    [InlineData(true, Location.Lesname, false, Location.Tours)]
    [InlineData(true, Location.Tours, false, Location.Lesname)]
    [InlineData(false, Location.Lesname, true, Location.Lesname)]
    [InlineData(false, Location.Lesname, false, Location.Lesname)]
    public void The_volume_arrows_step_through_the_unlocked_locations(bool bothUnlocked, Location from, bool next, Location to)
    {
        var manager = DataFixture.Manager(new TestClock(DataFixture.Noon)); // the catalogue load unlocks both
        if (!bothUnlocked) manager.LocationsUnlocked.Remove(Location.Tours);
        manager.CurrentLocation = from;

        manager.NextVolume(next);

        Assert.Equal(to, manager.CurrentLocation);
    }

    [Fact]
    public void Titles_are_looked_up_by_the_name_without_its_difficulty()
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        manager.QuestTitleLookup = key => "Title of " + key;

        // Quests of each difficulty at one place share a title, so the suffix is cut before the
        // lookup: 1-1-02_M asks for 1-1-02.
        manager.SetQuestsTitle();

        Assert.Equal("Title of 1-1-02", DataFixture.Quest(manager, "1-1-02_M").Title);
        Assert.Equal("Title of 2-1-01", DataFixture.Quest(manager, "2-1-01_E").Title);
    }

    [Fact]
    public void The_text_tables_give_the_titles_at_load_and_at_each_language_change()
    {
        var manager = DataFixture.Manager(new TestClock(DataFixture.Noon));
        var localization = new LocalizationManager(DataFixture.ContentRoot, () => manager);
        // Both hooks must be in place before the profile is created, since the titles are filled
        // in during that load.
        manager.QuestTitleLookup = localization.GetQuestTitleByIndex;
        manager.UpdateLanguage = localization.UpdateLanguage;

        manager.CreateFreshProfile();
        Assert.Equal("The meadow", DataFixture.Quest(manager, "1-1-01_M").Title);

        // No profile is loaded again here: the language change itself has to refresh the titles
        // already set on the quests.
        localization.ChangeLanguage(next: true);
        Assert.Equal(Language.FRANCAIS, manager.Language);
        Assert.Equal("La forêt", DataFixture.Quest(manager, "1-2-01_E").Title);
    }

    [Fact]
    public void Quests_are_found_by_place_and_a_missing_place_is_logged()
    {
        var manager = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        using var log = new LogCapture();

        // The arguments run volume, chapter, page, difficulty. One method returns the catalogue's
        // quest, its counterpart the player's record for it, and chapter 9 gives null plus the
        // warning checked last.
        Assert.Equal("quest-1-1-02-medium", manager.GetQuestWithVolumeChapterPageAndDifficulty(1, 1, 2, DifficultyQuest.Medium)!.ID);
        Assert.True(manager.GetQuestDataWithVolumeChapterPageAndDifficulty(1, 1, 1, DifficultyQuest.Easy)!.Available);
        Assert.Null(manager.GetQuestDataWithVolumeChapterPageAndDifficulty(1, 9, 1, DifficultyQuest.Hard));
        Assert.Equal(["1-1-01_M", "1-1-02_M"], manager.GetQuestsOfDifficulty(DifficultyQuest.Medium).Select(q => q.AssetName));
        Assert.True(log.Has(LogLevel.Warning, "Couldn't find the quest with volume 1, chapter 9 page 1 and difficulty Hard"));
    }
}
