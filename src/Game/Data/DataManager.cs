namespace Rampart.Game.Data;

/// <summary>
/// The data manager: the one place the scenes find the game's data, in front of its three parts, the
/// content catalogue (<see cref="Catalogue"/>), the player's profile and its rules (<see cref="Profile"/>)
/// and the save document's store (<see cref="Store"/>). Its members are the game's names for what the
/// parts do, each handed on to the part that does it; its life in the scenes is in the other part of
/// this class. Tools and tests build the parts with <c>new</c>, and this front over them when the
/// scenes need one.
/// </summary>
public partial class DataManager : ILanguageHolder
{
    /// <summary>Whether the in-game log viewer is switched on.</summary>
    public bool ActivateReporter = true;

    /// <summary>A data manager over an empty catalogue and a profile with nothing in it (the game's, until its start loads the content).</summary>
    public DataManager() : this(new PlayerProfile(new ContentCatalogue())) { }

    /// <summary>A data manager in front of <paramref name="profile"/>, its catalogue and a store of its own.</summary>
    public DataManager(PlayerProfile profile)
    {
        Profile = profile;
        Store = new ProfileStore(profile);
    }

    /// <summary>The content read at start: configurations and catalogues.</summary>
    public ContentCatalogue Catalogue => Profile.Catalogue;

    /// <summary>The player's profile in memory and its rules.</summary>
    public PlayerProfile Profile { get; }

    /// <summary>The save document's reading and writing, the user's key and the save, erase and load events.</summary>
    public ProfileStore Store { get; }

    // ---- Catalogue ------------------------------------------------------------------------------

    public GameConfig _GameConfig { get => Catalogue.GameConfig; set => Catalogue.GameConfig = value; }
    public MissionConfig _MissionConfig { get => Catalogue.MissionConfig; set => Catalogue.MissionConfig = value; }
    public CharacterConfig _CharacterConfig { get => Catalogue.CharacterConfig; set => Catalogue.CharacterConfig = value; }
    public StoreConfig _StoreConfig { get => Catalogue.StoreConfig; set => Catalogue.StoreConfig = value; }
    public AdvertsConfig _AdvertsConfig { get => Catalogue.AdvertsConfig; set => Catalogue.AdvertsConfig = value; }
    public GameConfig GameConfig => Catalogue.GameConfig;
    public MissionConfig MissionConfig => Catalogue.MissionConfig;
    public CharacterConfig CharacterConfig => Catalogue.CharacterConfig;
    public List<Quest> Quests => Catalogue.Quests;
    public List<SpellConfig> Spells => Catalogue.Spells;
    public List<TrapConfig> Traps => Catalogue.Traps;
    public ProfileLimits Limits => Catalogue.Limits;
    public Func<string, string>? QuestTitleLookup { get => Catalogue.QuestTitleLookup; set => Catalogue.QuestTitleLookup = value; }

    /// <summary>Reads the content under <paramref name="contentRoot"/> and takes its catalogues.</summary>
    public void LoadCatalogues(string contentRoot) => LoadCatalogues(GameContent.Load(contentRoot));

    /// <summary>
    /// Takes the configurations and the three catalogues, learns which enemies appear in which location,
    /// and unlocks every location. Done once, at start.
    /// </summary>
    public void LoadCatalogues(GameContent content)
    {
        Catalogue.Take(content);
        Profile.CatalogueLoaded();
    }

    internal void GetAllEnemiesLocation() => Catalogue.GetAllEnemiesLocation();
    public Quest? GetQuestWithVolumeChapterPageAndDifficulty(int volume, int chapter, int page, DifficultyQuest difficultyQuest) =>
        Catalogue.GetQuestWithVolumeChapterPageAndDifficulty(volume, chapter, page, difficultyQuest);
    public List<Quest> GetQuestsOfDifficulty(DifficultyQuest difficultyQuest) => Catalogue.GetQuestsOfDifficulty(difficultyQuest);
    public Quest? GetNextQuestOfSameDifficulty(Quest quest) => Catalogue.GetNextQuestOfSameDifficulty(quest);
    public Quest? GetQuestOfNextDifficulty(Quest quest) => Catalogue.GetQuestOfNextDifficulty(quest);
    public (int Volume, int Chapter)? GetChapterInBookOrder(DifficultyQuest difficultyQuest, int index) => Catalogue.GetChapterInBookOrder(difficultyQuest, index);
    public int GetNumberPageForAChapter(int chapter, int volume, DifficultyQuest difficultyQuest) => Catalogue.GetNumberPageForAChapter(chapter, volume, difficultyQuest);
    public void SetQuestsTitle() => Catalogue.SetQuestsTitle();
    public bool EnemyPresentInLocation(EEnemy eEnemy, Location location) => Catalogue.EnemyPresentInLocation(eEnemy, location);

    // ---- Store ----------------------------------------------------------------------------------

    /// <summary>The database path of the save document: "users/" and the signed-in user's identifier.</summary>
    public string USER_ID_KEY { get => Store.USER_ID_KEY; set => Store.USER_ID_KEY = value; }
    public bool DataErased => Store.DataErased;

    /// <summary>Set when a stored profile could not be read: where its text was kept before a fresh profile was made.</summary>
    public string? DamagedProfileKeptAt { get => Store.DamagedProfileKeptAt; set => Store.DamagedProfileKeptAt = value; }

    /// <inheritdoc cref="ProfileStore.SaveRequested"/>
    public event Action<PlayerData, string>? SaveRequested { add => Store.SaveRequested += value; remove => Store.SaveRequested -= value; }

    /// <inheritdoc cref="ProfileStore.EraseRequested"/>
    public event Action<string>? EraseRequested { add => Store.EraseRequested += value; remove => Store.EraseRequested -= value; }

    /// <inheritdoc cref="ProfileStore.ProfileLoaded"/>
    public event Action<bool>? ProfileLoaded { add => Store.ProfileLoaded += value; remove => Store.ProfileLoaded -= value; }

    public bool SetUSERIDKEY(string userId) => Store.SetUSERIDKEY(userId);
    public ProfileLoadOutcome ApplyStoredDocument(string? document, bool reloadGame = false) => Store.ApplyStoredDocument(document, reloadGame);
    public void CreateFreshProfile(bool reloadGame = false) => Store.CreateFreshProfile(reloadGame);
    public string ProduceDocument() => Store.ProduceDocument();
    public void SavePlayerData() => Store.SavePlayerData();
    public void SaveOnQuit(bool sceneHasGameManager) => Store.SaveOnQuit(sceneHasGameManager);
    public void EraseAllData() => Store.EraseAllData();
}
