using Components;
using Engine.Storage;
using Glintrow.Standins.Stores;
using Glintrow.Tests.Game.Shop;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Purchasing;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>A gem pack bought through each store of the desktop game, and what a kill or a sign-in does to it.</summary>
public class PurchaseJourneyTest : GameTest
{
    const string Before = "test.before";

    /// <summary>Each store, the platform its device reports and the name of its test ledger ("web" for the web payment, which a landing page's build sells through).</summary>
    public static TheoryData<string, string, string> Stores => new()
    {
        { "GooglePlay", "Android", "platform" },
        { "AppStore", "IPhonePlayer", "platform" },
        { "Myket", "Android", "myket" },
        { "CafeBazaar", "Android", "cafebazaar" },
        { "LandingPage", "Android", "web" },
    };

    /// <summary>The app stores, each with the name of its test ledger.</summary>
    public static TheoryData<string, string> AppStores => new()
    {
        { "GooglePlay", "platform" },
        { "Myket", "myket" },
        { "CafeBazaar", "cafebazaar" },
    };

    /// <summary>
    /// The game is killed in the first frame in which the store has settled the pack or the game has credited it,
    /// whichever comes first; the next start holds the pack's gems, once, and nothing is left owed at the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void A_pack_is_credited_once_when_a_kill_lands_on_the_frame_it_is_settled_or_credited(string store, string platform, string ledger)
    {
        var setup = new GameSetup { Desktop = true, DataFolder = NewDataFolder(), Store = store, Platform = platform };
        Play(setup, ledger, static (game, ledger) =>
        {
            var before = OpenShop(game);
            Prefs.SetInt(Before, before);
            Pay(game, ledger);
            // Recorded: the web purchase's id is kept from its creation, an app store's from the payment on (in
            // its ledger file); settled: the id is forgotten, the ledger's entry consumed.
            var owed = false;
            bool Settled()
            {
                var count = ledger == "web" ? PurchasingPlayerPrefs.UnverifiedPurchaseIds.Count : new TestStoreLedger(ledger).Owned.Count;
                owed |= count > 0 || (ledger != "web" && File.Exists(Path.Combine(game.DataFolder, "stores", ledger + ".json")));
                return owed && count == 0;
            }

            for (var frame = 0; frame < 60 * 30 && !Settled() && PlayerInfoHandler.GetBalance() == before; frame++) game.Frames(1);
            Assert.True(owed, "The store never recorded the purchase.");
            Assert.True(Settled() || PlayerInfoHandler.GetBalance() != before, "The pack was neither settled nor credited.");
        });

        Play(setup, ledger, static (game, ledger) =>
        {
            var before = Prefs.GetInt(Before);
            Assert.True(game.WaitUntil(ShopHandler.IsInitialized, 30), "The shop never started again.");
            if (ledger == "web") WebPurchaseTest.ReturnToGame(game);
            Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() != before, 20), "The pack paid before the kill was lost.");
            game.Wait(2);
            WebPurchaseTest.ReturnToGame(game);
            game.Wait(3);
            Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
            Assert.Equal(1, PlayerInfoHandler.GetTotalPurchaseTimes());
            Assert.Equal(0, ledger == "web" ? PurchasingPlayerPrefs.UnverifiedPurchaseIds.Count : new TestStoreLedger(ledger).Owned.Count);
        });
    }

    /// <summary>
    /// A pack whose payout breaks before anything is credited (here a listener that throws first) is not settled at
    /// the store: the next start hands it over again and credits it, once.
    /// </summary>
    [Theory]
    [MemberData(nameof(AppStores))]
    public void A_pack_whose_payout_breaks_is_credited_at_the_next_start(string store, string ledger)
    {
        var setup = new GameSetup { Desktop = true, DataFolder = NewDataFolder(), Store = store };
        Play(setup, ledger, static (game, ledger) =>
        {
            Prefs.SetInt(Before, OpenShop(game));
            var paid = typeof(Quillmoor.IAP.IAPManager).GetField("onConsumeProductSuccess", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
            var breaks = (Action<Quillmoor.IAP.Models.PurchaseModel>)(_ => throw new IOException("The payout broke."));
            paid.SetValue(null, Delegate.Combine(breaks, (Delegate?)paid.GetValue(null)));
            Pay(game, ledger);
            Assert.True(game.WaitUntil(() => game.LogLines.Any(l => l.Contains("The payout broke.", StringComparison.Ordinal)), 10), "The payout never ran.");
            game.Wait(2);
            Assert.Equal(Prefs.GetInt(Before), PlayerInfoHandler.GetBalance());
        });

        Play(setup, ledger, static (game, ledger) =>
        {
            Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == Prefs.GetInt(Before) + 1000, 30), "The pack whose payout broke was lost.");
            Assert.True(game.WaitUntil(() => new TestStoreLedger(ledger).Owned.Count == 0, 10), "The pack was never settled.");
            Assert.Equal(1, PlayerInfoHandler.GetTotalPurchaseTimes());
        });
    }

    /// <summary>
    /// A web pack whose page is open while the player links their own Google account: the player stays who they
    /// were, so the purchase is theirs still, and paid it is credited; so is one bought after the link.
    /// </summary>
    [Fact]
    public void A_web_pack_open_while_the_player_links_their_own_account_is_credited_once_paid() =>
        Play(new GameSetup { Desktop = true, Store = "LandingPage" }, static game =>
        {
            var before = OpenShop(game);
            var opened = ((global::Engine.Device.MemoryPlatform)global::Engine.Device.Platform.Services).Opened;
            game.Click(game.All<ShopCardNormal>().First(c => c.Product?.id?.EndsWith("product_gem_1", StringComparison.Ordinal) == true).BuyButton.Node);
            Assert.True(game.WaitUntil(() => opened.Count == 1, 15), "The game opened no payment page.");
            WebPurchaseTest.CloseOverlay(game);

            var player = AccountJourneyTest.LinkGoogle(game, "sara.ahmadi@example.com");
            Assert.Single(PurchasingPlayerPrefs.UnverifiedPurchaseIds);
            WebPurchaseTest.Browser(opened[0], "pay");
            WebPurchaseTest.ReturnToGame(game);
            Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 1000, 15), "The pack paid after the link was never credited.");
            game.ClickTerm("Button/Claim", 3);
            game.Wait(1);

            game.ClickTerm("Tab/Shop", 3);
            game.Wait(1);
            Pay(game, "web");
            Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 2000, 15), "The pack bought after the link was never credited.");
            Assert.Equal(player, Quillmoor.Kelp.Core.KelpServices.UserInfo.uuid);
            Assert.Empty(PurchasingPlayerPrefs.UnverifiedPurchaseIds);
        });

    /// <summary>
    /// A pack paid at an app store just before the game closed is recovered as the next start begins, before
    /// attribution has started; its revenue still reaches attribution, once.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", "platform", "com.quillmoor.glintrow.product_gem_1")]
    [InlineData("Myket", "myket", "com.quillmoor.glintrow.b20.product_gem_1")]
    [InlineData("CafeBazaar", "cafebazaar", "com.quillmoor.glintrow.b20.product_gem_1")]
    public void A_pack_recovered_at_start_reaches_attribution(string store, string ledger, string sku)
    {
        var setup = new GameSetup { Desktop = true, DataFolder = NewDataFolder(), Store = store };
        // What the store's ledger holds after a payment that the game never heard of.
        var stores = Directory.CreateDirectory(Path.Combine(setup.DataFolder!, "stores"));
        File.WriteAllText(Path.Combine(stores.FullName, ledger + ".json"),
            System.Text.Json.JsonSerializer.Serialize(new[] { new { ProductId = sku, OrderId = "TEST-RECOVERED-1", Token = "token-recovered-1", State = "Purchased", Consumed = false } }));
        Play(setup, static game =>
        {
            Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == 1300, 30), "The pack paid before the start was not credited.");
            static int Reported(GameDriver game) => game.JournalText().Split('\n').Count(l =>
                l.Contains("\"service\":\"adtrace\",\"call\":\"TrackEvent\"", StringComparison.Ordinal) && l.Contains("TEST-RECOVERED-1", StringComparison.Ordinal));
            Assert.True(game.WaitUntil(() => Reported(game) > 0, 10), "The recovered purchase's revenue never reached attribution.");
            game.Wait(2);
            Assert.Equal(1, Reported(game));
        });
    }

    /// <summary>
    /// A store whose ledger cannot be written (no space left on its disk) takes no money and says the purchase
    /// failed: the overlay closes with a message and nothing is credited. With space again, the pack is bought.
    /// </summary>
    [Theory]
    [MemberData(nameof(AppStores))]
    public void A_store_that_cannot_record_a_purchase_fails_it_in_words(string store, string ledger)
    {
        var setup = new GameSetup { Desktop = true, DataFolder = NewDataFolder(), Store = store };
        // Every write of the ledger lands on a device that is always full.
        var full = Path.Combine(Directory.CreateDirectory(Path.Combine(setup.DataFolder!, "stores")).FullName, ledger + ".json.tmp");
        File.CreateSymbolicLink(full, "/dev/full");
        Play(setup, (ledger, full), static (game, paths) =>
        {
            var before = OpenShop(game);
            Pay(game, paths.ledger);
            Assert.True(game.WaitUntil(() => game.TermShowing("Msg/SomeThingWentWrong") != null, 5), "The failed purchase was never told.");
            game.Wait(1);
            Assert.DoesNotContain(game.All<LoadingView>(), v => v.View!.IsVisible);
            Assert.Equal(before, PlayerInfoHandler.GetBalance());
            Assert.False(File.Exists(Path.Combine(game.DataFolder, "stores", paths.ledger + ".json")));

            File.Delete(paths.full);
            Pay(game, paths.ledger);
            Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 1000, 10), "The pack bought with space again was not credited.");
            Assert.True(game.WaitUntil(() => new TestStoreLedger(paths.ledger).Owned.Count == 0, 5), "The pack was never settled at the store.");
        });
    }

    /// <summary>Answers consent, waits for the shop and opens its tab; the balance before any purchase.</summary>
    static int OpenShop(GameDriver game)
    {
        // An iPhone asks about tracking first.
        if (global::Engine.Device.Platform.Current == global::Engine.Device.RuntimePlatform.IPhonePlayer)
        {
            Assert.True(game.WaitUntil(() => game.LabelShowing("Allow") != null, 10), "The tracking prompt never came up.");
            game.ClickText("Allow");
        }

        game.AnswerConsent(20);
        Assert.True(game.WaitUntil(ShopHandler.IsInitialized, 30), "The shop never started.");
        game.ClickTerm("Tab/Shop", 3);
        game.Wait(1);
        return PlayerInfoHandler.GetBalance();
    }

    /// <summary>Taps the 1,000-gem pack and pays for it: on the test sheet, or on the web payment's page and back.</summary>
    static void Pay(GameDriver game, string ledger)
    {
        TestPaySheet.AutoAnswer = true;
        var opened = ((global::Engine.Device.MemoryPlatform)global::Engine.Device.Platform.Services).Opened;
        var pages = opened.Count;
        game.Click(game.All<ShopCardNormal>().First(c => c.Product?.id?.EndsWith("product_gem_1", StringComparison.Ordinal) == true).BuyButton.Node);
        if (ledger != "web") return;
        Assert.True(game.WaitUntil(() => opened.Count > pages, 15), "The game opened no payment page.");
        WebPurchaseTest.Browser(opened[^1], "pay");
        WebPurchaseTest.ReturnToGame(game);
    }
}
