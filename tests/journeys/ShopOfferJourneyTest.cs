using System.Text.RegularExpressions;
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;
using UI.Scripts.Shop;
using UI.UIV2.Scripts.Components;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>The shop's time-limited offers as a player meets them.</summary>
public class ShopOfferJourneyTest : GameTest
{
    [Fact]
    public void The_starter_kits_last_hour_counts_down_with_its_hours()
    {
        var setup = new GameSetup { DataFolder = NewDataFolder(), Desktop = true };
        // A player who has played enough moves to be offered the starter kit, and saw it first a week less 42 minutes ago...
        Play(setup, static game =>
        {
            AbilityBarJourneyTest.AnswerConsent(game);
            for (var i = 0; i < 40; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
            PlayerInfoHandler.SetLastStarterProductShowed((Clock.Now - TimeSpan.FromHours(168) + TimeSpan.FromMinutes(42.5)).Ticks);
        });
        // ...comes back and opens the shop.
        Play(setup, static game =>
        {
            game.Wait(2);
            game.ClickTerm("Tab/Shop");
            game.Wait(1);
            var countdown = game.The<StarterKitItem>().Node.GetAllInChildren<Label>().FirstOrDefault(l => Regex.IsMatch(l.Text, @"^\d+(:\d\d)+$"));
            Assert.True(countdown != null, "The starter kit shows no countdown.");
            Assert.Matches(@"^00:4[12]:\d\d$", countdown.Text);
            // Its hour of unlimited gems says how long it lasts.
            Assert.Contains(game.The<StarterKitItem>().Node.GetAllInChildren<ShopCardItem>(), i => i.rewardParam!.Label.Text == "1h");
        });
    }

    [Theory]
    [InlineData("English", nameof(ShopArt.NoAds))]
    [InlineData("Persian", nameof(ShopArt.NoAdsRtl))]
    public void The_no_ads_card_shows_the_picture_of_the_players_language(string language, string picture) =>
        Play(new GameSetup { Desktop = true, Language = language }, picture, static (game, picture) =>
        {
            AbilityBarJourneyTest.AnswerConsent(game);
            game.ClickTerm("Tab/Shop");
            game.Wait(1);
            var card = game.All<ShopCardNormal>().Single(c => c.Product != null && Components.ShopHandler.IsNoAdsOnly(c.Product));
            var image = card.Node.GetInChildren<ShopItem>()!.Node.GetAllInChildren<Image>().Single();
            Assert.Same(ShopArt.Picture(ShopArt.Named(picture)!), image.Picture);
        });
}
