namespace Rampart.Game.Online;

/// <summary>Where the player's progress stands against the account's copy on a server.</summary>
public enum SyncState
{
    /// <summary>There is no server: everything is kept on this computer by design (the embedded backend).</summary>
    NoServer,
    /// <summary>Some progress is kept on this computer only; it is sent when the server answers again.</summary>
    OnlyLocal,
    /// <summary>Everything saved has reached the server.</summary>
    Synced,
}

/// <summary>
/// What the hub shows about saving to a server: the state, and a one-line notice when two copies of the
/// progress had to be reconciled. Changes are raised on a worker thread.
/// </summary>
public sealed class OnlineSync
{
    private readonly object _gate = new();
    private SyncState _state;
    private string? _notice;

    public OnlineSync(SyncState initial) { _state = initial; }

    /// <summary>The sync of a backend without a server.</summary>
    public static OnlineSync None() => new(SyncState.NoServer);

    public SyncState State { get { lock (_gate) return _state; } }

    /// <summary>The last reconciliation the player should hear of (a text-table key), or null.</summary>
    public string? Notice { get { lock (_gate) return _notice; } }

    /// <summary>Raised after <see cref="State"/> or <see cref="Notice"/> changed.</summary>
    public event Action? Changed;

    /// <summary>
    /// Raised with the path of a document that the server's newer copy replaced on this computer while
    /// the game was running: whatever the game holds of it in memory is older and must be read again.
    /// </summary>
    public event Action<string>? Replaced;

    public void Set(SyncState state)
    {
        lock (_gate)
        {
            if (_state == state) return;
            _state = state;
        }
        Changed?.Invoke();
    }

    public void Tell(string noticeKey)
    {
        lock (_gate) _notice = noticeKey;
        Changed?.Invoke();
    }

    /// <summary>The hub showed the notice.</summary>
    public void ClearNotice()
    {
        lock (_gate) _notice = null;
    }

    public void RaiseReplaced(string path) => Replaced?.Invoke(path);
}

/// <summary>The sync texts of the interface table (keys of content/Localization/UI.txt).</summary>
public static class SyncTexts
{
    public const string OnlyLocal = "SyncOnlyLocal";
    public const string Synced = "SyncSynced";
    /// <summary>This computer's progress was newer; the account's older copy was kept aside.</summary>
    public const string KeptThisComputer = "SyncKeptThisComputer";
    /// <summary>The account's progress from another computer was newer; this computer's was kept aside.</summary>
    public const string KeptOtherComputer = "SyncKeptOtherComputer";

    public static readonly string[] Keys = [OnlyLocal, Synced, KeptThisComputer, KeptOtherComputer];
}
