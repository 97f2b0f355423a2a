/*
 * Builds the tutorial scene around the shared scripted layout: the managers go in first, then the
 * board parts, the caption band and the hand. TutorialManager sits on the board's root and
 * receives all of these by reference.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;

namespace Glintrow.Scenes;

/// <summary>What the tutorial scene holds: the sky, the lesson's caption, a board with its chain line and the guiding hand.</summary>
public static class TutorialScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var parts = ScriptedSceneLayout.Open(scene);
        var band = Ui.TopBand(parts.Column, 330, Metrics.Space4);
        var caption = Ui.CaptionPanel(out var title, out var description);
        band.AddChild(caption);
        caption.Anchor(new Vector2(0.5f));
        var hand = Ui.Hand();
        parts.Board.Root.AddChild(hand);

        // Added disabled so that it cannot start with its references unset.
        var tutorial = parts.Board.Root.Add(new TutorialManager { Enabled = false });
        tutorial.actionMenu = parts.Board.Blocks;
        tutorial.gridCellHandler = parts.Grid;
        tutorial.inputHandler = parts.Input!;
        tutorial.uiLineRenderer = parts.Board.Line;
        tutorial.titleText = title;
        tutorial.descriptionText = description;
        tutorial.textPanel = caption;
        tutorial.handImage = hand;
        // Enabled after the last assignment, because the lesson needs its board, input, caption
        // and hand in place.
        tutorial.Enabled = true;
        ScriptedSceneLayout.Close(parts);
    }
}
