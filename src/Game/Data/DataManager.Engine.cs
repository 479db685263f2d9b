using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Data;

/// <summary>
/// The data manager's life in the scenes: it wakes in the start-up scene, survives every scene change,
/// loads the catalogues at its start, computes stamina every frame, reads the profile from the
/// database once a user is signed in, writes it back on every save and when the application quits.
/// </summary>
public partial class DataManager : Singleton<DataManager>
{
    private FirebaseManager? _firebaseManager;
    private LocalizationManager? _localizationManager;
    private IRealtimeDatabase? _database;
    private bool _started;

    /// <summary>
    /// Whether the current scene holds a game manager whose progress is kept (the hub or a battle); the
    /// start-up scene does not, and the training room records nothing, so quitting either saves nothing.
    /// </summary>
    public Func<bool> SceneHasGameManager { get; set; } = () =>
        SceneManager.GetActiveScene().name != IntroScene.Name && GameManager.Instance is not { IsTrainingRoom: true };

    /// <summary>Set when a stored profile could not be read: where its text was kept before a fresh profile was made.</summary>
    public string? DamagedProfileKeptAt { get; private set; }

    /// <summary>Raised after every scene load, once the data manager has refreshed its scene references.</summary>
    public event Action? SceneReferencesRefreshed;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
        SaveRequested += WriteDocument;
        EraseRequested += RemoveDocument;
        ProfileLoaded += reload => IntroSceneManager.LoadAfterTitle(reload ? IntroScene.Name : SceneAfterLoad());
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _firebaseManager = FirebaseManager.Instance;
        ApplyReporterSwitch();
        LoadCatalogues(Resources.Library.Root.FullPath);
        TakeLocalizationManager();
    }

    protected override void Update() => ComputeStamina();

    protected override void OnApplicationQuit() => SaveOnQuit(SceneHasGameManager());

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsDuplicate) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        TakeLocalizationManager();
        SceneReferencesRefreshed?.Invoke();
    }

    private void TakeLocalizationManager()
    {
        _localizationManager = LocalizationManager.Instance;
        if (_localizationManager == null) return;
        _localizationManager.DataManagerSource = () => this;
        QuestTitleLookup = _localizationManager.GetQuestTitleByIndex;
        UpdateLanguage = _localizationManager.UpdateLanguage;
    }

    private void ApplyReporterSwitch()
    {
        if (Runtime.Current?.TryGetService<LogViewerSwitch>() is { } viewer) viewer.Enabled = ActivateReporter;
    }

    // ---- persistence ----------------------------------------------------------------------------

    public void SetDatabase(IRealtimeDatabase database) => _database = database;

    /// <summary>Takes the signed-in user's path ("users/" + id).</summary>
    public void SetUSERIDKEY()
    {
        var user = _firebaseManager?.CurrentUser ?? FirebaseManager.Instance?.CurrentUser;
        if (user == null) { Log.Error("Couldn't find a signed-in user for the profile path"); return; }
        SetUSERIDKEY(user.UserId);
    }

    /// <summary>
    /// Reads the signed-in user's save document and applies it, or builds a fresh profile; then changes
    /// scene. The save key moves to the new user only together with the profile it reads, in the same
    /// frame: until then a save (at quit, say) still writes the previous account's profile under the
    /// previous account's key, never over the new one.
    /// </summary>
    public void LoadPlayerData(bool reloadGame)
    {
        _firebaseManager ??= FirebaseManager.Instance;
        var user = _firebaseManager?.CurrentUser ?? FirebaseManager.Instance?.CurrentUser;
        if (user == null) { Log.Error("Couldn't find a signed-in user for the profile path"); return; }
        if (_database == null)
        {
            Log.Error("Couldn't load data. There is no database.");
            _firebaseManager?.DisplayErrorMessage(VerifyConnectionText());
            return;
        }
        if (ProfilePath.For(user.UserId) is not { } path)
        {
            SetUSERIDKEY(user.UserId); // logs the refusal and clears the key: nothing is saved over every profile
            _firebaseManager?.DisplayErrorMessage(VerifyConnectionText());
            return;
        }
        _loadingKey = path;
        _database.GetAsync(path).ThenOnMainThread(result =>
        {
            if (_loadingKey != path) return; // a later sign-in asked for another profile meanwhile
            _loadingKey = null;
            if (result.Failed)
            {
                Log.Error("Couldn't load data. " + result.Message);
                _firebaseManager?.OnStorageProblem(result.Message);
                return;
            }
            _firebaseManager?.StopWaitForTimeout();
            // The key and the profile in memory change together, in this one step.
            SetUSERIDKEY(user.UserId);
            var snapshot = result.Value;
            if (!snapshot.Exists)
            {
                ApplyStoredDocument(null, reloadGame);
                return;
            }
            switch (ApplyStoredDocument(snapshot.Json, reloadGame))
            {
                case ProfileLoadOutcome.Unreadable:
                    // Nothing was applied: until the fresh profile is made, no save may write to the new key.
                    USER_ID_KEY = "";
                    KeepDamagedDocumentThenStartFresh(path, reloadGame);
                    break;
                case ProfileLoadOutcome.Repaired:
                    KeepRepairedDocumentAside(path);
                    break;
            }
        });
    }

    private string? _loadingKey;

    /// <summary>
    /// A profile whose values had to be repaired at reading (wrong kinds, out of range) is copied aside
    /// as it was stored before the next save replaces it; the player is told where it went.
    /// </summary>
    private void KeepRepairedDocumentAside(string path)
    {
        _database!.CopyAsideAsync(path).ThenOnMainThread(copy =>
        {
            if (copy.Succeeded)
            {
                DamagedProfileKeptAt = copy.Value;
                Log.Warning($"The stored profile at {path} held values that had to be repaired; the original was kept at {copy.Value}.");
                (_firebaseManager ?? FirebaseManager.Instance)?.OfferRestore(copy.Value, UtcNow());
            }
            else Log.Error($"The stored profile at {path} held values that had to be repaired, and keeping the original aside failed: {copy.Message}");
        });
    }

    /// <summary>
    /// A stored profile that cannot be read is never overwritten silently: its text is copied aside in
    /// the database first (the copy is queued before any later write), then a fresh profile is made.
    /// </summary>
    private void KeepDamagedDocumentThenStartFresh(string path, bool reloadGame)
    {
        _database!.CopyAsideAsync(path).ThenOnMainThread(copy =>
        {
            if (copy.Succeeded)
            {
                DamagedProfileKeptAt = copy.Value;
                Log.Warning($"The stored profile at {path} could not be read; it was kept at {copy.Value} and a fresh profile was made.");
                USER_ID_KEY = path;
                (_firebaseManager ?? FirebaseManager.Instance)?.OfferRestore(copy.Value, UtcNow());
            }
            else
            {
                // Keeping it aside failed: do not make a fresh profile that the next save would write over it.
                Log.Error($"The stored profile at {path} could not be read, and keeping it aside failed ({copy.Message}); nothing was changed.");
                _firebaseManager?.DisplayErrorMessage(VerifyConnectionText());
                return;
            }
            CreateFreshProfile(reloadGame);
        });
    }

    private void WriteDocument(PlayerData data, string document)
    {
        if (_database == null || string.IsNullOrEmpty(USER_ID_KEY))
        {
            Log.Error("Couldn't save data: no database or no signed-in user.");
            return;
        }
        var path = USER_ID_KEY;
        _database.SetAsync(path, document).ThenOnMainThread(r =>
        {
            var firebase = _firebaseManager ?? FirebaseManager.Instance;
            if (r.Succeeded) { firebase?.OnSaveSucceeded(); return; }
            Log.Error($"Couldn't save data at {path}: {r.Message}");
            // The player is told, in their language, and the save is tried again.
            if (r.Error is OnlineError.Storage or OnlineError.Unavailable or OnlineError.Network) firebase?.OnStorageProblem(r.Message);
        });
    }

    private void RemoveDocument(string path)
    {
        _database?.RemoveAsync(path);
        Application.Quit();
    }

    /// <summary>
    /// The hub, or the battle of the quest named on the command line (--quest) the first time a profile
    /// is loaded in the run.
    /// </summary>
    private string SceneAfterLoad()
    {
        var request = Runtime.Current?.TryGetService<FirstSceneRequest>();
        if (request?.TakeTraining() == true) return TrainingRoom.Name;
        if (request?.TakeQuest() is not { } name) return CastleScene.Name;
        var quest = Catalogue.Quests.Find(q => q.AssetName == name);
        if (quest == null)
        {
            Log.Error($"Couldn't find the quest {name} asked on the command line; the quests are named like 1-1-01_E");
            return CastleScene.Name;
        }
        _currentQuest = quest;
        return GameScene.Name;
    }

    /// <summary>Loads the start-up scene again (a control's action).</summary>
    public void RestartGame() => SceneManager.LoadScene("IntroScene");

    private string VerifyConnectionText() =>
        _localizationManager?.GetTextByLocalizationID(LocalizationID.VerifyConnection)
        ?? LocalizationManager.Instance?.GetTextByLocalizationID(LocalizationID.VerifyConnection)
        ?? "Check your connection.";
}
