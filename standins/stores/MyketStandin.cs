/*
 * Plays the Myket billing service inside the game and answers through events instead of return
 * values. Requests are queued with MainThread.Run, except that a known product's purchase is
 * answered from the pay sheet's callback. Purchases go into a ledger, which inventory queries list
 * and consuming looks up, so a product has to be bought before it can be consumed.
 */
using Engine;
using Engine.Scheduling;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.IAP.Services.Myket;

namespace Glintrow.Standins.Stores;

/// <summary>
/// A local Myket store: prices in tomans with Persian digits, a test sheet to pay or cancel, owned purchases kept
/// across restarts until consumed, and one answer per request on a later frame. Its failures can be switched on.
/// </summary>
public sealed class MyketStandin : IMyketBilling
{
    readonly TestStoreLedger ledger = new("myket");

    /// <summary>
    /// The failure switches are read when the queued answer runs, so a change made after the
    /// request but before that still counts.
    /// </summary>
    public bool BillingUnsupported { get; set; }
    public bool FailInventory { get; set; }
    public bool FailConsume { get; set; }

    /// <summary>
    /// An answer raised while nobody is subscribed is lost, so handlers must be attached before the
    /// request is answered.
    /// </summary>
    public event Action? BillingSupported;
    public event Action<string>? BillingNotSupported;
    public event Action<MyketPurchase>? ConsumeSucceeded;
    public event Action<string>? ConsumeFailed;
    public event Action<List<MyketPurchase>, List<MyketSku>>? QueryInventorySucceeded;
    public event Action<string>? QueryInventoryFailed;
    public event Action<MyketPurchase>? PurchaseSucceeded;
    public event Action<string>? PurchaseFailed;

    public IReadOnlyList<TestStoreLedger.Entry> Owned => ledger.Owned;

    public void EnableLogging(bool enabled) { }

    public void Init(string publicKey) => Later(() =>
    {
        if (BillingUnsupported) BillingNotSupported?.Invoke("Myket is not installed");
        else BillingSupported?.Invoke();
    });

    public void QueryInventory(string[] productIds) => Later(() =>
    {
        if (FailInventory)
        {
            QueryInventoryFailed?.Invoke("inventory is unavailable");
            return;
        }

        // Ids without a listing are dropped, so the list can be shorter than the request. Amounts
        // are in rials and ten rials make a toman: 500000 is shown as 50000 in Persian digits.
        var skus = productIds.Select(id => StorePriceList.Find(Store.Myket, id)).OfType<StorePriceList.Listing>()
            .Select(l => new MyketSku(l.Id, l.Title, l.Description, StorePriceList.PersianDigits(l.Amount / 10) + " تومان")).ToList();
        QueryInventorySucceeded?.Invoke(ledger.Owned.Select(ToPurchase).ToList(), skus);
    });

    public void PurchaseProduct(string productId, string developerPayload)
    {
        var listing = StorePriceList.Find(Store.Myket, productId);
        if (listing == null)
        {
            Later(() => PurchaseFailed?.Invoke("unknown product " + productId));
            return;
        }

        TestPaySheet.Ask(Store.Myket, productId, StorePriceList.ForSheet(listing.Amount / 10, "IRR"), paid =>
        {
            if (!paid)
            {
                PurchaseFailed?.Invoke("Canceled by user");
                return;
            }

            // A store that cannot record the purchase takes no money and says so.
            if (ledger.Add(productId) is { } entry) PurchaseSucceeded?.Invoke(ToPurchase(entry));
            else PurchaseFailed?.Invoke("The purchase could not be recorded");
        });
    }

    public void ConsumeProduct(string productId) => Later(() => Consume(productId));

    /// <summary>
    /// Each id gets its own success or failure event, and a failed one does not stop the rest. An
    /// empty array raises none.
    /// </summary>
    public void ConsumeProducts(string[] productIds) => Later(() =>
    {
        foreach (var id in productIds) Consume(id);
    });

    void Consume(string productId)
    {
        if (FailConsume)
        {
            ConsumeFailed?.Invoke("consume failed");
            return;
        }

        // Only an entry still in state "Purchased" matches; with any other state the product is
        // reported as not owned.
        if (ledger.TryConsume(e => e.ProductId == productId && e.State == "Purchased", out var entry)) ConsumeSucceeded?.Invoke(ToPurchase(entry!));
        else ConsumeFailed?.Invoke("Item not owned: " + productId);
    }

    public void UnbindService() { }

    /// <summary>
    /// A state that does not parse as a MyketPurchaseState counts as Purchased.
    /// </summary>
    static MyketPurchase ToPurchase(TestStoreLedger.Entry e) =>
        new(e.ProductId, e.OrderId, e.Token, "TEST-SIGNATURE", Enum.TryParse<MyketPurchaseState>(e.State, out var s) ? s : MyketPurchaseState.Purchased);

    static void Later(Action a) => MainThread.Run(a);
}
