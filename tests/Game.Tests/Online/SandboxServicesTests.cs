/*
 * Tests the sandbox versions of analytics, purchases, rewarded videos and identity sign-in that an
 * embedded backend offers. Purchases, videos and identity kits first need InitializeAsync, and
 * then a delegate that plays the user's part: Checkout, Player or Prompt. The tests supply these
 * delegates to approve, refuse, fail or wait, and check the error or record that follows.
 * Purchases are also checked across a second opening of the same folder.
 */
using Rampart.Game.Online;

namespace Rampart.Game.Tests;

public sealed class SandboxServicesTests : IDisposable
{
    private const string Pack = "buy_500_diamonds";
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Analytics_keep_events_in_order_with_the_kind_of_each_parameter()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        // The text "3" and the number 3 must stay different kinds when the events are read back.
        var parameters = new[] { AnalyticsParameter.Of("stars", "3"), AnalyticsParameter.Of(AnalyticsNames.ParameterLevel, 3) };
        backend.Analytics.LogEvent("reward_claimed", parameters);
        // Changes the caller's array after the call has returned; the logged event must still hold
        // the value it was given.
        parameters[0] = AnalyticsParameter.Of("stars", "changed after the call");
        backend.Analytics.LogEvent("reset_stat");
        // A blank name is dropped without an error, which is why three events are expected from
        // four calls.
        backend.Analytics.LogEvent("  ");
        backend.Analytics.LogEvent("lost", AnalyticsParameter.Of("hitter", "orc — l'ogre"), AnalyticsParameter.Of(AnalyticsNames.ParameterLevelName, "Quest_1"));

        var events = (await backend.Analytics.GetLoggedEventsAsync().Soon()).Ok();

        Assert.Equal(["reward_claimed", "reset_stat", "lost"], events.Select(e => e.Name));
        Assert.Equal([AnalyticsParameter.Of("stars", "3"), AnalyticsParameter.Of("level", 3)], events[0].Parameters);
        Assert.Empty(events[1].Parameters);
        Assert.Equal("orc — l'ogre", events[2].Parameters[0].Text);
    }

    [Fact]
    public async Task A_purchase_needs_the_store_set_up_an_offered_product_and_a_checkout()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        var purchases = backend.Purchases;
        Assert.Equal(OnlineError.Unavailable, (await purchases.PurchaseAsync(Pack).Soon()).Error);

        // The repeated product and the empty id are left out, and the rest keep the order in which
        // they were asked for.
        var products = (await purchases.InitializeAsync([Pack, "buy_2000_diamonds", Pack, ""]).Soon()).Ok();
        Assert.Equal([Pack, "buy_2000_diamonds"], products.Select(p => p.ProductId));
        Assert.True(purchases.IsInitialized);
        Assert.Equal(OnlineError.Unavailable, (await purchases.PurchaseAsync(Pack).Soon()).Error); // no checkout yet

        purchases.Checkout = _ => Task.FromResult(true);
        // With a checkout that approves, only the unoffered product can be the cause of this
        // refusal.
        Assert.Equal(OnlineError.Unavailable, (await purchases.PurchaseAsync("buy_9_diamonds").Soon()).Error);
        Assert.Empty((await purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok());
    }

    [Fact]
    public async Task A_paid_purchase_is_given_again_until_confirmed_even_after_a_restart()
    {
        string paid;
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
            (await backend.Purchases.InitializeAsync([Pack]).Soon()).Ok();
            var asked = new List<string>();
            var approve = false;
            // The lambda reads approve when it is called, so changing the variable turns the same
            // checkout from refusing to approving.
            backend.Purchases.Checkout = id => { asked.Add(id); return Task.FromResult(approve); };

            Assert.Equal(OnlineError.Cancelled, (await backend.Purchases.PurchaseAsync(Pack).Soon()).Error);
            approve = true;
            var receipt = (await backend.Purchases.PurchaseAsync(Pack).Soon()).Ok();
            // The cancelled attempt asked the checkout too, hence two entries for one paid
            // purchase.
            Assert.Equal([Pack, Pack], asked);
            Assert.Equal(Pack, receipt.ProductId);
            paid = receipt.TransactionId;
        } // the game stopped before crediting

        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            // This opening has neither signed in nor set up the store, yet the paid purchase must
            // be listed.
            var pending = (await backend.Purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok();
            Assert.Equal([paid], pending.Select(p => p.TransactionId));

            (await backend.Purchases.ConfirmPurchaseAsync(paid).Soon()).Ok();
            (await backend.Purchases.ConfirmPurchaseAsync(paid).Soon()).Ok();
            // Confirming the paid purchase twice succeeds above, so a repeated confirmation does
            // no harm, while an id that was not issued is reported as not found.
            Assert.Equal(OnlineError.NotFound, (await backend.Purchases.ConfirmPurchaseAsync("sandbox-unknown").Soon()).Error);
            Assert.Empty((await backend.Purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok());

            // Another player on this machine is not given it.
            (await backend.Auth.SignOutAsync().Soon()).Ok();
            (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
            Assert.Empty((await backend.Purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok());
        }
    }

    [Fact]
    public async Task A_failing_checkout_is_a_cancelled_purchase()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        (await backend.Purchases.InitializeAsync([Pack]).Soon()).Ok();
        // Throws before it returns any task, so PurchaseAsync has to guard the call itself as well
        // as the awaited answer.
        backend.Purchases.Checkout = _ => throw new InvalidOperationException("dialogue closed with the scene");
        Assert.Equal(OnlineError.Cancelled, (await backend.Purchases.PurchaseAsync(Pack).Soon()).Error);
        Assert.Empty((await backend.Purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok());
    }

    [Theory]
    [InlineData(VideoShowResult.Finished)]
    [InlineData(VideoShowResult.Skipped)]
    [InlineData(VideoShowResult.Failed)]
    public async Task Videos_are_ready_only_with_a_player_and_every_view_is_recorded(VideoShowResult outcome)
    {
        const string placement = "Rewarded_Android";
        using var backend = await Backends.OpenAsync(_folder.Path);
        var videos = backend.RewardedVideos;
        Assert.False(videos.IsReady(placement));
        (await videos.InitializeAsync("game-1").Soon()).Ok();
        // Initialising is not enough; a placement becomes ready once a Player is set.
        Assert.False(videos.IsReady(placement));
        Assert.Equal(OnlineError.Unavailable, (await videos.ShowAsync(placement).Soon()).Error);

        // Holds the video open until the test releases it, so that the state during a view can be
        // checked.
        var release = new TaskCompletionSource<VideoShowResult>();
        videos.Player = _ => release.Task;
        Assert.True(videos.IsReady(placement));
        // Deliberately not awaited yet: while this view runs, the placement is not ready and a
        // second view is refused.
        var showing = videos.ShowAsync(placement);
        Assert.False(videos.IsReady(placement));
        Assert.Equal(OnlineError.Unavailable, (await videos.ShowAsync(placement).Soon()).Error);
        release.SetResult(outcome);

        // A skipped or failed video is still a successful call, with the outcome as its value.
        Assert.Equal(outcome, (await showing.Soon()).Ok());
        Assert.True(videos.IsReady(placement));
        var counts = (await videos.CountViewsAsync(placement).Soon()).Ok();
        // The count is one, so the two refused attempts were not recorded as views.
        Assert.Equal(new Dictionary<VideoShowResult, int> { [outcome] = 1 }, counts);
    }

    [Fact]
    public async Task A_sandbox_identity_signs_in_to_the_same_account_every_time()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        var google = backend.IdentityKit(ProviderIds.Google)!;
        var facebook = backend.IdentityKit(ProviderIds.Facebook)!;
        Assert.Null(backend.IdentityKit("twitter.com"));
        // Both prompts capture this variable, so assigning it later changes what the user types at
        // the next sign-in.
        string? answer = "Ana@Example.com";
        backend.IdentityKits[ProviderIds.Google].Prompt = _ => Task.FromResult<string?>(answer);
        backend.IdentityKits[ProviderIds.Facebook].Prompt = _ => Task.FromResult<string?>(answer);
        Assert.Equal(OnlineError.Unavailable, (await google.SignInAsync().Soon()).Error); // not initialised
        (await google.InitializeAsync().Soon()).Ok();
        (await facebook.InitializeAsync().Soon()).Ok();

        var first = (await backend.Auth.SignInWithCredentialAsync((await google.SignInAsync().Soon()).Ok()).Soon()).Ok();
        // Differs from the first answer in case and outer spaces only, and must lead to the same
        // account.
        answer = " ana@example.com ";
        var again = (await backend.Auth.SignInWithCredentialAsync((await google.SignInAsync().Soon()).Ok()).Soon()).Ok();
        // Links to the account already signed in, so the user id stays and Facebook is added after
        // Google.
        var viaFacebook = (await backend.Auth.LinkWithCredentialAsync((await facebook.SignInAsync().Soon()).Ok()).Soon()).Ok();

        Assert.Equal(first.UserId, again.UserId);
        Assert.Equal("Ana@Example.com", first.Email);
        Assert.Equal(first.UserId, viaFacebook.UserId);
        Assert.Equal([ProviderIds.Google, ProviderIds.Facebook], viaFacebook.Providers);

        // A null answer stands for a user who closes the prompt, which is reported as a
        // cancellation.
        answer = null;
        Assert.Equal(OnlineError.Cancelled, (await google.SignInAsync().Soon()).Error);
    }
}
