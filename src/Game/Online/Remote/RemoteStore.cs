/*
 * Carries sandbox purchases, rewarded-video views and analytics events to the game server through
 * the RemoteConnection given to each class. A purchase or a video first goes to a delegate set
 * from outside (Checkout, Player) and needs a successful InitializeAsync before it; the server
 * hears of it only afterwards. A purchase succeeds only once the server has answered with a
 * receipt, whereas a video view is reported without waiting and a refusal is merely logged.
 * Analytics events queue in memory and leave on a timer tick or when a batch is full. Calls may
 * overlap on several threads, so shared state sits behind a lock, a volatile field or an
 * interlocked flag.
 */
using System.Net;
using System.Security.Cryptography;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Remote;

/// <summary>
/// The sandbox store through the game server: the checkout dialogue approves, the server records the
/// purchase under the account. The transaction id is chosen here, so a request repeated after a lost
/// answer records nothing twice. A paid purchase is given to be credited only to the computer that
/// holds it, so two computers never both credit it.
/// </summary>
public sealed class RemotePurchases : IPurchaseService
{
    private readonly RemoteConnection _server;
    private readonly Func<string> _deviceId;
    private readonly object _gate = new();
    /// <summary>
    /// Null until InitializeAsync has accepted at least one id; IsInitialized and PurchaseAsync
    /// both go by that null. Read and written under _gate.
    /// </summary>
    private HashSet<string>? _products;

    internal RemotePurchases(RemoteConnection server, Func<string> deviceId)
    {
        _server = server;
        _deviceId = deviceId;
    }

    public bool IsInitialized { get { lock (_gate) return _products != null; } }

    public bool IsSandbox => true;

    public Func<string, Task<bool>>? Checkout { get; set; }

    public Task<OnlineResult<IReadOnlyList<StoreProductInfo>>> InitializeAsync(IReadOnlyList<string> consumableProductIds)
    {
        // Blank and repeated ids fall away, compared by exact case: "gems", "gems", " " leaves one
        // product, while "gems" and "Gems" stay two. When none is left the call fails and an
        // earlier product set stays in force.
        var ids = (consumableProductIds ?? []).Where(id => !string.IsNullOrWhiteSpace(id)).Distinct(StringComparer.Ordinal).ToList();
        if (ids.Count == 0) return Task.FromResult(OnlineResult<IReadOnlyList<StoreProductInfo>>.Fail(OnlineError.Unavailable, "No product was given."));
        lock (_gate) _products = [.. ids];
        return Task.FromResult(OnlineResult<IReadOnlyList<StoreProductInfo>>.Success(ids.Select(id => new StoreProductInfo(id, true)).ToList()));
    }

    public async Task<OnlineResult<PurchaseReceipt>> PurchaseAsync(string productId)
    {
        // The lock covers the product check alone, because the checkout and the sending below are
        // awaited and a lock cannot be held across an await.
        lock (_gate)
        {
            if (_products == null) return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Unavailable, "The store is not set up.");
            if (productId == null || !_products.Contains(productId)) return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Unavailable, $"The product {productId} is not offered.");
        }
        if (_server.Session == null) return OnlineResult<PurchaseReceipt>.Fail(OnlineError.NotSignedIn, "Nobody is signed in.");
        // Read once into a local, so that clearing the property between the null test and the call
        // cannot matter.
        var checkout = Checkout;
        if (checkout == null) return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Unavailable, "No checkout dialogue is available.");
        bool approved;
        // Nothing has been sent yet at this point, so a checkout that throws or declines ends as
        // Cancelled with no trace on the server.
        try { approved = await checkout(productId).ConfigureAwait(false); }
        catch (Exception e)
        {
            Log.Error($"Couldn't run the checkout of {productId}: {e.Message}");
            return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Cancelled, "The checkout failed.");
        }
        if (!approved) return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Cancelled, "The purchase was declined.");

        // Twelve random bytes become 24 hex digits, so the id has 32 characters with its prefix.
        // It must be built before the loop: a new id on each attempt would make a repeat look like
        // another purchase.
        var request = new PurchaseRequest("sandbox-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)), productId, _deviceId());
        ServerReply reply = default;
        // The same transaction id each time: a repeat after a lost answer is recorded once.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            reply = await _server.SendSignedAsync(HttpMethod.Post, ServerRoutes.Purchases, request).ConfigureAwait(false);
            // Any answer ends the loop, a refusal included; only a server not reached is tried
            // again, at once and for three sends at most.
            if (reply.Reached) break;
        }
        // An Ok whose body does not read as a receipt falls through to the failure below, as
        // Unavailable.
        if (reply.Ok && reply.Read<ReceiptAnswer>() is { } receipt)
            return OnlineResult<PurchaseReceipt>.Success(new PurchaseReceipt(receipt.TransactionId, receipt.ProductId, receipt.PaidAt));
        return OnlineResult<PurchaseReceipt>.Fail(reply.Reached ? OnlineError.Unavailable : OnlineError.Network,
            reply.Reached ? $"The server refused the purchase ({(int)reply.Status} {reply.Error})." : "The game server cannot be reached; nothing was bought.");
    }

    public async Task<OnlineResult> ConfirmPurchaseAsync(string transactionId)
    {
        if (string.IsNullOrEmpty(transactionId)) return OnlineResult.Fail(OnlineError.NotFound, "No such purchase.");
        var reply = await _server.SendSignedAsync(HttpMethod.Post, ServerRoutes.Confirm(transactionId), null).ConfigureAwait(false);
        if (reply.Ok) return OnlineResult.Ok;
        // Tested before the status, which means something only when the server has answered.
        if (!reply.Reached) return OnlineResult.Fail(OnlineError.Network, "The game server cannot be reached.");
        return OnlineResult.Fail(reply.Status == HttpStatusCode.NotFound ? OnlineError.NotFound : OnlineError.Unavailable, $"The server did not confirm the purchase ({(int)reply.Status} {reply.Error}).");
    }

    public async Task<OnlineResult<IReadOnlyList<PurchaseReceipt>>> GetUnconfirmedPurchasesAsync()
    {
        // With nobody signed in there is nothing to ask for, so the caller gets an empty success
        // rather than an error.
        if (_server.Session == null) return OnlineResult<IReadOnlyList<PurchaseReceipt>>.Success([]);
        var reply = await _server.SendSignedAsync(HttpMethod.Get, ServerRoutes.UnconfirmedPurchases + "?device=" + Uri.EscapeDataString(_deviceId()), null).ConfigureAwait(false);
        if (reply.Ok && reply.Read<List<ReceiptAnswer>>() is { } list)
            return OnlineResult<IReadOnlyList<PurchaseReceipt>>.Success(list.Select(r => new PurchaseReceipt(r.TransactionId, r.ProductId, r.PaidAt)).ToList());
        return OnlineResult<IReadOnlyList<PurchaseReceipt>>.Fail(reply.Reached ? OnlineError.Unavailable : OnlineError.Network, "The unconfirmed purchases could not be read.");
    }
}

/// <summary>Sandbox rewarded videos: the video screen plays; each view is recorded on the server.</summary>
public sealed class RemoteRewardedVideos : IRewardedVideoService
{
    private readonly RemoteConnection _server;
    private volatile bool _initialized;
    /// <summary>
    /// 1 while a player runs, else 0; an int so that ShowAsync can claim it with
    /// Interlocked.Exchange.
    /// </summary>
    private int _showing;

    internal RemoteRewardedVideos(RemoteConnection server) { _server = server; }

    public Func<string, Task<VideoShowResult>>? Player { get; set; }

    public bool IsInitialized => _initialized;

    public Task<OnlineResult> InitializeAsync(string gameId)
    {
        if (string.IsNullOrWhiteSpace(gameId)) return Task.FromResult(OnlineResult.Fail(OnlineError.Unavailable, "No game identifier was given."));
        _initialized = true;
        return Task.FromResult(OnlineResult.Ok);
    }

    /// <summary>
    /// A snapshot only: another ShowAsync may start right after it, which is why ShowAsync makes
    /// the same tests itself.
    /// </summary>
    public bool IsReady(string placementId) =>
        _initialized && Player != null && !string.IsNullOrWhiteSpace(placementId) && Volatile.Read(ref _showing) == 0;

    public async Task<OnlineResult<VideoShowResult>> ShowAsync(string placementId)
    {
        var player = Player;
        if (!_initialized || player == null || string.IsNullOrWhiteSpace(placementId))
            return OnlineResult<VideoShowResult>.Fail(OnlineError.Unavailable, "No video is ready.");
        // Setting and reading in one step lets just one of two simultaneous calls see 0 and go on.
        // The loser returns before the try, so its exit cannot clear the flag of the video still
        // playing.
        if (Interlocked.Exchange(ref _showing, 1) == 1) return OnlineResult<VideoShowResult>.Fail(OnlineError.Unavailable, "A video is already showing.");
        VideoShowResult result;
        try { result = await player(placementId).ConfigureAwait(false); }
        catch (Exception e)
        {
            Log.Error($"Couldn't play the video at {placementId}: {e.Message}");
            result = VideoShowResult.Failed;
        }
        finally { Volatile.Write(ref _showing, 0); }
        // Not awaited, so the caller gets the result without waiting for the server. Failed
        // showings are reported too, by the name of their result; signed out, nothing is sent.
        if (_server.Session != null)
            _ = _server.SendSignedAsync(HttpMethod.Post, ServerRoutes.VideoViews, new VideoViewRequest(placementId, result.ToString())).ContinueWith(t =>
            {
                if (!t.Result.Ok) Log.Warning($"The server did not record a video view ({(t.Result.Reached ? (int)t.Result.Status : 0)}).");
            }, TaskScheduler.Default);
        // Success means that the showing was attempted; a player that threw arrives here as the
        // value Failed, so callers must look at the value.
        return OnlineResult<VideoShowResult>.Success(result);
    }
}

/// <summary>
/// Analytics sent to the server in batches (every <see cref="BatchSize"/> events or few seconds). While the
/// server cannot be reached the events wait in memory, the oldest dropped beyond <see cref="MaxWaiting"/>.
/// </summary>
public sealed class RemoteAnalytics : IAnalyticsService, IDisposable
{
    public const int BatchSize = 50;
    public const int MaxWaiting = 2000;

    private readonly RemoteConnection _server;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    /// <summary>
    /// Oldest first, guarded by _gate. A batch is copied from the front and its events stay here
    /// until the server has answered.
    /// </summary>
    private readonly List<AnalyticsEventDto> _waiting = new();
    private readonly Timer _timer;
    private int _sending;

    internal RemoteAnalytics(RemoteConnection server, TimeProvider clock, TimeSpan interval)
    {
        _server = server;
        _clock = clock;
        _timer = new Timer(_ => _ = SendAsync(), null, interval, interval);
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Couldn't log an analytics event without a name.");
            return;
        }
        // The time is taken when the event is logged, not when it is sent, so waiting does not
        // shift it. An integer parameter fills only Integer, any other only Text.
        var dto = new AnalyticsEventDto(name, _clock.GetUtcNow(), (parameters ?? []).Select(p => new AnalyticsParameterDto(p.Name ?? "", p.IsInteger ? null : p.Text, p.IsInteger ? p.Integer : null)).ToList());
        bool full;
        lock (_gate)
        {
            _waiting.Add(dto);
            // One event is added at a time, so removing one is enough: the 2001st pushes out the
            // first.
            if (_waiting.Count > MaxWaiting) _waiting.RemoveAt(0);
            // Stays true while 50 or more wait, so each further event tries again; during a
            // running send such a try returns at once.
            full = _waiting.Count >= BatchSize;
        }
        if (full) _ = SendAsync();
    }

    /// <summary>Sends what waits, a batch at a time; stops at the first batch the server does not take.</summary>
    public async Task<bool> SendAsync()
    {
        // The session is tested first, so a signed-out call never takes the flag. False can also
        // mean that another send is under way, not that one failed.
        if (_server.Session == null || Interlocked.Exchange(ref _sending, 1) == 1) return false;
        try
        {
            while (true)
            {
                List<AnalyticsEventDto> batch;
                // Copied so that the lock is free during the request and LogEvent can go on
                // adding. With 120 waiting, the loop sends 50, 50 and 20, then finds none and
                // returns true.
                lock (_gate) batch = _waiting.Take(BatchSize).ToList();
                if (batch.Count == 0) return true;
                var reply = await _server.SendSignedAsync(HttpMethod.Post, ServerRoutes.Analytics, new AnalyticsBatch(batch)).ConfigureAwait(false);
                // Unreached or a 5xx status leaves the batch in place for a later call. Another
                // refusal, such as 400, is dropped below: kept, it would stay at the front and be
                // sent first each time.
                if (!reply.Reached || (int)reply.Status >= 500) return false;
                if (!reply.Ok) Log.Warning($"The server refused a batch of {batch.Count} analytics events ({(int)reply.Status} {reply.Error}); they are dropped.");
                lock (_gate) _waiting.RemoveRange(0, Math.Min(batch.Count, _waiting.Count));
            }
        }
        finally { Volatile.Write(ref _sending, 0); }
    }

    public int Waiting { get { lock (_gate) return _waiting.Count; } }

    public void Dispose() => _timer.Dispose();
}
