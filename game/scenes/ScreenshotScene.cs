using System.Numerics;
using Engine;
using Glintrow.UI;

namespace Glintrow.Scenes;

/// <summary>
/// What the store-screenshot scene holds: two caption lines over a board framed to its blocks and centred in the
/// space below them, the shown chain drawn across the blocks and under their numbers, the finger's line, the
/// overlays and the finger that stands for the mouse. No banner shows while it runs.
/// </summary>
public static class ScreenshotScene
{
    /// <summary>The caption band's height at the top of the column.</summary>
    const float CaptionBand = 300;

    public static void Build(Scene scene)
    {
        // Of the player's run it only marks the tutorial passed in the record, at its end; the game it then opens
        // starts the rest.
        Managers.AddBoardFeedback(scene);
        Quillmoor.PlayerInfo.PlayerInfoHandler.Load();
        var parts = ScriptedSceneLayout.Open(scene);
        var band = Ui.TopBand(parts.Column, CaptionBand, Metrics.Space4);
        var line1 = Ui.Text("", Metrics.TextHuge, new Vector2(1000, 140), Palette.Gold);
        var line2 = Ui.Text("", Metrics.TextTitle, new Vector2(1000, 100));
        var caption = Ui.Stack(line1, line2);
        band.AddChild(caption);
        caption.Anchor(new Vector2(0.5f));

        // The frame takes each board's size in turn; it stays centred under the captions.
        var frame = parts.Board.Root;
        frame.Anchor(new Vector2(0.5f), new Vector2(0.5f));
        frame.Position = new Vector2(0, -(CaptionBand + Metrics.Space4) / 2);
        var shown = new Node("ShownChain", frame).Fill().Add<Polyline>();
        shown.Thickness = parts.Board.Line.Thickness;
        var numbers = new Node("ChainNumbers", frame).Fill();
        var overlays = new Node("Overlays", frame).Fill();

        var manager = frame.Add(new ScreenShotManager { Enabled = false });
        manager.actionMenu = parts.Board.Blocks;
        manager.frame = frame;
        manager.gridCellHandler = parts.Grid;
        manager.inputHandler = parts.Input!;
        manager.uiLineRenderer = parts.Board.Line;
        manager.screenshotLineRenderer = shown;
        manager.chainNumbers = numbers;
        manager.titleText = line1.Get<TermLabel>()!;
        manager.descriptionText = line2.Get<TermLabel>()!;
        manager.overlayLayer = overlays;
        manager.Enabled = true;
        Ui.Finger(parts.Root);
        ScriptedSceneLayout.Close(parts);
    }
}
