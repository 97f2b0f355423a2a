using System.Numerics;
using Components;
using Engine;
using Glintrow.UI;
using Input;
using Ottervale.SoundManager;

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
        master.eliminateSfx = SoundSynth.Whoosh;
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
        var hud = new Node("Hud", column);
        hud.AnchorMin = new Vector2(0, 1);
        hud.AnchorMax = new Vector2(1, 1);
        hud.Pivot = new Vector2(0.5f, 1);
        hud.Size = new Vector2(0, 330);
        hud.Position = new Vector2(0, -Metrics.Space4);

        var score = Ui.Text("", Metrics.TextHuge, new Vector2(760, 130));
        score.Name = "Score";
        score.Anchor(new Vector2(0.5f, 0.45f));
        hud.AddChild(score);
        var display = score.Add<ScoreDisplay>();
        display.scoreText = score.Get<Label>();

        var previewNode = new Node("Preview", hud) { Size = new Vector2(150) };
        previewNode.Anchor(new Vector2(0.5f, 0.45f));
        var preview = previewNode.Add<BlockInUI>();
        return new HudParts(hud, score, preview);
    }

    /// <summary>The board: a well for the blocks (clipped, so refills drop in from its top edge) and the chain line.</summary>
    public static BoardParts Board(Node column)
    {
        var area = new Node("Board", column);
        area.AnchorMin = new Vector2(0.5f, 0);
        area.AnchorMax = new Vector2(0.5f, 0);
        area.Pivot = new Vector2(0.5f, 0);
        area.Size = new Vector2(1000, 1400);
        area.Position = new Vector2(0, 250);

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
        line.Thickness = 26;
        return new BoardParts(area, blocks, line);
    }
}
