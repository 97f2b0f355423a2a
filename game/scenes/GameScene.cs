using System.Numerics;
using Abilities;
using Components;
using Engine;
using Glintrow.UI;
using Input;
using Ottervale.InGameCurrency.Scripts.Models;
using Ottervale.SoundManager;
using UI.Scripts;

namespace Glintrow.Scenes;

/// <summary>What the game scene holds: the sky, the heads-up display, the board and its handlers, and the pop-ups.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var root = scene.Root;
        root.AddChild(Ui.Sky());
        var column = Ui.Column();
        root.AddChild(column);

        var hud = BoardLayout.Hud(column);
        var board = BoardLayout.Board(column);

        var master = board.Root.Add<GameMaster>();
        master.actionMenu = board.Blocks;
        master.gridCellHandler = board.Root.Add<GridCellHandler>();
        master.gridCellHandler.gridGroundCell = board.Blocks;
        master.blockHandler = board.Root.Add<BlockHandler>();
        master.inputHandler = board.Root.Add<InputHandler>();
        master.inputHandler.canvas = root;
        master._hintController = board.Root.Add<HintController>();
        master.uiLineRenderer = board.Line;
        master.previewBlock = hud.Preview;
        master.scoreDisplay = hud.Score;
        master.gameOpenSfx = SoundSynth.Compliment;
        BoardCompanions.AddTo(root, board.Root);
        master.eliminateSfx = SoundSynth.Whoosh;
        master.rocketSfx = SoundSynth.Rocket;
        master.smashSfx = SoundSynth.Smash;

        BuildScreens(root, column, master);
        BuildSocial(root);
    }

    /// <summary>Rank-ups during play, avatars, and the parent of the pop-ups made from code (the rewarded share).</summary>
    static void BuildSocial(Node root)
    {
        var social = new Node("Social", root);
        new Node("LeaderboardServiceProvider", root).Add<Quillmoor.Leaderboard.LeaderboardServiceProvider>();
        new Node("WeeklyLeaderboardServiceProvider", root).Add<Quillmoor.Leaderboard.WeeklyLeaderboardServiceProvider>();
        new Node("CloudSaveMiddleware", root).Add<CloudSaveMiddleware>();
        social.Add<Quillmoor.PlayerAssetCustomization.Scripts.AvatarHandler>();
        social.Add<DefaultNamespace.PlayerRankupHandler>();
        var popUps = new Node("PopUps", root).Fill();
        popUps.SortingOrder = ScreenLayers.Popup;
        popUps.Add<PopUpParent>();
        ViewBase.Create<MiniLeaderboardView>(root);
    }

    /// <summary>The top bar, the progress strip, the ability bar, the pop-ups and, above them all, the toast host.</summary>
    static void BuildScreens(Node root, Node column, GameMaster master)
    {
        var bar = new Node("TopBar", column).Fill();
        bar.SortingOrder = ScreenLayers.Hud;
        bar.BlocksRaycasts = true;
        var pause = Ui.IconButton(Icons.Pause);
        pause.Node.Name = "Pause";
        bar.AddChild(pause.Node);
        Ui.TopCorner(pause.Node, readingStart: true, new Vector2(Metrics.Space4));

        var best = TopHudInGame.Create(bar);
        Ui.TopCorner(best.Node, readingStart: false, new Vector2(Metrics.Space4, Metrics.Space4 + 28));

        var progress = GameProgressView.Create(bar);
        progress.Node.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        progress.Node.Position = new Vector2(0, -Metrics.Space3);
        master.progressView = progress;

        var cancel = Ui.IconButton(Icons.Close, ButtonStyle.Quiet);
        cancel.Node.Name = "CancelAbility";
        bar.AddChild(cancel.Node);
        Ui.TopCorner(cancel.Node, readingStart: false, new Vector2(Metrics.Space4));
        cancel.Node.Add<AbilityCancelButton>();
        BuildAbilityBar(bar, cancel.Node, best.Node);
        // However long the best score, the strip keeps clear of it and of the pause button.
        Ui.KeepBetween(progress.Node, pause.Node, best.Node, cancel.Node);

        // The gem counter, so that prizes and spending show where they happen.
        var gems = CurrencyDisplay.Create(bar, CurrencyDisplay.FlightLayer(root));
        Ui.TopCorner(gems.Node, readingStart: true, new Vector2(Metrics.Space4, Metrics.Space4 + Metrics.IconButton + Metrics.Space3));

        ViewBase.Create<NoGemView>(root);
        PauseView.Create(root, pause);
        ViewBase.Create<ConfirmUndoView>(root);
        ViewBase.Create<HintConfirmView>(root);
        ViewBase.Create<OutOfMovesView>(root);
        ViewBase.Create<OutOfMovesConfirmView>(root);
        ViewBase.Create<UnlockBlockView>(root);
        ViewBase.Create<NewBlockView>(root);
        ViewBase.Create<EliminationView>(root);
        ViewBase.Create<DoubleBlockView>(root);
        ViewBase.Create<StartBoostView>(root);
        ViewBase.Create<StartBonusLevelView>(root);
        ViewBase.Create<AdBreakView>(root);
        Glintrow.Shop.ShopScreens.AddGameShop(root);
        Glintrow.Shop.ShopScreens.AddPopups(root);
        SafeAreaPanel.Create(root);
        WarningManager.EnsureExists();
    }

    // The bar at the foot of the screen; an armed ability's guide takes its place, and its cancel button takes the
    // best score's place at the top corner on the reading end, so that it shows for the rockets too, which leave the bar in place.
    static void BuildAbilityBar(Node parent, Node cancel, Node best)
    {
        var bar = new Node("Abilities", parent);
        bar.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        bar.Position = new Vector2(0, Metrics.BannerStrip + Metrics.Space1);
        bar.Size = new Vector2(1000, 200);
        var deckRow = Ui.Row(
            AbilityButton.Create(AbilityName.Undo), AbilityButton.Create(AbilityName.Swap), AbilityButton.Create(AbilityName.Smash),
            AbilityButton.Create(AbilityName.RocketH), AbilityButton.Create(AbilityName.RocketV), AbilityButton.Create(AbilityName.Hint));
        deckRow.Get<LayoutGroup>()!.Spacing = 14;
        deckRow.Name = "Deck";
        bar.AddChild(deckRow);
        deckRow.Position = new Vector2(0, 16);
        var guides = new[]
        {
            AbilityBrief.Create("Guide/Swap", "Guide/SwapHow", Icons.Swap),
            AbilityBrief.Create("Guide/Smash", "Guide/SmashHow", Icons.Hammer),
            AbilityBrief.Create("Guide/Hint", "Guide/HintHow", Icons.Hint, HintConfirmButton.Create().Node),
        };
        foreach (var g in guides) bar.AddChild(g.Node);

        var controller = bar.Add(new InGameAbilityView { Enabled = false });
        controller.inGameDeck = deckRow.Add<InGameDeck>();
        controller.swapGuide = guides[0];
        controller.smashGuide = guides[1];
        controller.hintGuide = guides[2];
        controller.cancelButton = cancel;
        controller.bestScore = best;
        controller.Enabled = true;
    }
}

/// <summary>The parts of the game screen and where they sit.</summary>
public static class BoardLayout
{
    public readonly record struct HudParts(Node Root, Node Score, BlockInUI Preview);

    public readonly record struct BoardParts(Node Root, Node Blocks, Polyline Line);

    /// <summary>The top of the screen: the score (swapped for the merge preview while a chain is drawn).</summary>
    public static HudParts Hud(Node column)
    {
        var hud = new Node("Top", column);
        hud.AnchorMin = new Vector2(0, 1);
        hud.AnchorMax = new Vector2(1, 1);
        hud.Pivot = new Vector2(0.5f, 1);
        hud.Size = new Vector2(0, 330);
        hud.Position = new Vector2(0, -Metrics.Space4);

        var score = Ui.Text("", Metrics.TextHuge, new Vector2(760, 130));
        score.Name = "Score";
        score.Anchor(new Vector2(0.5f, 0.3f));
        hud.AddChild(score);
        var display = score.Add<ScoreDisplay>();
        display.scoreText = score.Get<Label>();

        var previewNode = new Node("Preview", hud) { Size = new Vector2(150) };
        previewNode.Anchor(new Vector2(0.5f, 0.3f));
        var preview = previewNode.Add<BlockInUI>();
        return new HudParts(hud, score, preview);
    }

    /// <summary>
    /// The board: a well for the blocks (clipped, so refills drop in from its top edge) and the chain line, with the
    /// chain's numbers over it.
    /// </summary>
    public static BoardParts Board(Node column)
    {
        var area = new Node("Board", column);
        area.AnchorMin = new Vector2(0.5f, 0);
        area.AnchorMax = new Vector2(0.5f, 0);
        area.Pivot = new Vector2(0.5f, 0);
        area.Size = new Vector2(1000, 1120);
        area.Position = new Vector2(0, 420);

        var well = new Node("Well", area).Fill(-Metrics.Space2);
        var img = well.Add<Image>();
        img.Color = Palette.Well.WithAlpha(200);
        img.CornerRadius = Metrics.RadiusPanel;
        img.BorderWidth = 4;
        img.BorderColor = Palette.Outline.WithAlpha(120);
        img.RaycastTarget = false;

        var blocks = new Node("Blocks", area).Fill();
        blocks.ClipChildren = true;

        var lineNode = new Node("ChainLine", area).Fill();
        var line = lineNode.Add<Polyline>();
        line.Thickness = 30;
        LineNumbers.Over(lineNode, line);
        return new BoardParts(area, blocks, line);
    }
}
