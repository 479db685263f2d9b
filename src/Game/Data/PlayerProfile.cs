using System.Globalization;
using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

/// <summary>
/// The player's profile in memory and its rules: the currencies, stamina and level, the heroes', spells',
/// traps', quests' and enemies' records, the daily missions, the tutorial steps and the settings kept
/// with the profile. It reads its rules and catalogues from a <see cref="ContentCatalogue"/>, needs no
/// runtime and is built with <c>new</c>; the hero objects the scenes carry are reached through
/// <see cref="Roster"/>. The economy, the quest progress and the heroes are in the other parts of this
/// class; reading and writing the save document is the <see cref="ProfileStore"/>'s.
/// </summary>
public partial class PlayerProfile
{
    /// <summary>A profile over <paramref name="catalogue"/>, with nothing in it until it is made fresh or read from a document.</summary>
    public PlayerProfile(ContentCatalogue catalogue)
    {
        Catalogue = catalogue;
        CatalogueLoaded();
    }

    /// <summary>The content the profile's rules and records follow.</summary>
    public ContentCatalogue Catalogue { get; }

    private List<Location> _locationsUnlocked = new();
    private Location _currentLocation = Location.Lesname;
    private Quest? _currentQuest;
    private PlayerData? _playerData;
    private List<HeroData> _heroesData = new();
    private List<SpellData> _spellsData = new();
    private List<QuestData> _questsData = new();
    private List<TrapGroup> _trapGroups = new();
    private List<EnemyData> _enemiesData = new();
    private int _gold, _diamond, _volumeUnlocked, _currentStamina, _maxStamina, _cooldownToGainStaminaInSeconds;
    private DateTime _lastDateTime = DateTime.MinValue;
    private int _playerLevel, _playerExperience, _playerExperienceToLevelUp, _previousPlayerExperienceToLevelUp;
    private CastleData? _castleData;
    private int _quantityAdsVideoWatched;
    private List<int>? _tutoPartsPlayed;
    private RewardsClaimed? _rewardsClaimed;
    private int _questsCompletedDaily, _enemiesKilledDaily, _goldAmassedDaily, _spellsUsedDaily, _heroLevelGainedDaily;
    // Null until a profile is read or the player chooses: until then the system's language is used.
    private Language? _language;
    private float _masterVolume;
    private ETypingSpeed _eTypingSpeed = ETypingSpeed.Slow;
    private bool _showAimMarker = true;
    private event Action? _onGoldValueChange;

    /// <summary>The clock, in UTC. Tests replace it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>The device's system language, for a fresh profile: French when the system speaks French, else English.</summary>
    public Func<Language> DeviceLanguage { get; set; } = () =>
        CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "fr" ? Language.FRANCAIS : Language.ENGLISH;

    /// <summary>Run after each profile load so the texts follow the profile's language.</summary>
    public Action? UpdateLanguage { get; set; }

    /// <summary>
    /// Raised when a rule saves at once (diamonds spent or won); the profile's store saves it. A profile
    /// without a store saves nothing.
    /// </summary>
    public event Action? SaveAsked;

    /// <summary>The hero objects the scenes carry from scene to scene (the battle's roster); none until a scene makes it.</summary>
    public IHeroRoster? Roster { get; set; }

    // ---- Properties -----------------------------------------------------------------------------

    public Quest? CurrentQuest { get => _currentQuest; set => _currentQuest = value; }
    public Location CurrentLocation { get => _currentLocation; set => _currentLocation = value; }
    /// <summary>Writing notifies nobody; <see cref="AddGold"/> does.</summary>
    public int Gold { get => _gold; set => _gold = value; }
    public int Diamond { get => _diamond; set => _diamond = value; }
    public int VolumeUnlocked => _volumeUnlocked;
    public int CurrentStamina => _currentStamina;
    public int MaxStamina => _maxStamina;
    public int CooldownToGainStaminaInSeconds => _cooldownToGainStaminaInSeconds;
    public DateTime LastDateTime => _lastDateTime;
    public int PlayerLevel => _playerLevel;
    public int PlayerExperience => _playerExperience;
    public int PlayerExperienceToLevelUp => _playerExperienceToLevelUp;
    public int PreviousPlayerExperienceToLevelUp => _previousPlayerExperienceToLevelUp;
    public bool PlayDialogIsChecked { get; set; }
    public CastleData? CastleData => _castleData;
    public int QuantityAdsVideoWatched { get => _quantityAdsVideoWatched; set => _quantityAdsVideoWatched = value; }
    public List<int>? TutoPartsPlayed => _tutoPartsPlayed;
    public List<TrapGroup> TrapGroups => _trapGroups;
    public List<EnemyData> EnemiesData => _enemiesData;
    public List<HeroData> HeroesData => _heroesData;
    public List<SpellData> SpellsData => _spellsData;
    public List<QuestData> QuestsData => _questsData;
    public RewardsClaimed? RewardsClaimed => _rewardsClaimed;
    public List<Location> LocationsUnlocked => _locationsUnlocked;
    public PlayerData? PlayerData => _playerData;
    public int QuestsCompletedDaily { get => _questsCompletedDaily; set => _questsCompletedDaily = value; }
    public int EnemiesKilledDaily { get => _enemiesKilledDaily; set => _enemiesKilledDaily = value; }
    public int GoldAmassedDaily { get => _goldAmassedDaily; set => _goldAmassedDaily = value; }
    public int SpellsUsedDaily { get => _spellsUsedDaily; set => _spellsUsedDaily = value; }
    public int HeroLevelGainedDaily { get => _heroLevelGainedDaily; set => _heroLevelGainedDaily = value; }
    /// <summary>
    /// The player's language. Before a profile is read (the title screen, the sign-in) it is the
    /// system's language, as a fresh profile would take it.
    /// </summary>
    public Language Language { get => _language ?? DeviceLanguage(); set => _language = value; }
    public float MasterVolume { get => _masterVolume; set => _masterVolume = value; }
    public ETypingSpeed ETypingSpeed { get => _eTypingSpeed; set => _eTypingSpeed = value; }
    /// <summary>The player's choice: a marker on the aimed point while the button is held in battle.</summary>
    public bool ShowAimMarker { get => _showAimMarker; set => _showAimMarker = value; }
    public int LastChapterOpened { get; set; }
    public DifficultyQuest LastDifficultyOpened { get; set; } = DifficultyQuest.Easy;

    /// <summary>
    /// After the catalogue took its content: no trap group until a profile is loaded, and every location
    /// unlocked.
    /// </summary>
    public void CatalogueLoaded()
    {
        _trapGroups = new List<TrapGroup>();
        _locationsUnlocked = [Location.Lesname, Location.Tours];
    }

    // ---- Loading and saving ---------------------------------------------------------------------

    /// <summary>The ranges the profile's numbers are read into, from the content's own tables.</summary>
    public ProfileLimits Limits => Catalogue.Limits;

    /// <summary>Asks the profile's store to save it now.</summary>
    private void SavePlayerData() => SaveAsked?.Invoke();

    /// <summary>Takes a profile read from a save document and completes it with what the content added since.</summary>
    public void ApplyPlayerData(PlayerData data)
    {
        _playerData = data;
        _heroesData = data.HeroesData;
        _tutoPartsPlayed = data.TutoPartsPlayed;
        _enemiesData = data.EnemiesData;
        _castleData = data.CastleData;
        _questsData = data.QuestsData;
        _spellsData = data.SpellsData;
        _gold = data.Gold;
        _diamond = data.Diamond;
        _volumeUnlocked = data.VolumeUnlocked;
        _currentStamina = data.CurrentStamina;
        _maxStamina = data.MaxStamina;
        var lastDateTime = SaveDocument.ParseDateTime(data.LastDateTime);
        if (lastDateTime == null)
            Log.Warning($"Save document: LastDateTime \"{data.LastDateTime}\" is not a date; read as year 1, so stamina refills and the day counters restart.");
        _lastDateTime = lastDateTime ?? DateTime.MinValue;
        _cooldownToGainStaminaInSeconds = data.CooldownToGainStaminaInSeconds;
        if (_cooldownToGainStaminaInSeconds < 0 || _cooldownToGainStaminaInSeconds > StaminaPeriodInSeconds)
        {
            // A damaged value, or one saved under a longer period: the countdown never exceeds one period.
            var kept = Math.Clamp(_cooldownToGainStaminaInSeconds, 0, StaminaPeriodInSeconds);
            Log.Warning($"Save document: CooldownToGainStaminaInSeconds {_cooldownToGainStaminaInSeconds} is outside 0 to {StaminaPeriodInSeconds}; read as {kept}.");
            _cooldownToGainStaminaInSeconds = kept;
        }
        _playerLevel = data.PlayerLevel;
        _playerExperience = data.PlayerExperience;
        ComputePlayerExperience();
        _quantityAdsVideoWatched = data.QuantityAdsVideoWatched;
        PlayDialogIsChecked = data.PlayDialogIsChecked;
        _rewardsClaimed = data.RewardsClaimed;
        _questsCompletedDaily = data.QuestsCompletedDaily;
        _enemiesKilledDaily = data.EnemiesKilledDaily;
        _goldAmassedDaily = data.GoldAmassedDaily;
        _spellsUsedDaily = data.SpellsUsedDaily;
        _heroLevelGainedDaily = data.HeroLevelGainedDaily;
        _language = data.Language;
        _masterVolume = data.MasterVolume;
        _eTypingSpeed = data.ETypingSpeed;
        _showAimMarker = data.ShowAimMarker;

        // Spell records first, so the heroes' spell groups find a record for a spell added since the save.
        PopulateSpellsData();
        PopulateHeroesData();
        Roster?.LoadFrom(this);
        PopulateTrapsData();
        PopulateQuestsData();
        PopulateEnemyData();
        PopulateRewardsClaimedEnemyExtermination();
        PopulateRewardsClaimedHeroLevels();
        PopulateRewardsClaimedChapterCleared();
        RecordTheWayBackFromAWonFirstBattle();
    }

    /// <summary>Makes the profile of a new player: nothing of a previous profile is kept.</summary>
    public void MakeFresh()
    {
        _heroesData = new List<HeroData>();
        _questsData = new List<QuestData>();
        _spellsData = new List<SpellData>();
        _enemiesData = new List<EnemyData>();
        _playerData = null;
        _currentStamina = 100;
        _maxStamina = 100;
        _cooldownToGainStaminaInSeconds = 0;
        _lastDateTime = UtcNow();
        _playerLevel = 1;
        _playerExperience = 0;
        _gold = 0;
        _diamond = 0;
        _volumeUnlocked = 1;
        _tutoPartsPlayed = new List<int>();
        PlayDialogIsChecked = true;
        _locationsUnlocked = [Location.Lesname];
        _castleData = new CastleData(1, Catalogue.Traps);
        _rewardsClaimed = new RewardsClaimed();
        ResetDailyMissionsProgression();
        _language = DeviceLanguage();
        _masterVolume = 0.5f;
        _eTypingSpeed = ETypingSpeed.Medium;
        _showAimMarker = true;
        _quantityAdsVideoWatched = Catalogue.GameConfig.LimitQuantityAdsVideoWatched;
        ComputePlayerExperience();
        PopulateQuestsData();
        PopulateSpellsData();
        PutStartingSpellsInSlots();
        PopulateEnemyData();
        PopulateRewardsClaimedEnemyExtermination();
        PopulateRewardsClaimedHeroLevels();
        CreateHeroesData();
        Roster?.ResetForFreshProfile(this);
        foreach (var quest in Catalogue.Quests)
        {
            if (quest.Page != 1 || quest.Chapter != 1 || quest.Volume != 1 || quest.DifficultyQuest != DifficultyQuest.Easy) continue;
            var record = GetQuestDataWithID(quest.ID);
            if (record != null) record.Available = true;
        }
    }

    /// <summary>
    /// The first battle's win is saved at once, the way back to the hub (tutorial part 7) only at the next
    /// save: a profile closed in between (a crash, a power cut) has the win and not the way back, and
    /// would be sent into the first battle again. Its win says the player is back from it.
    /// </summary>
    private void RecordTheWayBackFromAWonFirstBattle()
    {
        if (_tutoPartsPlayed == null || _tutoPartsPlayed.Contains(7)) return;
        var first = Catalogue.GetQuestWithVolumeChapterPageAndDifficulty(1, 1, 0, DifficultyQuest.Easy);
        if (first == null || (GetQuestDataWithID(first.ID)?.NumberStarReached ?? 0) == 0) return;
        Log.Info("The first battle was won before the game closed: the player is back from it.");
        _tutoPartsPlayed.Add(7);
    }

    /// <summary>After a load: the trap groups, the texts' language, the day's counters and where the quest book opens.</summary>
    public void FinishLoad()
    {
        _trapGroups.Clear();
        foreach (var trap in Catalogue.Traps)
            _trapGroups.Add(new TrapGroup(trap, GetTrapDataWithID(trap.ID)));
        UpdateLanguage?.Invoke();
        CheckIfADayHasPassed();
        _currentLocation = (Location)GetIndexLastVolumeAvailable();
        LastChapterOpened = GetIndexLastChapterAvailableForCurrentVolumeAndDifficulty(DifficultyQuest.Easy);
        LastDifficultyOpened = DifficultyQuest.Easy;
    }

    /// <summary>The profile gathered into one record, as it is saved now.</summary>
    public PlayerData GatherPlayerData() => new(
        _heroesData, _questsData, _spellsData, _gold, _diamond, _volumeUnlocked, _currentStamina, _maxStamina,
        _cooldownToGainStaminaInSeconds, SaveDocument.FormatDateTime(_lastDateTime), _playerLevel, _playerExperience,
        PlayDialogIsChecked, _castleData ?? new CastleData(1, Catalogue.Traps), _quantityAdsVideoWatched, _tutoPartsPlayed ?? new List<int>(),
        _enemiesData, _rewardsClaimed ?? new RewardsClaimed(), _questsCompletedDaily, _enemiesKilledDaily, _goldAmassedDaily,
        _spellsUsedDaily, _heroLevelGainedDaily, Language, _masterVolume, _eTypingSpeed) { ShowAimMarker = _showAimMarker };

    /// <summary>Stamps the moment and gathers the profile as it is saved now, the roster's progress in it.</summary>
    public PlayerData GatherForSave()
    {
        _lastDateTime = UtcNow();
        Roster?.SaveInto(this);
        return _playerData = GatherPlayerData();
    }
}
