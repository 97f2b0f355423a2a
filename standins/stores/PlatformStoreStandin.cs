using Engine;
using Engine.Scheduling;
using Quillmoor.IAP.Services;

namespace Glintrow.Standins.Stores;

/// <summary>
/// A local platform store (Google Play, the App Store): dollar prices, a test sheet to pay or cancel, and every
/// transaction kept until the game finishes it, so that one paid just before a restart is handed over again.
/// </summary>
public sealed class PlatformStoreStandin : IPlatformPurchasing
{
    readonly TestStoreLedger ledger = new("platform");
    IPlatformStoreListener? listener;
    List<PlatformStoreProduct> products = [];

    public bool FailStart { get; set; }

    public IReadOnlyList<TestStoreLedger.Entry> Owned => ledger.Owned;

    public Task InitializeServices() => Task.CompletedTask;

    public void StartPurchasing(IPlatformStoreListener l, IReadOnlyList<PlatformProductDefinition> definitions) => Later(() =>
    {
        if (FailStart)
        {
            l.OnInitializeFailed("PurchasingUnavailable", "the store is unavailable");
            return;
        }

        listener = l;
        products = definitions.Select(d => StorePriceList.Find(StorePriceList.PlatformStore, d.Id)).OfType<StorePriceList.Listing>()
            .Select(x => new PlatformStoreProduct(x.Id, x.Title, x.Description, x.Amount, x.Currency, true)).ToList();
        l.OnInitialized();
        DeliverUnfinished();
    });

    public IReadOnlyList<PlatformStoreProduct> Products => products;

    public void InitiatePurchase(string productId)
    {
        var product = products.FirstOrDefault(p => p.Id == productId);
        if (product == null)
        {
            Later(() => listener?.OnPurchaseFailed(productId, "ProductUnavailable"));
            return;
        }

        TestPaySheet.Ask(StorePriceList.PlatformStore, productId, "$" + product.Price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), paid =>
        {
            if (!paid)
            {
                listener?.OnPurchaseFailed(productId, "UserCancelled");
                return;
            }

            // A store that cannot record the purchase takes no money and says so.
            if (ledger.Add(productId) is { } entry) Process(entry);
            else listener?.OnPurchaseFailed(productId, "PurchasingUnavailable");
        });
    }

    public void RestoreTransactions(Action<bool, string?> done) => Later(() => done(true, null));

    void DeliverUnfinished()
    {
        foreach (var e in ledger.Owned) Process(e);
    }

    // The transaction is finished only when the game answers it complete.
    void Process(TestStoreLedger.Entry e)
    {
        if (listener?.ProcessPurchase(new PlatformPurchase(e.ProductId, e.OrderId, "TEST-RECEIPT")) == true)
            ledger.TryConsume(x => x.Token == e.Token, out _);
    }

    static void Later(Action a) => MainThread.Run(a);
}
