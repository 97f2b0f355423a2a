using System.Text.Json.Nodes;
using Components;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Purchasing;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.ShopConfig;
using UI.Scripts;

namespace Glintrow.Tests.Game.Shop;

/// <summary>
/// The web payment against the local service: the game opens a payment page, the test answers it as the player's
/// browser would, and the game verifies when it regains focus. What was paid is credited exactly once.
/// </summary>
public class WebPurchaseTest : GameTest
{
    // The store of a build published on a landing page: it sells through the web payment.
    const string WebStore = "LandingPage";
    const string Pack = "com.quillmoor.glintrow.b20.product_gem_1";
    const string PaidOnServer = "SELECT COUNT(*) FROM web_purchases WHERE paid = 1";

    [Theory]
    [InlineData("Game")]
    [InlineData("Tutorial")]
    [InlineData("BonusLevel")]
    public async Task A_cancelled_pack_is_never_credited_and_paid_ones_once_each_when_focus_returns_in_any_scene(string scene)
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            var setup = new GameSetup { Backend = server.Address.ToString(), Store = WebStore };
            await Task.Run(() => Play(setup, scene, static (game, scene) =>
            {
                OpenShop(game);
                var before = PlayerInfoHandler.GetBalance();

                Browser(Buy(game, Pack), "cancel");
                ReturnToGame(game);
                Assert.True(game.WaitUntil(() => PurchasingPlayerPrefs.UnverifiedPurchaseIds.Count == 0, 15), "The cancelled purchase was never settled.");
                game.Wait(1);
                Assert.Equal(before, PlayerInfoHandler.GetBalance());
                // A cancelled page sends no answer back: the purchase overlay waits until the player closes it.
                game.SavePng("web-purchase-cancelled");
                CloseOverlay(game);

                // Two taps are two purchases, both paid while the player went on to play elsewhere; the game hears
                // of them when it comes back.
                var first = Buy(game, Pack);
                CloseOverlay(game);
                var second = Buy(game, Pack);
                Assert.NotEqual(first, second);
                Browser(first, "pay");
                Browser(second, "pay");
                global::Engine.SceneManager.LoadScene(scene);
                game.Wait(1);
                ReturnToGame(game);
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 2000, 15), $"The paid packs were not credited: {PlayerInfoHandler.GetBalance() - before} gems.");
                // The gems are credited as the pop-up opens; it shows a frame later.
                Assert.True(game.WaitUntil(() => game.TermShowing("Title/PurchaseComplete") != null, 2), "The purchase pop-up never showed.");
                game.SavePng("web-purchase-complete-" + scene);
                game.ClickTerm("Button/Claim", 3);
                NothingMoreOnReturn(game, before + 2000, 2);
                Assert.Equal(0, global::Engine.Log.ExceptionCount);
            }));
        }
        finally
        {
            await server.StopAsync();
        }

        Assert.Equal(2, ServerRecords.Count(serverData, PaidOnServer));
    }

    [Fact]
    public async Task Packs_paid_just_before_a_restart_are_credited_once_on_the_next_start_after_a_failed_check_or_a_failing_start()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        using var flaky = new FlakyBackend(server.Address);
        try
        {
            var setup = new GameSetup { Backend = flaky.Root, DataFolder = NewDataFolder(), Store = WebStore, ClockFollowsFrames = true };
            var fail = (Action<bool>)(on => flaky.Outage = on ? Outage.ServerError : Outage.None);
            await Task.Run(() => Play(setup, fail, static (game, fail) =>
            {
                OpenShop(game);
                global::Engine.Storage.Prefs.SetInt("test.before", PlayerInfoHandler.GetBalance());

                // The service fails the purchase itself: no page opens, nothing is kept, and the player is told.
                var opened = ((global::Engine.Device.MemoryPlatform)global::Engine.Device.Platform.Services).Opened;
                var failed = 0;
                ShopHandler.onPurchaseFailed += () => failed++;
                fail(true);
                game.Click(game.All<ShopCardNormal>().First(c => c.Product?.id == Pack).BuyButton.Node);
                Assert.True(game.WaitUntil(() => failed == 1, 15), "A refused purchase was never reported.");
                Assert.NotNull(game.TermShowing("Msg/SomeThingWentWrong"));
                Assert.Empty(opened);
                Assert.Empty(PurchasingPlayerPrefs.UnverifiedPurchaseIds);
                fail(false);
                game.Wait(3);

                Browser(Buy(game, Pack), "pay");

                // The check on return fails: nothing is credited and the purchase stays to be checked again.
                fail(true);
                ReturnToGame(game);
                game.Wait(4);
                Assert.Equal(global::Engine.Storage.Prefs.GetInt("test.before"), PlayerInfoHandler.GetBalance());
                Assert.Single(PurchasingPlayerPrefs.UnverifiedPurchaseIds);
                fail(false);
            }));

            // The game closed before it heard of the payment: the next start credits it, once. Then another pack is
            // paid just before the game closes.
            await Task.Run(() => Play(setup, static game =>
            {
                var before = global::Engine.Storage.Prefs.GetInt("test.before");
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 1000, 30), "The pack paid before the restart was not credited.");
                game.ClickTerm("Button/Claim", 3);
                NothingMoreOnReturn(game, before + 1000, 1);
                OpenShop(game);
                Browser(Buy(game, Pack), "pay");
            }));

            // The next start meets a failing service: nothing is credited until it answers again, then exactly once.
            fail(true);
            await Task.Run(() => Play(setup, fail, static (game, fail) =>
            {
                var before = global::Engine.Storage.Prefs.GetInt("test.before") + 1000;
                game.Wait(5);
                Assert.Equal(before, PlayerInfoHandler.GetBalance());
                fail(false);
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 1000, 60), "The pack was not credited once the service answered.");
                NothingMoreOnReturn(game, before + 1000, 2);
            }));
        }
        finally
        {
            await server.StopAsync();
        }

        Assert.Equal(2, ServerRecords.Count(serverData, PaidOnServer));
    }

    [Fact]
    public async Task With_a_confirmation_asked_only_its_pay_button_starts_a_purchase()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        var path = Path.Combine(serverData, "remote-config.json");
        var config = JsonNode.Parse(File.ReadAllText(path))!;
        var shop = JsonNode.Parse(ShopsOfflineValues.WebPayment)!;
        shop["hasConfirmation"] = true;
        config["remote_configs"]!["shop_config"] = shop;
        File.WriteAllText(path, config.ToJsonString());
        try
        {
            var setup = new GameSetup { Backend = server.Address.ToString(), Store = WebStore };
            await Task.Run(() => Play(setup, static game =>
            {
                OpenShop(game);
                var opened = ((global::Engine.Device.MemoryPlatform)global::Engine.Device.Platform.Services).Opened;
                var before = PlayerInfoHandler.GetBalance();
                var confirm = game.The<PurchaseConfirmView>();

                // Closed: nothing is created.
                game.Click(game.All<ShopCardNormal>().First(c => c.Product?.id == Pack).BuyButton.Node);
                game.Wait(1);
                Assert.True(confirm.View!.IsVisible);
                Assert.Equal((20000f, 2000f, 18000f), (confirm.TotalPrice, confirm.Vat, confirm.Price));
                game.SavePng("web-purchase-confirm");
                game.Click(confirm.Node.GetAllInChildren<global::Engine.Button>().First(b => b.Node.Name == "IconButton").Node);
                game.Wait(1.5);
                Assert.False(confirm.View!.IsVisible);
                Assert.Empty(opened);
                Assert.Empty(PurchasingPlayerPrefs.UnverifiedPurchaseIds);

                // Confirmed: the page opens, and once paid the pack is credited when the player comes back.
                game.Click(game.All<ShopCardNormal>().First(c => c.Product?.id == Pack).BuyButton.Node);
                game.Wait(1);
                game.ClickTerm("Button/Pay");
                Assert.True(game.WaitUntil(() => opened.Count == 1, 15), "The confirmed purchase opened no page.");
                Browser(opened[0], "pay");
                ReturnToGame(game);
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 1000, 15), "The confirmed pack was never credited.");
                Assert.Equal(0, global::Engine.Log.ExceptionCount);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    /// <summary>
    /// The desktop's game in front of a service whose answers come late: the purchase's creation is answered after
    /// the player has already come back once, and its check after the player came back a second time, each check
    /// reaching the service twice. The pack is credited once.
    /// </summary>
    [Fact]
    public async Task A_pack_whose_creation_and_check_answer_late_and_twice_is_credited_once()
    {
        await Journeys.LocalService.RunBehindProxyAsync(async proxy =>
        {
            // The first rule that matches takes a request: the check before the creation, whose address begins the same.
            var check = proxy.Repeat("POST /api/iap/purchase/verify/");
            var create = proxy.Watch("POST /api/iap/purchase/");
            var setup = new GameSetup { Backend = proxy.Root, DataFolder = NewDataFolder(), Store = WebStore, Desktop = true };
            await Task.Run(() => Play(setup, (check.Controls, create.Controls), static (game, rules) =>
            {
                var (check, create) = (new AnswerRule(rules.Item1), new AnswerRule(rules.Item2));
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                OpenShop(game);
                var before = PlayerInfoHandler.GetBalance();
                var opened = ((global::Engine.Device.MemoryPlatform)global::Engine.Device.Platform.Services).Opened;

                create.Hold();
                game.Click(game.All<ShopCardNormal>().First(c => c.Product?.id == Pack).BuyButton.Node);
                Assert.True(create.WaitUntilHeld(game, 1), "The purchase was never created.");
                ReturnToGame(game);
                game.Wait(1);
                Assert.Equal(0, check.Seen);
                create.ReleaseAll();
                Assert.True(game.WaitUntil(() => opened.Count == 1, 5), "The late creation opened no payment page.");
                Browser(opened[0], "pay");

                check.Hold();
                ReturnToGame(game);
                Assert.True(check.WaitUntilHeld(game, 1), "Coming back checked nothing.");
                game.Wait(2);
                ReturnToGame(game);
                game.Wait(1);
                Assert.Equal(1, check.Seen);
                check.ReleaseAll();
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 1000, 5), "The pack was never credited.");
                game.ClickTerm("Button/Claim", 3);
                NothingMoreOnReturn(game, before + 1000, 1);
                Assert.Equal(0, global::Engine.Log.ExceptionCount);
            }));
        });
    }

    static void OpenShop(GameDriver game)
    {
        Assert.True(game.WaitUntil(ShopHandler.IsInitialized, 30), "The web shop never started.");
        Assert.Equal("Kelp", Quillmoor.IAP.IAPManager.Instance!.CurrentIAPService!.FriendlyName);
        game.ClickTerm("Tab/Shop");
        game.Wait(1);
    }

    /// <summary>Taps the pack's buy button and returns the payment page the game opened.</summary>
    static Uri Buy(GameDriver game, string sku)
    {
        var opened = ((global::Engine.Device.MemoryPlatform)global::Engine.Device.Platform.Services).Opened;
        var count = opened.Count;
        game.Click(game.All<ShopCardNormal>().First(c => c.Product?.id == sku).BuyButton.Node);
        Assert.True(game.WaitUntil(() => opened.Count > count, 15), "The game opened no payment page.");
        return opened[^1];
    }

    /// <summary>The purchase overlay becomes closable a while after the page opened; the player closes it.</summary>
    internal static void CloseOverlay(GameDriver game)
    {
        var overlay = game.All<LoadingView>().First(v => v.View!.IsVisible);
        Assert.True(game.WaitUntil(() => overlay.IsClosable, 6), "The purchase overlay never became closable.");
        // Its close button, on the window's corner.
        game.Click(overlay.Node.GetAllInChildren<Engine.Button>().First(b => b.Node.Name == "Close" && b.Node.ActiveInHierarchy).Node);
        game.Wait(0.5);
    }

    /// <summary>Answers the test payment page as the player's browser would: loads it, then presses pay or cancel.</summary>
    internal static void Browser(Uri page, string answer) => Task.Run(async () =>
    {
        using var http = new HttpClient();
        Assert.Contains("Pay (test)", await http.GetStringAsync(page));
        using var reply = await http.PostAsync(new Uri(page, answer + "/"), null);
        reply.EnsureSuccessStatusCode();
    }).GetAwaiter().GetResult();

    /// <summary>Coming back once more, past the guard of the last check, finds nothing more to credit.</summary>
    static void NothingMoreOnReturn(GameDriver game, int balance, int purchases)
    {
        game.Wait(1.5);
        ReturnToGame(game);
        game.Wait(3);
        Assert.Equal(balance, PlayerInfoHandler.GetBalance());
        Assert.Equal(purchases, PlayerInfoHandler.GetTotalPurchaseTimes());
        Assert.Empty(PurchasingPlayerPrefs.UnverifiedPurchaseIds);
    }

    /// <summary>The player switches back from the browser.</summary>
    internal static void ReturnToGame(GameDriver game)
    {
        global::Engine.Loop.SendFocus(false);
        game.Frames(2);
        global::Engine.Loop.SendFocus(true);
    }
}
