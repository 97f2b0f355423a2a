/*
 * Opens when BlockHandler allows an elimination, shows that level between its neighbours and keeps
 * it until the player presses Got it.
 */
using Components;
using Engine;
using Ottervale.Utils;
using UI.Scripts;

/// <summary>The lowest levels leave the board. Got it answers the board, which removes them and ends the turn.</summary>
public partial class EliminationView : ViewBase
{
    readonly MilestoneTiles tiles = new();
    Button gotItButton = null!;
    long _blockNumber;

    protected override void OnEnable()
    {
        InstantHide();
        BlockHandler.onEliminationAllowed += UpdateBlockNumber;
        Listen(gotItButton, OnGotIt);
    }

    protected override void OnDisable()
    {
        BlockHandler.onEliminationAllowed -= UpdateBlockNumber;
        gotItButton.onClick -= OnGotIt;
    }

    public void UpdateBlockNumber(long level)
    {
        Show();
        _blockNumber = level;
        tiles.currentlockNumber.SetLevel(level);
        tiles.nextBlockNumber.SetLevel(level + 1);
        tiles.nextBlockNumber.SetNormal();
        tiles.currentlockNumber.SetNormal();
        tiles.currentlockNumber.ShowEliminateMode(1, 0.5f);
        // Level 1 has no level below it, so the left tile is hidden; at level 2 it shows 1 as
        // eliminated. The tiles are reused, so each branch sets the visibility again.
        if (level >= 2)
        {
            tiles.previousBlockNumber.SetLevel(level - 1);
            tiles.previousBlockNumber.SetEliminated(true);
            tiles.previousBlockNumber.InstantShow();
        }
        else tiles.previousBlockNumber.InstantHide();
    }

    void OnGotIt()
    {
        // Subscribers run inside this call, before the pop-up closes and before the time scales
        // return to normal.
        RaiseEliminationAllowed(_blockNumber);
        Hide();
        TimeScaler.SetEngineTimeScalesToNormal();
    }
}
