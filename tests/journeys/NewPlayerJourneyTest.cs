using Abilities;
using Engine;
using Engine.Storage;
using Glintrow.Tests.Rig;
using Input;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// A new player's whole first visit, by pointer only: the language, the tutorial, the menu, play on past 2048 with
/// its pop-ups, every ability, running out of moves, a restart from a picked level, and a later start that finds
/// the same board and balance. Boards are scripted where reaching a state by chance would take too long; every
/// move on them is still drawn or tapped where the blocks and buttons are drawn.
/// </summary>
public class NewPlayerJourneyTest : GameTest
{
    [Theory]
    [InlineData(30.0, "English")]
    [InlineData(60.0, "Persian")]
    [InlineData(144.0, "English")]
    public void A_new_player_plays_through_the_whole_game_and_finds_it_again(double fps, string language)
    {
        var folder = NewDataFolder();
        var setup = new GameSetup { DataFolder = folder, FrameRate = fps, Language = "" };
        try
        {
            Play(setup, language, FirstVisit);
            Play(setup, SecondVisit);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static void FirstVisit(GameDriver game, string language)
    {
        game.Host.Paint = false;
        ChooseLanguage(game, language);
        PassTutorial(game);
        Shot(game, "journey-board");
        PlayToTwoThousandFortyEight(game);
        Shot(game, "journey-2048");
        UseEveryAbility(game);
        RunOutOfMoves(game);
        RestartFromAPickedLevel(game);
        Quit(game);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    }

    static void SecondVisit(GameDriver game)
    {
        Assert.Equal("Menu", game.Scene.Name);
        game.Wait(0.5);
        game.ClickTerm("Button/Play", 2);
        Assert.True(game.WaitUntil(() => game.Scene.Name == "Game" && IsIdle(game), 5), "The board never came back.");
        Settle(game);
        Assert.Equal(Prefs.GetString("test.board"), Levels());
        Assert.Equal(Prefs.GetInt("test.balance"), PlayerInfoHandler.GetBalance());
        Assert.Equal(10, PlayerInfoHandler.GetCurrentLevel());
        AssertOnCells();
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    }

    // ----- the steps -----

    static void ChooseLanguage(GameDriver game, string language)
    {
        Assert.Equal("Menu", game.Scene.Name);
        Assert.True(game.WaitUntil(() => game.LabelShowing("English") != null, 2), "The language choice did not open.");
        Shot(game, "journey-language");
        // Each language is named in its own script: English is the button that says so, Persian the other one.
        var choices = game.The<SelectLanguageView>().Node.GetAllInChildren<Button>()
            .Where(b => b.Node.GetInChildren<Glintrow.UI.TermLabel>() is { Term: null }).ToList();
        Assert.Equal(2, choices.Count);
        game.Click(choices.Single(b => (b.Node.GetInChildren<Label>()!.Text == "English") == (language == "English")).Node);
        game.Wait(1);
        Assert.Equal("Menu", game.Scene.Name);
        Assert.Equal(language, Glintrow.UI.GameText.Localization.CurrentLanguage);
        Assert.Null(game.LabelShowing("English"));
        Shot(game, "journey-menu");
    }

    static void PassTutorial(GameDriver game)
    {
        game.ClickTerm("Button/Play", 2);
        game.Frames(2);
        Assert.Equal("Tutorial", game.Scene.Name);
        var tutorial = game.The<TutorialManager>();
        for (var step = 0; step < TutorialManager.blocksPattern.Count; step++)
        {
            Assert.True(game.WaitUntil(() => tutorial.tutorialStep == step && tutorial.Board.Flat.Any(b => b != null), 5));
            game.Wait(0.8);
            Shot(game, "journey-tutorial-" + step);
            var cells = TutorialManager.blocksPattern[step].Take(TutorialManager.blockCountToConnect[step]);
            game.Drag(cells.Select(c => tutorial.Board.Cells[(int)c.Pos.X, (int)c.Pos.Y]!.Node).ToArray());
            game.Wait(0.5);
        }
        Assert.True(game.WaitUntil(() => game.Scene.Name == "Game", 8), "The tutorial did not lead to the game.");
        Assert.True(PlayerInfoHandler.GetTutorialPassingState());
        Assert.True(game.WaitUntil(() => IsIdle(game), 5), Describe(game));
        Settle(game);
        AssertOnCells();
    }

    static void PlayToTwoThousandFortyEight(GameDriver game)
    {
        // Two 512s, one on the other at the foot of the first column, make 1024.
        Script(game, (c, r) => c == 0 && r < 2 ? 9 : Filler(c, r));
        var fallers = Enumerable.Range(2, GameMaster.Height - 2).Select(r => GameMaster.blocks[0, r].level).ToList();
        Merge(game, (0, 0), (0, 1));
        // The new block falls to the foot; the column above it falls one row and keeps its levels.
        Assert.Equal([10L, .. fallers], Enumerable.Range(0, GameMaster.Height - 1).Select(r => GameMaster.blocks[0, r].level));
        Assert.Equal(10, PlayerInfoHandler.GetCurrentLevel());
        var gems = PlayerInfoHandler.GetBalance();
        AnswerMilestones(game);
        Assert.Equal(gems + 30, PlayerInfoHandler.GetBalance());
        AssertOnCells();

        // 1024 + 512 + 512 make 2048.
        Script(game, (c, r) => (c, r) switch { (1, 0) => 10, (2, 0) => 9, (3, 0) => 9, _ => Filler(c, r) });
        Merge(game, (3, 0), (2, 0), (1, 0));
        Assert.Equal(11, PlayerInfoHandler.GetCurrentLevel());
        Assert.Equal(11, GameMaster.blocks[1, 0].level);
        gems = PlayerInfoHandler.GetBalance();
        AnswerMilestones(game);
        Assert.Equal(gems + 31, PlayerInfoHandler.GetBalance());
        AssertOnCells();
    }

    static void UseEveryAbility(GameDriver game)
    {
        PlayerInfoHandler.EarnCurrency(10000 - PlayerInfoHandler.GetBalance(), "test", "test");
        var gems = (int)PlayerInfoHandler.GetBalance();

        // Undo: back to the board before a merge.
        Script(game, (c, r) => (c, r) switch { (1, 0) => 11, (4, 0) or (4, 1) => 2, _ => Filler(c, r) });
        var before = Levels();
        Merge(game, (4, 0), (4, 1));
        Assert.NotEqual(before, Levels());
        gems = Pay(game, AbilityName.Undo, gems, () =>
        {
            game.ClickTerm("Button/Confirm", 2);
            game.Wait(0.5);
        });
        Assert.Equal(before, Levels());

        // Swap: two blocks change places.
        var (a, b) = (GameMaster.blocks[0, 0], GameMaster.blocks[2, 3]);
        gems = Pay(game, AbilityName.Swap, gems, () =>
        {
            game.Click(a.Node);
            game.Click(b.Node);
        });
        Assert.Same(a, GameMaster.blocks[2, 3]);
        Assert.Same(b, GameMaster.blocks[0, 0]);

        // Smash: the block goes and the one above falls into its place.
        var above = GameMaster.blocks[2, 1];
        gems = Pay(game, AbilityName.Smash, gems, () => game.Click(GameMaster.blocks[2, 0].Node));
        Assert.Same(above, GameMaster.blocks[2, 0]);

        // The rockets clear a row and a column.
        var rowAbove = Enumerable.Range(0, GameMaster.Width).Select(c => GameMaster.blocks[c, 3]).ToList();
        gems = Pay(game, AbilityName.RocketH, gems, () => game.Click(GameMaster.blocks[1, 2].Node));
        Assert.Equal(rowAbove, Enumerable.Range(0, GameMaster.Width).Select(c => GameMaster.blocks[c, 2]));
        var others = GameMaster.block.Where(x => x.index.X != 3).ToList();
        gems = Pay(game, AbilityName.RocketV, gems, () => game.Click(GameMaster.blocks[3, 4].Node));
        Assert.Equal(others, GameMaster.block.Where(x => x.index.X != 3));

        // Hint: the longest chain is drawn on the board.
        Pay(game, AbilityName.Hint, gems, () =>
        {
            game.ClickTerm("Button/Confirm", 2);
            game.WaitForWorkers(() => HintController.IsSearching);
            game.Wait(0.5);
        });
        Assert.NotEmpty(HintController.Instance!.BestChain);
        Shot(game, "journey-hint");
    }

    static void RunOutOfMoves(GameDriver game)
    {
        // Four levels tiled two by two: no block touches its like, even across a corner. Swapping two equal blocks
        // leaves it so.
        Script(game, (c, r) => (c, r) == (1, 0) ? 11 : 3 + c % 2 + 2 * (r % 2));
        Press(game, AbilityName.Swap);
        game.Click(GameMaster.blocks[0, 0].Node);
        game.Click(GameMaster.blocks[2, 0].Node);
        Assert.True(game.WaitUntil(() => IsOpen<OutOfMovesView>(game), 3), "Out of moves did not open.");
        Shot(game, "journey-out-of-moves");

        // The pop-up's own swap: still no move, so it opens again.
        game.Click(game.The<OutOfMovesView>().Node.GetAllInChildren<AbilityButton>().Single(x => x.abilityName == AbilityName.Swap).Node);
        game.Wait(0.5);
        Assert.False(IsOpen<OutOfMovesView>(game));
        game.Click(GameMaster.blocks[0, 1].Node);
        game.Click(GameMaster.blocks[2, 1].Node);
        Assert.True(game.WaitUntil(() => IsOpen<OutOfMovesView>(game), 3), "Out of moves did not open again.");

        // Give up, think again, then give up for good: a new game, which starts at the best level reached.
        game.ClickTerm("Button/GiveUp", 2);
        game.Wait(0.5);
        game.ClickTerm("Button/KeepPlaying", 2);
        game.Wait(0.5);
        Assert.True(IsOpen<OutOfMovesView>(game));
        game.ClickTerm("Button/GiveUp", 2);
        game.Wait(0.5);
        Shot(game, "journey-end-game");
        game.ClickTerm("Button/NewGame", 2);
        Assert.True(game.WaitUntil(() => !IsOpen<OutOfMovesView>(game) && IsIdle(game), 5));
        Settle(game);
        Assert.Equal(11, PlayerInfoHandler.GetCurrentLevel());
        Assert.False(game.The<GameMaster>().CheckEndgame());
        AssertOnCells();
    }

    static void RestartFromAPickedLevel(GameDriver game)
    {
        game.Click(FindNamed(game.Scene.Root, "Pause")!);
        game.Wait(0.5);
        game.ClickTerm("Button/Restart", 2);
        game.Wait(0.5);
        ClickTermIn<RestartConfirmView>(game, "Button/Restart");
        Assert.True(game.WaitUntil(() => IsOpen<StartBoostView>(game), 2), "The level picker did not open.");
        game.Wait(0.5);
        Shot(game, "journey-picker");
        var picker = game.The<StartBoostView>();
        Assert.Equal([1L, 10, 11], picker.blockButtons.Select(t => t.Level));
        game.Click(picker.blockButtons[1].Node);
        game.ClickTerm("Button/Play", 2);
        Assert.True(game.WaitUntil(() => !IsOpen<StartBoostView>(game) && IsIdle(game), 5));
        Settle(game);
        Assert.Equal(10, PlayerInfoHandler.GetCurrentLevel());
        Assert.Contains(GameMaster.block, b => b.level == 10);
        AssertOnCells();
    }

    static void Quit(GameDriver game)
    {
        Prefs.SetString("test.board", Levels());
        Prefs.SetInt("test.balance", (int)PlayerInfoHandler.GetBalance());
        game.Click(FindNamed(game.Scene.Root, "Pause")!);
        game.Wait(0.5);
        game.ClickTerm("Button/Home", 2);
        game.Wait(0.5);
        Assert.Equal("Menu", game.Scene.Name);
    }

    // ----- helpers -----

    /// <summary>Small levels (1 to 6) with pairs in every row, so that a scripted board always has moves.</summary>
    internal static long Filler(int c, int r) => 1 + ((c / 2 + r) % 2 == 0 ? c % 2 : 1 - c % 2) + 2 * (r % 3);

    /// <summary>Gives every block the level <paramref name="level"/> names for its cell and stores the board.</summary>
    internal static void Script(GameDriver game, Func<int, int, long> level)
    {
        foreach (var b in GameMaster.block) b.SetLevel(level((int)b.index.X, (int)b.index.Y));
        game.The<GameMaster>().SaveGridState();
        game.Frames(1);
    }

    internal static void Merge(GameDriver game, params (int c, int r)[] cells)
    {
        game.Drag(cells.Select(x => GameMaster.blocks[x.c, x.r].Node).ToArray());
        game.Wait(0.8);
    }

    /// <summary>Answers the pop-ups that a new greatest block opens, in whatever order they come, until the turn ends.</summary>
    static void AnswerMilestones(GameDriver game)
    {
        Assert.True(game.WaitUntil(() => IsOpen<UnlockBlockView>(game), 3), "The new-record pop-up did not open.");
        Shot(game, "journey-unlock-" + PlayerInfoHandler.GetCurrentLevel());
        // The plain reward is offered a few seconds after the pop-up opens.
        game.ClickTerm("Button/Claim", 4);
        for (var i = 0; i < 6 && !IsIdle(game); i++)
        {
            game.Wait(0.8);
            if (IsOpen<NewBlockView>(game) || IsOpen<EliminationView>(game))
            {
                Shot(game, "journey-milestone-" + PlayerInfoHandler.GetCurrentLevel() + "-" + i);
                game.ClickTerm("Button/GotIt", 2);
            }
            else if (IsOpen<DoubleBlockView>(game)) game.ClickTerm("Button/NoThanks", 2);
            else if (IsOpen<StartBonusLevelView>(game))
            {
                // The bonus level is offered for a video; the player declines and plays on.
                Shot(game, "journey-bonus-offer");
                game.Click(FindNamed(game.The<StartBonusLevelView>().Node, "Close")!);
            }
        }
        Assert.True(game.WaitUntil(() => IsIdle(game), 3), "The turn did not end after the milestone. " + Describe(game));
        Settle(game);
    }

    /// <summary>Presses an ability, lets <paramref name="use"/> aim it, waits for the turn to end and checks the price was paid once.</summary>
    static int Pay(GameDriver game, AbilityName ability, int gems, Action use)
    {
        var price = AbilityHandler.GetPrice(ability);
        Press(game, ability);
        use();
        Assert.True(game.WaitUntil(() => IsIdle(game), 4), ability + " did not end its turn: " + Describe(game));
        Settle(game);
        Assert.Equal(gems - price, PlayerInfoHandler.GetBalance());
        AssertOnCells();
        return gems - price;
    }

    /// <summary>Clicks the button showing <paramref name="term"/> on the open screen <typeparamref name="T"/>, where another screen under it shows the same.</summary>
    internal static void ClickTermIn<T>(GameDriver game, string term) where T : ViewBase
    {
        Assert.True(game.WaitUntil(() => game.The<T>().View?.State == ScreenView.Phase.Visible, 2), typeof(T).Name + " did not open.");
        var label = game.The<T>().Node.GetAllInChildren<Glintrow.UI.TermLabel>().Single(t => t.Term == term);
        game.Click(label.Node.GetInParent<Button>()!.Node);
    }

    internal static void Press(GameDriver game, AbilityName ability)
    {
        var button = game.All<AbilityButton>().Single(b => b.abilityName == ability && b.Node.GetInParent<InGameDeck>() != null);
        game.Click(button.Node);
        game.Wait(0.5);
    }

    internal static bool IsOpen<T>(GameDriver game) where T : ViewBase => game.All<T>().Any(v => v.View?.IsVisible == true);

    internal static bool AnyOpen(GameDriver game) => game.All<ViewBase>().Any(v => v.View?.IsVisible == true);

    internal static bool IsIdle(GameDriver game) =>
        GameStateObserver.CurrentState is GameState.Idle or GameState.GameStart && !GameMaster.IsBoardBusy
        && game.All<InputHandler>().Any(i => i.isMatchModeEnabled) && !AnyOpen(game);

    /// <summary>What the board is doing, for failure messages.</summary>
    internal static string Describe(GameDriver game) =>
        $"state {GameStateObserver.CurrentState}, busy {GameMaster.IsBoardBusy}, match mode {game.All<InputHandler>().Any(i => i.isMatchModeEnabled)}, "
        + "open: " + string.Join(" ", game.All<ViewBase>().Where(v => v.View?.IsVisible == true).Select(v => v.GetType().Name));

    internal static Node? FindNamed(Node root, string name) =>
        root.Name == name ? root : root.Children.Select(c => FindNamed(c, name)).FirstOrDefault(n => n != null);

    internal static void Settle(GameDriver game) => game.WaitUntilIdle(3);

    internal static string Levels() => string.Join(",", GameMaster.block.Select(b => b.level));

    static void AssertOnCells()
    {
        foreach (var b in GameMaster.block)
            Assert.Equal(b.CalculatePosByIndex((int)b.index.X, (int)b.index.Y), b.Node.Position);
    }

    static void Shot(GameDriver game, string name)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("GLINTROW_TEST_SHOTS"))) return;
        game.Host.Paint = true;
        game.Frames(1);
        game.SavePng(name);
        game.Host.Paint = false;
    }
}
