namespace Rampart.Game.Online;

/// <summary>How a rewarded video ended. Only <see cref="Finished"/> earns the reward.</summary>
public enum VideoShowResult { Finished, Skipped, Failed }

/// <summary>Rewarded video adverts shown at a placement.</summary>
public interface IRewardedVideoService
{
    bool IsInitialized { get; }

    /// <summary>
    /// The sandbox video screen: given a placement id, answers how the video ended. Without one no
    /// sandbox video is ready; a real advert network ignores it.
    /// </summary>
    Func<string, Task<VideoShowResult>>? Player { get; set; }

    Task<OnlineResult> InitializeAsync(string gameId);

    /// <summary>Whether a video can be shown at the placement now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows a video; answers how it ended. Fails with <see cref="OnlineError.Unavailable"/> when none is ready.</summary>
    Task<OnlineResult<VideoShowResult>> ShowAsync(string placementId);
}
