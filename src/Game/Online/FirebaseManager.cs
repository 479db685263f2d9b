using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Online;

/// <summary>
/// Brings the online services up when the game starts: a dependency check under a 30-second watch,
/// initialisation on the next frame, the remembered user or an anonymous sign-in, then the profile load.
/// It is the one place that shows the lost-connection panel, and it restarts the start-up whenever
/// the start-up scene is loaded again. The services are a runtime service (<see cref="IOnlineServices"/>)
/// set by the host; tests give their own. Once they passed their check, their analytics is the run's
/// (<see cref="OnlineLookups"/>), unless the run was given another.
/// </summary>
public sealed partial class FirebaseManager : Singleton<FirebaseManager>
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
    private Coroutine? _waitForTimeoutCoroutine;
    private bool _started;
    private bool _storageFailureHooked;
    private OnlineSync? _sync;
    private MainThreadDispatcher? _dispatcher;

    public AuthUser? CurrentUser { get => _currentUser; set => _currentUser = value; }

    /// <summary>The services in use (null before the dependency check succeeded).</summary>
    public IOnlineServices? Services => _app;

    public bool ReadyToUse => _firebaseReadyToUse;
    public bool Initialized => _initialized;

    // The player logged out in this run: the start-up that follows signs nobody in by itself.
    private bool _playerLoggedOut;

    /// <summary>
    /// Nobody is signed in after the player logged out: the start-up waits on the title screen for the
    /// player to log in (<see cref="ContinueSignedIn"/>) or to start a new game (<see cref="StartAsNewPlayer"/>).
    /// </summary>
    public bool AwaitingPlayer { get; private set; }

    /// <summary>After a log-out: back to the title screen, where the player logs in again or starts a new game.</summary>
    public void ReturnToTitleLoggedOut()
    {
        _playerLoggedOut = true;
        _currentUser = null;
        SceneManager.LoadScene(IntroSceneName);
    }

    /// <summary>The player signed in from the title screen: the start-up goes on with that account's progress.</summary>
    public void ContinueSignedIn()
    {
        AwaitingPlayer = false;
        _playerLoggedOut = false;
        UpdateCurrentUser();
        _dataManager ??= GameServices.Data;
        _dataManager?.LoadPlayerData(false);
    }

    /// <summary>The player chose a new game on the title screen: a new anonymous player with a fresh profile.</summary>
    public void StartAsNewPlayer()
    {
        AwaitingPlayer = false;
        _playerLoggedOut = false;
        SignInAnonymously();
    }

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
        _dataManager = GameServices.Data;
        SetLostConnectionPanel();
        GetFirebaseApp();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsDuplicate) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (_app != null && _storageFailureHooked) _app.StorageFailed -= OnStorageFailed;
        if (_sync != null) _sync.Replaced -= OnProfileReplaced;
        if (_publishedAnalytics != null && Runtime.Current is { } run && ReferenceEquals(run.TryGetService<IAnalyticsService>(), _publishedAnalytics))
            run.Services.Remove(typeof(IAnalyticsService));
    }

    // The services' analytics, made the run's when their check passed (a run given its own keeps that one).
    private IAnalyticsService? _publishedAnalytics;

    private void PublishAnalytics(IOnlineServices services)
    {
        if (Runtime.Current is not { } run || run.TryGetService<IAnalyticsService>() != null) return;
        _publishedAnalytics = services.Analytics;
        run.SetService(_publishedAnalytics);
    }

    protected override void Update()
    {
        if (_firebaseReadyToUse && !_initialized) Initialization();
    }

    private static IOnlineServices? FindServices() => GameServices.Find<IOnlineServices>();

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
                    DisplayErrorMessage(ProblemText(check));
                });
                return;
            }
            dispatcher.PostAwaited(() =>
            {
                _app = services;
                _auth = services.Auth;
                _database = services.Database;
                PublishAnalytics(services);
                _firebaseReadyToUse = true;
            });
        }, TaskScheduler.Default);
    }

    private void Initialization()
    {
        Log.Info("Initialization");
        _initialized = true;
        HookStorageFailures();
        if (_app?.Recovery is { } recovery && _recoveryTold != recovery)
        {
            _recoveryTold = recovery;
            Log.Warning($"The game's database was damaged ({recovery.Reason}); it was kept at {recovery.MovedTo} and a new one was started.");
            OfferRestore(recovery.MovedTo, recovery.At.UtcDateTime);
        }
        UpdateCurrentUser();
        InitializeFacebookKit();
        _dataManager ??= GameServices.Data;
        if (_database != null) _dataManager?.SetDatabase(_database);
        if (_currentUser != null)
        {
            _dataManager?.LoadPlayerData(false);
            return;
        }
        if (_playerLoggedOut)
        {
            // The title screen asks the player; the start-up watch has nothing to wait for meanwhile.
            Log.Info("Nobody is signed in since the log-out: the title screen offers to log in or to start a new game.");
            StopWaitForTimeout();
            AwaitingPlayer = true;
            return;
        }
        SignInAnonymously();
    }

    private void SignInAnonymously()
    {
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

    /// <summary>The clock of the start-up watch and of the save retries: real seconds, whatever the frame rate or the time scale.</summary>
    public Func<double> RealSeconds { get; set; } = () => Time.realtimeSinceStartup;

    private IEnumerator<object?> WaitForTimeoutRoutine()
    {
        // Real seconds: a headless run on a loaded machine steps many frames of game time in a few real ones.
        var until = RealSeconds() + TimeoutSeconds;
        while (RealSeconds() < until) yield return null;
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
            (_dataManager ?? GameServices.Data)?.LoadPlayerData(true);
        });
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // The start-up scene again (the panel's button, a log-out): the services are checked again, so a
        // database that failed to open is opened again rather than the old failure shown once more.
        if (scene.name == IntroSceneName && (_initialized || !_firebaseReadyToUse))
        {
            _initialized = false;
            _firebaseReadyToUse = false;
            GetFirebaseApp();
        }
        SetLostConnectionPanel();
        Time.timeScale = 1f;
        if (scene.name != IntroSceneName)
        {
            if (_notice is { } notice) _lostConnection?.ShowNotice(notice.Text, notice.Caption, notice.Action);
            ShowPendingRestoreOffer();
            if (_retryCoroutine != null) RetrySaveNow();
        }
    }
}
