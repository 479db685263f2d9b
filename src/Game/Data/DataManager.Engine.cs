using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;

namespace Rampart.Game.Data;

/// <summary>
/// The data manager's life in the scenes: one per run, registered on the run as its service like every
/// manager (found through <see cref="DataLookups"/>' <c>GameServices.Data</c>). It wakes in the start-up
/// scene, survives every scene change, loads the catalogues at its start, computes stamina every frame, and hands the profile's document
/// to its connection (the online layer's) on every save and when the application quits.
/// </summary>
public partial class DataManager : Singleton<DataManager>
{
    private bool _started;

    /// <summary>
    /// Whether the current scene holds a game manager whose progress is kept (the hub or a battle); the
    /// start-up scene does not, and the training room records nothing, so quitting either saves nothing.
    /// </summary>
    public Func<bool> SceneHasGameManager { get => _sceneHasGameManager ?? InASceneThatRecords; set => _sceneHasGameManager = value; }

    private Func<bool>? _sceneHasGameManager;

    private bool InASceneThatRecords() =>
        SceneManager.GetActiveScene().name != SceneNames.Intro && Profile.Roster is not { InTrainingRoom: true };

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
        ProfileLoaded += reload => OpenScene(reload ? SceneNames.Intro : SceneAfterLoad());
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        ApplyReporterSwitch();
        LoadCatalogues(Resources.Library.Root.FullPath);
        TakeTexts();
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
        TakeTexts();
        SceneReferencesRefreshed?.Invoke();
    }

    /// <summary>
    /// Loads a scene by its name once a profile is loaded; the start-up scene sets it so that the title
    /// is seen long enough first.
    /// </summary>
    public Action<string> OpenScene { get; set; } = name => SceneManager.LoadScene(name);

    /// <summary>Takes the text tables registered on the run (the localization manager): quest titles and the profile's language.</summary>
    private void TakeTexts()
    {
        if (GameServices.Find<IProfileTexts>() is not { } texts) return;
        texts.DataManagerSource = () => this;
        QuestTitleLookup = texts.GetQuestTitleByIndex;
        UpdateLanguage = texts.UpdateLanguage;
    }

    private void ApplyReporterSwitch()
    {
        if (Runtime.Current?.TryGetService<LogViewerSwitch>() is { } viewer) viewer.Enabled = ActivateReporter;
    }

    // ---- persistence ----------------------------------------------------------------------------

    /// <summary>Where the profile's document is written and removed; set by the online layer when it has a database.</summary>
    public IProfileConnection? Connection { get; set; }

    private void WriteDocument(PlayerData data, string document)
    {
        if (Connection == null) Log.Error("Couldn't save data: no database or no signed-in user.");
        else Connection.Write(document);
    }

    private void RemoveDocument(string path)
    {
        Connection?.Remove(path);
        Application.Quit();
    }

    /// <summary>
    /// The hub, or the battle of the quest named on the command line (--quest) the first time a profile
    /// is loaded in the run.
    /// </summary>
    private string SceneAfterLoad()
    {
        var request = Runtime.Current?.TryGetService<FirstSceneRequest>();
        if (request?.TakeTraining() == true) return SceneNames.TrainingRoom;
        if (request?.TakeQuest() is not { } name) return SceneNames.Castle;
        var quest = Catalogue.Quests.Find(q => q.AssetName == name);
        if (quest == null)
        {
            Log.Error($"Couldn't find the quest {name} asked on the command line; the quests are named like 1-1-01_E");
            return SceneNames.Castle;
        }
        CurrentQuest = quest;
        return SceneNames.Game;
    }

    /// <summary>Loads the start-up scene again (a control's action).</summary>
    public void RestartGame() => SceneManager.LoadScene(SceneNames.Intro);
}
