using Engine;
using Engine.Storage;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Ads;
using Quillmoor.Ads.Services.Data;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// A rewarded ad that has earned its reward while the game quits before the ad is closed: the player closes the window
/// over the finished ad. Played on the desktop's composition over its local ad networks; the next start runs over the
/// same data folder and pays what the ad earned, once; a third start pays nothing more.
/// </summary>
public class RewardedAdQuitJourneyTest : GameTest
{
    [Theory]
    [InlineData("freeGem")]
    [InlineData("unlockBlock")]
    [InlineData("dailyReward")]
    [InlineData("bonusLevel")]
    public void A_reward_the_ad_reported_earned_is_paid_once_after_a_quit_before_its_close(string placement)
    {
        var folder = NewDataFolder();
        var scene = placement is "unlockBlock" or "bonusLevel" ? Glintrow.Scenes.SceneCatalog.Game : Glintrow.Scenes.SceneCatalog.Menu;
        var setup = new GameSetup { DataFolder = folder, Desktop = true, ClockFollowsFrames = true, Scene = scene };
        try
        {
            Play(setup, placement, WatchAndQuit);
            Play(setup with { Seed = 2 }, placement, StartAgain);
            Play(setup with { Seed = 3 }, placement, StartAgain);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static Node ButtonOf(ViewBase view, string term) =>
        view.Node.GetAllInChildren<TermLabel>(true).First(t => t.Term == term).Node.GetInParent<Button>()!.Node;

    static void WatchAndQuit(GameDriver game, string placement)
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        Assert.True(game.WaitUntil(AdManager.CanShowRewardVideo, 120), "No rewarded ad came in.");
        var rewards = 0;
        Events.OnRewardReady += () => rewards++;
        var before = PlayerInfoHandler.GetBalance();
        var pay = placement switch
        {
            "freeGem" => WatchFreeGems(game),
            "unlockBlock" => WatchForUnlock(game),
            "dailyReward" => WatchForDaily(game),
            _ => WatchForBonus(game),
        };

        Assert.True(game.WaitUntil(() => rewards > 0, 40), "The ad never reported its reward.");
        game.Wait(0.5);
        Assert.Equal(before, PlayerInfoHandler.GetBalance());
        Prefs.SetInt("test.balance", before + pay);
        Prefs.SetInt("test.bonus", PlayerInfoHandler.GetNextBonusLevel());
        // The player closes the window over the finished ad.
        global::Engine.Loop.SendQuit();
    }

    static int WatchFreeGems(GameDriver game)
    {
        game.ClickTerm("Tab/Shop");
        game.Wait(1);
        var card = game.The<FreeGemCard>();
        game.Click(card.Node.GetInChildren<Button>()!.Node);
        return card.Amount;
    }

    static int WatchForUnlock(GameDriver game)
    {
        var view = game.The<UnlockBlockView>();
        view.UpdateBlockNumber(12);
        view.UpdateRewardText(12);
        game.Wait(0.5);
        game.Click(ButtonOf(view, "Button/WatchForMore"));
        return view.MultipliedReward;
    }

    static int WatchForDaily(GameDriver game)
    {
        var view = game.The<DailyRewardView>();
        view.ShowView();
        game.Wait(1);
        game.Click(view.makeDoubleButton.Node);
        return 2 * view.reward;
    }

    static int WatchForBonus(GameDriver game)
    {
        var view = game.The<StartBonusLevelView>();
        view.InitializeView(GameMaster.BonusPrize);
        game.Wait(1);
        game.Click(ButtonOf(view, "Button/WatchToPlay"));
        return 0;
    }

    static void StartAgain(GameDriver game, string placement)
    {
        var expected = Prefs.GetInt("test.balance");
        game.WaitUntil(() => PlayerInfoHandler.GetBalance() == expected, 5);
        game.Wait(2);
        Assert.Equal(expected, PlayerInfoHandler.GetBalance());
        if (placement == "dailyReward")
            Assert.Equal(Clock.Now.Date, PlayerInfoHandler.GetDailyRewardClaimDate().Date);
        var first = !Prefs.HasKey("test.again");
        Prefs.SetInt("test.again", 1);
        if (placement == "bonusLevel")
        {
            // The ad earned the bonus level: the board's first start enters it and moves the next one on; the second stays.
            var entered = game.WaitUntil(() => game.Scene.Name == Glintrow.Scenes.SceneCatalog.BonusLevel, 5);
            Assert.True(entered == first, first ? "The earned bonus level was not entered." : "The bonus level was entered twice for one ad.");
            Assert.Equal(Prefs.GetInt("test.bonus") + 5, PlayerInfoHandler.GetNextBonusLevel());
        }
        Assert.Equal(0, Log.ExceptionCount);
    }
}
