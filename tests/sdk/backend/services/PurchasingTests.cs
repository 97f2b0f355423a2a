/*
 * Drives the Kelp purchasing client through its web purchase path against the rig's scripted
 * server. StartWeb brings the client up, scripts the item, purchase and verify routes, and waits
 * for the initialized event. The tests then buy, verify or roll back, and read the outcome from
 * the paid list and from the ids held in PurchasingPlayerPrefs. An id stays there from the
 * purchase until a verification finds it paid or a rollback drops it. TearDown repeats the
 * shutdown and rollback so that no static state reaches the next test.
 */
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Purchasing;
using Quillmoor.Kelp.Purchasing.Models;

namespace Glintrow.Tests.Sdk.Backend.Services;

[Collection("Backend")]
public sealed class PurchasingTests : BackendRig
{
    const string Sku = "com.quillmoor.glintrow.b20.product_gem_1";
    /// <summary>
    /// The amount is text in one entry and a number in the other, so both forms must parse. The
    /// disabled entry must not show up in AvailableItems.
    /// </summary>
    const string Items = $$$"""{"items":[{"name":"1,000 Gems","sku":"{{{Sku}}}","enabled":true,"price_model":{"currency":"IRR","amount":"200000.00000"},"virtual_currencies":[{"name":"Gem","quantity":1000,"identifier":"gem"}]},{"name":"Off","sku":"off","enabled":false,"price_model":{"currency":"IRR","amount":1}}]}""";

    readonly List<Purchase> paid = [];

    protected override void TearDown()
    {
        Purchasing.DeInitialize();
        Purchasing.RollbackUnpaidPurchases();
    }

    void StartWeb(bool isPaid)
    {
        StartReady();
        Server.Route("GET", "/api/iap/items/", _ => Reply.Ok(Items));
        Server.Route("POST", "/api/iap/purchase/", _ => new Reply(201, """{"purchase":{"purchase_id":"w-1","sku":"com.quillmoor.glintrow.b20.product_gem_1","paid":false,"pay_url":"http://127.0.0.1/pay/w-1/"}}"""));
        Server.Route("POST", "/api/iap/purchase/verify/", _ => Reply.Ok($$$"""{"purchase":{"purchase_id":"w-1","sku":"{{{Sku}}}","paid":{{{(isPaid ? "true" : "false")}}},"transaction_id":"t-1","price":200000,"currency":"IRR"}}"""));
        var ready = false;
        // Both handlers are attached before Initialize, so an event raised during that call is not
        // missed.
        Purchasing.OnPurchasingInitialized += () => ready = true;
        Purchasing.OnPurchaseSuccessful += paid.Add;
        Purchasing.Initialize(false);
        Until(() => ready);
    }

    [Fact]
    public void Buying_before_start_up_fails_as_not_ready_and_sends_nothing()
    {
        // The backend client is ready here but Purchasing.Initialize has not run, so the refusal
        // comes from the purchasing layer itself.
        StartReady();
        var e = Fails<KelpException>(Purchasing.BuyItem(Sku));
        Assert.Equal(KelpExceptionErrorCode.NotReady, e.ErrorCode);
        Assert.Empty(PurchasingPlayerPrefs.UnverifiedPurchaseIds);
    }

    [Fact]
    public void A_paid_web_purchase_is_announced_once_and_a_pending_one_waits()
    {
        StartWeb(isPaid: true);
        Assert.Equal([Sku], Purchasing.AvailableItems.Select(i => i.sku));
        Run(Purchasing.BuyItem(Sku));
        Assert.Equal(["w-1"], PurchasingPlayerPrefs.UnverifiedPurchaseIds);

        Purchasing.SafeVerifyAllPurchases();
        Until(() => paid.Count == 1);
        // The second pass must find nothing left to announce. The ten frames give a late duplicate
        // time to arrive before the count is checked.
        Purchasing.SafeVerifyAllPurchases();
        Frames(10);
        Assert.Single(paid);
        Assert.Empty(PurchasingPlayerPrefs.UnverifiedPurchaseIds);
    }

    [Fact]
    public void An_unpaid_purchase_stays_for_the_next_verification_and_a_rollback_forgets_it()
    {
        StartWeb(isPaid: false);
        Run(Purchasing.BuyItem(Sku));
        Run(Purchasing.VerifyPurchase("w-1"));
        // The verify reply says paid is false: the call completes, no success is raised, and w-1
        // is kept for a later attempt.
        Assert.Empty(paid);
        Assert.Equal(["w-1"], PurchasingPlayerPrefs.UnverifiedPurchaseIds);
        Purchasing.RollbackUnpaidPurchases();
        Assert.Empty(PurchasingPlayerPrefs.UnverifiedPurchaseIds);
    }
}
