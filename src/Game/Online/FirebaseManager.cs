using Rampart.Engine;

namespace Rampart.Game;

/// <summary>
/// Brings the online services up when the game starts: a dependency check under a 30-second watch,
/// initialisation on the next frame, the remembered user or an anonymous sign-in, then the profile load.
/// It is the one place that shows the lost-connection panel, and it restarts the start-up whenever
/// the start-up scene is loaded again. The services are a runtime service (<see cref="IOnlineServices"/>)
/// set by the host; tests give their own.
/// </summary>
public sealed class FirebaseManager : Singleton<FirebaseManager>
{
    public const float TimeoutSeconds = 30f;
    public const string IntroSceneName = "IntroScene";

    private volatile bool _firebaseReadyToUse;
    private bool _initialized;
    private IOnlineServices? _app;
    private IAuthService? _auth;
    private AuthUser? _currentUser;
    private IRealtimeDatabase? _database;
    private DataManager? _dataManager;
    private LostConnection? _lostConnection;
    private LocalizationManager? _localizationManager;
    private Coroutine? _waitForTimeoutCoroutine;
    private bool _started;
    private bool _storageFailureHooked;

    public AuthUser? CurrentUser { get => _currentUser; set => _currentUser = value; }

    /// <summary>The services in use (null before the dependency check succeeded).</summary>
    public IOnlineServices? Services => _app;

    public bool ReadyToUse => _firebaseReadyToUse;
    public bool Initialized => _initialized;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        SceneManager.sceneLoaded += OnSceneLoaded;
        _dataManager = DataManager.Instance;
        _localizationManager = LocalizationManager.Instance;
        SetLostConnectionPanel();
        GetFirebaseApp();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsDuplicate) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (_app != null && _storageFailureHooked) _app.StorageFailed -= OnStorageFailed;
    }

    protected override void Update()
    {
        if (_firebaseReadyToUse && !_initialized) Initialization();
    }

    private static IOnlineServices? FindServices() => Runtime.Current?.TryGetService<IOnlineServices>();

    private void GetFirebaseApp()
    {
        Log.Info("GetFirebaseApp");
        if (_waitForTimeoutCoroutine != null) StopCoroutine(_waitForTimeoutCoroutine);
        _waitForTimeoutCoroutine = StartCoroutine(WaitForTimeout());

        var services = FindServices();
        if (services == null)
        {
            Log.Error("Couldn't find the online services: dependency status Unavailable");
            DisplayErrorMessage(VerifyConnectionText());
            return;
        }
        // The answer comes on a worker thread and is taken on the main thread.
        var dispatcher = Runtime.Current!.Dispatcher;
        dispatcher.Expect();
        services.CheckDependenciesAsync().ContinueWith(t =>
        {
            var check = t.IsCompletedSuccessfully ? t.Result : new DependencyCheck(DependencyStatus.UnavailableStorage, t.Exception?.GetBaseException().Message ?? "no answer");
            if (!check.IsAvailable)
            {
                dispatcher.PostAwaited(() =>
                {
                    Log.Error($"Could not resolve all online dependencies: {check.Status} ({check.Message})");
                    DisplayErrorMessage(VerifyConnectionText());
                });
                return;
            }
            dispatcher.PostAwaited(() =>
            {
                _app = services;
                _auth = services.Auth;
                _database = services.Database;
                _firebaseReadyToUse = true;
            });
        }, TaskScheduler.Default);
    }

    private void Initialization()
    {
        Log.Info("Initialization");
        _initialized = true;
        HookStorageFailures();
        if (_app?.Recovery is { } recovery)
            Log.Warning($"The game's database was damaged ({recovery.Reason}); it was kept at {recovery.MovedTo} and a new one was started.");
        UpdateCurrentUser();
        InitializeFacebookKit();
        _dataManager ??= DataManager.Instance;
        if (_database != null) _dataManager?.SetDatabase(_database);
        if (_currentUser != null)
        {
            _dataManager?.LoadPlayerData(false);
            return;
        }
        _auth!.SignInAnonymouslyAsync().ThenOnMainThread(result =>
        {
            if (result.Failed)
            {
                var what = result.Error == OnlineError.Cancelled ? "was cancelled" : "encountered an error";
                Log.Error($"SignInAnonymouslyAsync {what}: {result.Message}");
                DisplayErrorMessage(VerifyConnectionText());
                return;
            }
            _currentUser = result.Value;
            Log.Info(string.Format("User signed in successfully: {0} ({1})", _currentUser.DisplayName, _currentUser.UserId));
            _dataManager?.LoadPlayerData(false);
        });
    }

    private void HookStorageFailures()
    {
        if (_storageFailureHooked || _app == null) return;
        _app.StorageFailed += OnStorageFailed;
        _storageFailureHooked = true;
    }

    // A write that failed on the backend's thread: the player must know their progress is not being kept.
    private void OnStorageFailed(string message) => Runtime.Current?.Dispatcher.Post(() =>
    {
        Log.Error("The database could not write: " + message);
        DisplayErrorMessage(VerifyConnectionText());
    });

    private void InitializeFacebookKit()
    {
        var kit = _app?.IdentityKit(ProviderIds.Facebook);
        if (kit == null) return;
        try
        {
            kit.InitializeAsync().ThenOnMainThread(r => FBInitCallback(r.Succeeded && kit.IsInitialized));
        }
        catch (Exception e)
        {
            Log.Error("Failed to initialize Facebook SDK: " + e.Message);
            DisplayErrorMessage(VerifyConnectionText());
        }
    }

    private void FBInitCallback(bool initialized)
    {
        if (initialized) return; // the embedded kit has no app-activation call to make
        Log.Error("Failed to initialize Facebook SDK");
        DisplayErrorMessage(VerifyConnectionText());
    }

    /// <summary>Called by the sign-in kit when it hides or shows the game.</summary>
    public void OnHideGame(bool isGameShown) { }

    private IEnumerator<object?> WaitForTimeoutRoutine()
    {
        yield return new WaitForSeconds(TimeoutSeconds);
        Log.Error("Timeout for connection.");
        _waitForTimeoutCoroutine = null;
        DisplayErrorMessage(VerifyConnectionText());
    }

    private System.Collections.IEnumerator WaitForTimeout() => WaitForTimeoutRoutine();

    /// <summary>Stops the start-up watch; the data manager calls it when the profile read completes.</summary>
    public void StopWaitForTimeout()
    {
        if (_waitForTimeoutCoroutine == null) return;
        StopCoroutine(_waitForTimeoutCoroutine);
        _waitForTimeoutCoroutine = null;
    }

    /// <summary>Whether the start-up watch is running.</summary>
    public bool IsWaitingForTimeout => _waitForTimeoutCoroutine is { IsDone: false };

    public void UpdateCurrentUser() => _currentUser = _auth?.CurrentUser ?? FindServices()?.Auth.CurrentUser;

    /// <summary>Shows the lost-connection panel with <paramref name="text"/> and stops game time.</summary>
    public void DisplayErrorMessage(string text)
    {
        _firebaseReadyToUse = false;
        if (_lostConnection == null) SetLostConnectionPanel();
        if (_lostConnection != null) _lostConnection.DisplayErrorText(text);
        else
        {
            Log.Error("Couldn't find the lost-connection panel to show: " + text);
            Time.timeScale = 0f;
        }
    }

    /// <summary>
    /// Signs in to the account that owns the credential and reloads the game with its profile. A failed
    /// sign-in leaves the current account as it is; <paramref name="onFailed"/> hears of it.
    /// </summary>
    public void SignInUserWithExistingAccount(AuthCredential credential, Action<OnlineResult>? onFailed = null)
    {
        var auth = _auth ?? FindServices()?.Auth;
        if (auth == null)
        {
            Log.Error("SignInWithCredentialAsync encountered an error: no authentication service");
            onFailed?.Invoke(OnlineResult.Fail(OnlineError.Unavailable, "no authentication service"));
            return;
        }
        auth.SignInWithCredentialAsync(credential).ThenOnMainThread(result =>
        {
            if (result.Error == OnlineError.Cancelled) { Log.Error("SignInWithCredentialAsync was canceled."); onFailed?.Invoke(result); return; }
            if (result.Failed) { Log.Error("SignInWithCredentialAsync encountered an error: " + result.Message); onFailed?.Invoke(result); return; }
            _currentUser = result.Value;
            Log.Info(string.Format("User signed in successfully: {0} ({1})", _currentUser.DisplayName, _currentUser.UserId));
            (_dataManager ?? DataManager.Instance)?.LoadPlayerData(true);
        });
    }

    private void SetLostConnectionPanel() => _lostConnection = FindObjectOfType<LostConnection>(includeInactive: true);

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == IntroSceneName && _initialized)
        {
            _initialized = false;
            GetFirebaseApp();
        }
        SetLostConnectionPanel();
        _localizationManager = LocalizationManager.Instance;
        Time.timeScale = 1f;
    }

    private string VerifyConnectionText() =>
        (_localizationManager ?? LocalizationManager.Instance)?.GetTextByLocalizationID(LocalizationID.VerifyConnection)
        ?? "Check your connection.";
}
