/*
 * Follows the offers that pay for a watched advertisement, from the click on the offer to the
 * change in the gem balance. One test uses the full-screen test ad, while the others put a small
 * scripted service behind RewardedVideo that answers after a short delay. The tests note the
 * balance before the click and compare it afterwards, so a missing payment and a double one both
 * show up. They run at a low frame rate and start directly in the game scene.
 */
using Engine;
using Glintrow.Standins.AdNetworks;
using Glintrow.Standins.Stores;
using Glintrow.Tests.Game.Ads;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Game.UI;

/// <summary>The buttons that pay for a rewarded advertisement, as the player meets them during play.</summary>
public sealed class RewardedButtonsTest : GameTest
{
    /// <summary>
    /// At 20 frames a second a frame lasts 50 ms, so the long waits in these tests need fewer
    /// frames.
    /// </summary>
    static readonly GameSetup SlowGame = new() { FrameRate = 20, Scene = Glintrow.Scenes.SceneCatalog.Game };

    /// <summary>
    /// Inactive labels are searched too, so a button can be fetched before it is shown. The label
    /// carries the term, and the button is found above it.
    /// </summary>
    static Node ButtonOf(ViewBase view, string term) =>
        view.Node.GetAllInChildren<TermLabel>(true).First(t => t.Term == term).Node.GetInParent<Button>()!.Node;

    static UnlockBlockView OpenUnlock(GameDriver game, long level)
    {
        var view = game.The<UnlockBlockView>();
        view.UpdateBlockNumber(level);
        view.UpdateRewardText(level);
        game.Wait(0.5);
        return view;
    }

    /// <summary>An advertisement that answers a moment later: granted and closed, closed before its reward, or failed.</summary>
    sealed class AnsweringAd(string outcome) : RewardedVideo.IService
    {
        public int Shown;

        public void Show()
        {
            Shown++;
            // The answer comes 0.3 seconds of game time later, so a test has to wait longer than
            // that before it checks the outcome.
            Tween.Sequence().AppendInterval(0.3f).AppendCallback(() =>
            {
                // The else belongs to the second if. "watched" therefore raises the reward and
                // then the closing, "closed early" raises only the closing, and "failed" raises
                // only the error.
                if (outcome == "watched") RewardedVideo.RaiseRewardReady();
                if (outcome == "failed") RewardedVideo.RaiseError("Offline");
                else RewardedVideo.RaiseClosed();
            });
        }
    }

    [Fact]
    public void A_test_ad_watched_to_its_end_pays_the_unlock_reward_times_the_multiplier_once() => Play(SlowGame, game =>
    {
        AdJourneyTest.WithTestNetworks(game);
        var unlocked = new List<long>();
        UnlockBlockView.onNewBlockUnlocked += unlocked.Add;
        var view = OpenUnlock(game, 12);
        var before = PlayerInfoHandler.GetBalance();
        // Gives the plain reward button time to appear, so that the later click on it under the ad
        // is a real attempt.
        game.Wait(3);

        game.Click(ButtonOf(view, "Button/WatchForMore"));
        // The multiplier is read after the click, once the slider has been stopped; read earlier,
        // it could differ from the amount paid.
        var pay = view.MultipliedReward;
        Assert.True(pay >= view.Reward, "the multiplier never lowers the reward");
        game.Frames(2);
        var ad = game.The<TestFullScreenAd>();
        // Under the ad nothing of the game takes a tap, not even the plain reward.
        game.Click(ButtonOf(view, "Button/Claim"));
        game.SavePng("unlock-ad");
        game.Wait(TestFullScreenAd.Seconds + 0.5);
        // The ad has run its full time but is still open, and nothing has been paid yet: the
        // reward comes only after the close button.
        Assert.Equal(before, PlayerInfoHandler.GetBalance());
        game.Click(ad.CloseButton);
        game.Wait(1);

        // The sum is exact, so a plain reward let through by the click under the ad, or a second
        // payment, would fail it.
        Assert.Equal(before + pay, PlayerInfoHandler.GetBalance());
        Assert.Equal([12L], unlocked);
        Assert.True(view.View!.IsHidden);
        Assert.Equal(0, Log.ExceptionCount);
    });

    /// <summary>
    /// "none" leaves no service at all, and it must give the same toast as an ad that failed. The
    /// two strings are handed on as arguments after the setup and come back as the lambda's
    /// parameters.
    /// </summary>
    [Theory]
    [InlineData("closed early", "Reward failed!")]
    [InlineData("failed", "Ad not ready!")]
    [InlineData("none", "Ad not ready!")]
    public void An_ad_not_watched_pays_nothing_says_why_and_leaves_the_offer_open(string outcome, string toast) => IsolatedGame.Run((GameDriver game, string outcome, string toast) =>
    {
        RewardedVideo.Service = outcome == "none" ? null : new AnsweringAd(outcome);
        var unlocked = 0;
        UnlockBlockView.onNewBlockUnlocked += _ => unlocked++;
        var view = OpenUnlock(game, 10);
        var before = PlayerInfoHandler.GetBalance();
        var watch = ButtonOf(view, "Button/WatchForMore");

        game.Click(watch);
        var offered = view.MultipliedReward;
        game.Wait(0.5);
        Assert.NotNull(game.LabelShowing(toast));
        Assert.Equal(before, PlayerInfoHandler.GetBalance());
        Assert.Equal(0, unlocked);
        Assert.True(view.View!.IsVisible);
        // The button must be usable again, since the second try below depends on it.
        Assert.True(watch.Get<Button>()!.Interactable);

        // The slider stays where it stopped: a second try offers the same reward, and the plain reward still pays.
        game.Click(watch);
        game.Wait(0.5);
        Assert.Equal(offered, view.MultipliedReward);
        game.Wait(3);
        game.Click(ButtonOf(view, "Button/Claim"));
        game.Wait(1);
        // Level 10 pays a plain 30. Two failed ads and one claim must add exactly that and raise
        // the unlock event once.
        Assert.Equal(before + 30, PlayerInfoHandler.GetBalance());
        Assert.Equal(1, unlocked);
    }, SlowGame, outcome, toast);

    [Fact]
    public void The_gem_shortage_opens_the_games_shop_whose_free_gems_pay_once_per_watched_ad() => Play(SlowGame, game =>
    {
        StoreStandins.Install();
        // Waits for the shop to be ready, for at most 15 seconds, before the shop is opened.
        Assert.True(game.WaitUntil(Components.ShopHandler.IsInitialized, 15));
        var ad = new AnsweringAd("watched");
        RewardedVideo.Service = ad;
        var shortage = game.The<NoGemView>();
        shortage.Show();
        game.Wait(0.5);
        game.ClickTerm("Button/GetGems");
        game.Wait(0.6);
        var shop = game.The<GameShopView>();
        Assert.True(shop.View!.IsVisible);
        Assert.True(shortage.View!.IsHidden);
        game.SavePng("game-shop");

        var card = game.The<FreeGemCard>();
        var before = PlayerInfoHandler.GetBalance();
        var button = card.Node.GetInChildren<Button>()!;
        game.Click(button.Node);
        // The second click falls before the ad has answered. It must not start another ad, which
        // the count of 1 below checks.
        game.Click(button.Node);
        game.Wait(1);
        Assert.Equal(1, ad.Shown);
        Assert.Equal(before + card.Amount, PlayerInfoHandler.GetBalance());
        Assert.Equal(83, card.Amount);
        Assert.True(button.Interactable);
    });
}
