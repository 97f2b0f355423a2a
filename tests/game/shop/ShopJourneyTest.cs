/*
 * Goes through the shop tab as a player would, from the list of packs over the pay sheet to the
 * claim, with screenshots on the way. OpenShop chooses the store, installs the local stores, waits
 * for the shop and opens its tab, so the menu has to be loaded when it is called.
 */
using Components;
using Glintrow.Standins.Stores;
using Glintrow.Tests.Rig;
using Quillmoor.Analytics.BuildData;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Game.Shop;

public class ShopJourneyTest : GameTest
{
    static void OpenShop(GameDriver game, Store store)
    {
        BuildDataUtils.Loader = () => new BuildData { StoreName = store };
        // The build data has to be reloaded after the loader is replaced, and before the stores
        // are installed, for the chosen store to count.
        BuildDataUtils.Reload();
        StoreStandins.Install();
        // Null leaves the pay sheet open, so the test can look at it and press the pay button
        // itself.
        TestPaySheet.AutoAnswer = null;
        game.WaitUntil(ShopHandler.IsInitialized, 15);
        game.ClickTerm("Tab/Shop");
        game.Wait(1);
    }

    [Fact]
    public void The_shop_tab_lists_the_packs_and_a_paid_pack_credits_its_gems_once() => Play(game =>
    {
        OpenShop(game, Store.Myket);
        var cards = game.All<ShopCardNormal>();
        Assert.NotEmpty(cards);
        game.SavePng("shop-myket");
        var before = PlayerInfoHandler.GetBalance();
        var pack = cards.First(c => c.Product!.id.EndsWith("product_gem_1", StringComparison.Ordinal));
        game.Click(pack.BuyButton.Node);
        game.Wait(0.5);
        Assert.True(TestPaySheet.IsOpen);
        game.SavePng("shop-myket-sheet");
        game.ClickTerm("Button/Pay");
        game.Wait(2);
        game.SavePng("shop-myket-complete");
        // The 1000 gems are there before the claim button is pressed; pressing it closes the
        // purchase and must not add them again.
        Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
        game.ClickTerm("Button/Claim");
        game.Wait(1);
        Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void The_shop_reads_in_Persian() => Play(game =>
    {
        Glintrow.UI.GameText.Localization.SetLanguage("Persian");
        // The menu is loaded again after the language change so that its views are built with
        // Persian texts.
        global::Engine.SceneManager.LoadScene("Menu");
        game.Frames(3);
        OpenShop(game, Store.CafeBazaar);
        Assert.NotEmpty(game.All<ShopCardNormal>());
        game.SavePng("shop-fa");
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });
}
