/*
 * Holds the interface-table keys for store and advert texts and writes prices with the decimal
 * sign of the player's language. Price picks one of two number formats built once by Format, so
 * the result does not depend on the computer's regional settings.
 */
using System.Globalization;
using Rampart.Game.Data;

namespace Rampart.Game.Online;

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

    /// <summary>
    /// Written out by hand from the constants above: a key added there must be added here too, or
    /// code going through this list will miss it.
    /// </summary>
    public static readonly string[] Keys =
    [
        SandboxNotice, Buy, Purchasing, PurchaseComplete, PurchaseRestored, PurchaseCancelled, PurchaseFailed, Unavailable,
        CheckoutTitle, CheckoutNotice, CheckoutPay, AdsNotReady, AdsLimitReached,
    ];

    /// <summary>
    /// Used for FRANCAIS alone; every other language gets the one below. Price's pattern has no
    /// thousands separator, so 1234.5 gives "1234,50" here.
    /// </summary>
    private static readonly NumberFormatInfo s_french = Format(",");
    private static readonly NumberFormatInfo s_english = Format(".");

    private static NumberFormatInfo Format(string decimalSeparator)
    {
        // The invariant culture's own format is read-only, so the separator is set on a clone.
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberDecimalSeparator = decimalSeparator;
        return NumberFormatInfo.ReadOnly(format);
    }

    /// <summary>A price as the language writes it, in cents, followed directly by the currency: "4,99€" in French, "4.99€" in English.</summary>
    public static string Price(float price, string currencySymbol, Language language) =>
        price.ToString("0.00", language == Language.FRANCAIS ? s_french : s_english) + currencySymbol;
}
