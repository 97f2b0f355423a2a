/*
 * Assembles the bonus level's node tree in one pass and wires its components by reference; no
 * state is kept here between builds. The run's managers come first, then the shared layout
 * supplies the root, column, grid and board that the later steps fill. The game master is the hub:
 * it receives the board's handlers, chain line and clock label. The end screens hang from the
 * root, not the column.
 */
using System.Numerics;
using Components;
using Engine;
using Glintrow.UI;
using UI.Scripts;

namespace Glintrow.Scenes;

/// <summary>
/// What the bonus scene holds: the clock and a leave button above a board of two colours, its compliments and
/// confetti, and the end screens over everything.
/// </summary>
public static class BonusLevelScene
{
    /// <summary>
    /// Three block colours far apart in lightness (L* 88, 57 and 30), so that whichever two the board draws stay
    /// apart for colour-blind players too.
    /// </summary>
    static readonly int[] BonusColours = [2, 0, 10];

    public static void Build(Scene scene)
    {
        // Managers lead because they start a pending backend client and load the player's data.
        // The layout opens without chain input, as the board gets its own BonusInputHandler below.
        Managers.AddTo(scene);
        var parts = ScriptedSceneLayout.Open(scene, chainInput: false);
        var (root, column) = (parts.Root, parts.Column);

        // The leave button mirrors with the reading direction: in right-to-left text it anchors to
        // the right corner, and the negative offset moves it inwards.
        var band = Ui.TopBand(column, 300);
        band.SortingOrder = ScreenLayers.Hud;
        var leave = Ui.IconButton(Icons.Close);
        leave.Node.Name = "Leave";
        band.AddChild(leave.Node);
        leave.Node.Anchor(new Vector2(GameText.IsRightToLeft ? 1 : 0, 1), new Vector2(GameText.IsRightToLeft ? 1 : 0, 1));
        leave.Node.Position = new Vector2(GameText.IsRightToLeft ? -Metrics.Space4 : Metrics.Space4, 0);
        var clock = Ui.Row(Ui.IconNode(Ui.TimerIcon, 92, Palette.Gold), Ui.Text("", Metrics.TextHuge, new Vector2(300, 130)));
        clock.Name = "Clock";
        band.AddChild(clock);
        clock.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var timer = clock.GetInChildren<TermLabel>(includeInactive: true)!;
        var howTo = Ui.Text("Msg/BonusHowTo", Metrics.TextBody, new Vector2(900, 64), Palette.TextSoft);
        band.AddChild(howTo);
        howTo.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));

        // The master is added disabled and enabled only after its last field is set, so it never
        // runs enabled with half its references missing.
        var board = parts.Board;
        var master = board.Root.Add(new BonusLevelGameMaster { Enabled = false });
        master.actionMenu = board.Blocks;
        master.gridCellHandler = parts.Grid;
        master.blockHandler = board.Root.Add<BlockHandler>();
        master.blockHandler.backgrounds = [.. BonusColours.Select(i => new BlockSprite(Palette.Blocks[i]))];
        master.inputHandler = board.Root.Add<BonusInputHandler>();
        master.hintController = board.Root.Add<HintController>();
        master.complimentManager = new Node("Compliments", board.Root).Fill().Add<ComplimentManager>();
        master.uiLineRenderer = board.Line;
        master.timerText = timer;
        master.Enabled = true;

        var confetti = new Node("Confetti", column).Fill().Add<ConfettiManager>();
        confetti.Node.Add<BonusConfetti>().confetti = confetti;

        ViewBase.Create<BonusOutOfTimeView>(root);
        ViewBase.Create<BonusOutOfMoveView>(root);
        ViewBase.Create<BonusWinView>(root);
        var leaveView = ViewBase.Create<BonusLeaveConfirmationView>(root);
        leaveView.leaveButton = leave;
        ScriptedSceneLayout.Close(parts);
    }
}
