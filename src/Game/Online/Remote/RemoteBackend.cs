using System.Security.Cryptography;
using System.Text;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Online.Embedded;

namespace Rampart.Game.Online.Remote;

/// <summary>Settings of the remote backend.</summary>
public sealed class RemoteBackendOptions
{
    public RemoteBackendOptions(Uri server, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (string.IsNullOrWhiteSpace(dataFolder)) throw new ArgumentException("A data folder is needed.", nameof(dataFolder));
        Server = server;
        DataFolder = dataFolder;
    }

    /// <summary>The game server's address, for example http://192.168.1.20:5080/.</summary>
    public Uri Server { get; }

    /// <summary>The folder whose embedded database keeps the local copy and the queue of writes.</summary>
    public string DataFolder { get; }

    /// <summary>How long a request may take before the server counts as unreachable.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long to wait before sending the queue again after the server did not answer.</summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How often waiting analytics events are sent.</summary>
    public TimeSpan AnalyticsInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>For tests: the handler the requests go through.</summary>
    public HttpMessageHandler? Handler { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The address given on the command line or in the settings, checked: http or https, a host, no
    /// user name or password in it. Null with a reason otherwise.
    /// </summary>
    public static Uri? ParseServer(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) { problem = "No server address was given."; return null; }
        var value = text.Trim();
        if (!value.Contains("://", StringComparison.Ordinal)) value = "http://" + value;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || string.IsNullOrEmpty(uri.Host))
        {
            problem = $"'{text}' is not a server address (for example http://192.168.1.20:5080).";
            return null;
        }
        if (uri.UserInfo.Length > 0) { problem = "The server address may not hold a user name or password."; return null; }
        return new Uri(uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
    }
}

/// <summary>
/// The online services through a game server (src/Server), with the data folder's embedded database as
/// the local copy: the game plays on while the server cannot be reached, and what it saved meanwhile is
/// sent when it answers again. Accounts, purchases, video views and analytics live on the server.
/// </summary>
public sealed class RemoteBackend : IOnlineServices
{
    private readonly EmbeddedBackend _local;
    private readonly RemoteConnection _server;
    private readonly RemoteDatabase _database;
    private readonly RemoteAnalytics _analytics;
    private readonly TaskCompletionSource<DependencyCheck> _checked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _checking;

    public RemoteBackend(RemoteBackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _local = new EmbeddedBackend(new EmbeddedBackendOptions(options.DataFolder) { Clock = options.Clock });
        _server = new RemoteConnection(options.Server, options.Handler, options.RequestTimeout, options.Clock);
        Sync = new OnlineSync(SyncState.OnlyLocal);
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(options.Server.AbsoluteUri)))[..16];
        _database = new RemoteDatabase(_local.Database, _server, Sync, key, options.RetryInterval);
        Auth = new RemoteAuthService(_server);
        _analytics = new RemoteAnalytics(_server, options.Clock, options.AnalyticsInterval);
        Purchases = new RemotePurchases(_server, () => _database.DeviceId);
        RewardedVideos = new RemoteRewardedVideos(_server);
        _server.SessionChanged += session =>
        {
            _database.SaveState(session);
            if (session != null) _database.SchedulePush();
        };
    }

    public RemoteBackendOptions Options { get; }

    public IAuthService Auth { get; }
    public IRealtimeDatabase Database => _database;
    public IAnalyticsService Analytics => _analytics;
    public IPurchaseService Purchases { get; }
    public IRewardedVideoService RewardedVideos { get; }

    public OnlineSync Sync { get; }

    /// <summary>How many writes wait to be sent to the server.</summary>
    public int QueuedWrites => _database.Queued;

    /// <summary>The server offers no identity providers.</summary>
    public IIdentityProviderKit? IdentityKit(string providerId) => null;

    public StoreRecovery? Recovery => _local.Recovery;

    public event Action<string>? StorageFailed
    {
        add => _local.StorageFailed += value;
        remove => _local.StorageFailed -= value;
    }

    /// <summary>
    /// Opens the local copy and takes the remembered session. Available even when the server cannot be
    /// reached: a player who signed in before plays on this computer's copy.
    /// </summary>
    public Task<DependencyCheck> CheckDependenciesAsync()
    {
        if (Interlocked.Exchange(ref _checking, 1) == 0) _ = CheckAsync();
        return _checked.Task;
    }

    private async Task CheckAsync()
    {
        try
        {
            var local = await _local.CheckDependenciesAsync().ConfigureAwait(false);
            if (!local.IsAvailable) { _checked.TrySetResult(local); return; }
            var session = await _database.LoadAsync().ConfigureAwait(false);
            _server.Remember(session);
            Log.Info($"Game server {Options.Server}: {(session == null ? "nobody signed in yet" : "signed in as " + session.UserId)}, {_database.Queued} write(s) waiting to be sent");
            _checked.TrySetResult(new DependencyCheck(DependencyStatus.Available, ""));
        }
        catch (Exception e)
        {
            Log.Error($"Couldn't open the game server's local copy: {e.Message}");
            _checked.TrySetResult(new DependencyCheck(DependencyStatus.UnavailableStorage, e.Message));
        }
    }

    /// <summary>Waits for the local copy, and gives the queue a chance to reach the server within the same time.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var started = DateTime.UtcNow;
        if (!_local.Flush(timeout)) return false;
        var left = timeout - (DateTime.UtcNow - started);
        if (left > TimeSpan.Zero && _server.Session != null && !_database.TrySendNow(left < TimeSpan.FromSeconds(3) ? left : TimeSpan.FromSeconds(3)))
            Log.Info($"{_database.Queued} write(s) wait on this computer for the game server; they are sent at the next start.");
        return _local.Flush(timeout);
    }

    /// <summary>Sends the waiting analytics events now (tests and the shutdown).</summary>
    public Task<bool> SendAnalyticsAsync() => _analytics.SendAsync();

    public void Dispose()
    {
        try { _analytics.SendAsync().Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _analytics.Dispose();
        _database.Close();
        _local.Dispose();
        _server.Dispose();
    }
}
