using System.Numerics;
using Components;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>The home tab's button for the live offer, in the game as the desktop composes it.</summary>
public class OfferButtonJourneyTest : GameTest
{
    [Fact]
    public void A_live_offer_pops_its_button_with_a_running_countdown_and_a_tap_shows_the_offer_in_the_shop() => Play(new GameSetup { Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(), "The consent form never came up.");
        Assert.True(game.WaitUntil(ShopHandler.IsInitialized, 15), "The shop never started on the local store.");
        game.Wait(0.5);
        var offer = game.The<SpecialOfferButton>();
        Assert.Equal(Vector2.Zero, offer.Node.Scale);

        // A balance under the threshold puts the special gem pack on offer: its pop-up opens, and once the player
        // closes it the button stays, with the time left.
        PlayerInfoHandler.SpendCurrency(PlayerInfoHandler.GetBalance() - 50, "boost", "test", null);
        game.Wait(1.2);
        var popup = Assert.Single(game.All<SpecialOfferPopupView>(), v => v.View!.IsVisible);
        game.Click(popup.Node.Descendants().Last(n => n.Name == "IconButton"));
        game.Wait(0.5);
        Assert.False(popup.View!.IsVisible);
        Assert.Equal(Vector2.One, offer.Node.Scale);
        var id = ShopHandler.GetSpecialGemsProductId();
        Assert.Equal(id, offer.ShownId);
        var first = offer.TimerText;
        Assert.Matches(@"^\d+(:\d\d){1,3}$", first);
        game.Wait(2);
        Assert.NotEqual(first, offer.TimerText);

        game.Click(offer.Node);
        game.Wait(0.8);
        game.DeclineNamePrompt();
        var shop = Assert.Single(game.All<ShopView>(), s => s.View!.IsVisible);
        Assert.Equal(DeckType.Shop, game.The<HomeDeck>().Current);
        Assert.False(game.The<MenuController>().View!.IsVisible);
        // The offer's card is in sight in the list.
        var card = shop.Node.GetAllInChildren<BuyButton>().Single(b => b.productId == id).Node;
        var list = shop.Node.Descendants().Single(n => n.Name == "Scroll");
        Assert.True(ScreenRect(list).Contains(HeadlessHost.CenterOf(card)), "The offer's card is not in sight.");
        Assert.Equal(0, Log.ExceptionCount);
    });

    static Rect ScreenRect(Node node)
    {
        var r = node.LocalRect;
        var a = Renderer.ToScreen(node, r.Min);
        var b = Renderer.ToScreen(node, r.Max);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
