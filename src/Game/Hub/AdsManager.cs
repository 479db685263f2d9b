using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>What a rewarded video pays.</summary>
public enum EAdsRewards { Gold = 0, Stamina = 1, Diamond = 2 }

/// <summary>
/// Rewarded videos of the hub: the video buttons of the gold, stamina and diamond pop-ups ask for one;
/// when the advert service reports it watched to the end at our placement, the hub's button controller
/// pays the reward shown in the pop-up. A skipped or failed video pays nothing and uses none of the
/// day's allowance; with none left, or no video ready, the player is told and nothing is shown.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string NotReadyMessage = "Ads is not ready.";

    public string _androidGameId = "";
    public string _iOsGameId = "";
    public string _androidAdUnitId = "Rewarded_Android";
    public string _iOsAdUnitId = "Rewarded_iOS";
    private string _adUnitId = "";
    private string _gameId = "";
    private EAdsRewards _eAdsRewards;

    /// <summary>The sandbox video screen the embedded service plays on.</summary>
    public SandboxVideoScreen? _VideoScreen;

    /// <summary>Whether the game runs on an iPhone or iPad (the iOS identifiers are used there). Tests set it.</summary>
    public Func<bool> IsApplePhone { get; set; } = () => OperatingSystem.IsIOS();

    private bool _showing;

    public string AdUnitId => _adUnitId;
    public string GameId => _gameId;
    public EAdsRewards EAdsRewards => _eAdsRewards;

    /// <summary>True while a video asked for here is playing.</summary>
    public bool IsShowing => _showing;

    private static IRewardedVideoService? FindService() =>
        GameServices.Find<IRewardedVideoService>() ?? GameServices.Find<IOnlineServices>()?.RewardedVideos;

    protected override void Awake() => InitializeAds();

    protected override void OnDestroy()
    {
        // The video screen goes with the scene; the service must not play on a screen that is gone.
        if (FindService() is { } sandbox && _VideoScreen is not null && ReferenceEquals(sandbox.Player?.Target, _VideoScreen)) sandbox.Player = null;
    }

    /// <summary>Chooses the platform's identifiers and starts the advert service.</summary>
    public void InitializeAds()
    {
        if (IsApplePhone())
        {
            _adUnitId = _iOsAdUnitId;
            _gameId = _iOsGameId;
        }
        else
        {
            _adUnitId = _androidAdUnitId;
            _gameId = _androidGameId;
        }
        var service = FindService();
        if (service == null)
        {
            OnInitializationFailed(OnlineError.Unavailable, "there is no rewarded video service");
            return;
        }
        if (_VideoScreen.IsAlive()) service.Player = _VideoScreen.Play;
        if (service.IsInitialized) return;
        service.InitializeAsync(_gameId).ThenOnMainThread(r =>
        {
            if (r.Succeeded) OnInitializationComplete();
            else OnInitializationFailed(r.Error, r.Message);
        });
    }

    /// <summary>Shows a rewarded video for the reward; a video watched to the end pays it through the hub.</summary>
    public void PlayAdsForReward(EAdsRewards eAdsRewards)
    {
        if (_showing) return;
        var data = GameServices.Data;
        if (data != null && data.QuantityAdsVideoWatched <= 0)
        {
            Log.Info("No rewarded video left today.");
            Tell(StoreTexts.AdsLimitReached);
            return;
        }
        var service = FindService();
        if (service == null || !service.IsReady(_adUnitId))
        {
            Log.Info(NotReadyMessage);
            Tell(StoreTexts.AdsNotReady);
            return;
        }
        // Remembered with the video it belongs to, so a press refused meanwhile cannot change what this one pays.
        _eAdsRewards = eAdsRewards;
        _showing = true;
        var placement = _adUnitId;
        OnAdsDidStart(placement);
        service.ShowAsync(placement).ThenOnMainThread(result =>
        {
            _showing = false;
            if (result.Failed)
            {
                OnAdsDidError(result.Message);
                return;
            }
            OnAdsDidFinish(placement, result.Value, eAdsRewards);
        });
    }

    public void OnInitializationComplete() { }

    public void OnInitializationFailed(OnlineError error, string message) =>
        Log.Error($"Ads initialization failed: {error} - {message}");

    public void OnAdsReady(string placementId) { }

    public void OnAdsDidError(string message) => Log.Error("Ads made a error: " + message);

    public void OnAdsDidStart(string placementId) { }

    /// <summary>Pays the reward only for a video watched to the end at our placement.</summary>
    public void OnAdsDidFinish(string placementId, VideoShowResult showResult) => OnAdsDidFinish(placementId, showResult, _eAdsRewards);

    private void OnAdsDidFinish(string placementId, VideoShowResult showResult, EAdsRewards reward)
    {
        if (showResult != VideoShowResult.Finished || placementId != _adUnitId)
        {
            Log.Info($"The video at {placementId} ended {showResult}; no reward.");
            return;
        }
        var buttons = CastleSceneManager.Current?.ButtonCastleSceneManager;
        if (buttons == null)
        {
            Log.Warning("Couldn't find the hub to pay the video's reward.");
            return;
        }
        switch (reward)
        {
            case EAdsRewards.Gold: buttons.AdsWatchedForGold(); break;
            case EAdsRewards.Stamina: buttons.AdsWatchedForStamina(); break;
            case EAdsRewards.Diamond: buttons.AdsWatchedForDiamond(); break;
        }
    }

    private static void Tell(string key)
    {
        var text = GameServices.Localization?.GetTextByLocalizationIDString(key);
        CastleSceneManager.Current?.DisplayWarningMessage(string.IsNullOrEmpty(text) ? key : text);
    }
}
