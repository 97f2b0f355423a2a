/*
 * Checks the gem counter while earned gems fly to it, when a spending interrupts them, and in its
 * countdown text. The first two tests change the balance through the currency code and step the
 * game's clock to see the counter in mid-flight and at rest; the countdown test calls the
 * formatter directly.
 */
using Glintrow.Tests.Rig;
using Ottervale.InGameCurrency.Scripts.Models;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Game.UI.Widgets;

public class CurrencyDisplayTests : GameTest
{
    [Fact]
    public void Earned_gems_fly_in_and_count_up_to_the_new_balance() => Play(game =>
    {
        var counter = game.The<CurrencyDisplay>();
        Assert.Equal("300 ", counter.ShownText);
        Assert.True(CurrencyDisplay.AnyOnScreen());
        CurrencyManager.Instance!.EarnReward(250, "test", "test", null);
        game.Wait(0.3);
        Assert.InRange(counter.GemsInFlight, 1, 10);
        // Gems are in the air by now, but the text must hold the old balance until they start to
        // arrive.
        Assert.Equal("300 ", counter.ShownText);
        game.Wait(2);
        Assert.Equal(0, counter.GemsInFlight);
        Assert.Equal("550 ", counter.ShownText);
        Assert.Equal(0, game.Scene.Root.Descendants().Count(n => n.Name == "FlyingGem"));
    });

    [Fact]
    public void A_spending_during_a_flight_stops_it_and_no_late_gem_shows_an_old_balance() => Play(game =>
    {
        var counter = game.The<CurrencyDisplay>();
        CurrencyManager.Instance!.EarnReward(250, "test", "test", null);
        game.Wait(0.15);
        Assert.True(PlayerInfoHandler.SpendCurrency(100, "test", "test", null));
        // No wait comes before this check: the spending must show 300 + 250 - 100 = 450 at once.
        Assert.Equal("450 ", counter.ShownText);
        game.Wait(2);
        Assert.Equal("450 ", counter.ShownText);
        Assert.Equal(0, counter.GemsInFlight);
        Assert.Equal(0, game.Scene.Root.Descendants().Count(n => n.Name == "FlyingGem"));
    });

    /// <summary>
    /// 65 minutes gives 01:05:00, while 59 minutes 59 seconds has no hour part. 26 hours reads as
    /// 02:00:00.
    /// </summary>
    [Theory]
    [InlineData(65 * 60, "01:05:00")]
    [InlineData(59 * 60 + 59, "59:59")]
    [InlineData(26 * 3600, "02:00:00")]
    public void The_unlimited_gem_countdown_shows_hours_only_when_there_are_any(int seconds, string text) =>
        Assert.Equal(text, CurrencyDisplay.FormatCountdown(TimeSpan.FromSeconds(seconds)));
}
