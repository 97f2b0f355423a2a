using Engine;
using Engine.Scheduling;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.IAP.Services.Bazaar;

namespace Glintrow.Standins.Stores;

/// <summary>
/// A local Cafe Bazaar: prices in rials with Persian digits, a test sheet to pay or cancel, owned purchases kept
/// across restarts until consumed, and every request answered through its callback on a later frame.
/// </summary>
public sealed class BazaarStandin : IBazaarBilling
{
    readonly TestStoreLedger ledger = new("cafebazaar");

    public bool FailConnect { get; set; }
    public bool FailConsume { get; set; }

    public IReadOnlyList<TestStoreLedger.Entry> Owned => ledger.Owned;

    public void Connect(string publicKey, Action<BazaarResult<bool>> done) =>
        Later(() => done(FailConnect ? new(BazaarStatus.InstallBazaar, "Cafe Bazaar is not installed", false) : new(BazaarStatus.Success, "connected", true)));

    public void GetSkuDetails(string productId, Action<BazaarResult<List<BazaarSku>>> done) => Later(() =>
    {
        var l = StorePriceList.Find(Store.CafeBazaar, productId);
        done(l == null
            ? new(BazaarStatus.Success, "", [])
            : new(BazaarStatus.Success, "", [new BazaarSku(l.Id, l.Title, StorePriceList.PersianDigits(l.Amount) + " ریال", l.Description, true)]));
    });

    public void Purchase(string productId, string payload, Action<BazaarResult<BazaarPurchase>> onStart, Action<BazaarResult<BazaarPurchase>> onComplete)
    {
        var l = StorePriceList.Find(Store.CafeBazaar, productId);
        if (l == null)
        {
            Later(() => onComplete(new(BazaarStatus.Failure, "unknown product", null)));
            return;
        }

        Later(() => onStart(new(BazaarStatus.Started, "started", null)));
        TestPaySheet.Ask(Store.CafeBazaar, productId, StorePriceList.ForSheet(l.Amount, "Store/Rial"), paid =>
        {
            if (!paid)
            {
                onComplete(new(BazaarStatus.Canceled, "Canceled by user", new BazaarPurchase(productId, "", "", payload, BazaarPurchaseState.Purchased)));
                return;
            }

            // A store that cannot record the purchase takes no money and says so.
            var entry = ledger.Add(productId);
            onComplete(entry == null
                ? new(BazaarStatus.Failure, "The purchase could not be recorded", null)
                : new(BazaarStatus.Success, "Purchased", ToPurchase(entry, payload)));
        });
    }

    public void Consume(string purchaseToken, Action<BazaarResult<bool>> done) => Later(() =>
    {
        if (FailConsume) done(new(BazaarStatus.Failure, "consume failed", false));
        else if (ledger.TryConsume(e => e.Token == purchaseToken && e.State == "Purchased", out _)) done(new(BazaarStatus.Success, "consumed", true));
        else done(new(BazaarStatus.Failure, "Item not owned", false));
    });

    public void GetPurchases(Action<BazaarResult<List<BazaarPurchase>>> done) =>
        Later(() => done(new(BazaarStatus.Success, "", ledger.Owned.Select(e => ToPurchase(e, "")).ToList())));

    public void Disconnect() { }

    /// <summary>Marks an owned purchase refunded, as the store does when it pays the money back.</summary>
    public void Refund(string productId) => ledger.Add(productId, "Refunded");

    static BazaarPurchase ToPurchase(TestStoreLedger.Entry e, string payload) =>
        new(e.ProductId, e.OrderId, e.Token, payload, Enum.TryParse<BazaarPurchaseState>(e.State, out var s) ? s : BazaarPurchaseState.Purchased);

    static void Later(Action a) => MainThread.Run(a);
}
