/*
 * Gives callers the player's state and rules through the data manager while keeping no value of
 * its own. A read or call goes straight to the PlayerProfile passed to the constructor, and a
 * write changes that same object, which the Store is built over too. Profile has no setter, so the
 * target stays the same for the manager's whole life. A manager built without arguments starts
 * over an empty catalogue, so LoadCatalogues has to run before queries that need quests, spells or
 * traps. Rules and checks belong in the profile; one added here would be missed by code that uses
 * Profile directly.
 */
namespace Rampart.Game.Data;

// The profile's members under the data manager's names, each handed on to the profile.
public partial class DataManager
{
    /// <summary>
    /// Holds a function, not a moment: call it to get a time. Assigning another function lets a
    /// test or tool supply its own clock.
    /// </summary>
    public Func<DateTime> UtcNow { get => Profile.UtcNow; set => Profile.UtcNow = value; }
    /// <summary>
    /// Also a function to call, whereas Language further down is a plain value.
    /// </summary>
    public Func<Language> DeviceLanguage { get => Profile.DeviceLanguage; set => Profile.DeviceLanguage = value; }
    /// <summary>
    /// A plain delegate property, not an event: "=" replaces the action already there, "+=" keeps
    /// it and adds another. It can be null, so invoke it with "?.".
    /// </summary>
    public Action? UpdateLanguage { get => Profile.UpdateLanguage; set => Profile.UpdateLanguage = value; }
    public Quest? CurrentQuest { get => Profile.CurrentQuest; set => Profile.CurrentQuest = value; }
    /// <summary>
    /// Location numbers match quest volumes and start at 1, so (int)Location.Tours is volume 2 and
    /// default(Location), 0, names no place.
    /// </summary>
    public Location CurrentLocation { get => Profile.CurrentLocation; set => Profile.CurrentLocation = value; }
    /// <summary>
    /// Assigning sets the whole amount, while AddGold takes a difference: to give 50 gold, pass 50
    /// there, not the new total.
    /// </summary>
    public int Gold { get => Profile.Gold; set => Profile.Gold = value; }
    public int Diamond { get => Profile.Diamond; set => Profile.Diamond = value; }
    public int VolumeUnlocked => Profile.VolumeUnlocked;
    /// <summary>
    /// No setter here, as with the other stamina and experience figures: callers go through methods
    /// such as AddStamina and AddPlayerExperience.
    /// </summary>
    public int CurrentStamina => Profile.CurrentStamina;
    public int MaxStamina => Profile.MaxStamina;
    public int CooldownToGainStaminaInSeconds => Profile.CooldownToGainStaminaInSeconds;
    public DateTime LastDateTime => Profile.LastDateTime;
    public int PlayerLevel => Profile.PlayerLevel;
    public int PlayerExperience => Profile.PlayerExperience;
    public int PlayerExperienceToLevelUp => Profile.PlayerExperienceToLevelUp;
    public int PreviousPlayerExperienceToLevelUp => Profile.PreviousPlayerExperienceToLevelUp;
    public bool PlayDialogIsChecked { get => Profile.PlayDialogIsChecked; set => Profile.PlayDialogIsChecked = value; }
    public CastleData? CastleData => Profile.CastleData;
    /// <summary>
    /// GameConfig.LimitQuantityAdsVideoWatched caps videos per day for all offers together, 5 by
    /// default, so gold, stamina and diamond videos share one allowance.
    /// </summary>
    public int QuantityAdsVideoWatched { get => Profile.QuantityAdsVideoWatched; set => Profile.QuantityAdsVideoWatched = value; }
    public List<int>? TutoPartsPlayed => Profile.TutoPartsPlayed;
    public List<TrapGroup> TrapGroups => Profile.TrapGroups;
    public List<EnemyData> EnemiesData => Profile.EnemiesData;
    public List<HeroData> HeroesData => Profile.HeroesData;
    public List<SpellData> SpellsData => Profile.SpellsData;
    public List<QuestData> QuestsData => Profile.QuestsData;
    public RewardsClaimed? RewardsClaimed => Profile.RewardsClaimed;
    public List<Location> LocationsUnlocked => Profile.LocationsUnlocked;
    /// <summary>
    /// Can be null, unlike the result of GatherPlayerData, so check it before use.
    /// </summary>
    public PlayerData? PlayerData => Profile.PlayerData;
    public int QuestsCompletedDaily { get => Profile.QuestsCompletedDaily; set => Profile.QuestsCompletedDaily = value; }
    public int EnemiesKilledDaily { get => Profile.EnemiesKilledDaily; set => Profile.EnemiesKilledDaily = value; }
    public int GoldAmassedDaily { get => Profile.GoldAmassedDaily; set => Profile.GoldAmassedDaily = value; }
    public int SpellsUsedDaily { get => Profile.SpellsUsedDaily; set => Profile.SpellsUsedDaily = value; }
    public int HeroLevelGainedDaily { get => Profile.HeroLevelGainedDaily; set => Profile.HeroLevelGainedDaily = value; }
    public Language Language { get => Profile.Language; set => Profile.Language = value; }
    public float MasterVolume { get => Profile.MasterVolume; set => Profile.MasterVolume = value; }
    /// <summary>
    /// Only the chosen step. The delay in seconds comes from GameConfig.GetTypingSpeedByEnum, which
    /// logs an error and returns 0 when its table lacks that speed.
    /// </summary>
    public ETypingSpeed ETypingSpeed { get => Profile.ETypingSpeed; set => Profile.ETypingSpeed = value; }
    public bool ShowAimMarker { get => Profile.ShowAimMarker; set => Profile.ShowAimMarker = value; }
    public int LastChapterOpened { get => Profile.LastChapterOpened; set => Profile.LastChapterOpened = value; }
    public DifficultyQuest LastDifficultyOpened { get => Profile.LastDifficultyOpened; set => Profile.LastDifficultyOpened = value; }
    public PlayerData GatherPlayerData() => Profile.GatherPlayerData();

    public int StaminaPeriodInSeconds => Profile.StaminaPeriodInSeconds;
    /// <summary>
    /// Returns nothing, so read CurrentStamina afterwards for the outcome. This front starts no
    /// timer for it; a caller has to invoke it.
    /// </summary>
    public void ComputeStamina() => Profile.ComputeStamina();
    public void AddStamina(int increment) => Profile.AddStamina(increment);
    public void AddGold(int increment) => Profile.AddGold(increment);
    public void AddDiamond(int increment) => Profile.AddDiamond(increment);
    public int GoldGainedWithVideo => Profile.GoldGainedWithVideo;
    public int GoldGainedWithDiamond => Profile.GoldGainedWithDiamond;
    public int StaminaGainedWithVideo => Profile.StaminaGainedWithVideo;
    public int StaminaGainedWithDiamond => Profile.StaminaGainedWithDiamond;
    public int DiamondGainedWithVideo => Profile.DiamondGainedWithVideo;
    /// <summary>
    /// A whole number here, though GameConfig keeps the diamond prices as floats that are meant to
    /// hold whole numbers, 10 by default.
    /// </summary>
    public int DiamondPriceForGold => Profile.DiamondPriceForGold;
    public int DiamondPriceForStamina => Profile.DiamondPriceForStamina;
    /// <summary>
    /// This and the offer methods below report their outcome only through the returned bool;
    /// nothing is logged or thrown here, so callers need to look at it.
    /// </summary>
    public bool SpendDiamondForGold() => Profile.SpendDiamondForGold();
    public bool SpendDiamondForStamina() => Profile.SpendDiamondForStamina();
    public bool AdsWatchedForGold() => Profile.AdsWatchedForGold();
    public bool AdsWatchedForStamina() => Profile.AdsWatchedForStamina();
    public bool AdsWatchedForDiamond() => Profile.AdsWatchedForDiamond();
    public void AddPlayerExperience(int increment) => Profile.AddPlayerExperience(increment);
    public float PlayerExperienceRatio => Profile.PlayerExperienceRatio;
    public void AddPlayerLevel(int increment) => Profile.AddPlayerLevel(increment);
    public void CheckIfADayHasPassed() => Profile.CheckIfADayHasPassed();
    public bool QuestsCompletedDailyCompleted() => Profile.QuestsCompletedDailyCompleted();
    public bool EnemiesKilledDailyCompleted() => Profile.EnemiesKilledDailyCompleted();
    public bool GoldAmassedDailyCompleted() => Profile.GoldAmassedDailyCompleted();
    /// <summary>
    /// The counter behind this name is spelled SpellsUsedDaily, with an "s".
    /// </summary>
    public bool SpellUsedDailyCompleted() => Profile.SpellUsedDailyCompleted();
    public bool HeroLevelGainedDailyCompleted() => Profile.HeroLevelGainedDailyCompleted();
    public int GetDailyMissionsCompleted() => Profile.GetDailyMissionsCompleted();
    public void AddQuantityAdsVideoWatched(int increment) => Profile.AddQuantityAdsVideoWatched(increment);
    public void AddTutoPartsPlayed(int tutoPartsPlayed) => Profile.AddTutoPartsPlayed(tutoPartsPlayed);
    public void AddTutoPartsPlayed(List<int> tutoPartsPlayed) => Profile.AddTutoPartsPlayed(tutoPartsPlayed);
    public QuestData? GetQuestDataWithID(string questID) => Profile.GetQuestDataWithID(questID);
    /// <summary>
    /// The order is volume, chapter, page. All three are ints, so a swap compiles and asks for
    /// another quest.
    /// </summary>
    public QuestData? GetQuestDataWithVolumeChapterPageAndDifficulty(int volume, int chapter, int page, DifficultyQuest difficultyQuest) => Profile.GetQuestDataWithVolumeChapterPageAndDifficulty(volume, chapter, page, difficultyQuest);
    public bool IsTheLatestQuestAvailableOfSameDifficulty(Quest quest) => Profile.IsTheLatestQuestAvailableOfSameDifficulty(quest);
    public Quest? GetLatestQuestAvailableOfDifficulty(DifficultyQuest difficulty) => Profile.GetLatestQuestAvailableOfDifficulty(difficulty);
    /// <summary>
    /// Here chapter comes before volume, the reverse of the lookup above; named arguments avoid a
    /// silent mix-up.
    /// </summary>
    public int GetNumberQuestAvailableInChapterWithDifficulty(int chapter, int volume, DifficultyQuest difficultyQuest) => Profile.GetNumberQuestAvailableInChapterWithDifficulty(chapter, volume, difficultyQuest);
    public int GetNumberQuestAvailableInDifficultyAndLocation(DifficultyQuest difficultyQuest, Location location) => Profile.GetNumberQuestAvailableInDifficultyAndLocation(difficultyQuest, location);
    public int GetNumberQuestAvailableInVolume(int volume) => Profile.GetNumberQuestAvailableInVolume(volume);
    /// <summary>
    /// Takes no volume because it works on the current one, so set CurrentLocation first when
    /// asking about another.
    /// </summary>
    public int GetIndexLastChapterAvailableForCurrentVolumeAndDifficulty(DifficultyQuest difficulty) => Profile.GetIndexLastChapterAvailableForCurrentVolumeAndDifficulty(difficulty);
    public int GetIndexLastVolumeAvailable() => Profile.GetIndexLastVolumeAvailable();
    public void NextVolume(bool next) => Profile.NextVolume(next);
    public TrapData? GetTrapDataWithID(string trapID) => Profile.GetTrapDataWithID(trapID);
    /// <summary>
    /// Looks up by enum and gives a TrapGroup, while GetTrapDataWithID takes a string and gives one
    /// TrapData. Either can be null.
    /// </summary>
    public TrapGroup? GetTrapGroupWithTrapEnum(ETrap eTrap) => Profile.GetTrapGroupWithTrapEnum(eTrap);
    public SpellData? GetSpellDataWithID(string spellID) => Profile.GetSpellDataWithID(spellID);
    public EnemyData? GetEnemyDataWithEEnemy(EEnemy eEnemy) => Profile.GetEnemyDataWithEEnemy(eEnemy);
    public void IncrementEnemyDataKilledToday(EEnemy eEnemy) => Profile.IncrementEnemyDataKilledToday(eEnemy);
    public int GetStarsCollected() => Profile.GetStarsCollected();
    public HeroData? GetHeroDataWithEHero(EHero eHero) => Profile.GetHeroDataWithEHero(eHero);
    public List<SpellGroup> GetSpellsGroupOfHero(EHero heroEnum) => Profile.GetSpellsGroupOfHero(heroEnum);
    public void AddListenerOnGoldValueChange(Action listener) => Profile.AddListenerOnGoldValueChange(listener);
    /// <summary>
    /// Delegates match by target and method, so pass the same method or a stored delegate as when
    /// adding; a lambda written afresh may not match, leaving the first one subscribed.
    /// </summary>
    public void RemoveListenerOnGoldValueChange(Action listener) => Profile.RemoveListenerOnGoldValueChange(listener);
}
