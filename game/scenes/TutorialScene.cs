using System.Numerics;
using Engine;
using Glintrow.UI;
using Input;

namespace Glintrow.Scenes;

/// <summary>What the tutorial scene holds: the sky, the lesson's caption, a board with its chain line and the guiding hand.</summary>
public static class TutorialScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var root = scene.Root;
        root.AddChild(Ui.Sky());
        var column = Ui.Column();
        root.AddChild(column);

        var band = Ui.TopBand(column, 330, Metrics.Space4);
        var caption = Ui.CaptionPanel(out var title, out var description);
        band.AddChild(caption);
        caption.Anchor(new Vector2(0.5f));

        var board = BoardLayout.Board(column);
        var hand = Ui.Hand();
        board.Root.AddChild(hand);

        var tutorial = board.Root.Add(new TutorialManager { Enabled = false });
        tutorial.actionMenu = board.Blocks;
        tutorial.gridCellHandler = board.Root.Add<GridCellHandler>();
        tutorial.gridCellHandler.gridGroundCell = board.Blocks;
        tutorial.inputHandler = board.Root.Add<InputHandler>();
        tutorial.inputHandler.canvas = root;
        tutorial.uiLineRenderer = board.Line;
        tutorial.titleText = title;
        tutorial.descriptionText = description;
        tutorial.textPanel = caption;
        tutorial.handImage = hand;
        tutorial.Enabled = true;

        SafeAreaPanel.Create(root);
        WarningManager.EnsureExists();
    }
}
