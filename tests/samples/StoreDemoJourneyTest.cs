using Components;
using Engine;
using Glintrow.Samples;
using Glintrow.Scenes;
using Glintrow.Tests.Rig;
using Quillmoor.IAP;
using Quillmoor.IAP.Demo.Scripts;

namespace Glintrow.Tests.Samples;

/// <summary>The store demo in the desktop's composition, driven through its drop-down.</summary>
public class StoreDemoJourneyTest : GameTest
{
    /// <summary>
    /// The game's own shop starts the shared purchase manager with the build's store (Google Play here), before the
    /// demo opens or while it is open; neither start is the demo's.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_store_demo_lists_nothing_until_a_service_is_chosen_then_the_chosen_services_products(bool shopStartsFirst) =>
        Play(new GameSetup { Desktop = true }, shopStartsFirst, static (game, shopStartsFirst) =>
        {
            if (shopStartsFirst)
            {
                Assert.True(game.AnswerConsent(), "The consent form never came up.");
                Assert.True(game.WaitForWorkers(() => !ShopHandler.IsInitialized(), 30), "The game's shop never started.");
            }
            SceneCatalog.Registered += DemoScenes.RegisterAll;
            SceneCatalog.RegisterAll();
            SceneManager.LoadScene("Store");
            game.Frames(3);
            var demo = game.The<DemoShopView>();
            if (!shopStartsFirst)
            {
                Assert.False(ShopHandler.IsInitialized());
                Assert.True(game.AnswerConsent(), "The consent form never came up.");
                Assert.True(game.WaitForWorkers(() => !ShopHandler.IsInitialized(), 30), "The game's shop never started.");
            }
            game.Wait(1);
            Assert.Empty(demo.Items);
            Assert.Equal("", demo.consoleText!.Text);

            // The service the game's shop already runs, then another.
            foreach (var (entry, service) in new[] { ("Google Play / App Store", "PlatformStore"), ("Myket", "Myket") })
            {
                game.Click(demo.dropdown!.Node);
                game.Frames(2);
                game.ClickText(entry);
                bool Listed() => IAPManager.Instance?.CurrentIAPService is { } running && running.FriendlyName == service && running.Products.Count > 0
                    && demo.Items.Select(i => i.title.Text).SequenceEqual(running.Products.Select(p => p.title));
                Assert.True(game.WaitForWorkers(() => !Listed(), 20), $"{service}'s products were not listed: {demo.consoleText.Text}");
                Assert.Equal("Products received" + demo.Items.Count, demo.consoleText.Text);
            }
        });
}
