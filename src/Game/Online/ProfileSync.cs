using Rampart.Engine.Logging;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Online;

/// <summary>
/// The profile in the online database: reads the signed-in user's document into the data manager,
/// keeps a damaged or repaired document aside before anything is written over it, writes the document
/// at every save and removes it when the player erases the profile. It is the data manager's
/// connection (<see cref="DataManager.Connection"/>), made the first time the online layer asks.
/// </summary>
public sealed class ProfileSync : IProfileConnection
{
    private readonly DataManager _data;
    private string? _loadingKey;

    private ProfileSync(DataManager data) => _data = data;

    /// <summary>The data manager's connection to the database, made and set on it if it has none of this kind.</summary>
    public static ProfileSync Of(DataManager data)
    {
        if (data.Connection is ProfileSync sync) return sync;
        sync = new ProfileSync(data);
        data.Connection = sync;
        return sync;
    }

    /// <summary>The database the profile is read from and written to; until it is set nothing is read or written.</summary>
    public IRealtimeDatabase? Database { get; set; }

    private static FirebaseManager? Firebase => GameServices.Find<FirebaseManager>();

    /// <summary>
    /// Reads the signed-in user's save document and applies it, or builds a fresh profile; then changes
    /// scene. The save key moves to the new user only together with the profile it reads, in the same
    /// frame: until then a save (at quit, say) still writes the previous account's profile under the
    /// previous account's key, never over the new one.
    /// </summary>
    public void Load(bool reloadGame)
    {
        var firebase = Firebase;
        var user = firebase?.CurrentUser;
        if (user == null) { Log.Error("Couldn't find a signed-in user for the profile path"); return; }
        var database = Database;
        if (database == null)
        {
            Log.Error("Couldn't load data. There is no database.");
            firebase?.DisplayErrorMessage(firebase.VerifyConnectionText());
            return;
        }
        if (ProfilePath.For(user.UserId) is not { } path)
        {
            _data.SetUSERIDKEY(user.UserId); // logs the refusal and clears the key: nothing is saved over every profile
            firebase?.DisplayErrorMessage(firebase.VerifyConnectionText());
            return;
        }
        _loadingKey = path;
        database.GetAsync(path).ThenOnMainThread(result =>
        {
            if (_loadingKey != path) return; // a later sign-in asked for another profile meanwhile
            _loadingKey = null;
            if (result.Failed)
            {
                Log.Error("Couldn't load data. " + result.Message);
                Firebase?.OnStorageProblem(result.Message);
                return;
            }
            Firebase?.StopWaitForTimeout();
            // The key and the profile in memory change together, in this one step.
            _data.SetUSERIDKEY(user.UserId);
            var snapshot = result.Value;
            if (!snapshot.Exists)
            {
                _data.ApplyStoredDocument(null, reloadGame);
                return;
            }
            switch (_data.ApplyStoredDocument(snapshot.Json, reloadGame))
            {
                case ProfileLoadOutcome.Unreadable:
                    // Nothing was applied: until the fresh profile is made, no save may write to the new key.
                    _data.USER_ID_KEY = "";
                    KeepDamagedDocumentThenStartFresh(database, path, reloadGame);
                    break;
                case ProfileLoadOutcome.Repaired:
                    KeepRepairedDocumentAside(database, path);
                    break;
            }
        });
    }

    /// <summary>
    /// A profile whose values had to be repaired at reading (wrong kinds, out of range) is copied aside
    /// as it was stored before the next save replaces it; the player is told where it went.
    /// </summary>
    private void KeepRepairedDocumentAside(IRealtimeDatabase database, string path)
    {
        database.CopyAsideAsync(path).ThenOnMainThread(copy =>
        {
            if (copy.Succeeded)
            {
                _data.DamagedProfileKeptAt = copy.Value;
                Log.Warning($"The stored profile at {path} held values that had to be repaired; the original was kept at {copy.Value}.");
                Firebase?.OfferRestore(copy.Value, _data.UtcNow());
            }
            else Log.Error($"The stored profile at {path} held values that had to be repaired, and keeping the original aside failed: {copy.Message}");
        });
    }

    /// <summary>
    /// A stored profile that cannot be read is never overwritten silently: its text is copied aside in
    /// the database first (the copy is queued before any later write), then a fresh profile is made.
    /// </summary>
    private void KeepDamagedDocumentThenStartFresh(IRealtimeDatabase database, string path, bool reloadGame)
    {
        database.CopyAsideAsync(path).ThenOnMainThread(copy =>
        {
            if (copy.Succeeded)
            {
                _data.DamagedProfileKeptAt = copy.Value;
                Log.Warning($"The stored profile at {path} could not be read; it was kept at {copy.Value} and a fresh profile was made.");
                _data.USER_ID_KEY = path;
                Firebase?.OfferRestore(copy.Value, _data.UtcNow());
            }
            else
            {
                // Keeping it aside failed: do not make a fresh profile that the next save would write over it.
                Log.Error($"The stored profile at {path} could not be read, and keeping it aside failed ({copy.Message}); nothing was changed.");
                var firebase = Firebase;
                firebase?.DisplayErrorMessage(firebase.VerifyConnectionText());
                return;
            }
            _data.CreateFreshProfile(reloadGame);
        });
    }

    public void Write(string document)
    {
        var database = Database;
        if (database == null || string.IsNullOrEmpty(_data.USER_ID_KEY))
        {
            Log.Error("Couldn't save data: no database or no signed-in user.");
            return;
        }
        var path = _data.USER_ID_KEY;
        database.SetAsync(path, document).ThenOnMainThread(r =>
        {
            var firebase = Firebase;
            if (r.Succeeded) { firebase?.OnSaveSucceeded(); return; }
            Log.Error($"Couldn't save data at {path}: {r.Message}");
            // The player is told, in their language, and the save is tried again.
            if (r.Error is OnlineError.Storage or OnlineError.Unavailable or OnlineError.Network) firebase?.OnStorageProblem(r.Message);
        });
    }

    public void Remove(string key) => Database?.RemoveAsync(key);
}

/// <summary>The data manager's database steps, as the online layer and the scenes above it call them.</summary>
public static class ProfileSyncSteps
{
    /// <summary>Gives the data manager the database its profile is read from and written to.</summary>
    public static void SetDatabase(this DataManager data, IRealtimeDatabase database) => ProfileSync.Of(data).Database = database;

    /// <inheritdoc cref="ProfileSync.Load"/>
    public static void LoadPlayerData(this DataManager data, bool reloadGame) => ProfileSync.Of(data).Load(reloadGame);
}
