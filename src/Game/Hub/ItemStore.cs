using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>One pack's tile in the store: its diamonds, its price in the current language, and the buy button.</summary>
public sealed class ItemStore : Behaviour
{
    public EStoreItem _EStoreItem;
    public Text? _DiamondAmount;
    public Text? _PriceAmount;
    public Button? _BuyButton;

    private StoreManager? _iapManager;
    private StoreProduct _storeProduct = new();
    private Language _shownLanguage;
    private bool _started;

    public StoreProduct StoreProduct => _storeProduct;

    protected override void Start()
    {
        _iapManager = GameServices.Find<StoreManager>();
        _storeProduct = _iapManager?.GetStoreProductByEStoreItem(_EStoreItem).Copy() ?? StoreProduct.Empty(_EStoreItem);
        if (_BuyButton.IsAlive()) _BuyButton.onClick.AddListener(Buy);
        _started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_started) Refresh();
    }

    private void Buy() => (_iapManager ?? GameServices.Find<StoreManager>())?.BuyStoreItem(_EStoreItem);

    private static Language CurrentLanguage => GameServices.Localization?.Language ?? GameServices.Data?.Language ?? Language.ENGLISH;

    /// <summary>Writes the amount and the price as the current language writes numbers.</summary>
    public void Refresh()
    {
        _shownLanguage = CurrentLanguage;
        if (_DiamondAmount.IsAlive()) _DiamondAmount.text = _storeProduct.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_PriceAmount.IsAlive()) _PriceAmount.text = StoreTexts.Price(_storeProduct.Price, _iapManager?.CurrencySymbol ?? "€", _shownLanguage);
    }

    protected override void Update()
    {
        if (CurrentLanguage != _shownLanguage) Refresh();
        if (_BuyButton.IsAlive())
        {
            var store = _iapManager ?? GameServices.Find<StoreManager>();
            _BuyButton.interactable = store != null && store.CanBuy(_storeProduct);
        }
    }
}

/// <summary>
/// The sandbox's checkout: a clearly labelled dialogue over the store that names the pack and its price
/// and says no real money is taken; pay approves the purchase, cancel (or closing the store) declines it.
/// </summary>
public sealed class SandboxCheckout : Behaviour
{
    public Text? _Amount;
    public Text? _Price;
    private TaskCompletionSource<bool>? _pending;

    public bool IsOpen => _pending != null;

    /// <summary>Shows the dialogue for the product (from any thread) and answers whether the player paid.</summary>
    public Task<bool> Open(string productId)
    {
        var pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var dispatcher = Runtime.Current?.Dispatcher;
        void Show()
        {
            if (IsDestroyed) { pending.TrySetResult(false); return; }
            _pending?.TrySetResult(false);
            _pending = pending;
            var store = GameServices.Find<StoreManager>();
            var product = store?.StoreProducts.FirstOrDefault(p => p.ProductID == productId) ?? new StoreProduct { ProductID = productId };
            var language = GameServices.Localization?.Language ?? Language.ENGLISH;
            if (_Amount.IsAlive()) _Amount.text = product.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_Price.IsAlive()) _Price.text = StoreTexts.Price(product.Price, store?.CurrencySymbol ?? "€", language);
            gameObject.SetActive(true);
        }
        if (dispatcher != null) dispatcher.Post(Show); else Show();
        return pending.Task;
    }

    public void Pay() => End(true);

    public void Decline() => End(false);

    private void End(bool paid)
    {
        var pending = _pending;
        _pending = null;
        if (!IsDestroyed) gameObject.SetActive(false);
        pending?.TrySetResult(paid);
    }

    // Hidden with the store or destroyed with the scene: the purchase is declined, never left waiting.
    protected override void OnDisable() => End(false);
    protected override void OnDestroy() => End(false);
}
