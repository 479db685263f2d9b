using System.Globalization;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;

namespace Rampart.Game.Data;

/// <summary>
/// The one owner of the game's data for the whole run: the content catalogues, the player profile in
/// memory, the record lookups, and producing and applying the save document. The quest queries and the
/// economy rules are in the other parts of this class.
/// </summary>
public partial class DataManager : ILanguageHolder
{
    /// <summary>Whether the in-game log viewer is switched on.</summary>
    public bool ActivateReporter = true;

    /// <summary>The content read at start: configurations and catalogues.</summary>
    public ContentCatalogue Catalogue { get; } = new();

    public GameConfig _GameConfig { get => Catalogue.GameConfig; set => Catalogue.GameConfig = value; }
    public MissionConfig _MissionConfig { get => Catalogue.MissionConfig; set => Catalogue.MissionConfig = value; }
    public CharacterConfig _CharacterConfig { get => Catalogue.CharacterConfig; set => Catalogue.CharacterConfig = value; }
    public StoreConfig _StoreConfig { get => Catalogue.StoreConfig; set => Catalogue.StoreConfig = value; }
    public AdvertsConfig _AdvertsConfig { get => Catalogue.AdvertsConfig; set => Catalogue.AdvertsConfig = value; }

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

    /// <summary>The localized quest title of a title key; set by the text tables. Without it titles are left as they are.</summary>
    public Func<string, string>? QuestTitleLookup { get => Catalogue.QuestTitleLookup; set => Catalogue.QuestTitleLookup = value; }

    /// <summary>Run after each profile load so the texts follow the profile's language.</summary>
    public Action? UpdateLanguage { get; set; }

    /// <summary>The save document's reading and writing, the user's key and the save, erase and load events.</summary>
    public ProfileStore Store { get; }

    public DataManager() => Store = new ProfileStore(this);

    /// <summary>The database path of the save document: "users/" and the signed-in user's identifier.</summary>
    public string USER_ID_KEY { get => Store.USER_ID_KEY; set => Store.USER_ID_KEY = value; }

    /// <inheritdoc cref="ProfileStore.SaveRequested"/>
    public event Action<PlayerData, string>? SaveRequested { add => Store.SaveRequested += value; remove => Store.SaveRequested -= value; }

    /// <inheritdoc cref="ProfileStore.EraseRequested"/>
    public event Action<string>? EraseRequested { add => Store.EraseRequested += value; remove => Store.EraseRequested -= value; }

    /// <inheritdoc cref="ProfileStore.ProfileLoaded"/>
    public event Action<bool>? ProfileLoaded { add => Store.ProfileLoaded += value; remove => Store.ProfileLoaded -= value; }

    // ---- Properties -----------------------------------------------------------------------------

    public Quest? CurrentQuest { get => _currentQuest; set => _currentQuest = value; }
    public List<Quest> Quests => Catalogue.Quests;
    public List<SpellConfig> Spells => Catalogue.Spells;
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
    public List<TrapConfig> Traps => Catalogue.Traps;
    public int QuantityAdsVideoWatched { get => _quantityAdsVideoWatched; set => _quantityAdsVideoWatched = value; }
    public GameConfig GameConfig => Catalogue.GameConfig;
    public MissionConfig MissionConfig => Catalogue.MissionConfig;
    public CharacterConfig CharacterConfig => Catalogue.CharacterConfig;
    public List<int>? TutoPartsPlayed => _tutoPartsPlayed;
    public List<TrapGroup> TrapGroups => _trapGroups;
    public List<EnemyData> EnemiesData => _enemiesData;
    public List<HeroData> HeroesData => _heroesData;
    public List<SpellData> SpellsData => _spellsData;
    public List<QuestData> QuestsData => _questsData;
    public RewardsClaimed? RewardsClaimed => _rewardsClaimed;
    public List<Location> LocationsUnlocked => _locationsUnlocked;
    public PlayerData? PlayerData => _playerData;
    public bool DataErased => Store.DataErased;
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

    // ---- Catalogues -----------------------------------------------------------------------------

    /// <summary>Reads the content under <paramref name="contentRoot"/> and takes its catalogues.</summary>
    public void LoadCatalogues(string contentRoot) => LoadCatalogues(GameContent.Load(contentRoot));

    /// <summary>
    /// Takes the configurations and the three catalogues, learns which enemies appear in which location,
    /// and unlocks every location. Done once, at start.
    /// </summary>
    public void LoadCatalogues(GameContent content)
    {
        Catalogue.Take(content);
        _trapGroups = new List<TrapGroup>();
        _locationsUnlocked = [Location.Lesname, Location.Tours];
    }

    internal void GetAllEnemiesLocation() => Catalogue.GetAllEnemiesLocation();

    // ---- Loading and saving ---------------------------------------------------------------------

    /// <summary>The ranges the profile's numbers are read into, from the content's own tables.</summary>
    public ProfileLimits Limits => Catalogue.Limits;

    public bool SetUSERIDKEY(string userId) => Store.SetUSERIDKEY(userId);

    public ProfileLoadOutcome ApplyStoredDocument(string? document, bool reloadGame = false) => Store.ApplyStoredDocument(document, reloadGame);

    public void CreateFreshProfile(bool reloadGame = false) => Store.CreateFreshProfile(reloadGame);

    public string ProduceDocument() => Store.ProduceDocument();

    public void SavePlayerData() => Store.SavePlayerData();

    public void SaveOnQuit(bool sceneHasGameManager) => Store.SaveOnQuit(sceneHasGameManager);

    public void EraseAllData() => Store.EraseAllData();

    /// <summary>Takes a profile read from a save document and completes it with what the content added since.</summary>
    internal void ApplyPlayerData(PlayerData data)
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
        LoadHeroes();
        PopulateTrapsData();
        PopulateQuestsData();
        PopulateEnemyData();
        PopulateRewardsClaimedEnemyExtermination();
        PopulateRewardsClaimedHeroLevels();
        PopulateRewardsClaimedChapterCleared();
        RecordTheWayBackFromAWonFirstBattle();
    }

    /// <summary>Makes the profile of a new player: nothing of a previous profile is kept.</summary>
    internal void MakeFresh()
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
        ResetRosterForFreshProfile();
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
        var first = GetQuestWithVolumeChapterPageAndDifficulty(1, 1, 0, DifficultyQuest.Easy);
        if (first == null || (GetQuestDataWithID(first.ID)?.NumberStarReached ?? 0) == 0) return;
        Log.Info("The first battle was won before the game closed: the player is back from it.");
        _tutoPartsPlayed.Add(7);
    }

    /// <summary>After a load: the trap groups, the texts' language, the day's counters and where the quest book opens.</summary>
    internal void FinishLoad()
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
    internal PlayerData GatherForSave()
    {
        _lastDateTime = UtcNow();
        SaveHeroes();
        return _playerData = GatherPlayerData();
    }

    // ---- Heroes ---------------------------------------------------------------------------------

    /// <summary>Copies the hero roster's progress into the hero records before a save (the roster lives in the scenes).</summary>
    partial void SaveHeroes();

    /// <summary>Applies the hero records to the hero roster after a load.</summary>
    partial void LoadHeroes();

    /// <summary>The hero records of a new player: each hero at level 1 with no point spent; Sylphe is the main hero.</summary>
    private void CreateHeroesData()
    {
        foreach (var hero in Enum.GetValues<EHero>())
            _heroesData.Add(NewHeroData(hero));
    }

    private static HeroData NewHeroData(EHero hero) => new(hero, 1, 0, 0, true, hero == EHero.Sylphe, null);

    private void PopulateHeroesData()
    {
        foreach (var hero in Enum.GetValues<EHero>())
        {
            if (_heroesData.Exists(h => h.EHero == hero)) continue;
            Log.Info("Couldn't find the hero data with this EHero : " + hero + "; a new one is added.");
            _heroesData.Add(NewHeroData(hero));
        }
    }

    /// <summary>The first hero record of that hero, or null.</summary>
    public HeroData? GetHeroDataWithEHero(EHero eHero)
    {
        foreach (var hero in _heroesData)
            if (hero.EHero == eHero) return hero;
        Log.Warning("Couldn't find hero with this EHero : " + eHero);
        return null;
    }

    // ---- Records --------------------------------------------------------------------------------

    public TrapData? GetTrapDataWithID(string trapID) =>
        FindTrapData(trapID) ?? NotFound<TrapData>("Couldn't find the trap data with this ID : " + trapID);

    public TrapGroup? GetTrapGroupWithTrapEnum(ETrap eTrap)
    {
        foreach (var group in _trapGroups)
            if (group.TrapConfig.Enum == eTrap) return group;
        return NotFound<TrapGroup>("Couldn't find the Trap group of " + eTrap);
    }

    public SpellData? GetSpellDataWithID(string spellID) =>
        FindSpellData(spellID) ?? NotFound<SpellData>("Couldn't find the spell data with this ID : " + spellID);

    public EnemyData? GetEnemyDataWithEEnemy(EEnemy eEnemy) =>
        FindEnemyData(eEnemy) ?? NotFound<EnemyData>("Couldn't find the enemy data with this EEnemy : " + eEnemy);

    /// <summary>Counts a kill of that kind today and in total.</summary>
    public void IncrementEnemyDataKilledToday(EEnemy eEnemy) => GetEnemyDataWithEEnemy(eEnemy)?.IncrementNumberKilledToday();

    /// <summary>The stars of every quest record together.</summary>
    public int GetStarsCollected()
    {
        var sum = 0;
        foreach (var quest in _questsData) sum += quest.NumberStarReached;
        return sum;
    }

    private TrapData? FindTrapData(string id)
    {
        foreach (var trap in _castleData?.TrapsData ?? [])
            if (string.Equals(trap.ID, id, StringComparison.Ordinal)) return trap;
        return null;
    }

    private SpellData? FindSpellData(string id)
    {
        foreach (var spell in _spellsData)
            if (string.Equals(spell.ID, id, StringComparison.Ordinal)) return spell;
        return null;
    }

    private QuestData? FindQuestData(string id)
    {
        foreach (var quest in _questsData)
            if (string.Equals(quest.ID, id, StringComparison.Ordinal)) return quest;
        return null;
    }

    private EnemyData? FindEnemyData(EEnemy eEnemy)
    {
        foreach (var enemy in _enemiesData)
            if (enemy.EEnemy == eEnemy) return enemy;
        return null;
    }

    private static T? NotFound<T>(string line) where T : class => ContentCatalogue.NotFound<T>(line);

    // Completing the profile: each adds the records that the catalogues or enumerations call for and
    // never removes or changes one, so a document saved before the content grew loses nothing.

    private void PopulateTrapsData()
    {
        _castleData ??= new CastleData { Level = 1, TrapsData = new List<TrapData>() };
        _castleData.TrapsData ??= new List<TrapData>();
        foreach (var trap in Catalogue.Traps)
        {
            if (FindTrapData(trap.ID) != null) continue;
            Log.Info("Couldn't find the trap data with this ID : " + trap.ID + "; a new one is added.");
            _castleData.TrapsData.Add(new TrapData(trap.ID, 0));
        }
    }

    /// <summary>
    /// A fresh hero (level 1) has the spells open to it from the start offered to its two slots, lowest
    /// unlock level first; later spells are offered as levels open them (<see cref="Hero.OfferSpellsUnlockedAbove"/>).
    /// </summary>
    private void PutStartingSpellsInSlots()
    {
        foreach (var hero in Enum.GetValues<EHero>())
        {
            var slots = 0;
            foreach (var spell in Catalogue.Spells.Where(s => s.HeroEnum == hero && s.UnlockLevel <= 1).OrderBy(s => s.UnlockLevel))
            {
                var data = FindSpellData(spell.ID);
                if (data == null) continue;
                if (slots == 0) data.IsFirstSpell = true;
                else if (slots == 1) data.IsSecondSpell = true;
                else break;
                slots++;
            }
        }
    }

    private void PopulateSpellsData()
    {
        foreach (var spell in Catalogue.Spells)
        {
            if (FindSpellData(spell.ID) != null) continue;
            Log.Info("Couldn't find the spell data with this ID : " + spell.ID + "; a new one is added.");
            _spellsData.Add(new SpellData(spell.ID, 1, false, false));
        }
    }

    private void PopulateQuestsData()
    {
        foreach (var quest in Catalogue.Quests)
        {
            if (FindQuestData(quest.ID) != null) continue;
            Log.Info("Couldn't find the quest data with this ID : " + quest.ID + "; a new one is added.");
            _questsData.Add(new QuestData(quest.ID));
        }
    }

    private void PopulateEnemyData()
    {
        foreach (var enemy in Enum.GetValues<EEnemy>())
        {
            if (FindEnemyData(enemy) != null) continue;
            Log.Info("Couldn't find the enemy data with this EEnemy : " + enemy + "; a new one is added.");
            _enemiesData.Add(new EnemyData(enemy));
        }
    }

    private void PopulateRewardsClaimedEnemyExtermination()
    {
        _rewardsClaimed ??= new RewardsClaimed();
        foreach (var enemy in Enum.GetValues<EEnemy>())
        {
            if (_rewardsClaimed.FindEnemyExtermination(enemy) != null) continue;
            Log.Info("Couldn't find the EnemyExterminationRewardsClaimed with this EEnemy : " + enemy + "; a new one is added.");
            _rewardsClaimed.AddEnemyExterminationRewardsClaimed(enemy);
        }
    }

    private void PopulateRewardsClaimedHeroLevels()
    {
        _rewardsClaimed ??= new RewardsClaimed();
        foreach (var hero in Enum.GetValues<EHero>())
        {
            if (_rewardsClaimed.FindHeroLevels(hero) != null) continue;
            Log.Info("Couldn't find the HeroLevelsRewardsClaimed with this EHero : " + hero + "; a new one is added.");
            _rewardsClaimed.AddHeroLevelsRewardsClaimed(hero);
        }
    }

    /// <summary>A damaged document may lack the per-difficulty chapter entries, which only a new record holds; put back the missing ones.</summary>
    private void PopulateRewardsClaimedChapterCleared()
    {
        _rewardsClaimed ??= new RewardsClaimed();
        foreach (var difficulty in Enum.GetValues<DifficultyQuest>())
        {
            if (_rewardsClaimed.ChapterClearedByDifficulty.Exists(c => c.DifficultyQuest == difficulty)) continue;
            Log.Info("Couldn't find the ClearChapterRewardsClaimed with this difficultyQuest : " + difficulty + "; a new one is added.");
            _rewardsClaimed.ChapterClearedByDifficulty.Add(new ClearChapterRewardsClaimed(difficulty));
        }
    }
}
