/*
 * Runs the same two purchase stories against each local store: one cancelled and then bought, and
 * one already paid when the game starts. Start selects the store and waits for the shop,
 * BuyButtonClick raises the buy event, and the pay sheet answers as AutoAnswer says.
 * TestStoreLedger shows what the store still holds as owned, so an empty ledger together with an
 * unchanged balance proves that a pack was both consumed and credited once.
 */
using Components;
using Glintrow.Standins.Stores;
using Glintrow.Tests.Rig;
using Quillmoor.Analytics.BuildData;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.IAP;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Game.Shop;

/// <summary>Each local store: a pack bought, a purchase cancelled, and one paid but not consumed before a restart.</summary>
public class StorePurchaseTest : GameTest
{
    /// <summary>
    /// Each row gives the store's enum name, the name of its ledger and the product id. The id for
    /// GooglePlay lacks the b20 part of the other two.
    /// </summary>
    public static TheoryData<string, string, string> Stores => new()
    {
        { nameof(Store.Myket), "myket", "com.quillmoor.glintrow.b20.product_gem_1" },
        { nameof(Store.CafeBazaar), "cafebazaar", "com.quillmoor.glintrow.b20.product_gem_1" },
        { nameof(Store.GooglePlay), "platform", "com.quillmoor.glintrow.product_gem_1" },
    };

    static void Start(GameDriver game, string store)
    {
        BuildDataUtils.Loader = () => new BuildData { StoreName = Enum.Parse<Store>(store) };
        BuildDataUtils.Reload();
        StoreStandins.Install();
        Assert.True(game.WaitUntil(ShopHandler.IsInitialized, 15));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_bought_pack_is_credited_once_and_a_cancelled_one_not_at_all(string store, string ledger, string sku) => IsolatedGame.Run((GameDriver game, string store, string ledger, string sku) =>
    {
        Start(game, store);
        var before = PlayerInfoHandler.GetBalance();
        // False makes the sheet cancel by itself: one failure is reported and the balance does not
        // move.
        TestPaySheet.AutoAnswer = false;
        var failed = 0;
        ShopHandler.onPurchaseFailed += () => failed++;
        BuyButtonClick(sku);
        game.Wait(1);
        Assert.Equal(before, PlayerInfoHandler.GetBalance());
        Assert.Equal(1, failed);

        TestPaySheet.AutoAnswer = true;
        BuyButtonClick(sku);
        game.Wait(1);
        Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
        Assert.Equal(1, PlayerInfoHandler.GetTotalPurchaseTimes());
        // Asks the store again for purchases still owned. The pack was consumed when it was
        // credited, so this second look must not pay another 1000.
        IAPManager.Instance!.QueryAndConsumedPurchasedProducts();
        game.Wait(2);
        Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
        Assert.Empty(new TestStoreLedger(ledger).Owned);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    }, new GameSetup(), store, ledger, sku);

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_purchase_paid_before_a_restart_is_credited_on_the_next_start(string store, string ledger, string sku) => IsolatedGame.Run((GameDriver game, string store, string ledger, string sku) =>
    {
        // Paid at the store, never consumed: the game closed before the answer arrived.
        new TestStoreLedger(ledger).Add(sku);
        // Read before Start, because the waiting purchase may be credited while the shop is still
        // starting up; a later reading could already include the 1000 gems.
        var before = PlayerInfoHandler.GetBalance();
        Start(game, store);
        Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 1000, 5));
        // A further query after the credit has to find nothing, as the ledger check below
        // confirms.
        IAPManager.Instance!.QueryAndConsumedPurchasedProducts();
        game.Wait(2);
        Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
        Assert.Empty(new TestStoreLedger(ledger).Owned);
    }, new GameSetup(), store, ledger, sku);

    // The shop's own route for a buy button: the event every buy button raises.
    static void BuyButtonClick(string sku)
    {
        // The event can be raised only inside BuyButton, so its private static backing field is
        // read by reflection. Renaming the event makes GetField return null and this helper throw;
        // with no subscriber the call does nothing.
        var raise = typeof(BuyButton).GetField("onProductBuyClicked", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Action<string>?)raise.GetValue(null))?.Invoke(sku);
    }
}
