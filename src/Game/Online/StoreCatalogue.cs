using System.Globalization;
using Rampart.Game.Presentation;

namespace Rampart.Game.Online;

/// <summary>The diamond packs of the store.</summary>
public enum EStoreItem { buy_500_diamonds = 0, buy_2000_diamonds = 1, buy_5000_diamonds = 2 }

/// <summary>One pack: which it is, its identifier at the purchase service, the diamonds it gives and the price shown (euros).</summary>
public sealed class StoreProduct
{
    public EStoreItem EStoreItem;
    public string ProductID = "";
    public int Amount;
    public float Price;

    /// <summary>The record of a pack the catalogue does not hold: no identifier, nothing credited, no price.</summary>
    public static StoreProduct Empty(EStoreItem item) => new() { EStoreItem = item };

    public StoreProduct Copy() => new() { EStoreItem = EStoreItem, ProductID = ProductID, Amount = Amount, Price = Price };
}

/// <summary>The store's content (content/Store.json): the currency shown after the prices and the packs, in order.</summary>
public sealed class StoreConfig
{
    public string CurrencySymbol = "€";
    public List<StoreProduct> StoreProducts = new();
}

/// <summary>
/// The rewarded-video settings (content/Adverts.json): the game's identifiers at the advert service and
/// the rewarded placement of each platform. Identifiers, not secrets; they live here rather than in code.
/// </summary>
public sealed class AdvertsConfig
{
    public string AndroidGameId = "";
    public string IOsGameId = "";
    public string AndroidAdUnitId = "Rewarded_Android";
    public string IOsAdUnitId = "Rewarded_iOS";
}

/// <summary>Store and advert texts of the interface table (keys of content/Localization/UI.txt) and the price format.</summary>
public static class StoreTexts
{
    public const string SandboxNotice = "StoreSandboxNotice";
    public const string Buy = "StoreBuy";
    public const string Purchasing = "StorePurchasing";
    public const string PurchaseComplete = "StorePurchaseComplete";
    public const string PurchaseRestored = "StorePurchaseRestored";
    public const string PurchaseCancelled = "StorePurchaseCancelled";
    public const string PurchaseFailed = "StorePurchaseFailed";
    public const string Unavailable = "StoreUnavailable";
    public const string CheckoutTitle = "StoreCheckoutTitle";
    public const string CheckoutNotice = "StoreCheckoutNotice";
    public const string CheckoutPay = "StoreCheckoutPay";
    public const string AdsNotReady = "AdsNotReady";
    public const string AdsLimitReached = "AdsLimitReached";

    public static readonly string[] Keys =
    [
        SandboxNotice, Buy, Purchasing, PurchaseComplete, PurchaseRestored, PurchaseCancelled, PurchaseFailed, Unavailable,
        CheckoutTitle, CheckoutNotice, CheckoutPay, AdsNotReady, AdsLimitReached,
    ];

    private static readonly NumberFormatInfo s_french = Format(",");
    private static readonly NumberFormatInfo s_english = Format(".");

    private static NumberFormatInfo Format(string decimalSeparator)
    {
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberDecimalSeparator = decimalSeparator;
        return NumberFormatInfo.ReadOnly(format);
    }

    /// <summary>A price as the language writes it, in cents, followed directly by the currency: "4,99€" in French, "4.99€" in English.</summary>
    public static string Price(float price, string currencySymbol, Language language) =>
        price.ToString("0.00", language == Language.FRANCAIS ? s_french : s_english) + currencySymbol;
}
