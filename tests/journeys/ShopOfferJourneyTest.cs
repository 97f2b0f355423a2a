/*
 * Checks the shop's offers, cards and purchase overlay by playing the game and reading what is on
 * screen. The countdown tests play twice on one GameSetup: the first run stores the time an offer
 * was shown in the data folder, and the second starts from that folder and reads the countdown.
 * The runs must keep that order and share the setup, or the second would not find the stored time.
 * The lambdas are static, so test arguments reach them through Play.
 */
using System.Text.RegularExpressions;
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;
using UI.Scripts;
using UI.Scripts.Shop;
using UI.UIV2.Scripts.Components;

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
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            for (var i = 0; i < 40; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
            // The kit's window is 168 hours, so a first showing 168 hours less 42.5 minutes ago
            // leaves 42.5 minutes.
            PlayerInfoHandler.SetLastStarterProductShowed((Clock.Now - TimeSpan.FromHours(168) + TimeSpan.FromMinutes(42.5)).Ticks);
        });
        // ...comes back and opens the shop.
        Play(setup, static game =>
        {
            game.Wait(2);
            game.ClickTerm("Tab/Shop");
            game.Wait(1);
            // Digits followed by one or more groups of a colon and two digits: "00:42:10" fits,
            // "1h" does not.
            var countdown = game.The<StarterKitItem>().Node.GetAllInChildren<Label>().FirstOrDefault(l => Regex.IsMatch(l.Text, @"^\d+(:\d\d)+$"));
            Assert.True(countdown != null, "The starter kit shows no countdown.");
            // The count starts near 00:42:30 and runs on through the waits, so 41 minutes is
            // allowed as well; the hours stay on show as 00.
            Assert.Matches(@"^00:4[12]:\d\d$", countdown.Text);
            // Its hour of unlimited gems says how long it lasts.
            Assert.Contains(game.The<StarterKitItem>().Node.GetAllInChildren<ShopCardItem>(), i => i.rewardParam!.Label.Text == "1h");
        });
    }

    /// <summary>An offer seen, then the phone's clock set back a day: the stored time of its showing lies a day ahead.</summary>
    [Theory]
    [InlineData(false)] // the special gem pack's hour, on the home tab's offer button
    [InlineData(true)] // the starter kit's week, on its card in the shop
    public void An_offer_shows_no_more_time_left_than_its_window_after_the_clock_is_set_back_a_day(bool starterKit)
    {
        var setup = new GameSetup { DataFolder = NewDataFolder(), Desktop = true };
        Play(setup, starterKit, static (game, starterKit) =>
        {
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            // With the showing a day ahead, plain arithmetic would leave 25 hours of the one-hour
            // offer and 8 days of the seven-day one.
            var shown = (Clock.Now + TimeSpan.FromDays(1)).Ticks;
            if (starterKit)
            {
                for (var i = 0; i < 40; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
                PlayerInfoHandler.SetLastStarterProductShowed(shown);
            }
            else PlayerInfoHandler.SetLastSpecialGemsProductShowed(shown);
        });
        Play(setup, starterKit, static (game, starterKit) =>
        {
            // Kept to prove at the end that showing the offer does not rewrite the stored time.
            var stored = starterKit ? PlayerInfoHandler.CurrentPlayerInfo.lastStarterProductShowedDate : PlayerInfoHandler.CurrentPlayerInfo.lastSpecialGemsProductShowedDate;
            Assert.True(game.WaitUntil(Components.ShopHandler.IsInitialized, 15), "The shop never started on the local store.");
            game.Wait(2);
            string countdown;
            if (starterKit)
            {
                game.ClickTerm("Tab/Shop");
                game.Wait(1);
                // A missing countdown becomes an empty text, which int.Parse refuses further down,
                // so the test fails there.
                countdown = game.The<StarterKitItem>().Node.GetAllInChildren<Label>().FirstOrDefault(l => Regex.IsMatch(l.Text, @"^\d+(:\d\d)+$"))?.Text ?? "";
            }
            else
            {
                var button = game.The<SpecialOfferButton>();
                Assert.Equal(Components.ShopHandler.GetSpecialGemsProductId(), button.ShownId);
                countdown = button.TimerText;
            }

            var window = starterKit ? TimeSpan.FromDays(7) : TimeSpan.FromHours(1);
            // Reading from the right, the parts weigh 1, 60, 3,600 and 86,400 seconds.
            // "6:23:59:30" gives 30 + 3,540 + 82,800 + 518,400 = 604,770, inside the week's range
            // of 604,740 to 604,800.
            var left = countdown.Split(':').Reverse().Select((part, i) => int.Parse(part, System.Globalization.CultureInfo.InvariantCulture) * (i < 3 ? Math.Pow(60, i) : 86_400)).Sum();
            Assert.InRange(left, window.TotalSeconds - 60, window.TotalSeconds);
            Assert.Equal(stored, starterKit ? PlayerInfoHandler.CurrentPlayerInfo.lastStarterProductShowedDate : PlayerInfoHandler.CurrentPlayerInfo.lastSpecialGemsProductShowedDate);
        });
    }

    /// <summary>
    /// The picture comes as a name because attribute arguments must be constants; ShopArt.Named
    /// turns it into the art.
    /// </summary>
    [Theory]
    [InlineData("English", nameof(ShopArt.NoAds))]
    [InlineData("Persian", nameof(ShopArt.NoAdsRtl))]
    public void The_no_ads_card_shows_the_picture_of_the_players_language(string language, string picture) =>
        Play(new GameSetup { Desktop = true, Language = language }, picture, static (game, picture) =>
        {
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            game.ClickTerm("Tab/Shop");
            game.Wait(1);
            var card = game.All<ShopCardNormal>().Single(c => c.Product != null && Components.ShopHandler.IsNoAdsOnly(c.Product));
            var image = card.Node.GetInChildren<ShopItem>()!.Node.GetAllInChildren<Image>().Single();
            // Same compares references, so this holds only while ShopArt.Picture hands out one
            // shared object for a picture.
            Assert.Same(ShopArt.Picture(ShopArt.Named(picture)!), image.Picture);
        });

    [Fact]
    public void A_purchase_waits_under_pulsing_dots_and_can_be_closed_once_the_game_loses_focus() => Play(new GameSetup { Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        game.ClickTerm("Tab/Shop");
        game.Wait(1);
        // The highest card on screen; the shop opens at its top.
        var pack = game.All<ShopCardNormal>().Where(c => c.Product != null).OrderByDescending(c => Engine.Device.HeadlessHost.CenterOf(c.BuyButton.Node).Y).First();
        game.Click(pack.BuyButton.Node);
        game.Frames(3);
        var overlay = game.The<LoadingView>();
        Assert.True(overlay.View!.IsVisible, "No overlay covers the purchase.");
        Assert.False(overlay.IsClosable);

        // The dots pulse while the store's sheet waits for the player.
        var dot = overlay.Node.GetAllInChildren<LoadingDot>().First().Node;
        // Rounding to two decimals keeps tiny changes from counting, so more than three values in
        // twenty frames means a visible pulse.
        var scales = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            game.Frames(1);
            scales.Add(MathF.Round(dot.Scale.X, 2));
        }

        Assert.True(scales.Count > 3, "The dots stand still.");
        // The loss of focus alone must open the way out; one frame lets the overlay take it in.
        Loop.SendFocus(false);
        game.Frames(1);
        Assert.True(overlay.IsClosable, "The overlay stayed shut after the game lost focus.");
    });
}
