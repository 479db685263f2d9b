using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

/// <summary>
/// What the game reads from its content at start and never saves: the configurations (game, missions,
/// characters, store, adverts) and the quest, spell and trap catalogues, with the queries that need
/// nothing of the player. The profile reads its rules and its records' catalogue from here. Every quest
/// query walks the catalogue in its order, so the first quest that matches wins.
/// </summary>
public sealed class ContentCatalogue
{
    private readonly Dictionary<Location, List<EEnemy>> _enemiesPresentInLocation = new();
    private (GameConfig Game, CharacterConfig Characters, ProfileLimits Limits)? _limits;

    /// <summary>An empty catalogue: default configurations and no quest, spell or trap.</summary>
    public ContentCatalogue() { }

    /// <summary>The catalogue of content already read.</summary>
    public ContentCatalogue(GameContent content) => Take(content);

    /// <summary>Reads the content under <paramref name="contentRoot"/>.</summary>
    public static ContentCatalogue Load(string contentRoot) => new(GameContent.Load(contentRoot));

    public GameConfig GameConfig { get; set; } = new();
    public MissionConfig MissionConfig { get; set; } = new();
    /// <summary>The stat tables; held here so the whole content can be handed over in one piece.</summary>
    public CharacterConfig CharacterConfig { get; set; } = new();
    /// <summary>The store's packs, read with the rest of the content.</summary>
    public StoreConfig StoreConfig { get; set; } = new();
    /// <summary>The rewarded-video identifiers.</summary>
    public AdvertsConfig AdvertsConfig { get; set; } = new();
    public List<Quest> Quests { get; private set; } = new();
    public List<SpellConfig> Spells { get; private set; } = new();
    public List<TrapConfig> Traps { get; private set; } = new();

    /// <summary>The localized quest title of a title key; set by the text tables. Without it titles are left as they are.</summary>
    public Func<string, string>? QuestTitleLookup { get; set; }

    /// <summary>Takes the configurations and the three catalogues, and learns which enemies appear in which location.</summary>
    public void Take(GameContent content)
    {
        GameConfig = content.GameConfig;
        MissionConfig = content.MissionConfig;
        CharacterConfig = content.CharacterConfig;
        StoreConfig = content.StoreConfig;
        AdvertsConfig = content.AdvertsConfig;
        Quests = content.Quests;
        Spells = content.Spells;
        Traps = content.Traps;
        GetAllEnemiesLocation();
    }

    /// <summary>The ranges the profile's numbers are read into, from the content's own tables.</summary>
    public ProfileLimits Limits
    {
        get
        {
            if (_limits is not { } cached || !ReferenceEquals(cached.Game, GameConfig) || !ReferenceEquals(cached.Characters, CharacterConfig))
                _limits = cached = (GameConfig, CharacterConfig, ProfileLimits.From(GameConfig, CharacterConfig));
            return cached.Limits;
        }
    }

    /// <summary>The stamina period in seconds (one point per period).</summary>
    public int StaminaPeriodInSeconds => MinutesToGainStamina * 60;

    internal int MinutesToGainStamina => Math.Max(1, GameConfig.MinutesToGainStamina);

    /// <summary>Learns again which enemy kinds the waves of each location's quests hold.</summary>
    internal void GetAllEnemiesLocation()
    {
        _enemiesPresentInLocation.Clear();
        foreach (var quest in Quests)
        {
            var location = (Location)quest.Volume;
            if (!_enemiesPresentInLocation.TryGetValue(location, out var enemies))
                _enemiesPresentInLocation[location] = enemies = new List<EEnemy>();
            if (quest.WavePool == null) continue;
            foreach (var wave in (quest.WavePool.Waves ?? []).Concat(quest.WavePool.Boss ?? []))
                if (!enemies.Contains(wave.Enemy)) enemies.Add(wave.Enemy);
        }
    }

    /// <summary>Whether that enemy kind appears in a quest of that location.</summary>
    public bool EnemyPresentInLocation(EEnemy eEnemy, Location location) =>
        _enemiesPresentInLocation.TryGetValue(location, out var enemies) && enemies.Contains(eEnemy);

    /// <summary>Gives every quest its title in the current language, looked up by its title key.</summary>
    public void SetQuestsTitle()
    {
        if (QuestTitleLookup == null) return;
        foreach (var quest in Quests)
            quest.Title = QuestTitleLookup(quest.TitleKey);
    }

    // ---- Quest queries --------------------------------------------------------------------------

    public Quest? GetQuestWithVolumeChapterPageAndDifficulty(int volume, int chapter, int page, DifficultyQuest difficultyQuest) =>
        FindQuest(volume, chapter, page, difficultyQuest)
        ?? NotFound<Quest>($"Couldn't find the quest with volume {volume}, chapter {chapter} page {page} and difficulty {difficultyQuest}");

    /// <summary>A new list of the quests of that difficulty, in catalogue order.</summary>
    public List<Quest> GetQuestsOfDifficulty(DifficultyQuest difficultyQuest)
    {
        var result = new List<Quest>();
        foreach (var quest in Quests)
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
        foreach (var candidate in Quests)
        {
            if (candidate.DifficultyQuest != quest.DifficultyQuest) continue;
            int v = candidate.Volume, c = candidate.Chapter, p = candidate.Page;
            if (p == page + 1 && c == chapter && v == volume) return candidate;
            if (v == volume && c == chapter + 1 && p == 1) nextChapterFirstPage = candidate;
            if (v == volume + 1 && c == 1 && p == 1) nextVolumeFirstPage = candidate;
        }
        return nextChapterFirstPage ?? nextVolumeFirstPage;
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

    /// <summary>
    /// The chapter at <paramref name="index"/> (from 0) among the chapters the quests of that difficulty
    /// hold, in book order: volume after volume, chapter after chapter. Null past the last one.
    /// </summary>
    public (int Volume, int Chapter)? GetChapterInBookOrder(DifficultyQuest difficultyQuest, int index)
    {
        if (index < 0) return null;
        var chapters = new SortedSet<(int, int)>();
        foreach (var quest in Quests)
            if (quest.DifficultyQuest == difficultyQuest) chapters.Add((quest.Volume, quest.Chapter));
        return index < chapters.Count ? chapters.ElementAt(index) : null;
    }

    /// <summary>The number of the chapter's last page: its quests in that difficulty, less the first battle (page 0 of volume 1, chapter 1, easy).</summary>
    public int GetNumberPageForAChapter(int chapter, int volume, DifficultyQuest difficultyQuest)
    {
        var count = 0;
        foreach (var quest in Quests)
            if (quest.Chapter == chapter && quest.Volume == volume && quest.DifficultyQuest == difficultyQuest) count++;
        if (volume == 1 && chapter == 1 && difficultyQuest == DifficultyQuest.Easy) count--;
        return count;
    }

    private Quest? FindQuest(int volume, int chapter, int page, DifficultyQuest difficulty)
    {
        foreach (var quest in Quests)
            if (quest.Volume == volume && quest.Chapter == chapter && quest.Page == page && quest.DifficultyQuest == difficulty) return quest;
        return null;
    }

    /// <summary>Logs a lookup that found nothing as a warning and answers null.</summary>
    internal static T? NotFound<T>(string line) where T : class
    {
        Log.Warning(line);
        return null;
    }
}
