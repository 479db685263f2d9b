using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

/// <summary>The whole player profile as it is saved: the top level of the save document.</summary>
public sealed class PlayerData
{
    public List<HeroData> HeroesData;
    public List<QuestData> QuestsData;
    public List<SpellData> SpellsData;
    public int Gold;
    public int Diamond;
    /// <summary>Highest volume unlocked; carried through load and save.</summary>
    public int VolumeUnlocked;
    public int CurrentStamina;
    public int MaxStamina;
    public int CooldownToGainStaminaInSeconds;
    /// <summary>The moment of the last save or stamina tick, UTC, in the text form of <see cref="SaveDocument.FormatDateTime"/>.</summary>
    public string LastDateTime;
    public int PlayerLevel;
    public int PlayerExperience;
    public bool PlayDialogIsChecked;
    public CastleData CastleData;
    /// <summary>Rewarded videos still allowed today (a remaining count).</summary>
    public int QuantityAdsVideoWatched;
    public List<int> TutoPartsPlayed;
    public List<EnemyData> EnemiesData;
    public RewardsClaimed RewardsClaimed;
    public int QuestsCompletedDaily;
    public int EnemiesKilledDaily;
    public int GoldAmassedDaily;
    public int SpellsUsedDaily;
    public int HeroLevelGainedDaily;
    public Language Language;
    public float MasterVolume;
    public ETypingSpeed ETypingSpeed;
    /// <summary>Whether the battle shows a marker on the aimed point while the button is held (absent from older saves: shown).</summary>
    public bool ShowAimMarker = true;

    public PlayerData(List<HeroData> heroesData, List<QuestData> questsData, List<SpellData> spellsData, int gold, int diamond,
        int volumeUnlocked, int currentStamina, int maxStamina, int cooldownToGainStaminaInSeconds, string lastDateTime,
        int playerLevel, int playerExperience, bool playDialogIsChecked, CastleData castleData, int quantityAdsVideoWatched,
        List<int> tutoPartsPlayed, List<EnemyData> enemiesData, RewardsClaimed rewardsClaimed, int questsCompletedDaily,
        int enemiesKilledDaily, int goldAmassedDaily, int spellsUsedDaily, int heroLevelGainedDaily, Language language,
        float masterVolume, ETypingSpeed eTypingSpeed)
    {
        HeroesData = heroesData;
        QuestsData = questsData;
        SpellsData = spellsData;
        Gold = gold;
        Diamond = diamond;
        VolumeUnlocked = volumeUnlocked;
        CurrentStamina = currentStamina;
        MaxStamina = maxStamina;
        CooldownToGainStaminaInSeconds = cooldownToGainStaminaInSeconds;
        LastDateTime = lastDateTime;
        PlayerLevel = playerLevel;
        PlayerExperience = playerExperience;
        PlayDialogIsChecked = playDialogIsChecked;
        CastleData = castleData;
        QuantityAdsVideoWatched = quantityAdsVideoWatched;
        TutoPartsPlayed = tutoPartsPlayed;
        EnemiesData = enemiesData;
        RewardsClaimed = rewardsClaimed;
        QuestsCompletedDaily = questsCompletedDaily;
        EnemiesKilledDaily = enemiesKilledDaily;
        GoldAmassedDaily = goldAmassedDaily;
        SpellsUsedDaily = spellsUsedDaily;
        HeroLevelGainedDaily = heroLevelGainedDaily;
        Language = language;
        MasterVolume = masterVolume;
        ETypingSpeed = eTypingSpeed;
    }
}

/// <summary>One hero's progress.</summary>
public sealed class HeroData
{
    public EHero EHero;
    public int Level;
    public int Experience;
    public int UnspentPoint;
    public bool IsAvailable;
    public bool IsTheMainHero;
    /// <summary>Points spent per statistic; null for a hero whose statistics were never set up (saved as an empty list).</summary>
    public List<PointSpentStat>? PointSpentStats;

    public HeroData() { }

    public HeroData(EHero eHero, int level, int experience, int unspentPoint, bool isAvailable, bool isTheMainHero, List<PointSpentStat>? pointSpentStats)
    {
        EHero = eHero; Level = level; Experience = experience; UnspentPoint = unspentPoint;
        IsAvailable = isAvailable; IsTheMainHero = isTheMainHero; PointSpentStats = pointSpentStats;
    }
}

/// <summary>The stat points a player has put into one statistic of a hero.</summary>
public sealed class PointSpentStat
{
    public EStat StatEnum;
    public int PointSpent;

    public PointSpentStat() { }
    public PointSpentStat(EStat statEnum, int pointSpent) { StatEnum = statEnum; PointSpent = pointSpent; }
}

/// <summary>One quest's result.</summary>
public sealed class QuestData
{
    public string ID = "";
    /// <summary>The quest can be played (it is unlocked). Never cleared once set.</summary>
    public bool Available;
    /// <summary>Best star count reached, 0 to 3; 0 means never won.</summary>
    public int NumberStarReached;
    /// <summary>Never filled; saved as empty text.</summary>
    public string? Name;

    public QuestData() { }
    public QuestData(string id) { ID = id; }
}

/// <summary>One spell's level and whether it sits in the hero's first or second slot.</summary>
public sealed class SpellData
{
    public string ID = "";
    public int Level;
    public bool IsFirstSpell;
    public bool IsSecondSpell;

    public SpellData() { }
    public SpellData(string id, int level, bool isFirstSpell, bool isSecondSpell) { ID = id; Level = level; IsFirstSpell = isFirstSpell; IsSecondSpell = isSecondSpell; }
}

/// <summary>The castle level and the trap levels.</summary>
public sealed class CastleData
{
    public int Level = 1;
    /// <summary>Null only in a damaged profile; completed at load.</summary>
    public List<TrapData>? TrapsData;

    public CastleData() { }

    /// <summary>A castle of that level with every trap of the catalogue at level 0, in catalogue order.</summary>
    public CastleData(int level, List<TrapConfig> traps)
    {
        Level = level;
        TrapsData = traps.Select(t => new TrapData(t.ID, 0)).ToList();
    }
}

/// <summary>One trap's level; 0 for a trap never upgraded.</summary>
public sealed class TrapData
{
    public string ID = "";
    public int Level;

    public TrapData() { }
    public TrapData(string id, int level) { ID = id; Level = level; }
}

/// <summary>Kill counters of one enemy kind.</summary>
public sealed class EnemyData
{
    public EEnemy EEnemy;
    public int NumberKilledToday;
    public int TotalNumberKilled;

    public EnemyData() { }
    public EnemyData(EEnemy eEnemy) { EEnemy = eEnemy; }

    public void IncrementNumberKilledToday()
    {
        NumberKilledToday++;
        TotalNumberKilled++;
    }

    public void ResetNumberKilledToday() => NumberKilledToday = 0;
}

/// <summary>Which mission rewards were claimed.</summary>
public sealed class RewardsClaimed
{
    public bool CompleteQuestsDaily;
    public bool HeroLevelToGainDaily;
    public bool EnemiesToKillDaily;
    public bool GoldAmassingDaily;
    public bool SpellsToUseDaily;
    public bool ConnectDuringTheDayDaily;
    public bool AchieveAllDailyMissions;
    /// <summary>How many player-level achievement rewards were claimed.</summary>
    public int PlayerLevel;
    /// <summary>How many stars-collected achievement rewards were claimed.</summary>
    public int StarsCollected;
    public List<HeroLevelsRewardsClaimed> HeroLevels = new();
    public List<EnemyExterminationRewardsClaimed> EnemyExtermination = new();
    public List<ClearChapterRewardsClaimed> ChapterClearedByDifficulty = new();

    /// <summary>Nothing claimed; one chapter-clear entry per difficulty, in value order.</summary>
    public RewardsClaimed()
    {
        foreach (var difficulty in Enum.GetValues<DifficultyQuest>())
            ChapterClearedByDifficulty.Add(new ClearChapterRewardsClaimed(difficulty));
    }

    /// <summary>Nothing at all, not even the chapter-clear entries: what the save document reader starts from.</summary>
    internal static RewardsClaimed Empty()
    {
        var rewards = new RewardsClaimed();
        rewards.ChapterClearedByDifficulty.Clear();
        return rewards;
    }

    public void AddHeroLevelsRewardsClaimed(EHero eHero) => HeroLevels.Add(new HeroLevelsRewardsClaimed(eHero));

    public void AddEnemyExterminationRewardsClaimed(EEnemy eEnemy) => EnemyExtermination.Add(new EnemyExterminationRewardsClaimed(eEnemy));

    public HeroLevelsRewardsClaimed? GetHeroLevelsRewardsClaimedWithEHero(EHero eHero) =>
        FindHeroLevels(eHero) ?? NotFound<HeroLevelsRewardsClaimed>("Couldn't find the HeroLevelsRewardsClaimed with this EHero : " + eHero);

    public EnemyExterminationRewardsClaimed? GetEnemyExterminationRewardsClaimedWithEEnemy(EEnemy eEnemy) =>
        FindEnemyExtermination(eEnemy) ?? NotFound<EnemyExterminationRewardsClaimed>("Couldn't find the EnemyExterminationRewardsClaimed with this EEnemy : " + eEnemy);

    public ClearChapterRewardsClaimed? GetClearChapterRewardsClaimedWithDifficultyQuest(DifficultyQuest difficultyQuest)
    {
        foreach (var entry in ChapterClearedByDifficulty)
            if (entry.DifficultyQuest == difficultyQuest) return entry;
        return NotFound<ClearChapterRewardsClaimed>("Couldn't find the ClearChapterRewardsClaimed with this difficultyQuest : " + difficultyQuest);
    }

    internal HeroLevelsRewardsClaimed? FindHeroLevels(EHero eHero)
    {
        foreach (var entry in HeroLevels)
            if (entry.EHero == eHero) return entry;
        return null;
    }

    internal EnemyExterminationRewardsClaimed? FindEnemyExtermination(EEnemy eEnemy)
    {
        foreach (var entry in EnemyExtermination)
            if (entry.EEnemy == eEnemy) return entry;
        return null;
    }

    private static T? NotFound<T>(string line) where T : class
    {
        Log.Warning(line);
        return null;
    }
}

/// <summary>How many hero-level rewards were claimed for one hero.</summary>
public sealed class HeroLevelsRewardsClaimed
{
    public EHero EHero;
    public int RewardsClaimed;

    public HeroLevelsRewardsClaimed() { }
    public HeroLevelsRewardsClaimed(EHero eHero) { EHero = eHero; }
}

/// <summary>How many extermination rewards were claimed for one enemy kind.</summary>
public sealed class EnemyExterminationRewardsClaimed
{
    public EEnemy EEnemy;
    public int RewardsClaimed;

    public EnemyExterminationRewardsClaimed() { }
    public EnemyExterminationRewardsClaimed(EEnemy eEnemy) { EEnemy = eEnemy; }
}

/// <summary>How many chapter-clear rewards were claimed in one difficulty.</summary>
public sealed class ClearChapterRewardsClaimed
{
    public DifficultyQuest DifficultyQuest;
    public int ChapterCleared;

    public ClearChapterRewardsClaimed() { }
    public ClearChapterRewardsClaimed(DifficultyQuest difficultyQuest) { DifficultyQuest = difficultyQuest; }
}

/// <summary>A trap's configuration paired with the player's record of the same ID; built at each profile load.</summary>
public sealed class TrapGroup
{
    public TrapConfig TrapConfig;
    /// <summary>Null when the profile has no record for the trap (the load completes the records first, so only for a damaged pairing).</summary>
    public TrapData? TrapData;

    public TrapGroup(TrapConfig trapConfig, TrapData? trapData) { TrapConfig = trapConfig; TrapData = trapData; }

    /// <summary>Gold to raise the trap one level: F1 × (L + 1) + F2 × (L + 1)², the square taken as a float and truncated.</summary>
    public int UpgradeCost
    {
        get
        {
            var next = (TrapData?.Level ?? 0) + 1;
            var square = (int)MathF.Pow(next, 2);
            return TrapConfig.UpgradeCostByLevelFactor1 * next + TrapConfig.UpgradeCostByLevelFactor2 * square;
        }
    }
}
