using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Embedded;

/// <summary>
/// Sandboxed rewarded videos: the video screen (set by the interface) plays and says how it ended;
/// the service records every view in the embedded database.
/// </summary>
public sealed class EmbeddedRewardedVideos : IRewardedVideoService
{
    private readonly SqliteStore _store;
    private readonly IAuthService _auth;
    private volatile bool _initialized;
    private int _showing;

    internal EmbeddedRewardedVideos(SqliteStore store, IAuthService auth)
    {
        _store = store;
        _auth = auth;
    }

    /// <summary>The sandbox video screen: given a placement id, answers how the video ended. Without one no video is ready.</summary>
    public Func<string, Task<VideoShowResult>>? Player { get; set; }

    public bool IsInitialized => _initialized;

    public Task<OnlineResult> InitializeAsync(string gameId)
    {
        if (string.IsNullOrWhiteSpace(gameId)) return Task.FromResult(OnlineResult.Fail(OnlineError.Unavailable, "No game identifier was given."));
        _initialized = true;
        return Task.FromResult(OnlineResult.Ok);
    }

    public bool IsReady(string placementId) =>
        _initialized && Player != null && !string.IsNullOrWhiteSpace(placementId) && Volatile.Read(ref _showing) == 0;

    public async Task<OnlineResult<VideoShowResult>> ShowAsync(string placementId)
    {
        var player = Player;
        if (!_initialized || player == null || string.IsNullOrWhiteSpace(placementId))
            return OnlineResult<VideoShowResult>.Fail(OnlineError.Unavailable, "No video is ready.");
        if (Interlocked.Exchange(ref _showing, 1) == 1)
            return OnlineResult<VideoShowResult>.Fail(OnlineError.Unavailable, "A video is already showing.");
        VideoShowResult result;
        try { result = await player(placementId).ConfigureAwait(false); }
        catch (Exception e)
        {
            Log.Error($"Couldn't play the video at {placementId}: {e.Message}");
            result = VideoShowResult.Failed;
        }
        finally { Volatile.Write(ref _showing, 0); }

        var userId = _auth.CurrentUser?.UserId;
        var at = _store.Now();
        _store.Post("record a video view", c =>
            c.Exec("INSERT INTO video_views (user_id, placement_id, result, shown_at) VALUES ($u, $p, $r, $t)", null,
                ("$u", userId), ("$p", placementId), ("$r", result.ToString()), ("$t", at)));
        return OnlineResult<VideoShowResult>.Success(result);
    }

    /// <summary>How many views of each result were recorded at the placement (for tests and the developer tools).</summary>
    public Task<OnlineResult<IReadOnlyDictionary<VideoShowResult, int>>> CountViewsAsync(string placementId) =>
        _store.Run("count the video views", c =>
        {
            var counts = new Dictionary<VideoShowResult, int>();
            using var cmd = c.Command("SELECT result, count(*) FROM video_views WHERE placement_id = $p GROUP BY result", null, ("$p", placementId));
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (Enum.TryParse<VideoShowResult>(r.GetString(0), out var kind)) counts[kind] = r.GetInt32(1);
            return OnlineResult<IReadOnlyDictionary<VideoShowResult, int>>.Success(counts);
        });
}
