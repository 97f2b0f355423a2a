using System.Numerics;
using Engine;
using Glintrow.UI;

namespace Glintrow.Scenes;

/// <summary>What the store-screenshot scene holds: two caption lines over a board with its shown chain, the finger's line and the overlays.</summary>
public static class ScreenshotScene
{
    public static void Build(Scene scene)
    {
        var parts = ScriptedSceneLayout.Open(scene);
        var band = Ui.TopBand(parts.Column, 300, Metrics.Space4);
        var line1 = Ui.Text("", Metrics.TextHuge, new Vector2(1000, 140), Palette.Gold);
        var line2 = Ui.Text("", Metrics.TextTitle, new Vector2(1000, 100));
        var caption = Ui.Stack(line1, line2);
        band.AddChild(caption);
        caption.Anchor(new Vector2(0.5f));
        var shown = new Node("ShownChain", parts.Board.Root).Fill().Add<Polyline>();
        shown.Thickness = 16;
        var overlays = new Node("Overlays", parts.Board.Root).Fill();

        var manager = parts.Board.Root.Add(new ScreenShotManager { Enabled = false });
        manager.actionMenu = parts.Board.Blocks;
        manager.gridCellHandler = parts.Grid;
        manager.inputHandler = parts.Input!;
        manager.uiLineRenderer = parts.Board.Line;
        manager.screenshotLineRenderer = shown;
        manager.titleText = line1.Get<TermLabel>()!;
        manager.descriptionText = line2.Get<TermLabel>()!;
        manager.overlayLayer = overlays;
        manager.Enabled = true;
        ScriptedSceneLayout.Close(parts);
    }
}
