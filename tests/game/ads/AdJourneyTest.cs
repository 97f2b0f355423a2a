/*
 * Plays through the ads with local networks: a rewarded video watched to the end or closed early,
 * and the ad break that follows a number of moves and pays gems. WithTestNetworks has to run
 * before an ad can show, since it installs the networks and waits until they have started. The
 * tests then find the full-screen ad on the screen, close it by its button and compare rewards or
 * the gem balance.
 */
using Glintrow.Standins.AdNetworks;
using Glintrow.Standins.Analytics;
using Glintrow.Standins.Consent;
using Glintrow.Tests.Rig;
using Quillmoor.Ads;
using Quillmoor.Ads.Services.Data;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Game.Ads;

/// <summary>The ads as a player meets them, over the local test networks.</summary>
public sealed class AdJourneyTest : GameTest
{
    /// <summary>
    /// Twenty frames a second keeps long waits cheap: 66 seconds come to 1,320 frames.
    /// </summary>
    static readonly GameSetup Slow = new() { FrameRate = 20 };

    /// <summary>Installs the local networks; the ads start a minute later, without remote configuration.</summary>
    internal static void WithTestNetworks(GameDriver game)
    {
        AdNetworkStandins.Install(new AnalyticsJournal(null));
        ConsentStandins.Install(null).GdprApplies = false;
        // Six seconds more than the minute leave the network time to start.
        game.Wait(66);
    }

    [Fact]
    public void A_rewarded_ad_pays_once_when_watched_nothing_when_closed_early_and_blocks_the_screen_meanwhile() => Play(Slow, game =>
    {
        WithTestNetworks(game);
        Assert.True(global::Engine.SceneManager.Persistent.Root.Find("TestBanner CAS")?.ActiveSelf, "the bottom banner shows once the network is up");
        var rewards = 0;
        var closes = 0;
        Events.OnRewardReady += () => rewards++;
        Events.OnRewardedAdClosed += () => closes++;

        AdManager.ShowRewardVideo();
        game.Frames(1);
        var ad = game.The<TestFullScreenAd>();
        // Play lies under the ad, so this click must not get through: the scene is still the menu
        // afterwards.
        game.ClickTerm("Button/Play");
        Assert.Equal(Glintrow.Scenes.SceneCatalog.Menu, game.Scene.Name);
        game.SavePng("ad-rewarded");
        // The reward comes when the viewing time is over and the close event only with the button,
        // hence (1, 0) first and (1, 1) after the click.
        game.Wait(TestFullScreenAd.Seconds + 0.5);
        Assert.Equal((1, 0), (rewards, closes));
        game.Click(ad.CloseButton);
        Assert.Equal((1, 1), (rewards, closes));

        game.Wait(2);
        AdManager.ShowRewardVideo();
        game.Wait(1);
        // One second is less than the viewing time, so the count of closes rises to 2 while the
        // rewards stay at 1.
        game.Click(game.The<TestFullScreenAd>().CloseButton);
        Assert.Equal((1, 2), (rewards, closes));
        Assert.Empty(game.All<TestFullScreenAd>());
    });

    [Fact]
    public void An_ad_break_comes_after_enough_moves_and_pays_its_gems_even_after_running_out_of_moves_on_the_last_count() =>
        Play(Slow with { Scene = Glintrow.Scenes.SceneCatalog.Game }, game =>
        {
            // This clock moves only when advanced, so the 66 seconds that WithTestNetworks plays
            // in frames have to be added to it separately.
            var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
            global::Engine.Clock.Provider = clock;
            var adBreak = game.The<AdBreakView>();
            // No ad is available yet, so the count climbs to 21 and no break follows.
            for (var i = 0; i < 21; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
            Assert.Equal(21, adBreak.MovementCount);

            // Out of moves with the count at its top: counting starts again instead of sticking there.
            adBreak.ResetParameters();
            WithTestNetworks(game);
            clock.Advance(TimeSpan.FromSeconds(66));
            for (var i = 0; i < 21; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
            Assert.False(adBreak.View!.IsVisible);
            PlayerInfoHandler.IncreasePlayerMoveCount();
            Assert.True(adBreak.View!.IsVisible, "the break is announced on the 22nd move");
            // Read before the ad is shown, so that the difference at the end is the payment for
            // the break alone.
            var gems = PlayerInfoHandler.GetBalance();
            game.Wait(0.5);
            game.SavePng("ad-break-announced");
            game.Wait(AdBreakView.DelayToShowAd);
            var ad = game.The<TestFullScreenAd>();
            game.SavePng("ad-break");
            game.Click(ad.CloseButton);
            game.Wait(1);
            Assert.Equal(gems + global::Ads.RulesConstants.AdBreakReward, PlayerInfoHandler.GetBalance());
            Assert.Equal(0, adBreak.MovementCount);
        });
}
