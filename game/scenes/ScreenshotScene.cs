using System.Numerics;
using Engine;
using Glintrow.UI;
using Input;

namespace Glintrow.Scenes;

/// <summary>What the store-screenshot scene holds: two caption lines over a board with its shown chain, the finger's line and the overlays.</summary>
public static class ScreenshotScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var root = scene.Root;
        root.AddChild(Ui.Sky());
        var column = Ui.Column();
        root.AddChild(column);

        var band = Ui.TopBand(column, 300, Metrics.Space4);
        var line1 = Ui.Text("", Metrics.TextHuge, new Vector2(1000, 140), Palette.Gold);
        var line2 = Ui.Text("", Metrics.TextTitle, new Vector2(1000, 100));
        var caption = Ui.Stack(line1, line2);
        band.AddChild(caption);
        caption.Anchor(new Vector2(0.5f));

        var board = BoardLayout.Board(column);
        var shown = new Node("ShownChain", board.Root).Fill().Add<Polyline>();
        shown.Thickness = 26;
        var overlays = new Node("Overlays", board.Root).Fill();

        var manager = board.Root.Add(new ScreenShotManager { Enabled = false });
        manager.actionMenu = board.Blocks;
        manager.gridCellHandler = board.Root.Add<GridCellHandler>();
        manager.gridCellHandler.gridGroundCell = board.Blocks;
        manager.inputHandler = board.Root.Add<InputHandler>();
        manager.inputHandler.canvas = root;
        manager.uiLineRenderer = board.Line;
        manager.screenshotLineRenderer = shown;
        manager.titleText = line1.Get<TermLabel>()!;
        manager.descriptionText = line2.Get<TermLabel>()!;
        manager.overlayLayer = overlays;
        manager.Enabled = true;
        SafeAreaPanel.Create(root);
        WarningManager.EnsureExists();
    }
}
