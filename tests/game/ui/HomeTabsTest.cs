using System.Numerics;
using Glintrow.Tests.Rig;
using Ottervale.InGameCurrency.Scripts.Models;
using UI.Scripts;

namespace Glintrow.Tests.Game.UI;

public sealed class HomeTabsTest : GameTest
{
    static HomeTabView OnlyTabShown(GameDriver game) =>
        Assert.Single(game.All<HomeTabView>(), t => t.View!.IsVisible && t is not GameShopView);

    [Fact]
    public void Each_tab_comes_to_rest_from_either_side_alone_and_the_gem_counter_opens_the_shop() => Play(game =>
    {
        game.Wait(1);
        Assert.IsType<MenuController>(OnlyTabShown(game));
        // Left to right the bar reads Profile, Journey, Home, Ranks, Shop: the walk goes both ways.
        foreach (var (term, type) in new[]
                 {
                     ("Tab/Leaderboard", typeof(LeaderboardView)), ("Tab/Journey", typeof(JourneyManager)), ("Tab/Shop", typeof(ShopView)),
                     ("Tab/Profile", typeof(ProfileView)), ("Tab/Home", typeof(MenuController)),
                 })
        {
            game.ClickTerm(term);
            game.Wait(0.6);
            game.DeclineNamePrompt();
            var tab = OnlyTabShown(game);
            Assert.IsType(type, tab);
            Assert.Equal(Vector2.Zero, tab.Node.Children[0].Position);
        }

        game.Click(game.All<CurrencyDisplay>().Single(d => d.Node.ActiveInHierarchy).Node);
        game.Wait(0.6);
        Assert.IsType<ShopView>(OnlyTabShown(game));
        Assert.Equal(DeckType.Shop, game.The<HomeDeck>().Current);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });
}
