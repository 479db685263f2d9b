namespace Rampart.Game.Online;

/// <summary>A consumable product as the purchase service offers it.</summary>
public sealed record StoreProductInfo(string ProductId, bool AvailableToPurchase);

/// <summary>A paid purchase. It stays unconfirmed until the game has credited it and calls <see cref="IPurchaseService.ConfirmPurchaseAsync"/>.</summary>
public sealed record PurchaseReceipt(string TransactionId, string ProductId, DateTimeOffset PaidAt);

/// <summary>
/// Consumable in-app purchases. A paid purchase is confirmed by the game once it has credited it;
/// purchases paid but never confirmed (the game stopped in between) are given again by
/// <see cref="GetUnconfirmedPurchasesAsync"/>, so nothing paid is lost.
/// </summary>
public interface IPurchaseService
{
    bool IsInitialized { get; }

    /// <summary>Whether no money moves: purchases are approved by <see cref="Checkout"/>, and the store says so to the player.</summary>
    bool IsSandbox { get; }

    /// <summary>
    /// The sandbox checkout dialogue: given a product id, answers true when the player approves. Called
    /// on the thread that calls <see cref="PurchaseAsync"/>. Without one, a sandbox store sells nothing;
    /// a real store ignores it.
    /// </summary>
    Func<string, Task<bool>>? Checkout { get; set; }

    /// <summary>Sets the service up with the game's consumable products.</summary>
    Task<OnlineResult<IReadOnlyList<StoreProductInfo>>> InitializeAsync(IReadOnlyList<string> consumableProductIds);

    /// <summary>Runs the purchase dialogue for the product. Fails with <see cref="OnlineError.Cancelled"/> when the player declines.</summary>
    Task<OnlineResult<PurchaseReceipt>> PurchaseAsync(string productId);

    /// <summary>Marks the purchase as credited; it is not given again.</summary>
    Task<OnlineResult> ConfirmPurchaseAsync(string transactionId);

    /// <summary>The current user's purchases that were paid and not yet confirmed, oldest first.</summary>
    Task<OnlineResult<IReadOnlyList<PurchaseReceipt>>> GetUnconfirmedPurchasesAsync();
}
