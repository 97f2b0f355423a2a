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
        Click(shop.Node.Descendants().First(n => n.Get<Button>() != null && n.Parent?.Name == "Shop" && Shows(n)));
        Closes(shop);
    }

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

    /// <summary>Plays one move on the main board, the first pair found, and waits until the board is idle again.</summary>
    void Move()
    {
        var pair = FindPair(GameMaster.blocks) ?? throw new TourException("the board has no move");
        DragCells(GameMaster.blocks, pair);
        WaitFor(() => GameStateObserver.CurrentState == GameState.Idle, "the move ending");
        Wait(0.5);
    }

    static (int, int)[]? FindPair(BlockController[,] cells)
    {
        var (w, h) = (cells.GetLength(0), cells.GetLength(1));
        for (var c = 0; c < w; c++)
            for (var r = 0; r < h; r++)
                foreach (var (dc, dr) in new[] { (1, 0), (0, 1), (1, 1), (1, -1) })
                {
                    var (c2, r2) = (c + dc, r + dr);
                    if (c2 < w && r2 >= 0 && r2 < h && cells[c, r] is { } a && cells[c2, r2] is { } b && a.Exists() && b.Exists() && a.level == b.level) return [(c, r), (c2, r2)];
                }
        return null;
    }
}
