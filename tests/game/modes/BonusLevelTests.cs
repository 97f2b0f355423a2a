/*
 * Plays the bonus level from the offer on the game board, through the rewarded ad, to a win, a
 * timeout or an early exit, and back to the game scene. InstallAds must run before an offer is
 * accepted, because it puts a fake in RewardedVideo.Current; OfferFromTheBoard then brings up the
 * popup. Tests of the bonus itself start straight in its scene. A prize travels between scenes as
 * temporary bonus currency in PlayerInfoHandler, which the game scene moves into the balance.
 */
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Game.Modes;

public class BonusLevelTests : GameTest
{
    /// <summary>An advertisement that answers on a later frame, granting its reward or not.</summary>
    sealed class FakeRewarded(bool grants) : Component, IRewardedVideo
    {
        public event Action? OnRewardedAdClosed;
        public event Action<string>? OnRewardedAdError;
        public event Action? OnRewardReady;
        /// <summary>
        /// Counts the requests, so a test can show that refusing the offer did not start a second
        /// ad.
        /// </summary>
        public int Shown;

        public void ShowRewardVideo()
        {
            Shown++;
            // The delay lets ShowRewardVideo return before any answer arrives, so callers wait
            // past 0.1 s after the click.
            Invoke(() =>
            {
                // The reward is raised before the close, so a listener knows of it by the time the
                // ad is gone. Without a grant the close comes alone, like an ad dismissed early.
                if (grants) OnRewardReady?.Invoke();
                OnRewardedAdClosed?.Invoke();
            }, 0.1f);
        }

        public void Fail(string m) => OnRewardedAdError?.Invoke(m);
    }

    static FakeRewarded InstallAds(bool grants)
    {
        // The node hangs under the persistent root rather than the current scene, so it is not
        // tied to the scene that the ad's reward replaces.
        var fake = new Node("Ads", SceneManager.Persistent.Root).Add(new FakeRewarded(grants));
        RewardedVideo.Current = fake;
        return fake;
    }

    /// <summary>
    /// Passes the tutorial and sets level 10, the first level at which an offer is made, before
    /// asking for it. The last half second lets the popup open so that its buttons can be clicked.
    /// </summary>
    static void OfferFromTheBoard(GameDriver game)
    {
        PlayerInfoHandler.SetTutorialPassingState(true);
        PlayerInfoHandler.SetCurrentLevel(10);
        game.Wait(1);
        Assert.True(GameMaster.TryOfferBonusLevel());
        game.Wait(0.5);
    }

    /// <summary>Paints the board in one colour and draws one snake through every block, column by column.</summary>
    static void ClearInOneChain(GameDriver game)
    {
        var master = game.The<BonusLevelGameMaster>();
        var colour = master.block[0].GetColor();
        foreach (var b in master.block) b.SetBlockColor(colour);
        var path = new List<Node>();
        // Even columns run upward and odd ones downward, so the last block of one column touches
        // the first of the next. In a board seven high, column 0 ends at row 6 and column 1 starts
        // there.
        for (var c = 0; c < master.width; c++)
            for (var k = 0; k < master.height; k++)
                path.Add(master.blocks[c, c % 2 == 0 ? k : master.height - 1 - k].Node);
        game.Drag([.. path]);
    }

    [Fact]
    public void The_offer_played_through_a_rewarded_ad_opens_the_bonus_and_raises_the_next_bonus_level() => Play(new GameSetup { Scene = "Game" }, game =>
    {
        InstallAds(grants: true);
        OfferFromTheBoard(game);
        game.SavePng("bonus-offer");
        game.ClickTerm("Button/WatchToPlay");
        game.Wait(0.5);
        Assert.Equal("BonusLevel", game.Scene.Name);
        // Accepting at level 10 moves the next bonus level to 15.
        Assert.Equal(15, PlayerInfoHandler.GetNextBonusLevel());
    });

    [Fact]
    public void An_ad_closed_before_its_reward_keeps_the_offer_and_a_refusal_ends_the_turn() => Play(new GameSetup { Scene = "Game" }, game =>
    {
        var ads = InstallAds(grants: false);
        OfferFromTheBoard(game);
        game.ClickTerm("Button/WatchToPlay");
        game.Wait(0.5);
        Assert.Equal("Game", game.Scene.Name);
        Assert.NotNull(game.LabelShowing("Reward failed!"));
        // Read after the failed ad and before the popup is closed, so the rise by one belongs to
        // the refusal. The next bonus level stays at 10, as the bonus was not played.
        var moves = PlayerInfoHandler.GetPlayerMoveCount();
        game.Click(game.The<StartBonusLevelView>().Node.Find("Popup/Window/Close")!);
        game.Wait(0.5);
        Assert.Equal(moves + 1, PlayerInfoHandler.GetPlayerMoveCount());
        Assert.Equal(GameState.Idle, GameStateObserver.CurrentState);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(10, PlayerInfoHandler.GetNextBonusLevel());
    });

    [Fact]
    public void No_offer_before_the_next_bonus_level() => Play(new GameSetup { Scene = "Game" }, game =>
    {
        game.Wait(1);
        // One below the first bonus level of 10, the nearest level that must be refused.
        PlayerInfoHandler.SetCurrentLevel(9);
        Assert.False(GameMaster.TryOfferBonusLevel());
    });

    [Fact]
    public void Clearing_the_board_wins_250_which_the_game_scene_pays_once() => Play(new GameSetup { Scene = "BonusLevel" }, game =>
    {
        game.Wait(1);
        game.SavePng("bonus-board");
        var wins = 0;
        // Counts wins instead of setting a flag, so a win raised twice would fail the test.
        BonusLevelGameMaster.onBonusWin += _ => wins++;
        var moves = PlayerInfoHandler.GetPlayerMoveCount();
        ClearInOneChain(game);
        game.Wait(5);
        Assert.Equal(1, wins);
        Assert.Equal(moves + 1, PlayerInfoHandler.GetPlayerMoveCount());
        // The clock stops where it stood, and no out-of-time end follows.
        var shown = game.The<BonusLevelGameMaster>().timerText!.Label.Text;
        Assert.NotEqual("00:00", shown);
        game.Wait(1);
        Assert.Equal(shown, game.The<BonusLevelGameMaster>().timerText!.Label.Text);
        Assert.NotNull(game.LabelShowing("Board cleared!"));
        game.SavePng("bonus-win");
        // Taken before the claim, because the payment happens in the game scene. Afterwards the
        // temporary sum must be zero and the balance up by exactly 250; a sum left over could be
        // paid again.
        var balance = PlayerInfoHandler.GetBalance();
        game.ClickTerm("Button/Claim");
        game.Frames(3);
        Assert.Equal("Game", game.Scene.Name);
        // The game scene's gem counter shows the prize arrive, once.
        game.Wait(2);
        Assert.Equal(0, PlayerInfoHandler.GetTempBonusCurrency());
        Assert.Equal(balance + 250, PlayerInfoHandler.GetBalance());
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void The_clock_ends_the_bonus_without_a_prize() => Play(new GameSetup { Scene = "BonusLevel" }, game =>
    {
        // At 60 frames a second each frame takes 17 ms off, so the 90 s run out after about 88.2 s.
        game.Wait(87.9);
        // 90 s at 17 ms a frame is about 5294 frames. This check at 87.9 s falls just short of the
        // end, and the next 0.6 s reaches 88.5 s, just past it.
        Assert.Null(game.LabelShowing("Time is up"));
        game.Wait(0.6);
        Assert.Equal("00:00", game.The<BonusLevelGameMaster>().timerText!.Label.Text);
        Assert.NotNull(game.LabelShowing("Time is up"));
        game.ClickTerm("Button/Continue");
        game.Frames(3);
        Assert.Equal("Game", game.Scene.Name);
        Assert.Equal(0, PlayerInfoHandler.GetTempBonusCurrency());
    });

    [Fact]
    public void Leaving_asks_first_and_no_goes_back_to_the_running_clock() => Play(new GameSetup { Scene = "BonusLevel" }, game =>
    {
        game.Wait(1);
        game.Click(game.Scene.Root.Find("Column/TopBand/Leave")!);
        game.Wait(0.5);
        game.ClickTerm("Button/No");
        game.Wait(0.5);
        Assert.Equal("BonusLevel", game.Scene.Name);
        // A timer below its starting value shows that answering no did not restart the clock.
        Assert.True(game.The<BonusLevelGameMaster>().timer < BonusLevelGameMaster.PlayTime);
        game.Click(game.Scene.Root.Find("Column/TopBand/Leave")!);
        game.Wait(0.5);
        game.ClickTerm("Button/Yes");
        game.Frames(3);
        Assert.Equal("Game", game.Scene.Name);
        // Leaving early carries no prize into the game scene.
        Assert.Equal(0, PlayerInfoHandler.GetTempBonusCurrency());
    });
}
