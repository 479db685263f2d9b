using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

/// <summary>What became of a stored document handed to <see cref="ProfileStore.ApplyStoredDocument"/>.</summary>
public enum ProfileLoadOutcome
{
    /// <summary>The document was read and applied (values of the wrong kind were read as empty, with warnings).</summary>
    Applied,
    /// <summary>There was no document: a fresh profile was made.</summary>
    Fresh,
    /// <summary>The document is not a JSON object. Nothing changed: keep the text aside, then call <see cref="ProfileStore.CreateFreshProfile"/>.</summary>
    Unreadable,
    /// <summary>
    /// The document was applied, but some values were of the wrong kind or out of range and were read as
    /// empty or as their nearest bound (with warnings): keep the stored text aside before the next save.
    /// </summary>
    Repaired,
}

/// <summary>
/// Where the profile's document is kept between runs (the online database). The online layer sets it
/// on the data manager; without one nothing is written.
/// </summary>
public interface IProfileConnection
{
    /// <summary>Writes the profile's document under the signed-in user's key.</summary>
    void Write(string document);

    /// <summary>Removes the document stored under <paramref name="key"/>.</summary>
    void Remove(string key);
}

/// <summary>
/// The profile's save document: reading a stored one into the profile (or making a fresh profile),
/// writing the profile out, the signed-in user's key, and the save, erase and load events the
/// persistence listens to. Where a damaged document was kept aside is noted here too.
/// </summary>
public sealed class ProfileStore
{
    private bool _dataErased;

    /// <summary>The store of <paramref name="profile"/>: it saves the profile when one of its rules asks.</summary>
    public ProfileStore(PlayerProfile profile)
    {
        Profile = profile;
        profile.SaveAsked += SavePlayerData;
    }

    /// <summary>The profile read and written.</summary>
    public PlayerProfile Profile { get; }

    /// <summary>The database path of the save document: "users/" and the signed-in user's identifier.</summary>
    public string USER_ID_KEY { get; set; } = "";

    /// <summary>True once the player asked to erase the profile: nothing is saved again.</summary>
    public bool DataErased => _dataErased;

    /// <summary>Set when a stored profile could not be read, or had to be repaired: where its text was kept.</summary>
    public string? DamagedProfileKeptAt { get; set; }

    /// <summary>
    /// Raised at every save with the profile gathered and its document text; persistence writes the text.
    /// The record shares the profile's live lists: only the text may leave the main thread.
    /// </summary>
    public event Action<PlayerData, string>? SaveRequested;

    /// <summary>Raised when the player asked to erase the profile; persistence removes the stored document.</summary>
    public event Action<string>? EraseRequested;

    /// <summary>Raised at the end of each profile load; the argument tells whether the game restarts from the start-up scene (true) or goes to the hub.</summary>
    public event Action<bool>? ProfileLoaded;

    /// <summary>
    /// Sets <see cref="USER_ID_KEY"/> for the signed-in user. An identifier that is not one path segment
    /// (empty, say) would address every player's profile at once: it is refused and the key is cleared,
    /// so nothing is saved until a real user is signed in.
    /// </summary>
    public bool SetUSERIDKEY(string userId)
    {
        if (ProfilePath.For(userId) is not { } key)
        {
            Log.Error($"The signed-in user's identifier \"{userId}\" can't name a profile; nothing will be saved until a player is signed in.");
            USER_ID_KEY = "";
            return false;
        }
        USER_ID_KEY = key;
        Log.Info("USER_ID_KEY : " + USER_ID_KEY);
        return true;
    }

    /// <summary>
    /// Applies the document stored for the user, or makes a fresh profile when <paramref name="document"/>
    /// is null (a new player). A text that is not a JSON object changes nothing and is reported as
    /// <see cref="ProfileLoadOutcome.Unreadable"/>.
    /// </summary>
    public ProfileLoadOutcome ApplyStoredDocument(string? document, bool reloadGame = false)
    {
        if (document == null)
        {
            CreateFreshProfile(reloadGame);
            return ProfileLoadOutcome.Fresh;
        }
        var warnings = new List<string>();
        if (!SaveDocument.TryRead(document, out var data, out var error, warnings, Profile.Limits, requireProfile: false))
        {
            Log.Error("Couldn't read the stored profile: " + error + ".");
            return ProfileLoadOutcome.Unreadable;
        }
        Log.Info("Could get datas");
        Profile.ApplyPlayerData(data);
        FinishLoad(reloadGame);
        return warnings.Count == 0 ? ProfileLoadOutcome.Applied : ProfileLoadOutcome.Repaired;
    }

    /// <summary>Makes the profile of a new player (nothing of a previous profile is kept) and finishes the load.</summary>
    public void CreateFreshProfile(bool reloadGame = false)
    {
        Profile.MakeFresh();
        FinishLoad(reloadGame);
    }

    private void FinishLoad(bool reloadGame)
    {
        Profile.FinishLoad();
        ProfileLoaded?.Invoke(reloadGame);
    }

    /// <summary>The save document of the profile as it is now.</summary>
    public string ProduceDocument() => SaveDocument.Write(Profile.GatherPlayerData());

    /// <summary>Stamps the moment, gathers the profile and hands its document to <see cref="SaveRequested"/>. Once the profile was erased nothing is saved again.</summary>
    public void SavePlayerData()
    {
        if (_dataErased)
        {
            Log.Info("The profile was erased; it is not saved again.");
            return;
        }
        var data = Profile.GatherForSave();
        SaveRequested?.Invoke(data, SaveDocument.Write(data));
    }

    /// <summary>When the application quits: saves, unless the profile was erased or the scene has no game manager (the start-up scene).</summary>
    public void SaveOnQuit(bool sceneHasGameManager)
    {
        if (!_dataErased && sceneHasGameManager) SavePlayerData();
    }

    /// <summary>Asks the persistence to remove the stored profile; nothing is saved afterwards, not even at quit.</summary>
    public void EraseAllData()
    {
        _dataErased = true;
        EraseRequested?.Invoke(USER_ID_KEY);
    }
}
