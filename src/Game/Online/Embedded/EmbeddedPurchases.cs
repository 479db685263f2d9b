/*
 * Takes a purchase through three steps: InitializeAsync sets which product ids may be bought,
 * PurchaseAsync asks the Checkout callback and stores a 'paid' row, and ConfirmPurchaseAsync turns
 * that row into 'confirmed'. Until then GetUnconfirmedPurchasesAsync lists it for the current
 * user, so a purchase that was paid but not confirmed can be found again. Rows live in the
 * database, but the product set is held in memory, so each new instance needs InitializeAsync
 * before it can sell.
 */
using System.Globalization;
using System.Security.Cryptography;
using Rampart.Engine.Logging;

namespace Rampart.Game.Online.Embedded;

/// <summary>
/// Sandboxed purchases: no money moves. The checkout dialogue (set by the interface) approves or
/// declines; the service records paid purchases and their confirmation in the embedded database.
/// </summary>
public sealed class EmbeddedPurchases : IPurchaseService
{
    private readonly SqliteStore _store;
    private readonly IAuthService _auth;
    private readonly object _gate = new();
    /// <summary>
    /// Null until InitializeAsync succeeds and never empty afterwards, because an empty list is
    /// refused there. Read and written under _gate.
    /// </summary>
    private HashSet<string>? _products;

    internal EmbeddedPurchases(SqliteStore store, IAuthService auth)
    {
        _store = store;
        _auth = auth;
    }

    /// <summary>
    /// The sandbox checkout dialogue: given a product id, answers true when the player approves.
    /// Called on the thread that calls <see cref="PurchaseAsync"/>. Without one, nothing can be bought.
    /// </summary>
    public Func<string, Task<bool>>? Checkout { get; set; }

    public bool IsInitialized { get { lock (_gate) return _products != null; } }

    public bool IsSandbox => true;

    public Task<OnlineResult<IReadOnlyList<StoreProductInfo>>> InitializeAsync(IReadOnlyList<string> consumableProductIds)
    {
        // A null list counts as empty. Blanks and exact duplicates go, so "a", "", "a" leaves one
        // id, while "A" and "a" stay two.
        var ids = (consumableProductIds ?? []).Where(id => !string.IsNullOrWhiteSpace(id)).Distinct(StringComparer.Ordinal).ToList();
        if (ids.Count == 0)
            return Task.FromResult(OnlineResult<IReadOnlyList<StoreProductInfo>>.Fail(OnlineError.Unavailable, "No product was given."));
        return _store.Run("set the store up", _ =>
        {
            // A later call replaces the whole set, so ids missing from the new list can no longer
            // be bought.
            lock (_gate) _products = [.. ids];
            return OnlineResult<IReadOnlyList<StoreProductInfo>>.Success(ids.Select(id => new StoreProductInfo(id, true)).ToList());
        });
    }

    public async Task<OnlineResult<PurchaseReceipt>> PurchaseAsync(string productId)
    {
        lock (_gate)
        {
            if (_products == null) return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Unavailable, "The store is not set up.");
            if (productId == null || !_products.Contains(productId))
                return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Unavailable, $"The product {productId} is not offered.");
        }
        // Read once, so the null check and the call see the same delegate even if the property
        // changes in between.
        var checkout = Checkout;
        if (checkout == null) return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Unavailable, "No checkout dialogue is available.");
        bool approved;
        try { approved = await checkout(productId).ConfigureAwait(false); }
        catch (Exception e)
        {
            Log.Error($"Couldn't run the checkout of {productId}: {e.Message}");
            return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Cancelled, "The checkout failed.");
        }
        if (!approved) return OnlineResult<PurchaseReceipt>.Fail(OnlineError.Cancelled, "The purchase was declined.");

        // Read after the checkout, so the row belongs to whoever is signed in when the dialogue
        // ends.
        var userId = _auth.CurrentUser?.UserId;
        return await _store.Run("record the purchase of " + productId, c =>
        {
            var paidAt = _store.Options.Clock.GetUtcNow();
            var receipt = new PurchaseReceipt("sandbox-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)), productId, paidAt);
            // The "O" format of a UTC time has a fixed width, so sorting paid_at as text also
            // sorts it by time.
            c.Exec("INSERT INTO purchases (transaction_id, user_id, product_id, state, paid_at) VALUES ($x, $u, $p, 'paid', $t)", null,
                ("$x", receipt.TransactionId), ("$u", userId), ("$p", productId), ("$t", paidAt.ToString("O", CultureInfo.InvariantCulture)));
            return OnlineResult<PurchaseReceipt>.Success(receipt);
        }).ConfigureAwait(false);
    }

    public Task<OnlineResult> ConfirmPurchaseAsync(string transactionId) =>
        _store.Run("confirm a purchase", c =>
        {
            // Only a 'paid' row is updated, so repeating a confirmation keeps the first
            // confirmed_at. The repeat changes 0 rows, and the query below then finds 'confirmed'
            // and still answers Ok; an unknown id finds nothing and gives NotFound.
            if (c.Exec("UPDATE purchases SET state = 'confirmed', confirmed_at = $t WHERE transaction_id = $x AND state = 'paid'", null,
                    ("$t", _store.Now()), ("$x", transactionId)) == 1)
                return OnlineResult.Ok;
            using var cmd = c.Command("SELECT state FROM purchases WHERE transaction_id = $x", null, ("$x", transactionId));
            return cmd.ExecuteScalar() is "confirmed" ? OnlineResult.Ok : OnlineResult.Fail(OnlineError.NotFound, "No such purchase.");
        });

    public Task<OnlineResult<IReadOnlyList<PurchaseReceipt>>> GetUnconfirmedPurchasesAsync()
    {
        var userId = _auth.CurrentUser?.UserId;
        return _store.Run("read the unconfirmed purchases", c =>
        {
            var list = new List<PurchaseReceipt>();
            // IS also matches NULL with NULL, which = would not, so rows without a user are found
            // when nobody is signed in. The rowid settles equal times in insertion order.
            using var cmd = c.Command("SELECT transaction_id, product_id, paid_at FROM purchases WHERE state = 'paid' AND user_id IS $u ORDER BY paid_at, rowid", null, ("$u", userId));
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new PurchaseReceipt(r.GetString(0), r.GetString(1), DateTimeOffset.Parse(r.GetString(2), CultureInfo.InvariantCulture)));
            return OnlineResult<IReadOnlyList<PurchaseReceipt>>.Success(list);
        });
    }
}
