using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

// The quest queries: lookups by identifier and place, walking to the next quest, counts, where the
// quest sheet opens, the current location, the titles and the enemies met per location. Every query
// walks the catalogue in its order, so the first quest that matches wins.
public partial class DataManager
{
    public QuestData? GetQuestDataWithID(string questID) =>
        FindQuestData(questID) ?? NotFound<QuestData>("Couldn't find the quest data with this ID : " + questID);

    public Quest? GetQuestWithVolumeChapterPageAndDifficulty(int volume, int chapter, int page, DifficultyQuest difficultyQuest) =>
        FindQuest(volume, chapter, page, difficultyQuest)
        ?? NotFound<Quest>($"Couldn't find the quest with volume {volume}, chapter {chapter} page {page} and difficulty {difficultyQuest}");

    public QuestData? GetQuestDataWithVolumeChapterPageAndDifficulty(int volume, int chapter, int page, DifficultyQuest difficultyQuest)
    {
        var quest = GetQuestWithVolumeChapterPageAndDifficulty(volume, chapter, page, difficultyQuest);
        return quest == null ? null : GetQuestDataWithID(quest.ID);
    }

    /// <summary>A new list of the quests of that difficulty, in catalogue order.</summary>
    public List<Quest> GetQuestsOfDifficulty(DifficultyQuest difficultyQuest)
    {
        var result = new List<Quest>();
        foreach (var quest in _quests)
            if (quest.DifficultyQuest == difficultyQuest) result.Add(quest);
        return result;
    }

    /// <summary>
    /// The next quest of the same difficulty: the next page of the chapter, else page 1 of the next
    /// chapter of the volume, else page 1 of chapter 1 of the next volume; null when there is none.
    /// </summary>
    public Quest? GetNextQuestOfSameDifficulty(Quest quest)
    {
        var next = FindNextQuestOfSameDifficulty(quest);
        if (next == null) Log.Info("Couldn't find the next quest, maybe it was the last one?");
        return next;
    }

    private Quest? FindNextQuestOfSameDifficulty(Quest quest)
    {
        int volume = quest.Volume, chapter = quest.Chapter, page = quest.Page;
        Quest? nextChapterFirstPage = null, nextVolumeFirstPage = null;
        foreach (var candidate in _quests)
        {
            if (candidate.DifficultyQuest != quest.DifficultyQuest) continue;
            int v = candidate.Volume, c = candidate.Chapter, p = candidate.Page;
            if (p == page + 1 && c == chapter && v == volume) return candidate;
            if (v == volume && c == chapter + 1 && p == 1) nextChapterFirstPage = candidate;
            if (v == volume + 1 && c == 1 && p == 1) nextVolumeFirstPage = candidate;
        }
        return nextChapterFirstPage ?? nextVolumeFirstPage;
    }

    /// <summary>True when the quest has no next quest of its difficulty or that next quest is not available yet.</summary>
    public bool IsTheLatestQuestAvailableOfSameDifficulty(Quest quest)
    {
        var next = GetNextQuestOfSameDifficulty(quest);
        return next == null || !IsAvailable(next);
    }

    /// <summary>The frontier of a difficulty: the first available quest whose next quest is missing or not available.</summary>
    public Quest? GetLatestQuestAvailableOfDifficulty(DifficultyQuest difficulty)
    {
        foreach (var quest in GetQuestsOfDifficulty(difficulty))
        {
            var next = GetNextQuestOfSameDifficulty(quest);
            if (!IsAvailable(quest)) continue;
            if (next == null || !IsAvailable(next)) return quest;
        }
        return NotFound<Quest>("Couldn't find latestQuestAvailableOfDifficulty : " + difficulty);
    }

    /// <summary>The quest at the same place one difficulty higher; null for a hard quest or when there is none.</summary>
    public Quest? GetQuestOfNextDifficulty(Quest quest)
    {
        if (quest.DifficultyQuest >= DifficultyQuest.Hard)
        {
            Log.Info("It is already the latest difficulty");
            return null;
        }
        foreach (var candidate in GetQuestsOfDifficulty(quest.DifficultyQuest + 1))
            if (candidate.Page == quest.Page && candidate.Chapter == quest.Chapter && candidate.Volume == quest.Volume) return candidate;
        return NotFound<Quest>("Couldn't find the quest of next difficulty with this quest : " + quest.AssetName + " (Quest)");
    }

    public int GetNumberQuestAvailableInChapterWithDifficulty(int chapter, int volume, DifficultyQuest difficultyQuest) =>
        CountAvailable(q => q.Chapter == chapter && q.Volume == volume && q.DifficultyQuest == difficultyQuest);

    public int GetNumberQuestAvailableInDifficultyAndLocation(DifficultyQuest difficultyQuest, Location location) =>
        CountAvailable(q => q.DifficultyQuest == difficultyQuest && q.Volume == (int)location);

    public int GetNumberQuestAvailableInVolume(int volume) => CountAvailable(q => q.Volume == volume);

    /// <summary>
    /// The chapter at <paramref name="index"/> (from 0) among the chapters the quests of that difficulty
    /// hold, in book order: volume after volume, chapter after chapter. Null past the last one.
    /// </summary>
    public (int Volume, int Chapter)? GetChapterInBookOrder(DifficultyQuest difficultyQuest, int index)
    {
        if (index < 0) return null;
        var chapters = new SortedSet<(int, int)>();
        foreach (var quest in _quests)
            if (quest.DifficultyQuest == difficultyQuest) chapters.Add((quest.Volume, quest.Chapter));
        return index < chapters.Count ? chapters.ElementAt(index) : null;
    }

    /// <summary>The number of the chapter's last page: its quests in that difficulty, less the first battle (page 0 of volume 1, chapter 1, easy).</summary>
    public int GetNumberPageForAChapter(int chapter, int volume, DifficultyQuest difficultyQuest)
    {
        var count = 0;
        foreach (var quest in _quests)
            if (quest.Chapter == chapter && quest.Volume == volume && quest.DifficultyQuest == difficultyQuest) count++;
        if (volume == 1 && chapter == 1 && difficultyQuest == DifficultyQuest.Easy) count--;
        return count;
    }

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
        for (var volume = 1; volume <= _GameConfig.MaxVolume; volume++)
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

    /// <summary>Gives every quest its title in the current language, looked up by its title key.</summary>
    public void SetQuestsTitle()
    {
        if (QuestTitleLookup == null) return;
        foreach (var quest in _quests)
            quest.Title = QuestTitleLookup(quest.TitleKey);
    }

    /// <summary>Whether that enemy kind appears in a quest of that location.</summary>
    public bool EnemyPresentInLocation(EEnemy eEnemy, Location location) =>
        _enemiesPresentInLocation.TryGetValue(location, out var enemies) && enemies.Contains(eEnemy);

    private Quest? FindQuest(int volume, int chapter, int page, DifficultyQuest difficulty)
    {
        foreach (var quest in _quests)
            if (quest.Volume == volume && quest.Chapter == chapter && quest.Page == page && quest.DifficultyQuest == difficulty) return quest;
        return null;
    }

    private bool IsAvailable(Quest quest) => GetQuestDataWithID(quest.ID)?.Available == true;

    private int CountAvailable(Func<Quest, bool> test)
    {
        var count = 0;
        foreach (var quest in _quests)
            if (test(quest) && IsAvailable(quest)) count++;
        return count;
    }
}
