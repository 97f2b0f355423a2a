using System.Numerics;
using Engine;
using Glintrow.UI;
using Input;

namespace Glintrow.Scenes;

/// <summary>What the playable-advertisement scene holds: the game's name (swapped for the merge preview), a board and the hand.</summary>
public static class PlayableAdScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var root = scene.Root;
        root.AddChild(Ui.Sky());
        var column = Ui.Column();
        root.AddChild(column);

        var band = Ui.TopBand(column, 330, 120);
        var name = Ui.Text("Glintrow", Metrics.TextHuge, new Vector2(900, 150), Palette.Gold);
        band.AddChild(name);
        name.Anchor(new Vector2(0.5f));
        var preview = Ui.Tile(180);
        band.AddChild(preview.Node);
        preview.Node.Anchor(new Vector2(0.5f));

        var board = BoardLayout.Board(column);
        var hand = Ui.Hand();
        board.Root.AddChild(hand);

        var ad = board.Root.Add(new PlayableAdManager { Enabled = false });
        ad.switches = PlayableAdManager.Switches.Load();
        ad.actionMenu = board.Blocks;
        ad.gridCellHandler = board.Root.Add<GridCellHandler>();
        ad.gridCellHandler.gridGroundCell = board.Blocks;
        ad.inputHandler = board.Root.Add<InputHandler>();
        ad.inputHandler.canvas = root;
        ad.uiLineRenderer = board.Line;
        ad.previewBlock = preview;
        ad.scoreDisplay = name;
        ad.handImage = hand;
        ad.Enabled = true;
        SafeAreaPanel.Create(root);
        WarningManager.EnsureExists();
    }
}
