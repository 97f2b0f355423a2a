using System.Globalization;
using Abilities;
using Engine;
using Engine.Storage;
using Glintrow.Tests.Rig;
using Input;
using Quillmoor.PlayerInfo;
using static Glintrow.Tests.Journeys.NewPlayerJourneyTest;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// Board abilities whose board ends before their animation does: the game quit, the board left for the menu, the
/// run restarted. Played on the desktop's composition; a quit ends the game where it stands, and the next start runs
/// over the same data folder.
/// </summary>
public class AbilityEndingJourneyTest : GameTest
{
    // Seconds from the tap on the target to the quit: at the tap, along the fades, in the fall and after the turn.
    [Theory]
    [InlineData("RocketH", "0 0.25 0.5 0.7 0.85 1.5")]
    [InlineData("RocketV", "0 0.3 0.6 0.8 1 1.6")]
    [InlineData("Smash", "0.5 0.9 1.05 1.2 1.3 1.4 1.8")]
    public void A_game_quit_while_an_ability_runs_starts_again_with_its_board_and_its_charge_or_with_neither(string ability, string moments)
    {
        var folder = NewDataFolder();
        var setup = new GameSetup { DataFolder = folder, Scene = "Game", Desktop = true };
        try
        {
            // Each start draws other new blocks: with the same draws a board could come to look the same after the ability.
            var starts = moments.Split(' ');
            for (var i = 0; i < starts.Length; i++) Play(setup with { Seed = i + 1 }, ability + " " + starts[i], StartUseAndQuit);
            Play(setup with { Seed = starts.Length + 1 }, "", StartUseAndQuit);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Checks what the start found against the quit before it, then aims the ability and quits after the planned time.</summary>
    static void StartUseAndQuit(GameDriver game, string plan)
    {
        var resumed = Prefs.HasKey("test.board");
        if (!resumed) Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        Assert.True(game.WaitUntil(() => IsIdle(game), 5), "The board did not come up.");
        if (resumed)
        {
            var quit = Prefs.GetString("test.quit");
            var before = Prefs.GetInt("test.balance");
            var kept = PlayerInfoHandler.GetBalance() == before;
            var paid = PlayerInfoHandler.GetBalance() == before - Prefs.GetInt("test.price");
            Assert.True(kept || paid, $"Quit {quit}: {PlayerInfoHandler.GetBalance()} gems after the start, {before} before the ability.");
            var sameBoard = Levels() == Prefs.GetString("test.board");
            Assert.True(kept == sameBoard, $"Quit {quit}: the start found {(sameBoard ? "the board from before" : "the ability's board")} with the gems {(kept ? "kept" : "charged")}.");
        }

        if (plan.Length == 0) return;
        var name = Enum.Parse<AbilityName>(plan.Split(' ')[0]);
        var seconds = double.Parse(plan.Split(' ')[1], CultureInfo.InvariantCulture);
        PlayerInfoHandler.EarnCurrency(2000 - PlayerInfoHandler.GetBalance(), "test", "test");
        Prefs.SetString("test.board", Levels());
        Prefs.SetInt("test.balance", PlayerInfoHandler.GetBalance());
        Prefs.SetInt("test.price", AbilityHandler.GetPrice(name));
        Prefs.SetString("test.quit", $"{seconds} s after the {name}");
        // A block under one of another level: the ability is sure to change the board, the rockets' draws aside.
        var target = GameMaster.block.First(b => b.index.Y < GameMaster.Height - 1 && GameMaster.blocks[(int)b.index.X, (int)b.index.Y + 1].level != b.level);
        Press(game, name);
        game.Click(target.Node);
        game.Wait(seconds);
    }

    [Fact]
    public void Leaving_the_board_while_small_blocks_fade_out_leaves_every_ability_at_hand_on_the_way_back() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        Assert.True(game.WaitUntil(() => IsIdle(game), 5), "The board did not come up.");
        AbilityOnboardingHandler.HandleOnboardingCompleted(AbilityName.Swap);
        AbilityOnboardingHandler.HandleOnboardingCompleted(AbilityName.Smash);
        PlayerInfoHandler.EarnCurrency(5000, "test", "test");
        PauseWhileSmallBlocksLeave(game);
        // The small blocks keep their level until the last has faded and the columns fall.
        Assert.True(GameMaster.block.Any(b => b.level == 1), "The small blocks were gone before the board was left: the test leaves too late.");
        game.ClickTerm("Button/Home", 2);
        Assert.True(game.WaitUntil(() => game.Scene.Name == "Menu", 2), "Home did not lead to the menu.");

        game.Wait(0.5);
        // The menu may open the day's reward over its Play button; the player closes it first.
        if (game.WaitUntil(() => IsOpen<DailyRewardView>(game), 2))
        {
            var daily = game.All<DailyRewardView>().First(v => v.View?.IsVisible == true);
            game.Click(FindNamed(daily.Node, "Close")!);
            Assert.True(game.WaitUntil(() => daily.View!.IsHidden, 2), "The day's reward did not close.");
        }
        game.ClickTerm("Button/Play", 2);
        // A loaded machine builds the scene and drops the board in slowly; the limit is one it meets.
        Assert.True(game.WaitUntil(() => game.Scene.Name == "Game" && IsIdle(game), 15), $"The board did not come back ready for play ({game.Scene.Name}: {Describe(game)}).");
        var input = game.The<InputHandler>();
        Press(game, AbilityName.Swap);
        Assert.True(input.IsSwapMode, "Swap did not arm.");
        game.Click(game.The<InGameAbilityView>().cancelButton!);
        game.Wait(0.5);
        Press(game, AbilityName.Undo);
        Assert.True(IsOpen<ConfirmUndoView>(game), "Undo asked for no confirmation.");
        game.ClickTerm("Button/Cancel", 2);
        game.Wait(0.5);
        Press(game, AbilityName.Smash);
        Assert.True(input.IsSmashMode, "Smash did not arm.");
        game.Click(game.The<InGameAbilityView>().cancelButton!);
        game.Wait(0.5);
        Press(game, AbilityName.RocketV);
        Assert.True(input.IsRocketMode, "The column rocket did not arm.");
        Assert.Equal(0, Log.ExceptionCount);
    });

    /// <summary>
    /// From a still board at level 10: two 1024s make 2048 over a board of small blocks, the new block is claimed and
    /// unlocked, and the pause pop-up opens the moment the elimination pop-up has faded, as the small blocks leave.
    /// </summary>
    internal static void PauseWhileSmallBlocksLeave(GameDriver game)
    {
        PlayerInfoHandler.SetTutorialPassingState(true);
        PlayerInfoHandler.SetCurrentLevel(10);
        Script(game, (c, r) => c == 0 && r < 2 ? 10 : 1 + (c + r) % 2);
        Merge(game, (0, 0), (0, 1));
        Assert.True(game.WaitUntil(() => IsOpen<UnlockBlockView>(game), 3), "The new-record pop-up did not open.");
        game.ClickTerm("Button/Claim", 4);
        Assert.True(game.WaitUntil(() => IsOpen<NewBlockView>(game), 3), "The new-block pop-up did not open.");
        game.ClickTerm("Button/GotIt", 2);
        Assert.True(game.WaitUntil(() => IsOpen<EliminationView>(game), 3), "The elimination pop-up did not open.");
        game.ClickTerm("Button/GotIt", 2);
        // The closing pop-up covers the board until it has faded out; the pause button is tapped the moment it has.
        var elimination = game.The<EliminationView>();
        Assert.True(game.WaitUntil(() => elimination.View!.IsHidden, 1), "The elimination pop-up did not close.");
        game.Click(FindNamed(game.Scene.Root, "Pause")!);
        Assert.True(game.WaitUntil(() => IsOpen<PauseView>(game), 2), "The pause pop-up did not open.");
    }

    [Theory]
    [InlineData("Smash")]
    [InlineData("RocketH")]
    [InlineData("RocketV")]
    public void A_restart_confirmed_while_an_ability_runs_ends_the_ability_with_the_old_board(string ability) => Play(new GameSetup { Scene = "Game", Desktop = true }, ability, static (game, ability) =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        Assert.True(game.WaitUntil(() => IsIdle(game), 5), "The board did not come up.");
        var name = Enum.Parse<AbilityName>(ability);
        PlayerInfoHandler.EarnCurrency(2000 - PlayerInfoHandler.GetBalance(), "test", "test");
        Press(game, name);
        game.Click(GameMaster.blocks[2, 3].Node);
        var tapped = Time.Now;
        // The smash is paid when its hammer strikes; the rockets when they are fired.
        var gems = name == AbilityName.Smash ? 2000 : 2000 - AbilityHandler.GetPrice(name);
        game.Click(FindNamed(game.Scene.Root, "Pause")!);
        game.ClickTerm("Button/Restart", 2);
        ClickTermIn<RestartConfirmView>(game, "Button/Restart");
        Assert.True(Time.Now - tapped < 1, $"The restart came {Time.Now - tapped:0.00} s after the tap, after the hammer struck: the test restarts too late.");

        Assert.True(game.WaitUntil(() => IsOpen<StartBoostView>(game), 2), "The level picker did not open.");
        game.Wait(1.5);
        Assert.True(PlayerInfoHandler.GetSnapShotCount() == 0, "A board was stored while the level picker was open.");
        game.ClickTerm("Button/Play", 2);
        Assert.True(game.WaitUntil(() => IsIdle(game), 5), "The new board did not come up ready for play.");
        var built = Levels();
        game.Wait(1.5);
        Assert.True(built == Levels(), "The new board changed with no move made.");
        Assert.True(PlayerInfoHandler.GetSnapShotCount() == 1, $"The new board holds {PlayerInfoHandler.GetSnapShotCount()} snapshots.");
        Assert.Equal(built, string.Join(",", PlayerInfoHandler.GetLatestSnapshot().values!));
        Assert.Equal(gems, PlayerInfoHandler.GetBalance());
        Assert.Equal(0, Log.ExceptionCount);
    });
}
