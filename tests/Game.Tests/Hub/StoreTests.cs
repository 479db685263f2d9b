/*
 * Tests the diamond store from set-up to credit, first against a scripted purchase service and
 * then against the embedded sandbox. ScriptedPurchases records what the store asks of it and
 * answers as each test decides, and the Hub helper registers it before the hub starts. Answers may
 * arrive from worker threads, so tests run frames with StepUntil until a result shows, then call
 * Settle to catch anything extra. The rule behind most cases is the order credit, save, confirm,
 * with one credit for each transaction.
 */
using System.Text.Json;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Tests.Data;

namespace Rampart.Game.Tests.Hub;

/// <summary>A purchase service whose answers the test chooses.</summary>
internal sealed class ScriptedPurchases : IPurchaseService
{
    /// <summary>
    /// While set, InitializeAsync notes the ids it was given but answers with a network error and
    /// leaves IsInitialized false. Clearing it lets a later attempt succeed.
    /// </summary>
    public bool FailSetUp;
    /// <summary>
    /// Grows with each set-up, failed ones included: three packs give 3 entries after one attempt
    /// and 6 after two.
    /// </summary>
    public readonly List<string> SetUpWith = new();
    public readonly List<string> Confirmed = new();
    /// <summary>
    /// Filled by the tests alone, since PurchaseAsync does not add to it. Confirming a transaction
    /// takes its receipt out again.
    /// </summary>
    public readonly List<PurchaseReceipt> Unconfirmed = new();
    public readonly List<string> Asked = new();
    /// <summary>The answer to a purchase (paid when not set); an answer of null leaves it waiting (see <see cref="Finish"/>).</summary>
    public Func<string, OnlineResult<PurchaseReceipt>?>? Answer;
    /// <summary>
    /// Holds only the latest purchase left waiting. Finish needs one to exist, so an answer of null
    /// must have come first.
    /// </summary>
    private TaskCompletionSource<OnlineResult<PurchaseReceipt>>? _waiting;
    private int _next;

    public bool IsInitialized { get; private set; }

    public bool IsSandbox => false;
    public Func<string, Task<bool>>? Checkout { get; set; }

    /// <summary>
    /// Each call makes a new transaction, tx-1, then tx-2. To report the same purchase twice, a
    /// test must keep the receipt and pass it again.
    /// </summary>
    public PurchaseReceipt Receipt(string productId) => new("tx-" + ++_next, productId, DateTimeOffset.UnixEpoch);

    public Task<OnlineResult<IReadOnlyList<StoreProductInfo>>> InitializeAsync(IReadOnlyList<string> consumableProductIds)
    {
        // Recorded before the failure check, so that tests can see an attempt that failed.
        SetUpWith.AddRange(consumableProductIds);
        if (FailSetUp) return Task.FromResult(OnlineResult<IReadOnlyList<StoreProductInfo>>.Fail(OnlineError.Network, "no store"));
        IsInitialized = true;
        IReadOnlyList<StoreProductInfo> products = consumableProductIds.Select(id => new StoreProductInfo(id, true)).ToList();
        return Task.FromResult(OnlineResult<IReadOnlyList<StoreProductInfo>>.Success(products));
    }

    public Task<OnlineResult<PurchaseReceipt>> PurchaseAsync(string productId)
    {
        Asked.Add(productId);
        // Two kinds of null differ here: no Answer function means the purchase is paid at once,
        // while a function that returns null leaves it open until Finish.
        var answer = Answer == null ? OnlineResult<PurchaseReceipt>.Success(Receipt(productId)) : Answer(productId);
        if (answer != null) return Task.FromResult(answer);
        // The option keeps the store's continuation from running inside the test's call to Finish,
        // so the answer arrives later, as from a real service.
        _waiting = new TaskCompletionSource<OnlineResult<PurchaseReceipt>>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _waiting.Task;
    }

    public void Finish(OnlineResult<PurchaseReceipt> answer) => _waiting!.TrySetResult(answer);

    public Task<OnlineResult> ConfirmPurchaseAsync(string transactionId)
    {
        // The lock is shared with the save handler of a test, which reads the count while a
        // confirmation may be arriving on another thread.
        lock (Confirmed) Confirmed.Add(transactionId);
        Unconfirmed.RemoveAll(r => r.TransactionId == transactionId);
        return Task.FromResult(OnlineResult.Ok);
    }

    /// <summary>
    /// Hands out a copy, so that confirming one receipt does not change the list the store is still
    /// going through.
    /// </summary>
    public Task<OnlineResult<IReadOnlyList<PurchaseReceipt>>> GetUnconfirmedPurchasesAsync() =>
        Task.FromResult(OnlineResult<IReadOnlyList<PurchaseReceipt>>.Success(Unconfirmed.ToList()));
}

internal static class HubWaits
{
    /// <summary>Steps the hub until the condition holds; the services answer on worker threads, so this waits a little between frames.</summary>
    public static void StepUntil(this HubFixture f, Func<bool> condition, string what) =>
        Assert.True(Wait.Until(condition, () => f.Step(), maxRealSeconds: 20, sleepMs: 2), "Timed out waiting for " + what);

    /// <summary>A few frames with pauses, for "nothing more happens" checks.</summary>
    public static void Settle(this HubFixture f)
    {
        // Ten frames with 5 ms pauses give worker threads at least 50 ms to deliver a late answer
        // before a test concludes that nothing more happened.
        for (var i = 0; i < 10; i++) { f.Step(); Thread.Sleep(5); }
    }
}

public class StoreTests
{
    /// <summary>
    /// The service is registered inside the fixture's callback so that the store finds it when the
    /// hub starts. The test's own changes to the data come after it.
    /// </summary>
    private static HubFixture Hub(IPurchaseService service, Action<DataManager>? prepare = null) => new(d =>
    {
        Runtime.Current!.SetService(service);
        prepare?.Invoke(d);
    });

    /// <summary>
    /// Read anew at each use, so it follows the hub of the running test.
    /// </summary>
    private static StoreManager Store => StoreManager.Instance!;

    /// <summary>
    /// Reads the amount from the saved text itself, which proves that the credit reached the save
    /// and not just memory. A document without the field makes the test fail.
    /// </summary>
    private static int SavedDiamonds(string document)
    {
        using var doc = JsonDocument.Parse(document);
        return doc.RootElement.GetProperty("Diamond").GetInt32();
    }

    [Fact]
    public void The_packs_come_from_the_content_and_set_the_service_up_in_catalogue_order()
    {
        var service = new ScriptedPurchases();
        using var f = Hub(service);
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        // Compares the whole list, so it checks the order and also that the set-up ran once: a
        // second run would leave six ids.
        Assert.Equal(["buy_500_diamonds", "buy_2000_diamonds", "buy_5000_diamonds"], service.SetUpWith);
        Assert.Equal([500, 2000, 5000], Store.StoreProducts.Select(p => p.Amount));
        // Only the embedded sandbox says that no real money is taken.
        Assert.False(Store._SandboxNotice!.activeSelf);
    }

    [Fact]
    public void A_completed_purchase_credits_the_pack_once_saves_it_and_only_then_confirms_it()
    {
        var service = new ScriptedPurchases();
        using var f = Hub(service, d => d.Diamond = 7);
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        // Notes, at each save, how many confirmations had been made by then. The expected [0] says
        // two things: one save took place, and nothing was confirmed before it.
        var confirmedAtSave = new List<int>();
        f.Data.SaveRequested += (_, _) => { lock (service.Confirmed) confirmedAtSave.Add(service.Confirmed.Count); };
        // Drops the saves made while the hub started, so that Single below counts only the
        // purchase's.
        f.Saves.Clear();

        Store.BuyStoreItem(EStoreItem.buy_2000_diamonds);
        f.StepUntil(() => service.Confirmed.Count == 1, "the confirmation");
        // Leaves time for a second credit or save to appear before the totals are read: 7 + 2000
        // must stay at 2007.
        f.Settle();

        Assert.Equal(["buy_2000_diamonds"], service.Asked);
        Assert.Equal(2007, f.Data.Diamond);
        Assert.Equal(2007, SavedDiamonds(Assert.Single(f.Saves)));
        Assert.Equal([0], confirmedAtSave);
        Assert.Equal(StoreTexts.PurchaseComplete, Store.LastMessageKey);
        Assert.False(Store.PurchaseInProgress);
    }

    [Fact]
    public void A_second_press_on_a_pack_while_its_checkout_is_open_asks_for_nothing_more_and_the_pack_is_paid_once()
    {
        // A null answer keeps the checkout open until Finish is called, which holds the store in
        // the state under test.
        var service = new ScriptedPurchases { Answer = _ => null };
        using var f = Hub(service, d => d.Diamond = 7);
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");

        Store.BuyStoreItem(EStoreItem.buy_500_diamonds);
        Store.BuyStoreItem(EStoreItem.buy_500_diamonds);
        f.Step(3);
        // A press on another pack some frames later is turned away too: the open purchase blocks
        // the whole store, not just its own pack.
        Store.BuyStoreItem(EStoreItem.buy_2000_diamonds);
        Assert.Equal(["buy_500_diamonds"], service.Asked);

        service.Finish(OnlineResult<PurchaseReceipt>.Success(service.Receipt("buy_500_diamonds")));
        f.StepUntil(() => service.Confirmed.Count == 1, "the confirmation");
        f.Settle();
        // 7 + 500: neither the repeated press nor the other pack adds anything.
        Assert.Equal(507, f.Data.Diamond);
    }

    [Fact]
    public void The_same_purchase_reported_twice_pays_once()
    {
        var service = new ScriptedPurchases();
        using var f = Hub(service);
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        var receipt = service.Receipt("buy_500_diamonds");
        var before = f.Data.Diamond;
        Assert.Equal(PurchaseProcessingResult.Complete, Store.ProcessPurchase(receipt, restored: false));
        // The same transaction comes back, this time as a restored one. It is still answered with
        // Complete, so that the service can let go of it, but it adds no second 500 and no second
        // save.
        Assert.Equal(PurchaseProcessingResult.Complete, Store.ProcessPurchase(receipt, restored: true));
        Assert.Equal(before + 500, f.Data.Diamond);
        Assert.Single(f.Saves);
    }

    [Fact]
    public void A_purchase_of_a_product_the_store_does_not_sell_is_kept_with_the_service()
    {
        var service = new ScriptedPurchases();
        using var f = Hub(service);
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        var before = f.Data.Diamond;
        // Pending tells the service to keep the purchase. An unknown product is therefore not
        // credited, saved or confirmed.
        Assert.Equal(PurchaseProcessingResult.Pending, Store.ProcessPurchase(service.Receipt("buy_9_diamonds"), restored: true));
        f.Settle();
        Assert.Equal(before, f.Data.Diamond);
        Assert.Empty(service.Confirmed);
        Assert.Empty(f.Saves);
    }

    /// <summary>
    /// Cancelling has a message of its own, while the two kinds of failure share one.
    /// </summary>
    public static TheoryData<OnlineError, string> Refusals => new()
    {
        { OnlineError.Cancelled, StoreTexts.PurchaseCancelled },
        { OnlineError.Network, StoreTexts.PurchaseFailed },
        { OnlineError.Unavailable, StoreTexts.PurchaseFailed },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_cancelled_or_failed_purchase_credits_nothing_and_tells_the_player(OnlineError error, string message)
    {
        var service = new ScriptedPurchases { Answer = _ => OnlineResult<PurchaseReceipt>.Fail(error, "refused") };
        using var f = Hub(service);
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        // The store is opened because the message is checked on its label as well as by its key.
        f.Buttons.DisplayStore(true);
        f.Step(2);
        var before = f.Data.Diamond;
        Store.BuyStoreItem(EStoreItem.buy_500_diamonds);
        f.StepUntil(() => !Store.PurchaseInProgress, "the answer");
        f.Settle();
        Assert.Equal(before, f.Data.Diamond);
        Assert.Empty(f.Saves);
        Assert.Empty(service.Confirmed);
        Assert.Equal(message, Store.LastMessageKey);
        Assert.Equal(f.Runtime.TryGetService<LocalizationManager>()!.GetTextByLocalizationIDString(message), Store._MessageText!.text);
        // Guards the comparison above, which would also hold if the lookup and the label were both
        // empty.
        Assert.NotEmpty(Store._MessageText.text);
    }

    [Fact]
    public void A_store_that_could_not_be_set_up_says_so_and_tries_again_at_the_next_press()
    {
        var service = new ScriptedPurchases { FailSetUp = true };
        using var f = Hub(service);
        // The ids are noted as soon as the service is asked, so this shows only that the first
        // attempt began, not that the store has heard of its failure.
        f.StepUntil(() => service.SetUpWith.Count == 3, "the set-up");
        // Its failure comes back through the main thread: wait for it, however loaded the machine is.
        f.StepUntil(() => Runtime.Current!.Logger.Recent().Count(l => l.Message.Contains("OnInitializeFailed", StringComparison.Ordinal)) == 1, "the set-up's failure");
        f.Settle();
        // Cleared before the press, because that press starts the second set-up, which must now
        // succeed.
        service.FailSetUp = false;
        Store.BuyStoreItem(EStoreItem.buy_500_diamonds);
        Assert.Equal(StoreTexts.Unavailable, Store.LastMessageKey);
        // The press that finds the store unavailable is not remembered as an order. The player has
        // to press again once the set-up is done, as happens below.
        Assert.Empty(service.Asked);
        f.StepUntil(() => StoreManager.IsSetUp, "the second set-up");
        f.Settle();
        Store.BuyStoreItem(EStoreItem.buy_500_diamonds);
        f.StepUntil(() => service.Confirmed.Count == 1, "the purchase");
    }

    [Fact]
    public void While_a_purchase_waits_for_its_answer_the_buy_buttons_are_off_and_a_second_press_buys_nothing()
    {
        var service = new ScriptedPurchases { Answer = _ => null };
        using var f = Hub(service);
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        f.Buttons.DisplayStore(true);
        f.Step(2);
        // The argument includes inactive tiles, so that none is left out of the checks.
        var tiles = EngineObject.FindObjectsOfType<ItemStore>(true);
        Assert.All(tiles, t => Assert.True(t._BuyButton!.interactable));
        Store.BuyStoreItem(EStoreItem.buy_500_diamonds);
        // A frame runs before the buttons are read, so that the tiles can take up the new state.
        // The same is done after the answer.
        f.Step();
        Assert.All(tiles, t => Assert.False(t._BuyButton!.interactable));
        Store.BuyStoreItem(EStoreItem.buy_5000_diamonds);
        // The refusal does not rest on the buttons alone: BuyStoreItem was called directly and
        // still sent nothing to the service.
        Assert.Equal(["buy_500_diamonds"], service.Asked);
        service.Finish(OnlineResult<PurchaseReceipt>.Success(service.Receipt("buy_500_diamonds")));
        f.StepUntil(() => !Store.PurchaseInProgress, "the answer");
        f.Step();
        Assert.All(tiles, t => Assert.True(t._BuyButton!.interactable));
    }

    [Fact]
    public void Purchases_paid_while_the_game_was_closed_are_credited_at_the_hub_start_and_the_player_is_told()
    {
        var service = new ScriptedPurchases();
        // Both receipts are in place before the hub exists, so its start is what has to find them.
        service.Unconfirmed.Add(service.Receipt("buy_500_diamonds"));
        service.Unconfirmed.Add(service.Receipt("buy_5000_diamonds"));
        using var f = Hub(service, d => d.Diamond = 1);
        f.StepUntil(() => service.Confirmed.Count == 2, "the confirmations");
        f.Settle();
        // 1 + 500 + 5000. The last save must hold the full sum, since both purchases have been
        // confirmed and will not be offered again.
        Assert.Equal(5501, f.Data.Diamond);
        Assert.Equal(5501, SavedDiamonds(f.Saves[^1]));
        Assert.True(f.Buttons.WarningMessage!.activeSelf);
        Assert.Contains("5000", f.Hub._WarningMessageText!.text);
    }

    [Fact]
    public void Restoring_credits_what_the_service_still_holds_unconfirmed()
    {
        var service = new ScriptedPurchases();
        using var f = Hub(service, d => d.Diamond = 0);
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        // Lets the start finish its own search for unconfirmed purchases. The receipt added next
        // can then be found only through RestorePurchases.
        f.Settle();
        service.Unconfirmed.Add(service.Receipt("buy_2000_diamonds"));
        Store.RestorePurchases();
        f.StepUntil(() => service.Confirmed.Count == 1, "the confirmation");
        Assert.Equal(2000, f.Data.Diamond);
        // The confirmation removed the receipt from the service, so a second restore has nothing
        // to credit and the total stays at 2000.
        Store.RestorePurchases();
        f.Settle();
        Assert.Equal(2000, f.Data.Diamond);
    }

    [Theory]
    [InlineData(Language.FRANCAIS, "4,99€", "17,99€")]
    [InlineData(Language.ENGLISH, "4.99€", "17.99€")]
    public void Tiles_show_the_diamonds_and_the_price_as_the_language_writes_numbers(Language language, string first, string second)
    {
        using var f = Hub(new ScriptedPurchases(), d => d.Language = language);
        f.Buttons.DisplayStore(true);
        f.Step(2);
        // Sorted by pack, so the checks do not depend on the order in which the search returns the
        // tiles.
        var tiles = EngineObject.FindObjectsOfType<ItemStore>(true).OrderBy(t => t._EStoreItem).ToList();
        Assert.Equal(["500", "2000", "5000"], tiles.Select(t => t._DiamondAmount!.text));
        Assert.Equal(first, tiles[0]._PriceAmount!.text);
        Assert.Equal(second, tiles[1]._PriceAmount!.text);
    }

    [Fact]
    public void A_tile_whose_pack_is_missing_shows_nothing_to_sell_and_cannot_buy()
    {
        var service = new ScriptedPurchases();
        // The pack is taken out of the content before the hub starts, while its tile remains in
        // the store and has to cope without it.
        using var f = Hub(service, d => d._StoreConfig.StoreProducts.RemoveAll(p => p.EStoreItem == EStoreItem.buy_5000_diamonds));
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        f.Buttons.DisplayStore(true);
        f.Step(2);
        var tile = EngineObject.FindObjectsOfType<ItemStore>(true).Single(t => t._EStoreItem == EStoreItem.buy_5000_diamonds);
        Assert.Equal("0", tile._DiamondAmount!.text);
        // Only the start is compared, because the price text may go on after the number, as with a
        // currency sign.
        Assert.StartsWith("0", tile._PriceAmount!.text);
        Assert.False(tile._BuyButton!.interactable);
    }
}

/// <summary>The store with the embedded sandbox service and the hub's own checkout dialogue.</summary>
public class SandboxStoreTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_checkout_says_no_real_money_is_taken_and_pays_only_when_approved(bool approve)
    {
        // Declared first so that it is disposed last: the folder is released only after the hub
        // and the backend that uses it.
        using var temp = new TempFolder();
        using var backend = await Backends.OpenAsync(temp.Path);
        using var f = new HubFixture(d => { Runtime.Current!.SetService<IPurchaseService>(backend.Purchases); d.Diamond = 3; d.Language = Language.ENGLISH; });
        f.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        f.Buttons.DisplayStore(true);
        f.Step(2);
        var store = StoreManager.Instance!;
        Assert.True(store._SandboxNotice!.activeInHierarchy);
        var tile = EngineObject.FindObjectsOfType<ItemStore>(true).Single(t => t._EStoreItem == EStoreItem.buy_500_diamonds);
        // Goes through the tile's button, so the whole path from press to checkout is covered,
        // unlike the tests that call BuyStoreItem directly.
        tile._BuyButton!.onClick.Invoke();
        var checkout = store._Checkout!;
        f.StepUntil(() => checkout.IsOpen, "the checkout");
        Assert.True(checkout.gameObject.activeInHierarchy);
        Assert.Equal("500", checkout._Amount!.text);
        var notice = checkout.GetComponentsInChildren<HubLocalizedLabel>(true).Single(l => l.Key == StoreTexts.CheckoutNotice);
        Assert.Contains("no real money", notice.GetComponent<Rampart.Engine.UI.Text>()!.text);

        // Closing the front panel counts as a refusal: the waiting purchase must end as cancelled
        // rather than stay open.
        if (approve) checkout.Pay(); else f.Buttons.CloseFrontPanel();
        f.StepUntil(() => !store.PurchaseInProgress, "the answer");
        // Waits until the backend has written everything, so that the list of unconfirmed
        // purchases read below is final.
        f.StepUntil(() => backend.Flush(TimeSpan.FromSeconds(1)), "the writes");
        f.Settle();
        Assert.False(checkout.gameObject.activeSelf);
        // Approved, 3 + 500 = 503; refused, the 3 diamonds are untouched.
        Assert.Equal(approve ? 503 : 3, f.Data.Diamond);
        Assert.Equal(approve ? StoreTexts.PurchaseComplete : StoreTexts.PurchaseCancelled, store.LastMessageKey);
        Assert.True(f.Buttons.Store!.activeSelf, "the store stays open");
        // Empty in both cases, for different reasons: the approved purchase has been confirmed,
        // and the refused one was never paid.
        Assert.Empty((await backend.Purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok());
    }

    [Fact]
    public async Task A_purchase_paid_just_before_the_game_stopped_is_credited_once_at_the_next_start()
    {
        using var temp = new TempFolder();
        // This backend is closed at the end of the block, before the next one opens the same
        // folder. The paid purchase passes between them only through what was stored there.
        using (var first = await Backends.OpenAsync(temp.Path))
        {
            (await first.Purchases.InitializeAsync(["buy_2000_diamonds"]).Soon()).Ok();
            // Approves without a dialogue, since no hub is running to show one.
            first.Purchases.Checkout = _ => Task.FromResult(true);
            (await first.Purchases.PurchaseAsync("buy_2000_diamonds").Soon()).Ok();
            // The game stopped here: the diamonds were never added, the purchase never confirmed.
        }
        using var backend = await Backends.OpenAsync(temp.Path);
        using (var f = new HubFixture(d => { Runtime.Current!.SetService<IPurchaseService>(backend.Purchases); d.Diamond = 0; }))
        {
            f.StepUntil(() => f.Data.Diamond == 2000, "the credit");
            f.StepUntil(() => backend.Flush(TimeSpan.FromSeconds(1)), "the writes");
            f.Settle();
            // Checked again after the writes and some more frames, so that a second credit of the
            // same purchase would show as 4000.
            Assert.Equal(2000, f.Data.Diamond);
        }
        Assert.Empty((await backend.Purchases.GetUnconfirmedPurchasesAsync().Soon()).Ok());
        // The next start finds nothing more to credit.
        using var again = new HubFixture(d => { Runtime.Current!.SetService<IPurchaseService>(backend.Purchases); d.Diamond = 2000; });
        again.StepUntil(() => StoreManager.IsSetUp, "the set-up");
        // Lets the backend finish its pending work before the final check, so that a late credit
        // is not missed.
        again.StepUntil(() => backend.Flush(TimeSpan.FromSeconds(1)), "the reads");
        again.Settle();
        Assert.Equal(2000, again.Data.Diamond);
    }
}
