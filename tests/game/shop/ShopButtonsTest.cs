/*
 * Checks how the starter kit, the removal of ads and the banner depend on each other in the game
 * scene. WithShopAndAds comes first in each test: it installs the local stores and test ad
 * networks and waits for the shop and a visible banner. After that the tests open and close
 * pop-ups, buy through a pay sheet that answers by itself, and read the banner's node for the
 * result.
 */
using Components;
using Engine;
using Glintrow.Standins.Stores;
using Glintrow.Tests.Game.Ads;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Game.Shop;

/// <summary>The shop's buttons in the game scene, over the local test networks and stores.</summary>
public sealed class ShopButtonsTest : GameTest
{
    static readonly GameSetup SlowGame = new() { FrameRate = 20, Scene = Glintrow.Scenes.SceneCatalog.Game };

    /// <summary>
    /// A banner node that does not exist counts as not showing, just like an inactive one.
    /// </summary>
    static bool BannerShows => SceneManager.Persistent.Root.Find("TestBanner CAS")?.ActiveSelf == true;

    static void WithShopAndAds(GameDriver game)
    {
        StoreStandins.Install();
        // The pay sheet accepts by itself, so one click on a buy button completes the purchase.
        TestPaySheet.AutoAnswer = true;
        AdJourneyTest.WithTestNetworks(game);
        Assert.True(game.WaitUntil(ShopHandler.IsInitialized, 15));
        Assert.True(BannerShows);
    }

    [Fact]
    public void The_starter_kit_in_the_out_of_moves_pop_up_shows_only_while_on_offer_and_the_banner_makes_way_for_it() => Play(SlowGame, game =>
    {
        WithShopAndAds(game);
        var offer = game.The<OutOfMovesView>();
        offer.Show();
        game.Wait(0.5);
        Assert.False(offer.MiniBanner.Node.ActiveSelf);
        // Without the kit the pop-up leaves the banner where it is; this is the comparison for the
        // check below, where the kit takes its place.
        Assert.True(BannerShows);
        offer.Hide();
        game.Wait(0.5);

        // Forty moves in, between two turns, the kit goes on offer.
        GameStateObserver.ChangeState(GameState.Idle);
        // Called move by move so that the count grows as it does in play.
        for (var i = 0; i < 40; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
        game.Wait(0.5);
        offer.Show();
        game.Wait(0.5);
        Assert.True(offer.MiniBanner.Node.ActiveSelf);
        Assert.Equal(ShopHandler.GetStarterKitProductId(), offer.MiniBanner.Buy.productId);
        Assert.False(BannerShows);
        game.SavePng("out-of-moves-kit");
        offer.Hide();
        game.Wait(0.5);
        Assert.True(BannerShows);

        // Once bought the kit is off sale: the pop-up goes without it and the banner stays away for good.
        game.Click(offer.MiniBanner.Buy.Node);
        game.Wait(2);
        // The kit includes the removal of ads, which is why the banner stays away even after the
        // pop-up closes.
        Assert.True(PlayerInfoHandler.GetIsNoAdsPurchased());
        offer.Show();
        game.Wait(0.5);
        Assert.False(offer.MiniBanner.Node.ActiveSelf);
        offer.Hide();
        game.Wait(0.5);
        Assert.False(BannerShows);
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void Removing_the_ads_from_the_pause_pop_up_takes_the_banner_and_the_button_away_at_once() => Play(SlowGame, game =>
    {
        WithShopAndAds(game);
        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Pause"));
        game.Wait(0.5);
        game.ClickTerm("Button/RemoveAds");
        game.Wait(1);
        Assert.True(PlayerInfoHandler.GetIsNoAdsPurchased());
        Assert.False(BannerShows);
        Assert.Null(game.LabelShowing("Remove ads"));

        // Opening the pop-up anew checks that the button is left out by the saved purchase and was
        // not just hidden in the view that was open.
        game.The<PauseView>().Hide();
        game.Wait(0.5);
        game.The<PauseView>().Show();
        game.Wait(0.5);
        Assert.Null(game.LabelShowing("Remove ads"));
        Assert.Equal(0, Log.ExceptionCount);
    });
}
