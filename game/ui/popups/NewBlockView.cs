/*
 * Opens when BlockHandler allows a new block, shows the level with the next one locked, and keeps
 * the level for the answer to the board.
 */
using Components;
using Engine;
using UI.Scripts;

/// <summary>A higher level now drops in. Got it answers the board, which then clears the lowest levels.</summary>
public partial class NewBlockView : ViewBase
{
    readonly MilestoneTiles tiles = new();
    Button gotItButton = null!;
    long _blockNumber;

    protected override void OnEnable()
    {
        InstantHide();
        BlockHandler.onNewBlockAllowed += UpdateBlockNumber;
        Listen(gotItButton, OnGotIt);
    }

    protected override void OnDisable()
    {
        BlockHandler.onNewBlockAllowed -= UpdateBlockNumber;
        gotItButton.onClick -= OnGotIt;
    }

    public void UpdateBlockNumber(long level)
    {
        Show();
        _blockNumber = level;
        tiles.currentlockNumber.SetLevel(level);
        tiles.currentlockNumber.SetNormal();
        tiles.nextBlockNumber.SetLevel(level + 1);
        tiles.nextBlockNumber.SetLock();
        // Up to level 10 the left tile stays hidden; level 11 is the first to show it, with 10. An
        // earlier opening may have hidden the tile, so the other path shows it again.
        if (level <= 10)
        {
            tiles.previousBlockNumber.InstantHide();
            return;
        }

        tiles.previousBlockNumber.InstantShow();
        tiles.previousBlockNumber.SetLevel(level - 1);
        tiles.previousBlockNumber.SetNormal();
    }

    void OnGotIt()
    {
        // Closing comes before the event, so the board's reaction starts after Hide has been
        // called.
        Hide();
        RaiseNewBlockAdded(_blockNumber);
    }
}
