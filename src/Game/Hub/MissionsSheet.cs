using System.Globalization;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>One mission of the missions sheet: its description, diamond reward, progress bar and claim button.</summary>
public sealed class MissionRow : Behaviour
{
    public Text? _MissionText, _Rewards, _ClaimText;
    public Button? _Button;
    /// <summary>Draws the claim button's state (to claim, not yet, claimed).</summary>
    public ButtonSkin? _Skin;
    public Bar? _Bar;
    private string _rewardName = "";

    public Bar? Bar => _Bar;
    public Button? Button => _Button;
    public string RewardName => _rewardName;
    public string RewardParameter1 { get; set; } = "";
    public string RewardParameter2 { get; set; } = "";
    public bool IsClaimable { get; set; }
    /// <summary>Whether the row shows its reward as already taken.</summary>
    public bool IsClaimed { get; private set; }

    public void SetMission(string text, string rewardName)
    {
        if (_MissionText.IsAlive()) _MissionText.text = text;
        _rewardName = rewardName;
    }

    public void SetRewards(int rewards)
    {
        if (_Rewards.IsAlive()) _Rewards.text = rewards.ToString(CultureInfo.InvariantCulture);
    }

    public void SetClaimRewards(bool isClaimed)
    {
        IsClaimed = isClaimed;
        if (_ClaimText.IsAlive()) _ClaimText.text = GameServices.Localization?.GetTextByLocalizationID(isClaimed ? LocalizationID.Claimed : LocalizationID.Claim)
            ?? (isClaimed ? "Claimed" : "Claim");
        if (_Skin.IsAlive()) _Skin.IsDone = isClaimed;
        if (isClaimed) SetClaimButtonInteractable(false);
    }

    public void SetClaimButtonInteractable(bool isClaimable)
    {
        if (_Button.IsAlive()) _Button.interactable = isClaimable;
        IsClaimable = isClaimable;
    }
}

/// <summary>
/// The page of the book with today's missions: each row shows its goal and progress from the day's counters, and
/// pays its diamonds once a day when claimed (the claim and the diamonds are saved at once).
/// </summary>
public sealed class MissionsSheet : MainUISheet
{
    public MissionRow? _CompleteQuestsDaily, _HeroLevelToGainDaily, _EnemiesToKillDaily, _GoldAmassingDaily, _SpellsToUseDaily,
        _ConnectDuringTheDayDaily, _AchieveAllDailyMissions;
    /// <summary>Holds the daily rows, laid out one under the other.</summary>
    public RectTransform? _LayoutDaily;
    private MissionConfig? _missionConfig;
    /// <summary>Makes one achievement row under the given container.</summary>
    public Func<Transform, MissionRow>? _MissionRowPrefab;
    private bool _displayed;
    private MissionRow? _playerLevelRow, _starsCollectedRow;
    private List<MissionRow> _heroLevelRows = new(), _enemiesExtermination = new();
    private Dictionary<DifficultyQuest, MissionRow> _clearChapterRows = new();
    private List<MissionRow> _achievements = new();

    /// <summary>The achievement rows last made, in their order on the page.</summary>
    public IReadOnlyList<MissionRow> AchievementRows => _achievements;

    /// <summary>The seven daily rows, in their order on the page.</summary>
    public IReadOnlyList<MissionRow> DailyRowsShown => _shown;
    private List<MissionRow> _shown = new();

    public override void Initialize()
    {
        base.Initialize();
        _missionConfig = _dataManager?.MissionConfig;
    }

    public override void DisplaySheet()
    {
        base.DisplaySheet();
        if (_SubtitleSection.IsAlive()) _SubtitleSection.SetActive(true);
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(true);
        if (_RowsSection.IsAlive()) _RowsSection.gameObject.SetActive(true);
        _mainUIManager?.DestroyRows();
        _displayed = true;
        if (_mainTitleLabel.IsAlive()) _mainTitleLabel.text = Text(LocalizationID.Missions);
        InstantiateMissions();
        SetDailyMissions();
        _mainUIManager?.SetMenuSheetsBookmarks();
    }

    public override void HideSheet()
    {
        base.HideSheet();
        _displayed = false;
        DestroyMissionRows();
        if (_LayoutDaily.IsAlive()) _LayoutDaily.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the achievement rows again from the profile (player level, the next chapter of each difficulty, stars,
    /// each hero's level, each enemy kind killed) and returns how many can be claimed. The hub calls it for its reminder.
    /// </summary>
    public int InstantiateMissions()
    {
        // The rows share the book's row container: while another sheet is open they are only counted.
        var makeRows = _displayed;
        var data = _dataManager ?? GameServices.Data;
        var config = _missionConfig ?? data?.MissionConfig;
        var claimed = data?.RewardsClaimed;
        DestroyMissionRows();
        if (data == null || config == null || claimed == null) return 0;
        var container = _rowsSelection;
        var view = _scrollRect.IsAlive() ? _scrollRect.rectTransform : container;
        var h = (view?.rect.height ?? 0f) / 4f;
        var made = new List<MissionRow>();
        var claimable = 0;
        MissionRow? Make(string key, int rewards, float current, float goal, bool canClaim, Action<MissionRow> claim, params string[] values)
        {
            if (!makeRows) { if (canClaim) claimable++; return null; }
            if (_MissionRowPrefab == null || container == null) { Log.Error("Couldn't find the mission row template"); return null; }
            var row = _MissionRowPrefab(container);
            row.name = key;
            var text = _localizationManager?.GetMissionDescriptionByIndex(key) ?? key;
            row.SetMission(FillPlaceholders(text, values), key);
            row.SetRewards(rewards);
            row.SetClaimRewards(false);
            if (row.Bar.IsAlive()) row.Bar.UpdateBar(current, goal, true, false, "");
            row.SetClaimButtonInteractable(canClaim);
            if (row.Button.IsAlive()) row.Button.onClick.AddListener(() => claim(row));
            made.Add(row);
            if (canClaim) claimable++;
            return row;
        }
        static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

        // Player level: every Goal levels from the first (goals 1 + Goal, 1 + 2 × Goal...).
        var levelGoal = PlayerLevelGoal(config.PlayerLevelThreshold.Goal, claimed.PlayerLevel);
        _playerLevelRow = Make("PlayerLevel", config.PlayerLevelThreshold.Rewards, data.PlayerLevel, levelGoal, data.PlayerLevel >= levelGoal, _ => PlayerLevelClaim(), N(levelGoal));
        if (_playerLevelRow.IsAlive()) _playerLevelRow.RewardParameter1 = N(levelGoal);

        // The next chapter of each difficulty, in book order: the chapters the quests hold, volume after volume.
        foreach (var difficulty in Enum.GetValues<DifficultyQuest>())
        {
            var entry = claimed.ChapterClearedByDifficulty.FirstOrDefault(e => e.DifficultyQuest == difficulty);
            var k = entry?.ChapterCleared ?? 0;
            if (data.GetChapterInBookOrder(difficulty, k) is not { } place) continue;
            var (volume, chapter) = place;
            if (data.GetNumberQuestAvailableInChapterWithDifficulty(chapter, volume, difficulty) < 1) continue;
            var canClaim = false;
            if (volume <= data.GameConfig.MaxVolume)
            {
                var lastPage = data.GetNumberPageForAChapter(chapter, volume, difficulty);
                var record = data.GetQuestDataWithVolumeChapterPageAndDifficulty(volume, chapter, lastPage, difficulty);
                canClaim = record != null && record.NumberStarReached > 0;
            }
            var d = difficulty;
            var row = Make("ChapterCleared", config.ClearingAChapterRewards, canClaim ? 1 : 0, 1, canClaim, _ => ClearChapterClaim(d), N(chapter), VolumeName(volume), DifficultyName(difficulty));
            if (row == null) continue;
            row.RewardParameter1 = N(chapter);
            row.RewardParameter2 = N(volume);
            _clearChapterRows[difficulty] = row;
        }

        // Stars collected.
        var starsGoal = (long)config.StarsCollectedThreshold.Goal * (claimed.StarsCollected + 1);
        var stars = data.GetStarsCollected();
        _starsCollectedRow = Make("StarsCollected", config.StarsCollectedThreshold.Rewards, stars, starsGoal, stars >= starsGoal, _ => StarsCollectedClaim(), N(starsGoal));
        if (_starsCollectedRow.IsAlive()) _starsCollectedRow.RewardParameter1 = N(starsGoal);

        // Each hero's level, as the roster's hero stands now (after a lost battle too, when nothing was saved).
        foreach (var hero in Enum.GetValues<EHero>())
        {
            var rosterHero = data.GetHeroByEHero(hero);
            if (rosterHero == null) continue;
            var level = rosterHero.Level;
            var count = claimed.HeroLevels.FirstOrDefault(x => x.EHero == hero)?.RewardsClaimed ?? 0;
            var goal = (long)config.HeroLevelsThreshold.Goal * (count + 1);
            var e = hero;
            var row = Make("ReachHeroLevel", config.HeroLevelsThreshold.Rewards, level, goal, level >= goal, r => HeroLevelClaim(e, r), N(goal), hero.ToString());
            if (row == null) continue;
            row.RewardParameter1 = hero.ToString();
            row.RewardParameter2 = N(goal);
            _heroLevelRows.Add(row);
        }

        // Each enemy kind killed at least once that has a goal; a boss asks for 1 first.
        foreach (var kind in Enum.GetValues<EEnemy>().OrderBy(v => (int)v))
        {
            var enemy = data.EnemiesData.FirstOrDefault(x => x.EEnemy == kind);
            if (enemy == null || enemy.TotalNumberKilled < 1) continue;
            var entry = config.EnemiesExtermination.FirstOrDefault(x => x.EEnemy == kind);
            if (entry == null) { Log.Warning("Couldn't find the EnemyExtermination with this EEnemy : " + kind); continue; }
            var c = claimed.EnemyExtermination.FirstOrDefault(x => x.EEnemy == kind)?.RewardsClaimed ?? 0;
            long goal = entry.IsABoss ? (c == 0 ? 1 : (long)c * entry.MissionGoalRewards.Goal) : (long)(c + 1) * entry.MissionGoalRewards.Goal;
            var e = kind;
            var row = Make("EnemiesExtermination", entry.MissionGoalRewards.Rewards, enemy.TotalNumberKilled, goal, enemy.TotalNumberKilled >= goal, r => EnemyExterminationClaim(e, r), N(goal), _localizationManager?.GetEnemyName(kind) ?? kind.ToString());
            if (row == null) continue;
            row.RewardParameter1 = kind.ToString();
            row.RewardParameter2 = N(goal);
            _enemiesExtermination.Add(row);
        }

        SortMissionsByClaimable(made);
        _achievements = made.OrderBy(r => r.transform.GetSiblingIndex()).ToList();
        if (container != null)
        {
            UpgradeRows.Layout(container, _achievements.Select(r => (RectTransform)r.transform).ToList(), h, 4);
            if (_scrollRect.IsAlive()) _scrollRect.verticalNormalizedPosition = 1;
        }
        return claimable;
    }

    /// <summary>
    /// The player level the player-level row asks for after <paramref name="claims"/> claims: one step
    /// of <paramref name="step"/> levels from level 1 per claim (step 3: levels 4, 7, 10...). A step
    /// below 1 counts as 1.
    /// </summary>
    internal static long PlayerLevelGoal(int step, int claims) => 1 + (long)Math.Max(1, step) * (Math.Max(0, claims) + 1L);

    /// <summary>The volume as the player reads it: its place's name in the player's language, else its number.</summary>
    internal string VolumeName(int volume)
    {
        if (!Enum.IsDefined((Location)volume)) return volume.ToString(CultureInfo.InvariantCulture);
        var key = ((Location)volume).ToString();
        var text = _localizationManager?.GetTextByLocalizationIDString(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    private void DestroyMissionRows()
    {
        foreach (var row in _achievements) if (row) Destroy(row.gameObject);
        _achievements = new();
        _heroLevelRows = new();
        _enemiesExtermination = new();
        _clearChapterRows = new();
        _playerLevelRow = _starsCollectedRow = null;
    }

    private void PlayerLevelClaim() => ClaimAchievement(_playerLevelRow, r => r.PlayerLevel++, c => c.PlayerLevelThreshold.Rewards, "player_level");

    private void ClearChapterClaim(DifficultyQuest difficultyQuest)
    {
        _clearChapterRows.TryGetValue(difficultyQuest, out var row);
        ClaimAchievement(row, r =>
        {
            var entry = r.ChapterClearedByDifficulty.FirstOrDefault(e => e.DifficultyQuest == difficultyQuest);
            if (entry == null) r.ChapterClearedByDifficulty.Add(entry = new ClearChapterRewardsClaimed(difficultyQuest));
            entry.ChapterCleared++;
        }, c => c.ClearingAChapterRewards, "chapter", "volume");
    }

    private void StarsCollectedClaim() => ClaimAchievement(_starsCollectedRow, r => r.StarsCollected++, c => c.StarsCollectedThreshold.Rewards, "stars");

    private void HeroLevelClaim(EHero eHero, MissionRow missionRow) => ClaimAchievement(missionRow, r =>
    {
        var entry = r.HeroLevels.FirstOrDefault(e => e.EHero == eHero);
        if (entry == null) r.HeroLevels.Add(entry = new HeroLevelsRewardsClaimed(eHero));
        entry.RewardsClaimed++;
    }, c => c.HeroLevelsThreshold.Rewards, "hero", "level", secondFirst: true);

    private void EnemyExterminationClaim(EEnemy eEnemy, MissionRow missionRow)
    {
        var reward = _dataManager?.MissionConfig.EnemiesExtermination.FirstOrDefault(e => e.EEnemy == eEnemy)?.MissionGoalRewards.Rewards ?? 0;
        ClaimAchievement(missionRow, r =>
        {
            var entry = r.EnemyExtermination.FirstOrDefault(e => e.EEnemy == eEnemy);
            if (entry == null) r.EnemyExtermination.Add(entry = new EnemyExterminationRewardsClaimed(eEnemy));
            entry.RewardsClaimed++;
        }, _ => reward, "enemy", "quantity");
    }

    /// <summary>Pays an achievement row once: a row not claimable, or already claimed since it was made, pays nothing.</summary>
    private void ClaimAchievement(MissionRow? row, Action<RewardsClaimed> record, Func<MissionConfig, int> reward, string name1, string? name2 = null, bool secondFirst = false)
    {
        var data = _dataManager ?? GameServices.Data;
        var claimed = data?.RewardsClaimed;
        var config = _missionConfig ?? data?.MissionConfig;
        if (data == null || claimed == null || config == null || !row.IsAlive()) return;
        if (row.IsClaimed || !row.IsClaimable)
        {
            Log.Warning("The mission " + row.RewardName + " can't be claimed now");
            return;
        }
        var parameters = new List<AnalyticsParameter> { AnalyticsParameter.Of("reward", row.RewardName), AnalyticsParameter.Of(name1, row.RewardParameter1) };
        if (name2 != null) parameters.Add(AnalyticsParameter.Of(name2, row.RewardParameter2));
        // The hero-level row keeps the hero first, but the event names its level first, then the hero.
        if (secondFirst && parameters.Count == 3) (parameters[1], parameters[2]) = (parameters[2], parameters[1]);
        GameServices.LogEvent("reward_claimed", parameters.ToArray());
        record(claimed);
        data.AddDiamond(reward(config));
        row.SetClaimRewards(true);
    }

    /// <summary>The seven daily rows, in making order: every mission that completing them all counts has its row.</summary>
    private List<MissionRow> DailyList()
    {
        var list = new List<MissionRow>();
        foreach (var row in new[] { _CompleteQuestsDaily, _HeroLevelToGainDaily, _EnemiesToKillDaily, _GoldAmassingDaily, _SpellsToUseDaily, _ConnectDuringTheDayDaily, _AchieveAllDailyMissions })
            if (row.IsAlive()) list.Add(row);
        return list;
    }

    internal void SetDailyMissions()
    {
        var data = _dataManager;
        _missionConfig ??= data?.MissionConfig;
        var config = _missionConfig;
        var claimed = data?.RewardsClaimed;
        if (data == null || config == null || claimed == null)
        {
            Log.Error("Couldn't find the profile for the missions sheet");
            return;
        }
        if (_LayoutDaily.IsAlive()) _LayoutDaily.gameObject.SetActive(true);
        SetDailyMissionDescription();
        var gold = (int)Math.Min(int.MaxValue, (long)config.GoldToAmassByPlayerLevel * data.PlayerLevel);
        Fill(_CompleteQuestsDaily, config.CompleteQuestDaily.Rewards, data.QuestsCompletedDaily, config.CompleteQuestDaily.Goal, data.QuestsCompletedDailyCompleted(), claimed.CompleteQuestsDaily);
        Fill(_HeroLevelToGainDaily, config.HeroLevelToGainDaily.Rewards, data.HeroLevelGainedDaily, config.HeroLevelToGainDaily.Goal, data.HeroLevelGainedDailyCompleted(), claimed.HeroLevelToGainDaily);
        Fill(_EnemiesToKillDaily, config.EnemiesToKillDaily.Rewards, data.EnemiesKilledDaily, config.EnemiesToKillDaily.Goal, data.EnemiesKilledDailyCompleted(), claimed.EnemiesToKillDaily);
        Fill(_GoldAmassingDaily, config.GoldAmassingRewardsDaily, data.GoldAmassedDaily, gold, data.GoldAmassedDailyCompleted(), claimed.GoldAmassingDaily);
        Fill(_SpellsToUseDaily, config.SpellsToUseDaily.Rewards, data.SpellsUsedDaily, config.SpellsToUseDaily.Goal, data.SpellUsedDailyCompleted(), claimed.SpellsToUseDaily);
        Fill(_ConnectDuringTheDayDaily, config.ConnectDuringTheDayRewardsDaily, 1, 1, true, claimed.ConnectDuringTheDayDaily);
        // The six other daily missions count, each with its row, as the hub's reminder counts them.
        var done = data.GetDailyMissionsCompleted();
        Fill(_AchieveAllDailyMissions, config.AchieveAllDailyMissionsRewards, done, AllDailyMissions, done >= AllDailyMissions, claimed.AchieveAllDailyMissions);
        _shown = DailyList();
        SortMissionsByClaimable(_shown);
        if (_LayoutDaily.IsAlive())
        {
            var order = _shown.OrderBy(r => r.transform.GetSiblingIndex()).ToList();
            // The daily rows keep to their page: the place the scene gave them is kept around the layout.
            var (keepMin, keepMax) = (_LayoutDaily.offsetMin, _LayoutDaily.offsetMax);
            var h = _LayoutDaily.rect.height / Math.Max(DailyRows, order.Count);
            UpgradeRows.Layout(_LayoutDaily, order.Select(r => (RectTransform)r.transform).ToList(), h, DailyRows);
            _LayoutDaily.offsetMin = keepMin;
            _LayoutDaily.offsetMax = keepMax;
            _shown = order;
        }
    }

    /// <summary>The number of daily missions counted toward completing them all (the visit and the five goals).</summary>
    internal const int AllDailyMissions = 6;

    /// <summary>The daily rows on the page: the missions counted, and the one for completing them all.</summary>
    private const int DailyRows = AllDailyMissions + 1;

    private static void Fill(MissionRow? row, int rewards, int current, int goal, bool claimable, bool claimedToday)
    {
        if (!row.IsAlive()) return;
        row.SetRewards(rewards);
        if (row.Bar.IsAlive()) row.Bar.UpdateBar(current, goal, true, false, "");
        row.SetClaimRewards(false);
        row.SetClaimButtonInteractable(claimable);
        // Claimed today: it shows so and stays shut whatever the goal says.
        row.SetClaimRewards(claimedToday);
    }

    private void SetDailyMissionDescription()
    {
        var config = _missionConfig!;
        var level = _dataManager?.PlayerLevel ?? 1;
        Describe(_CompleteQuestsDaily, "CompleteQuestsDaily", config.CompleteQuestDaily.Goal);
        Describe(_HeroLevelToGainDaily, "HeroLevelToGainDaily", config.HeroLevelToGainDaily.Goal);
        Describe(_EnemiesToKillDaily, "EnemiesToKillDaily", config.EnemiesToKillDaily.Goal);
        Describe(_GoldAmassingDaily, "GoldAmassingDaily", (long)config.GoldToAmassByPlayerLevel * level);
        Describe(_SpellsToUseDaily, "SpellsToUseDaily", config.SpellsToUseDaily.Goal);
        Describe(_ConnectDuringTheDayDaily, "ConnectDuringTheDayDaily");
        Describe(_AchieveAllDailyMissions, "AchieveAllDailyMissions");
    }

    /// <summary>
    /// The difficulty as the player reads it ("Facile" in French): the interface text keyed by its name,
    /// or the name itself when the table has no such line.
    /// </summary>
    internal string DifficultyName(DifficultyQuest difficulty)
    {
        var text = _localizationManager?.GetTextByLocalizationIDString(difficulty.ToString());
        return string.IsNullOrEmpty(text) ? difficulty.ToString() : text;
    }

    private void Describe(MissionRow? row, string key, params long[] values)
    {
        if (!row.IsAlive()) return;
        var text = _localizationManager?.GetMissionDescriptionByIndex(key) ?? key;
        row.SetMission(FillPlaceholders(text, values.Select(v => v.ToString(CultureInfo.InvariantCulture))), key);
    }

    /// <summary>Puts the values in one after the other, each replacing the first "##" still present.</summary>
    internal static string FillPlaceholders(string text, IEnumerable<string> values)
    {
        foreach (var value in values)
        {
            var at = text.IndexOf("##", StringComparison.Ordinal);
            if (at < 0) break;
            text = string.Concat(text.AsSpan(0, at), value, text.AsSpan(at + 2));
        }
        return text;
    }

    /// <summary>Each claimable row in turn moves first: claimable rows come first, in reverse list order.</summary>
    internal static void SortMissionsByClaimable(List<MissionRow> rows)
    {
        foreach (var row in rows) if (row.IsClaimable) row.transform.SetAsFirstSibling();
    }

    public void CompleteQuestsDailyClaim() => ClaimDaily(_CompleteQuestsDaily, r => r.CompleteQuestsDaily, r => r.CompleteQuestsDaily = true, c => c.CompleteQuestDaily.Rewards);
    public void HeroLevelToGainDailyClaim() => ClaimDaily(_HeroLevelToGainDaily, r => r.HeroLevelToGainDaily, r => r.HeroLevelToGainDaily = true, c => c.HeroLevelToGainDaily.Rewards);
    public void EnemiesToKillDailyClaim() => ClaimDaily(_EnemiesToKillDaily, r => r.EnemiesToKillDaily, r => r.EnemiesToKillDaily = true, c => c.EnemiesToKillDaily.Rewards);
    public void GoldAmassingDailyClaim() => ClaimDaily(_GoldAmassingDaily, r => r.GoldAmassingDaily, r => r.GoldAmassingDaily = true, c => c.GoldAmassingRewardsDaily);
    public void SpellToUseDailyClaim() => ClaimDaily(_SpellsToUseDaily, r => r.SpellsToUseDaily, r => r.SpellsToUseDaily = true, c => c.SpellsToUseDaily.Rewards);
    public void ConnectDuringTheDayDailyClaim() => ClaimDaily(_ConnectDuringTheDayDaily, r => r.ConnectDuringTheDayDaily, r => r.ConnectDuringTheDayDaily = true, c => c.ConnectDuringTheDayRewardsDaily);
    public void AchieveAllDailyMissionsClaim() => ClaimDaily(_AchieveAllDailyMissions, r => r.AchieveAllDailyMissions, r => r.AchieveAllDailyMissions = true, c => c.AchieveAllDailyMissionsRewards);

    /// <summary>
    /// Pays a daily mission once: a row not claimable, or already claimed today, pays nothing (a second press
    /// or a call from elsewhere cannot pay twice). The claim is recorded before the diamonds, which save the profile.
    /// </summary>
    private void ClaimDaily(MissionRow? row, Func<RewardsClaimed, bool> isClaimed, Action<RewardsClaimed> record, Func<MissionConfig, int> reward)
    {
        var data = _dataManager ?? GameServices.Data;
        var claimed = data?.RewardsClaimed;
        var config = _missionConfig ?? data?.MissionConfig;
        if (data == null || claimed == null || config == null || !row.IsAlive()) return;
        if (isClaimed(claimed) || !row.IsClaimable)
        {
            Log.Warning("The daily mission " + row.RewardName + " can't be claimed now");
            return;
        }
        GameServices.LogEvent("reward_claimed", AnalyticsParameter.Of("reward", row.RewardName));
        record(claimed);
        data.AddDiamond(reward(config));
        row.SetClaimRewards(true);
    }
}
