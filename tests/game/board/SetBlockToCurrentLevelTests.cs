/*
 * Checks on a board stage that the widget copies the player's current level to its tile when it is
 * enabled and on later level changes, and stops once it is disabled.
 */
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Game.Board;

[Collection(SharedStateCollection.Name)]
public sealed class SetBlockToCurrentLevelTests : IDisposable
{
    readonly BoardStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_tile_follows_the_current_level_only_while_enabled()
    {
        PlayerInfoHandler.SetCurrentLevel(7);
        var tile = BlockInUI.Create();
        tile.Node.SetParent(stage.Root, keepWorldPosition: false);
        var widget = stage.Add<SetBlockToCurrentLevel>("Follower");
        // The widget is off while it gets its tile, so the tile is already in place when enabling
        // copies the 7.
        widget.Enabled = false;
        widget.blockInUI = tile;

        widget.Enabled = true;
        Assert.Equal(7, tile.Level);

        PlayerInfoHandler.SetCurrentLevel(9);
        Assert.Equal(9, tile.Level);

        widget.Enabled = false;
        PlayerInfoHandler.SetCurrentLevel(11);
        Assert.Equal(9, tile.Level);
    }
}
