using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Hub;

/// <summary>What the store tells the purchase service about a purchase it was handed.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Credited (or known already): the service may forget it.</summary>
    Complete,
    /// <summary>Not credited: the service keeps it and gives it again later.</summary>
    Pending,
}

/// <summary>
/// The hub's store of diamond packs. It sets the purchase service up with the packs, starts a purchase
/// when a pack's buy button is pressed, and credits the pack's diamonds when the service reports the
/// purchase paid. A purchase is confirmed to the service only after its diamonds were added and the
/// profile saved, so one paid while the game was closed (or that stopped in between) is given again
/// at the next start and credited then; one purchase is never credited twice in a run.
/// </summary>
public sealed class StoreManager : Singleton<StoreManager>
{
    public string _CurrencySymbol = "€";

    // The set-up service, shared by every store manager of the run (the hub is loaded again and again):
    // kept by the run, so another run starts without it.
    private sealed class RunState
    {
        public IPurchaseService? Controller, ExtensionProvider;
        public IReadOnlyList<StoreProductInfo> Products = [];
        // Purchases credited this run, by transaction: a second notice of one of them pays nothing.
        public readonly HashSet<string> Credited = new(StringComparer.Ordinal);
        public bool Initializing;
    }

    private static readonly RunState s_withoutRun = new();

    private static RunState Run
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime == null) return s_withoutRun;
            var state = runtime.TryGetService<RunState>();
            if (state == null) { state = new RunState(); runtime.SetService(state); }
            return state;
        }
    }

    private static IPurchaseService? m_StoreController { get => Run.Controller; set => Run.Controller = value; }
    private static IPurchaseService? m_StoreExtensionProvider { get => Run.ExtensionProvider; set => Run.ExtensionProvider = value; }
    private static IReadOnlyList<StoreProductInfo> s_products { get => Run.Products; set => Run.Products = value; }
    private static HashSet<string> s_credited => Run.Credited;
    private static bool s_initializing { get => Run.Initializing; set => Run.Initializing = value; }

    public List<StoreProduct> StoreProducts = new();

    /// <summary>The store panel's message line: what became of the last purchase.</summary>
    public Text? _MessageText;

    /// <summary>The sandbox checkout the embedded purchase service asks before a purchase.</summary>
    public SandboxCheckout? _Checkout;

    /// <summary>The line that says no real money is taken; shown while the purchases are the embedded sandbox's.</summary>
    public GameObject? _SandboxNotice;

    private DataManager? _dataManager;
    private string? _purchasing;

    public string CurrencySymbol => _CurrencySymbol;

    /// <summary>True while a purchase started here waits for the service's answer; the buy buttons are off meanwhile.</summary>
    public bool PurchaseInProgress => _purchasing != null;

    /// <summary>The last message shown to the player (its text-table key), for the panel and the tests.</summary>
    public string? LastMessageKey { get; private set; }

    private static IPurchaseService? FindService() =>
        GameServices.Find<IPurchaseService>() ?? GameServices.Find<IOnlineServices>()?.Purchases;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        if (FindService() is { IsSandbox: true } sandbox && _Checkout.IsAlive()) sandbox.Checkout = _Checkout.Open;
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        _dataManager = GameServices.Data;
        if (_SandboxNotice.IsAlive()) _SandboxNotice.SetActive(FindService() is { IsSandbox: true });
        if (m_StoreController == null) InitializePurchasing();
        else CreditUnconfirmedPurchases();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsDuplicate) return;
        // The checkout goes with the scene; the service must not call a dialogue that is gone.
        if (FindService() is { IsSandbox: true } sandbox && _Checkout is not null && ReferenceEquals(sandbox.Checkout?.Target, _Checkout)) sandbox.Checkout = null;
    }

    /// <summary>Whether the purchase service has been set up for this run.</summary>
    public static bool IsSetUp => IsInitialized();

    private static bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    /// <summary>Sets the purchase service up with every pack as a consumable product; nothing when it already is.</summary>
    public void InitializePurchasing()
    {
        if (IsInitialized() || s_initializing) return;
        var service = FindService();
        if (service == null)
        {
            OnInitializeFailed("there is no purchase service");
            return;
        }
        var ids = StoreProducts.Select(p => p.ProductID).Where(id => !string.IsNullOrWhiteSpace(id)).ToList();
        s_initializing = true;
        service.InitializeAsync(ids).ThenOnMainThread(result =>
        {
            s_initializing = false;
            if (result.Succeeded) OnInitialized(service, result.Value);
            else OnInitializeFailed(result.Error + ": " + result.Message);
        });
    }

    public void OnInitialized(IPurchaseService controller, IReadOnlyList<StoreProductInfo> products)
    {
        Log.Info("OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = controller;
        s_products = products;
        CreditUnconfirmedPurchases();
    }

    public void OnInitializeFailed(string error) =>
        Log.Error("OnInitializeFailed InitializationFailureReason:" + error);

    /// <summary>The first pack of the catalogue with that name; an empty record (no identifier, nothing, no price) when none.</summary>
    public StoreProduct GetStoreProductByEStoreItem(EStoreItem eStoreItem)
    {
        foreach (var product in StoreProducts)
            if (product.EStoreItem == eStoreItem) return product;
        Log.Warning("Couldn't find the store pack " + eStoreItem);
        return StoreProduct.Empty(eStoreItem);
    }

    /// <summary>Whether a pack's buy button can be pressed now.</summary>
    public bool CanBuy(StoreProduct product) => !PurchaseInProgress && product.Amount > 0 && !string.IsNullOrWhiteSpace(product.ProductID);

    public void BuyStoreItem(EStoreItem eStoreItem) => BuyProductID(GetStoreProductByEStoreItem(eStoreItem).ProductID);

    private void BuyProductID(string productId)
    {
        if (PurchaseInProgress) return;
        if (!IsInitialized())
        {
            Log.Error("BuyProductID FAIL. Not initialized.");
            Show(StoreTexts.Unavailable);
            // Set-up failed earlier (a service that was not there yet): try again for the next press.
            InitializePurchasing();
            return;
        }
        var product = s_products.FirstOrDefault(p => p.ProductId == productId);
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Error("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            Show(StoreTexts.Unavailable);
            return;
        }
        Log.Info(string.Format("Purchasing product asychronously: '{0}'", product.ProductId));
        _purchasing = product.ProductId;
        Show(StoreTexts.Purchasing);
        m_StoreController!.PurchaseAsync(product.ProductId).ThenOnMainThread(result =>
        {
            _purchasing = null;
            if (result.Succeeded) ProcessPurchase(result.Value, restored: false);
            else OnPurchaseFailed(product.ProductId, result.Error, result.Message);
        });
    }

    /// <summary>
    /// A paid purchase, just made or given again by the service: credits the packs whose identifier it
    /// names, saves, then confirms it. One already credited this run is only confirmed again; one for a
    /// product the catalogue does not know is left with the service, so nothing paid is thrown away.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseReceipt args, bool restored)
    {
        var data = _dataManager ?? GameServices.Data;
        if (s_credited.Contains(args.TransactionId))
        {
            Log.Info($"ProcessPurchase: '{args.ProductId}' ({args.TransactionId}) was credited already; nothing more is added.");
            Confirm(args);
            return PurchaseProcessingResult.Complete;
        }
        var matches = StoreProducts.Where(p => string.Equals(p.ProductID, args.ProductId, StringComparison.Ordinal)).ToList();
        if (matches.Count == 0)
        {
            Log.Error(string.Format("ProcessPurchase: FAIL. Unrecognized product: '{0}'", args.ProductId) + "; it is kept with the purchase service.");
            return PurchaseProcessingResult.Pending;
        }
        if (data == null)
        {
            Log.Error($"Couldn't credit the purchase of '{args.ProductId}': there is no profile; it is kept with the purchase service.");
            return PurchaseProcessingResult.Pending;
        }
        s_credited.Add(args.TransactionId);
        var total = 0;
        foreach (var product in matches)
        {
            Log.Info(string.Format("ProcessPurchase: PASS. Product: '{0}'", args.ProductId));
            data.AddDiamond(product.Amount);
            total += product.Amount;
        }
        // The save above is queued before the confirmation, so the service forgets the purchase only once the diamonds are kept.
        Confirm(args);
        Show(restored ? StoreTexts.PurchaseRestored : StoreTexts.PurchaseComplete, total);
        // Given again at the hub's start, the store is closed: the warning box tells the player.
        if (restored && !(_MessageText.IsAlive() && _MessageText.gameObject.activeInHierarchy))
            CastleSceneManager.Current?.DisplayWarningMessage(Text(StoreTexts.PurchaseRestored, total));
        return PurchaseProcessingResult.Complete;
    }

    private void Confirm(PurchaseReceipt args)
    {
        var service = m_StoreController ?? FindService();
        service?.ConfirmPurchaseAsync(args.TransactionId).ThenOnMainThread(r =>
        {
            if (r.Failed) Log.Error($"Couldn't confirm the purchase {args.TransactionId}: {r.Message}; it will be given again and recognised then.");
        });
    }

    public void OnPurchaseFailed(string productId, OnlineError failureReason, string message)
    {
        Log.Info(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1} ({2})", productId, failureReason, message));
        Show(failureReason == OnlineError.Cancelled ? StoreTexts.PurchaseCancelled : StoreTexts.PurchaseFailed);
    }

    /// <summary>Asks the service for purchases paid but never credited and credits them.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Error("RestorePurchases FAIL. Not initialized.");
            return;
        }
        Log.Info("RestorePurchases started ...");
        CreditUnconfirmedPurchases(report: true);
    }

    private void CreditUnconfirmedPurchases(bool report = false)
    {
        var service = m_StoreExtensionProvider;
        if (service == null) return;
        service.GetUnconfirmedPurchasesAsync().ThenOnMainThread(result =>
        {
            if (report)
                Log.Info("RestorePurchases continuing: " + result.Succeeded + ". If no further messages, no purchases available to restore.");
            if (result.Failed)
            {
                Log.Error("Couldn't read the purchases not yet credited: " + result.Message);
                return;
            }
            foreach (var receipt in result.Value) ProcessPurchase(receipt, restored: true);
        });
    }

    private void Show(string key, int number = 0)
    {
        LastMessageKey = key;
        if (!_MessageText.IsAlive()) return;
        _MessageText.text = Text(key, number);
        _MessageText.color = key switch
        {
            StoreTexts.PurchaseComplete or StoreTexts.PurchaseRestored => Skin.InkGreen,
            StoreTexts.PurchaseCancelled or StoreTexts.Purchasing => Skin.Ink,
            _ => UIBuild.Hex("#b3362a"),
        };
    }

    private static string Text(string key, int number)
    {
        var text = GameServices.Localization?.GetTextByLocalizationIDString(key);
        return LocalizationManager.FillPlaceholders(string.IsNullOrEmpty(text) ? key : text, number);
    }

    /// <summary>Clears the message line (the panel opens without the last purchase's message).</summary>
    public void ClearMessage()
    {
        LastMessageKey = null;
        if (_MessageText.IsAlive()) _MessageText.text = "";
    }
}
