/*
 * Checks how rewarded videos turn into gold, stamina or diamonds in the hub. AdsTests registers a
 * ScriptedVideos service while the fixture prepares its data, then opens a pop-up or calls
 * AdsManager and steps frames until the request is answered. Balances, the allowance of videos and
 * the saves are compared with values read before the request, so the tests do not depend on
 * configured amounts. SandboxVideoTests puts the embedded backend in its place, where the hub's
 * own video screen plays the video and the view is counted in storage.
 */
using System.Text.Json;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

/// <summary>An advert service whose videos end as the test says.</summary>
internal sealed class ScriptedVideos : IRewardedVideoService
{
    /// <summary>
    /// Read by IsReady together with IsInitialized, so the default of true still means not ready
    /// until InitializeAsync has run.
    /// </summary>
    public bool Ready = true;
    public VideoShowResult Result = VideoShowResult.Finished;
    /// <summary>
    /// Takes precedence over Result: while it is set, ShowAsync fails with it and Result is
    /// ignored. It is read at each call, so a test can clear it between two videos.
    /// </summary>
    public OnlineError? Error;
    public string? GameId;
    /// <summary>
    /// The placement of each ShowAsync call in order. It is added before the outcome is chosen, so
    /// a video that fails is listed too.
    /// </summary>
    public readonly List<string> Shown = new();

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// ShowAsync does not call this, so a scripted video needs no screen and has no length.
    /// </summary>
    public Func<string, Task<VideoShowResult>>? Player { get; set; }

    public Task<OnlineResult> InitializeAsync(string gameId)
    {
        GameId = gameId;
        IsInitialized = true;
        return Task.FromResult(OnlineResult.Ok);
    }

    public bool IsReady(string placementId) => IsInitialized && Ready;

    /// <summary>
    /// The returned task is already finished, so the frames a test steps afterwards are for the
    /// hub's handling of the answer, not for the video.
    /// </summary>
    public Task<OnlineResult<VideoShowResult>> ShowAsync(string placementId)
    {
        Shown.Add(placementId);
        return Task.FromResult(Error is { } error ? OnlineResult<VideoShowResult>.Fail(error, "no fill") : OnlineResult<VideoShowResult>.Success(Result));
    }
}

public class AdsTests
{
    /// <summary>
    /// The service is registered before the caller's own preparation runs. The type argument of
    /// SetService is inferred from the parameter, so it is IRewardedVideoService and not the
    /// concrete test class.
    /// </summary>
    private static HubFixture Hub(IRewardedVideoService videos, Action<DataManager>? prepare = null) => new(d =>
    {
        Runtime.Current!.SetService(videos);
        prepare?.Invoke(d);
    });

    private static AdsManager Ads(HubFixture f) => f.Hub.GetComponent<AdsManager>()!;

    /// <summary>
    /// Gathers what differs between the three rewards so that one test body serves them all. The
    /// button and the label are functions, looked up when called and not when the tuple is built.
    /// The balance reader takes the data, so the same function gives the value before and after the
    /// video.
    /// </summary>
    private static (Action open, Func<Button> video, Func<Text> amount, Func<DataManager, int> value) Offer(HubFixture f, EAdsRewards reward) => reward switch
    {
        EAdsRewards.Gold => (f.Buttons.ToggleGoldPopUp, () => f.Buttons.AdGoldVideoButton!, () => f.Buttons.GoldByVideoLabel!, d => d.Gold),
        EAdsRewards.Stamina => (f.Buttons.ToggleStaminaPopUp, () => f.Buttons.AdStaminaVideoButton!, () => f.Buttons.StaminaByVideoLabel!, d => d.CurrentStamina),
        _ => (f.Buttons.ToggleDiamondPopUp, () => f.Buttons.AdDiamondVideoButton!, () => f.Buttons.DiamondByVideoLabel!, d => d.Diamond),
    };

    private static bool AnyPopUpOpen(HubFixture f) => f.Buttons.GoldPopUpDisplayed || f.Buttons.StaminaPopUpDisplayed || f.Buttons.DiamondPopUpDisplayed;

    [Theory]
    [InlineData(EAdsRewards.Gold, VideoShowResult.Finished)]
    [InlineData(EAdsRewards.Stamina, VideoShowResult.Finished)]
    [InlineData(EAdsRewards.Diamond, VideoShowResult.Finished)]
    [InlineData(EAdsRewards.Gold, VideoShowResult.Skipped)]
    [InlineData(EAdsRewards.Diamond, VideoShowResult.Skipped)]
    [InlineData(EAdsRewards.Stamina, VideoShowResult.Failed)]
    public void A_video_button_pays_what_its_pop_up_shows_only_for_a_video_watched_to_the_end(EAdsRewards reward, VideoShowResult result)
    {
        var videos = new ScriptedVideos { Result = result };
        using var f = Hub(videos, d => { d.Gold = 10; d.Diamond = 10; });
        var (open, video, amountLabel, value) = Offer(f, reward);
        open();
        // The offer buttons are switched on after the pop-up has slid out, so a press before this
        // wait would not test the payment.
        f.Seconds(1f);
        // The label is the promise made to the player. If it reads 5 and the balance is 10, a
        // finished video must give 15, while a skipped or failed one must leave 10.
        var amount = int.Parse(amountLabel().text);
        var before = value(f.Data);
        var allowance = f.Data.QuantityAdsVideoWatched;
        // Forgets the saves made so far, so that the count below belongs to the video alone.
        f.Saves.Clear();

        video().onClick.Invoke();
        // Both conditions are needed: IsShowing is also false before a video has started, so the
        // recorded placement proves that the request reached the service.
        f.StepUntil(() => videos.Shown.Count == 1 && !Ads(f).IsShowing, "the video");
        f.Settle();

        var watched = result == VideoShowResult.Finished;
        Assert.Equal(["Rewarded_Android"], videos.Shown);
        Assert.Equal(before + (watched ? amount : 0), value(f.Data));
        Assert.Equal(allowance - (watched ? 1 : 0), f.Data.QuantityAdsVideoWatched);
        // The pop-up closes with the payment and stays open otherwise, so the player can try
        // again.
        Assert.Equal(!watched, AnyPopUpOpen(f));
        // Diamonds are kept at once; gold and stamina with the next save.
        Assert.Equal(watched && reward == EAdsRewards.Diamond ? 1 : 0, f.Saves.Count);
        // Reached when a diamond video was finished. The saved text must already hold the new
        // balance, which proves that the payment came before the save.
        if (f.Saves.Count == 1)
        {
            using var doc = JsonDocument.Parse(f.Saves[0]);
            Assert.Equal(before + amount, doc.RootElement.GetProperty("Diamond").GetInt32());
        }
    }

    [Theory]
    [InlineData(EAdsRewards.Gold)]
    [InlineData(EAdsRewards.Stamina)]
    [InlineData(EAdsRewards.Diamond)]
    public void A_double_press_on_a_video_button_shows_one_video_and_pays_once(EAdsRewards reward)
    {
        var videos = new ScriptedVideos();
        using var f = Hub(videos, d => { d.Gold = 10; d.Diamond = 10; });
        var (open, video, amountLabel, value) = Offer(f, reward);
        open();
        f.Seconds(1f);
        var amount = int.Parse(amountLabel().text);
        var before = value(f.Data);

        // No frame is stepped between the two presses, so the second arrives before the hub has
        // had a frame to react to the first.
        video().onClick.Invoke();
        video().onClick.Invoke();
        f.StepUntil(() => !Ads(f).IsShowing, "the video");
        f.Settle();

        Assert.Single(videos.Shown);
        Assert.Equal(before + amount, value(f.Data));
    }

    [Fact]
    public void A_video_the_service_could_not_play_pays_nothing_and_the_next_one_can_be_asked_for()
    {
        // The service answers with an error here, not with a Skipped or Failed result, so this is
        // the path on which no video outcome exists.
        var videos = new ScriptedVideos { Error = OnlineError.Network };
        using var f = Hub(videos);
        f.Buttons.ToggleGoldPopUp();
        f.Seconds(1f);
        var (gold, allowance) = (f.Data.Gold, f.Data.QuantityAdsVideoWatched);
        f.Buttons.AdGoldVideoButton!.onClick.Invoke();
        f.StepUntil(() => !Ads(f).IsShowing, "the answer");
        Assert.Equal((gold, allowance), (f.Data.Gold, f.Data.QuantityAdsVideoWatched));
        Assert.Contains(f.Runtime.Logger.Recent(), e => e.Message.StartsWith("Ads made a error", StringComparison.Ordinal));
        // With the error gone the default Finished result applies. The button is pressed again
        // without reopening the pop-up, which shows that the failure left nothing blocked.
        videos.Error = null;
        f.Buttons.AdGoldVideoButton.onClick.Invoke();
        f.StepUntil(() => f.Data.Gold > gold, "the reward");
        Assert.Equal(2, videos.Shown.Count);
    }

    [Fact]
    public void A_finish_reported_for_another_placement_pays_nothing()
    {
        using var f = Hub(new ScriptedVideos());
        f.Buttons.ToggleGoldPopUp();
        f.Seconds(1f);
        var gold = f.Data.Gold;
        // The finish is reported directly, without a video. The second call, equal but for the
        // placement, does pay, so the first was refused because of its placement name.
        Ads(f).OnAdsDidFinish("Rewarded_iOS", VideoShowResult.Finished);
        Assert.Equal(gold, f.Data.Gold);
        Ads(f).OnAdsDidFinish("Rewarded_Android", VideoShowResult.Finished);
        Assert.True(f.Data.Gold > gold);
    }

    [Theory]
    [InlineData(false, 3, "Ads is not ready.", StoreTexts.AdsNotReady)]
    [InlineData(true, 0, "No rewarded video left today.", StoreTexts.AdsLimitReached)]
    public void With_no_video_ready_or_none_left_today_nothing_is_shown_or_paid_and_the_player_is_told(bool ready, int left, string logged, string told)
    {
        var videos = new ScriptedVideos { Ready = ready };
        using var f = Hub(videos, d => d.QuantityAdsVideoWatched = left);
        f.Buttons.ToggleStaminaPopUp();
        f.Seconds(1f);
        var stamina = f.Data.CurrentStamina;
        // Cleared after the pop-up has opened, so the message found below comes from the request
        // itself.
        f.Runtime.Logger.Clear();
        // Calls the manager and not the button, so the refusal is tested whatever the button does
        // while its offer cannot be taken.
        Ads(f).PlayAdsForReward(EAdsRewards.Stamina);
        f.Settle();
        Assert.Empty(videos.Shown);
        Assert.Equal(stamina, f.Data.CurrentStamina);
        Assert.Equal(left, f.Data.QuantityAdsVideoWatched);
        Assert.Contains(f.Runtime.Logger.Recent(), e => e.Message == logged);
        Assert.True(f.Buttons.WarningMessage!.activeSelf);
        Assert.Equal(f.Runtime.TryGetService<LocalizationManager>()!.GetTextByLocalizationIDString(told), f.Hub._WarningMessageText!.text);
        Assert.True(f.Buttons.StaminaPopUpDisplayed);
    }

    [Theory]
    [InlineData(true, "Rewarded_iOS", "rampart-sandbox-ios")]
    [InlineData(false, "Rewarded_Android", "rampart-sandbox-android")]
    public void The_placement_and_game_identifier_follow_the_platform_and_come_from_the_settings(bool iPhone, string placement, string gameId)
    {
        var videos = new ScriptedVideos();
        using var f = Hub(videos);
        var ads = Ads(f);
        // The platform check is replaced on a hub that already exists, so InitializeAds has to run
        // after it for the identifiers to be chosen from the new answer.
        ads.IsApplePhone = () => iPhone;
        ads.InitializeAds();
        Assert.Equal(placement, ads.AdUnitId);
        Assert.Equal(gameId, ads.GameId);
        ads.PlayAdsForReward(EAdsRewards.Gold);
        f.StepUntil(() => videos.Shown.Count == 1, "the video");
        Assert.Equal(placement, videos.Shown[0]);
    }
}

/// <summary>Rewarded videos on the embedded service and the hub's sandbox video screen.</summary>
public class SandboxVideoTests
{
    [Fact]
    public async Task The_sandbox_screen_plays_the_video_and_the_reward_comes_at_its_end()
    {
        // These are disposed in reverse order: the hub first, then the backend it uses, then the
        // folder the backend was opened in.
        using var temp = new TempFolder();
        using var backend = await Backends.OpenAsync(temp.Path);
        using var f = new HubFixture(d => { Runtime.Current!.SetService<IRewardedVideoService>(backend.RewardedVideos); d.Gold = 0; });
        f.Step(2);
        f.Buttons.ToggleGoldPopUp();
        f.Seconds(1f);
        var gold = int.Parse(f.Buttons.GoldByVideoLabel!.text);
        f.Buttons.AdGoldVideoButton!.onClick.Invoke();
        var screen = f.Buttons.VideoScreen!;
        f.StepUntil(() => screen.gameObject.activeSelf, "the video screen");
        // The screen is up but the video has not ended, so nothing may be paid yet. Starting from
        // zero gold lets the final balance be compared with the label directly.
        Assert.Equal(0, f.Data.Gold);
        f.Seconds(screen._Length + 0.5f);
        f.StepUntil(() => f.Data.Gold == gold, "the reward");
        Assert.False(screen.gameObject.activeSelf);
        // The view count is read from the backend, so the pending writes must be flushed before it
        // is asked for.
        f.StepUntil(() => backend.Flush(TimeSpan.FromSeconds(1)), "the writes");
        var views = (await backend.RewardedVideos.CountViewsAsync("Rewarded_Android").Soon()).Ok();
        Assert.Equal(1, views[VideoShowResult.Finished]);
    }

    [Fact]
    public async Task Leaving_the_hub_takes_its_video_screen_and_checkout_away_from_the_sandbox()
    {
        using var temp = new TempFolder();
        using var backend = await Backends.OpenAsync(temp.Path);
        using var f = new HubFixture(d =>
        {
            Runtime.Current!.SetService<IRewardedVideoService>(backend.RewardedVideos);
            Runtime.Current!.SetService<IPurchaseService>(backend.Purchases);
        });
        // The hub hooks its video screen and checkout into services that outlive it. Seeing both
        // set first gives the null checks below their meaning; a hook left behind would lead into
        // a scene that is gone.
        Assert.NotNull(backend.RewardedVideos.Player);
        Assert.NotNull(backend.Purchases.Checkout);
        f.Runtime.Scenes.LoadNow(GameScene.Name);
        f.Step(2);
        Assert.Null(backend.RewardedVideos.Player);
        Assert.Null(backend.Purchases.Checkout);
    }
}
