using Engine;
using UI.Scripts;

namespace Glintrow.Tools.Tour;

// The bonus level, entered from its offer after the advertisement: the first visit asks to leave, stays and clears
// the board; a later one runs out of pairs.
public sealed partial class ScreenTour
{
    int bonusVisits;

    void BonusLevel()
    {
        bonusVisits++;
        var first = bonusVisits == 1;
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.BonusLevel, "the bonus level loading");
        var master = The<BonusLevelGameMaster>();
        WaitFor(() => master.block.Length > 0, "the bonus board being dealt");
        Wait(1.5);
        if (first)
        {
            Shot("bonuslevel");
            Click(Named("Leave"));
            var leave = Opens<BonusLeaveConfirmationView>();
            Shot("bonuslevel-BonusLeaveConfirmationView");
            ClickTerm("Button/No", leave.Node);
            Closes(leave);
        }
        // Planned again after every chain, from the board as it stands.
        var goal = first ? BonusSolver.Goal.Clear : BonusSolver.Goal.Stuck;
        for (var i = 0; Scene.Name == Glintrow.Scenes.SceneCatalog.BonusLevel && !All<ViewBase>().Any(v => v is BonusWinView or BonusOutOfMoveView && IsOpen(v)); i++)
        {
            var plan = BonusSolver.Plan(Columns(master), goal);
            // A dealt board need not be clearable: the player then plays on until no pair is left.
            if (plan == null && goal == BonusSolver.Goal.Clear) plan = BonusSolver.Plan(Columns(master), goal = BonusSolver.Goal.Stuck);
            if (plan is not [var next, ..])
            {
                if (plan == null) throw new TourException("no way was found to " + (first ? "clear the bonus board" : "leave the bonus board without a pair"));
                break;
            }
            DragCells(master.blocks, next);
            Wait(0.2);
            if (first && i == 1) Shot("bonuslevel-chain");
            // The chain fades block by block, then the columns fall.
            Wait(0.2 + 0.1 * next.Count + 0.8);
        }
        AnswerPopups();
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Game, "the game loading after the bonus level");
        Wait(2);
    }

    /// <summary>The bonus board as colour columns, bottom first: 0 for the first colour met, 1 for the other.</summary>
    static int[][] Columns(BonusLevelGameMaster master)
    {
        var (w, h) = (master.width, master.height);
        var first = master.block[0].GetColor();
        return [.. Enumerable.Range(0, w).Select(c => Enumerable.Range(0, h)
            .Select(r => master.block[c * h + r]).Where(b => b.Node.ActiveSelf)
            .Select(b => b.GetColor() == first ? 0 : 1).ToArray())];
    }
}
