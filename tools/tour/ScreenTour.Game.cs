using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.UI;
using UI.Scripts;
using UI.UIV2.Scripts;
using UI.UIV2.Scripts.Components;

namespace Glintrow.Tools.Tour;

// Play: the tutorial of a new player, then the first board with its pause, abilities and shop.
public sealed partial class ScreenTour
{
    void Tutorial()
    {
        ClickTerm("Button/Play");
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Tutorial, "the tutorial loading");
        var lesson = The<TutorialManager>();
        for (var step = 0; step < TutorialManager.blocksPattern.Count; step++)
        {
            WaitFor(() => lesson.tutorialStep == step && lesson.Board.Flat.Length > 0, $"tutorial board {step + 1}");
            // The hand starts tracing the chain after three seconds.
            Wait(4.2);
            Shot($"tutorial-{step + 1}");
            var pattern = TutorialManager.blocksPattern[step].Take(TutorialManager.blockCountToConnect[step]).ToList();
            if (step == 0)
            {
                // Too short a chain: the lesson says so and waits.
                DragCells(lesson.Board.Cells, pattern.Take(3).Select(t => ((int)t.Pos.X, (int)t.Pos.Y)));
                Wait(0.5);
                Shot("tutorial-too-short");
                Wait(2.5);
            }
            DragCells(lesson.Board.Cells, pattern.Select(t => ((int)t.Pos.X, (int)t.Pos.Y)));
            Wait(0.3);
            if (step == 0) Shot("tutorial-merge");
        }
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Game, "the game loading after the tutorial", 15);
        Wait(2);
    }

    void FirstGame()
    {
        Shot("game");
        Move();
        Shot("game-after-a-move");
        var undo = Ability(Abilities.AbilityName.Undo);
        Shot("game-ConfirmUndoView");
        ClickTerm("Button/Confirm", undo.Node);
        Closes(undo);
        Wait(1);
        var hint = Ability(Abilities.AbilityName.Hint);
        Shot("game-HintConfirmView");
        ClickTerm("Button/Confirm", hint.Node);
        Closes(hint);
        // The search runs on a worker, which a busy machine may keep longer than the headless clock: until it
        // answers the board takes no taps.
        WaitFor(() => !HintController.IsSearching, "the hint being found");
        Wait(1.5);
        Shot("game-hint");
        Move();

        Click(Named("Pause"));
        var pause = Opens<PauseView>();
        Shot("game-PauseView");
        ClickTerm("Button/Restart", pause.Node);
        var restart = Opens<RestartConfirmView>();
        Shot("game-RestartConfirmView");
        ClickTerm("Button/Cancel", restart.Node);
        Closes(restart);
        ClickTerm("Button/Resume", pause.Node);
        Closes(pause);

        // A rocket costs more than is left: the shortage pop-up leads to the shop, where the player buys gems.
        Click(Named("RocketH", Named("Deck")));
        var shortage = Opens<NoGemView>();
        Shot("game-NoGemView");
        ClickTerm("Button/GetGems", shortage.Node);
        var shop = Opens<GameShopView>();
        Shot("game-GameShopView");
        Buy(shop, "game");
        // The back button, in the shop's column over the board.
        Click(shop.Node.Descendants().First(n => n.Get<Button>() != null && n.Parent?.Name == "ShopColumn" && n.Name != "Support" && Shows(n)));
        Closes(shop);

        // A while of play, with the abilities bought: an ad break once enough moves and a minute have passed, the
        // starter kit after more.
        for (var move = 0; move < MovesOfAWhile; move++)
        {
            Move();
            AnswerPopups(0.5);
            if (move == 2) Armed(Abilities.AbilityName.Swap, "game-swap", (1, 1), (2, 1));
            if (move == 4) Armed(Abilities.AbilityName.Smash, "game-smash", (2, 3));
            if (move == 6) Armed(Abilities.AbilityName.RocketH, "game-rocket", (2, 2));
        }
    }

    /// <summary>Arms an ability from the bar, as its guide shows, and uses it on the given cells.</summary>
    void Armed(Abilities.AbilityName name, string picture, params (int Column, int Row)[] cells)
    {
        Click(Named(name.ToString(), Named("Deck")));
        if (host.RunUntil(() => Topmost() is AbilityConfirmView, 1)) ClickTerm("Button/Confirm", Topmost()!.Node);
        Wait(0.8);
        Shot(picture + "-armed");
        foreach (var (column, row) in cells)
        {
            Click(GameMaster.blocks[column, row].Node);
            Wait(0.1);
        }
        Wait(0.3);
        Shot(picture);
        WaitFor(() => GameStateObserver.CurrentState == GameState.Idle, $"the {name} ending", 8);
        Wait(0.8);
        AnswerPopups(0.5);
    }

    /// <summary>Moves enough for the starter kit's offer, which comes after the most moves of the offers.</summary>
    static int MovesOfAWhile => Math.Max(Ads.RulesConstants.MovementsToShowADBreak, Ads.RulesConstants.MoveThresholdToShowStarterPack) + 2;

    /// <summary>
    /// Buys the largest pack of gems in sight on a shop screen through the store's own sheet. The web payment has
    /// none: its pay page opens in the browser, and the tour stops there.
    /// </summary>
    void Buy(ViewBase shop, string scene, bool inTheBrowser = false)
    {
        var card = shop.Node.GetAllInChildren<ShopCardNormal>()
            .Where(c => Shows(c.Node) && c.Product?.payouts is [{ payoutType: Quillmoor.IAP.Models.PayoutType.Currency }])
            .OrderBy(c => c.Node.WorldPosition.Y).Last();
        Click(card.BuyButton.Node);
        // The web payment asks first, where the shop's configuration says so.
        if (host.RunUntil(() => All<PurchaseConfirmView>().Any(IsOpen), 2))
        {
            var confirm = Opens<PurchaseConfirmView>();
            Shot($"{scene}-PurchaseConfirmView");
            ClickTerm("Button/Pay", confirm.Node);
            Closes(confirm);
        }
        if (inTheBrowser) return;
        Node? Sheet() => SceneManager.Persistent.Root.Descendants().FirstOrDefault(n => n.Name == "TestPaySheet" && Shows(n));
        WaitFor(() => Sheet() != null, "the store's pay sheet opening");
        Wait(0.8);
        Shot($"{scene}-store-sheet");
        ClickTerm("Button/Pay", Sheet());
        var done = Opens<PurchaseCompleteView>();
        Wait(1.5);
        Shot($"{scene}-PurchaseCompleteView");
        ClickTerm("Button/Claim", done.Node);
        Closes(done);
        Wait(1.5);
    }

    /// <summary>Taps an ability on the bar and returns the confirmation it opens.</summary>
    ViewBase Ability(Abilities.AbilityName name)
    {
        Click(Named(name.ToString(), Named("Deck")));
        ViewBase? open = null;
        WaitFor(() => (open = All<ViewBase>().FirstOrDefault(v => v is AbilityConfirmView && IsOpen(v))) != null, $"the {name} confirmation opening");
        Wait(0.8);
        return open!;
    }

    // ----- the board -----

    void DragCells(BlockController[,] cells, IEnumerable<(int Column, int Row)> chain) =>
        host.Drag([.. chain.Select(p => HeadlessHost.CenterOf(cells[p.Column, p.Row].Node))]);

    /// <summary>
    /// Plays one move on the main board, the first pair found, answers what the move opens on the way (a milestone, an
    /// offer) and waits until the board is idle again.
    /// </summary>
    void Move() => Move(FindPair(GameMaster.blocks) ?? throw new TourException("the board has no move left to play"));

    /// <summary>Plays the given chain on the main board, answers what it opens and waits until the board is idle again.</summary>
    void Move((int Column, int Row)[] chain)
    {
        DragCells(GameMaster.blocks, chain);
        for (var wait = 0; wait < 3 && GameStateObserver.CurrentState != GameState.Idle; wait++)
        {
            host.RunUntil(() => GameStateObserver.CurrentState is GameState.Idle or GameState.ShowingOnboarding || Topmost() != null, 5);
            if (GameStateObserver.CurrentState == GameState.ShowingOnboarding) FollowLesson();
            AnswerPopups(0.5);
        }
        WaitFor(() => GameStateObserver.CurrentState == GameState.Idle, $"the move ending (the board is {GameStateObserver.CurrentState})");
        Wait(0.5);
    }

    /// <summary>
    /// The first two touching blocks of one level, diagonals too; with <paramref name="below"/>, of a lower level only, and
    /// with <paramref name="fromRow"/>, both in that row or higher, so that the rows below stay as they are.
    /// </summary>
    static (int, int)[]? FindPair(BlockController[,] cells, long below = long.MaxValue, int fromRow = 0)
    {
        var (w, h) = (cells.GetLength(0), cells.GetLength(1));
        for (var c = 0; c < w; c++)
            for (var r = fromRow; r < h; r++)
                foreach (var (dc, dr) in new[] { (1, 0), (0, 1), (1, 1), (1, -1) })
                {
                    var (c2, r2) = (c + dc, r + dr);
                    if (c2 < w && r2 >= fromRow && r2 < h && cells[c, r] is { } a && cells[c2, r2] is { } b && a.Exists() && b.Exists() && a.level == b.level && a.level < below) return [(c, r), (c2, r2)];
                }
        return null;
    }

    /// <summary>
    /// An ability's lesson, which starts by itself once the two greatest blocks cannot be chained: the player reads
    /// each step and does what it asks, on the blocks it lifts.
    /// </summary>
    void FollowLesson()
    {
        var lesson = The<AbilityOnboardingVisualHandler>();
        var name = lesson.CurrentLesson;
        Wait(1);
        Shot($"game-lesson-{name}");
        var greatest = GameMaster.block.Where(b => b.Exists()).OrderByDescending(b => b.level).Take(2).ToList();
        Click(lesson.nextButton!.Node);
        Wait(0.6);
        // The lesson lifts the ability's button above its shade.
        Click(All<AbilityButton>().First(b => b.abilityName == name).Node);
        Wait(0.6);
        Shot($"game-lesson-{name}-2");
        if (name == Abilities.AbilityName.Swap)
        {
            // The first greatest block, then a block beside the second, which brings the two together.
            var (first, second) = (greatest[0], greatest[1]);
            Click(first.Node);
            Wait(0.5);
            var beside = GameMaster.block.First(b => b != first && b != second && b.Exists()
                && Math.Abs(b.index.X - second.index.X) <= 1 && Math.Abs(b.index.Y - second.index.Y) <= 1);
            Click(beside.Node);
        }
        else
        {
            // The one block between the two in their column.
            var between = GameMaster.blocks[(int)greatest[0].index.X, (int)(greatest[0].index.Y + greatest[1].index.Y) / 2];
            Click(between.Node);
        }
        WaitFor(() => lesson.nextButton.Node.ActiveInHierarchy && Shows(lesson.nextButton.Node), $"the {name} lesson's last step", 8);
        Wait(0.5);
        Shot($"game-lesson-{name}-done");
        Click(lesson.nextButton.Node);
        WaitFor(() => GameStateObserver.CurrentState != GameState.ShowingOnboarding, $"the {name} lesson ending");
        Wait(0.5);
    }
}
