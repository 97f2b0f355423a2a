using System.Numerics;
using Engine;
using Glintrow.UI;

namespace Glintrow.Scenes;

/// <summary>What the playable-advertisement scene holds: the game's name (swapped for the merge preview), a board, the guiding hand and the finger.</summary>
public static class PlayableAdScene
{
    public static void Build(Scene scene)
    {
        // It keeps nothing and reports nothing: no player record, consent, ads, analytics or backend.
        Managers.AddBoardFeedback(scene);
        var parts = ScriptedSceneLayout.Open(scene);
        var band = Ui.TopBand(parts.Column, 300, Metrics.Space4);
        var name = Ui.Text("Glintrow", Metrics.TextHuge, new Vector2(900, 150), Palette.Gold);
        band.AddChild(name);
        name.Anchor(new Vector2(0.5f));
        var preview = Ui.Tile(180);
        band.AddChild(preview.Node);
        preview.Node.Anchor(new Vector2(0.5f));
        var hand = Ui.Hand();
        parts.Board.Root.AddChild(hand);

        var ad = parts.Board.Root.Add(new PlayableAdManager { Enabled = false });
        ad.switches = PlayableAdManager.Switches.Load();
        ad.actionMenu = parts.Board.Blocks;
        ad.gridCellHandler = parts.Grid;
        ad.inputHandler = parts.Input!;
        ad.uiLineRenderer = parts.Board.Line;
        ad.previewBlock = preview;
        ad.scoreDisplay = name;
        ad.handImage = hand;
        ad.Enabled = true;
        Ui.Finger(parts.Root);
        ScriptedSceneLayout.Close(parts);
    }
}
