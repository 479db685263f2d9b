namespace Rampart.Game.Data;

// The player's progress through the quests: the records by identifier and place, what is available,
// where the quest sheet opens and the current location. The queries that need nothing of the player are
// the catalogue's.
public partial class PlayerProfile
{
    public QuestData? GetQuestDataWithID(string questID) =>
        FindQuestData(questID) ?? NotFound<QuestData>("Couldn't find the quest data with this ID : " + questID);

    public QuestData? GetQuestDataWithVolumeChapterPageAndDifficulty(int volume, int chapter, int page, DifficultyQuest difficultyQuest)
    {
        var quest = Catalogue.GetQuestWithVolumeChapterPageAndDifficulty(volume, chapter, page, difficultyQuest);
        return quest == null ? null : GetQuestDataWithID(quest.ID);
    }

    /// <summary>True when the quest has no next quest of its difficulty or that next quest is not available yet.</summary>
    public bool IsTheLatestQuestAvailableOfSameDifficulty(Quest quest)
    {
        var next = Catalogue.GetNextQuestOfSameDifficulty(quest);
        return next == null || !IsAvailable(next);
    }

    /// <summary>The frontier of a difficulty: the first available quest whose next quest is missing or not available.</summary>
    public Quest? GetLatestQuestAvailableOfDifficulty(DifficultyQuest difficulty)
    {
        foreach (var quest in Catalogue.GetQuestsOfDifficulty(difficulty))
        {
            var next = Catalogue.GetNextQuestOfSameDifficulty(quest);
            if (!IsAvailable(quest)) continue;
            if (next == null || !IsAvailable(next)) return quest;
        }
        return NotFound<Quest>("Couldn't find latestQuestAvailableOfDifficulty : " + difficulty);
    }

    public int GetNumberQuestAvailableInChapterWithDifficulty(int chapter, int volume, DifficultyQuest difficultyQuest) =>
        CountAvailable(q => q.Chapter == chapter && q.Volume == volume && q.DifficultyQuest == difficultyQuest);

    public int GetNumberQuestAvailableInDifficultyAndLocation(DifficultyQuest difficultyQuest, Location location) =>
        CountAvailable(q => q.DifficultyQuest == difficultyQuest && q.Volume == (int)location);

    public int GetNumberQuestAvailableInVolume(int volume) => CountAvailable(q => q.Volume == volume);

    /// <summary>The highest chapter from 1 to 9 of the current volume with an available quest in that difficulty; 1 when none.</summary>
    public int GetIndexLastChapterAvailableForCurrentVolumeAndDifficulty(DifficultyQuest difficulty)
    {
        var last = 1;
        for (var chapter = 1; chapter <= 9; chapter++)
            if (GetNumberQuestAvailableInChapterWithDifficulty(chapter, (int)_currentLocation, difficulty) > 0) last = chapter;
        return last;
    }

    /// <summary>The highest volume from 1 to the highest volume offered with an available quest; 1 when none.</summary>
    public int GetIndexLastVolumeAvailable()
    {
        var last = 1;
        for (var volume = 1; volume <= Catalogue.GameConfig.MaxVolume; volume++)
            if (GetNumberQuestAvailableInVolume(volume) > 0) last = volume;
        return last;
    }

    /// <summary>Steps the current location through the unlocked ones (numbered 1 to their count), wrapping at both ends.</summary>
    public void NextVolume(bool next)
    {
        var count = _locationsUnlocked.Count;
        if (count == 0) return;
        var location = (int)_currentLocation + (next ? 1 : -1);
        if (location > count) location = 1;
        if (location < 1) location = count;
        _currentLocation = (Location)location;
    }

    private bool IsAvailable(Quest quest) => GetQuestDataWithID(quest.ID)?.Available == true;

    private int CountAvailable(Func<Quest, bool> test)
    {
        var count = 0;
        foreach (var quest in Catalogue.Quests)
            if (test(quest) && IsAvailable(quest)) count++;
        return count;
    }
}
