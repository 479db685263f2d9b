using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online.Embedded;

namespace Rampart.Game.Online;

// The storage once the game runs: a write that fails is told to the player and tried again until one
// gets through, a profile another computer replaced is read again, and a damaged database or profile
// is kept aside with the newest good backup offered in its place.
public sealed partial class FirebaseManager
{
    private void HookStorageFailures()
    {
        if (_storageFailureHooked || _app == null) return;
        _app.StorageFailed += OnStorageFailed;
        _storageFailureHooked = true;
        _sync = _app.Sync;
        _dispatcher = Runtime.Current?.Dispatcher;
        _sync.Replaced += OnProfileReplaced;
    }

    // Another computer's newer progress replaced this computer's copy while the game ran: what the game
    // holds in memory is the older one, so it is read again (the hub's sync line tells the player why).
    private void OnProfileReplaced(string path) => (_dispatcher ?? Runtime.Current?.Dispatcher)?.Post(() =>
    {
        var data = _dataManager ?? GameServices.Data;
        if (data == null || data.USER_ID_KEY != path) return;
        Log.Warning($"The account's newer progress from another computer replaced {path}; reading it again.");
        data.LoadPlayerData(true);
    });

    // A write that failed on the backend's thread: the player must know their progress is not being kept.
    private void OnStorageFailed(string message) => Runtime.Current?.Dispatcher.Post(() =>
    {
        Log.Error("The database could not write: " + message);
        OnStorageProblem(message);
    });

    /// <summary>Seconds between two tries to save again while the storage fails.</summary>
    public const float RetrySeconds = 10f;

    private Coroutine? _retryCoroutine;
    private bool _checkingStorage;

    /// <summary>Whether saves are failing and the game is trying again.</summary>
    public bool IsRetryingSaves => _retryCoroutine != null;

    /// <summary>
    /// A read or write of the player's data failed. Before the profile is loaded this stops the start-up
    /// with the honest reason and a button that opens the database again. Once playing, the game goes on:
    /// a notice names the problem (a full disk, a folder that can't be written) and the profile is saved
    /// again every <see cref="RetrySeconds"/> seconds until a save gets through.
    /// </summary>
    public void OnStorageProblem(string message)
    {
        var services = _app ?? FindServices();
        if (services == null) { DisplayErrorMessage(VerifyConnectionText()); return; }
        if (_checkingStorage) return;
        _checkingStorage = true;
        services.CheckDependenciesAsync().ThenOnMainThread(check =>
        {
            _checkingStorage = false;
            // A check that passes after a failed write still names the failure: the save did not get through.
            var shown = check.IsAvailable ? new DependencyCheck(DependencyStatus.UnavailableStorage, message, check.Folder) : check;
            if (!ProfileInPlay)
            {
                DisplayErrorMessage(ProblemText(shown));
                return;
            }
            Notice(ProblemText(shown) + " " + Tr("StorageRetrying", "The game goes on and tries again."), Tr("StorageRetryNow", "Try again"), RetrySaveNow);
            _retryCoroutine ??= StartCoroutine(RetrySaves());
        });
    }

    /// <summary>The profile is loaded and being played (the hub or a battle), so a failed save can be tried again.</summary>
    private bool ProfileInPlay =>
        SceneManager.GetActiveScene().name != IntroSceneName && (_dataManager ?? GameServices.Data) is { USER_ID_KEY.Length: > 0 };

    private System.Collections.IEnumerator RetrySaves()
    {
        while (true)
        {
            var until = RealSeconds() + RetrySeconds;
            while (RealSeconds() < until) yield return null;
            RetrySaveNow();
        }
    }

    /// <summary>Saves the profile again; <see cref="OnSaveSucceeded"/> or another failure answers.</summary>
    public void RetrySaveNow()
    {
        var data = _dataManager ?? GameServices.Data;
        if (data == null || !ProfileInPlay) return;
        Log.Info("Trying to save the profile again");
        data.SavePlayerData();
    }

    /// <summary>A save got through: the notice of a failing storage goes and the tries stop.</summary>
    public void OnSaveSucceeded()
    {
        if (_retryCoroutine == null) return;
        StopCoroutine(_retryCoroutine);
        _retryCoroutine = null;
        Log.Info("The profile was saved again");
        _notice = null;
        if (_lostConnection == null) SetLostConnectionPanel();
        if (_lostConnection != null && _lostConnection.IsNoticeShown) _lostConnection.HideNotice();
    }

    private (string Text, string? Caption, Action? Action)? _notice;

    /// <summary>Shows a notice that follows the player from scene to scene until they close it or press its button.</summary>
    private void Notice(string text, string? caption = null, Action? action = null)
    {
        _notice = (text, caption, action);
        if (_lostConnection == null) SetLostConnectionPanel();
        _lostConnection?.ShowNotice(text, caption, action);
    }

    /// <summary>The text of the notice on show (empty when none).</summary>
    public string NoticeShown => _notice?.Text ?? "";

    // ---- a damaged database or profile: the player is told, and offered the newest good backup ------

    private StoreRecovery? _recoveryTold;
    private (string KeptAt, DateTime Before)? _pendingRestoreOffer;

    /// <summary>
    /// Tells the player, once the hub shows, that their saved game was damaged and kept at
    /// <paramref name="keptAt"/>, and offers the newest good backup saved before <paramref name="before"/>.
    /// </summary>
    public void OfferRestore(string keptAt, DateTime before)
    {
        _pendingRestoreOffer = (keptAt, before);
        if (SceneManager.GetActiveScene().name != IntroSceneName) ShowPendingRestoreOffer();
    }

    /// <summary>Whether a restore offer waits for the hub.</summary>
    public bool HasPendingRestoreOffer => _pendingRestoreOffer != null;

    private void ShowPendingRestoreOffer()
    {
        if (_pendingRestoreOffer is not { } offer) return;
        _pendingRestoreOffer = null;
        var backups = (_app as EmbeddedBackend)?.Backups;
        var good = backups == null ? null : backups.NewestGood(offer.Before, (_dataManager ?? GameServices.Data)?.Limits);
        var text = Tr("ProfileKeptAside", "Your saved game was damaged. It was kept, nothing was deleted: ##").Replace("##", offer.KeptAt);
        if (good == null)
        {
            Notice(text + " " + Tr("NoGoodBackup", "No earlier backup could be read."));
            return;
        }
        Notice(text + " " + Tr("OfferRestore", "Restore the newest good backup?"), Tr("RestoreBackup", "Restore"), () => Restore(good));
    }

    /// <summary>Writes the backup as the player's profile (the current one is kept as a backup first), then starts again on it.</summary>
    private void Restore(ProfileBackup backup)
    {
        var data = _dataManager ?? GameServices.Data;
        if (data == null || _database == null || data.USER_ID_KEY.Length == 0) return;
        string text;
        try { text = File.ReadAllText(backup.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Couldn't read the backup {backup.Path}: {e.Message}");
            Notice(Tr("NoGoodBackup", "No earlier backup could be read."));
            return;
        }
        var key = data.USER_ID_KEY;
        _database.SetAsync(key, text).ThenOnMainThread(result =>
        {
            if (result.Failed)
            {
                Log.Error($"Couldn't restore the backup {backup.Path}: {result.Message}");
                OnStorageProblem(result.Message);
                return;
            }
            Log.Info($"The backup {backup.FileName} is the profile again");
            data.LoadPlayerData(true);
        });
    }
}
