namespace Rampart.Game.Data;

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
