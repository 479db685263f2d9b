namespace Rampart.Game.Online;

/// <summary>The result of the start-up dependency check.</summary>
public enum DependencyStatus
{
    Available,
    /// <summary>The service's storage cannot be opened or written.</summary>
    UnavailableStorage,
    /// <summary>The stored data was written by a newer version of the game.</summary>
    UnavailableUpdateRequired,
    /// <summary>The services were shut down.</summary>
    UnavailableClosed,
    /// <summary>The disk that holds the storage is full (<see cref="DependencyCheck.Folder"/> names where).</summary>
    UnavailableDiskFull,
    /// <summary>The storage's folder or file cannot be written (rights, a read-only disk).</summary>
    UnavailableNotWritable,
}

/// <param name="Folder">For a local storage problem, the folder concerned (shown to the player).</param>
public readonly record struct DependencyCheck(DependencyStatus Status, string Message, string? Folder = null)
{
    public bool IsAvailable => Status == DependencyStatus.Available;

    /// <summary>A problem of this machine's storage rather than of a connection.</summary>
    public bool IsLocalStorage => Status is DependencyStatus.UnavailableStorage or DependencyStatus.UnavailableDiskFull or DependencyStatus.UnavailableNotWritable;
}

/// <summary>The local store was damaged: the old file was moved, never deleted, and a fresh one was made.</summary>
/// <param name="DamagedPath">The file as it was found.</param>
/// <param name="MovedTo">Where it was kept.</param>
/// <param name="Reason">What was wrong with it.</param>
public sealed record StoreRecovery(string DamagedPath, string MovedTo, string Reason, DateTimeOffset At);

/// <summary>The online services the game talks to, brought up together.</summary>
public interface IOnlineServices : IDisposable
{
    /// <summary>
    /// Checks that the services can be used; the start-up asks it first, and the game again after a
    /// storage failure (a storage that failed to open is opened again). Answers on a worker thread.
    /// </summary>
    Task<DependencyCheck> CheckDependenciesAsync();

    IAuthService Auth { get; }
    IRealtimeDatabase Database { get; }
    IAnalyticsService Analytics { get; }
    IPurchaseService Purchases { get; }
    IRewardedVideoService RewardedVideos { get; }

    /// <summary>The sign-in kit of an identity provider (<see cref="ProviderIds"/>), or null when there is none.</summary>
    IIdentityProviderKit? IdentityKit(string providerId);

    /// <summary>Whether progress has reached the account's server copy (<see cref="SyncState.NoServer"/> for a backend without a server).</summary>
    OnlineSync Sync { get; }

    /// <summary>Set once the dependency check found the store damaged and started a fresh one; the player should be told.</summary>
    StoreRecovery? Recovery { get; }

    /// <summary>
    /// Raised, on a worker thread, when an operation failed in the services' storage or connection
    /// after start-up (a full disk, a dropped connection), including writes nobody awaits. The game
    /// shows its lost-connection message.
    /// </summary>
    event Action<string>? StorageFailed;

    /// <summary>Waits until every operation called so far has been applied. False when <paramref name="timeout"/> ran out first.</summary>
    bool Flush(TimeSpan timeout);
}
