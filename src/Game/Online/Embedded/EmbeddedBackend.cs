using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Embedded;

/// <summary>
/// The online services kept on this machine, in one SQLite file of the player's data folder. Opening
/// happens on the backend's own thread; <see cref="CheckDependenciesAsync"/> answers once it is done.
/// Dispose (or <see cref="Flush()"/>) before the process exits so the last write reaches the disk.
/// </summary>
public sealed class EmbeddedBackend : IOnlineServices
{
    private readonly SqliteStore _store;

    /// <param name="startUnresponsive">Start as a database that never answers (see <see cref="Unresponsive"/>).</param>
    public EmbeddedBackend(EmbeddedBackendOptions options, bool startUnresponsive = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _store = new SqliteStore(options, startUnresponsive);
        Auth = new EmbeddedAuthService(_store);
        Database = new EmbeddedDatabase(_store);
        Analytics = new EmbeddedAnalytics(_store);
        Purchases = new EmbeddedPurchases(_store, Auth);
        RewardedVideos = new EmbeddedRewardedVideos(_store, Auth);
        IdentityKits = new Dictionary<string, SandboxIdentityKit>(StringComparer.Ordinal)
        {
            [ProviderIds.Google] = new(ProviderIds.Google),
            [ProviderIds.Facebook] = new(ProviderIds.Facebook),
            [ProviderIds.Apple] = new(ProviderIds.Apple),
        };
    }

    public EmbeddedBackend(string dataFolder) : this(new EmbeddedBackendOptions(dataFolder)) { }

    public EmbeddedBackendOptions Options { get; }

    public EmbeddedAuthService Auth { get; }
    public EmbeddedDatabase Database { get; }
    public EmbeddedAnalytics Analytics { get; }
    public EmbeddedPurchases Purchases { get; }
    public EmbeddedRewardedVideos RewardedVideos { get; }

    /// <summary>The sandbox sign-in kits of Google, Facebook and Apple, by provider id.</summary>
    public IReadOnlyDictionary<string, SandboxIdentityKit> IdentityKits { get; }

    public IIdentityProviderKit? IdentityKit(string providerId) =>
        providerId != null && IdentityKits.TryGetValue(providerId, out var kit) ? kit : null;

    IAuthService IOnlineServices.Auth => Auth;
    IRealtimeDatabase IOnlineServices.Database => Database;
    IAnalyticsService IOnlineServices.Analytics => Analytics;
    IPurchaseService IOnlineServices.Purchases => Purchases;
    IRewardedVideoService IOnlineServices.RewardedVideos => RewardedVideos;

    public StoreRecovery? Recovery => _store.Recovery;

    /// <summary>The copies of the profile kept outside the database, in the backups folder beside it.</summary>
    public ProfileBackups Backups => _store.Backups;

    /// <summary>Always <see cref="SyncState.NoServer"/>: the file is the only copy.</summary>
    public OnlineSync Sync { get; } = OnlineSync.None();

    public event Action<string>? StorageFailed
    {
        add => _store.Failed += value;
        remove => _store.Failed -= value;
    }

    /// <summary>Runs raw SQL on the backend's connection, in queue order (tests that bring about storage faults).</summary>
    internal Task<OnlineResult> ExecuteForTests(string sql) =>
        _store.Run("run a test statement", c =>
        {
            c.Exec(sql, null);
            return OnlineResult.Ok;
        });

    /// <summary>
    /// Test hook: while set, every operation waits and nothing answers, the dependency check
    /// included, like a database that is never reached. Clearing it lets the waiting operations run
    /// in order. Disposing clears it so what was called is still applied.
    /// </summary>
    public bool Unresponsive
    {
        get => _store.Unresponsive;
        set => _store.Unresponsive = value;
    }

    public Task<DependencyCheck> CheckDependenciesAsync() => _store.CheckAsync();

    public bool Flush(TimeSpan timeout) => _store.Flush(timeout);

    /// <summary>Waits until every operation called so far has been applied.</summary>
    public void Flush() => _store.Flush(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// Writes a consistent copy of the whole database to <paramref name="filePath"/>, in queue order,
    /// while the game runs. An existing file is never overwritten.
    /// </summary>
    public Task<OnlineResult> BackupToAsync(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath)) return Task.FromResult(OnlineResult.Fail(OnlineError.InvalidPath, "No backup file was given."));
        var full = Path.GetFullPath(filePath);
        return _store.Run("back the database up", c =>
        {
            if (File.Exists(full)) return OnlineResult.Fail(OnlineError.InvalidPath, $"{full} already exists.");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            c.Exec("VACUUM INTO $f", null, ("$f", full));
            Log.Info($"Backend database backed up to {full}");
            return OnlineResult.Ok;
        });
    }

    public void Dispose() => _store.Dispose();
}
