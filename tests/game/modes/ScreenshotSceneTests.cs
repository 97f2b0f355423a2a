using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Game.Modes;

public class ScreenshotSceneTests : GameTest
{
    static (BlockController, BlockController) TouchingPair(ScriptedBoard board)
    {
        foreach (var a in board.Flat)
        {
            if (a == null) continue;
            foreach (var n in Components.BlockMatchController.GetNeighbors(a.index))
                if (board.Cells[(int)n.X, (int)n.Y] is { } b && b.level == a.level) return (a, b);
        }
        throw new InvalidOperationException("The board has no touching equal pair.");
    }

    [Fact]
    public void The_boards_play_to_their_end_and_the_game_opens_with_the_tutorial_passed() => Play(new GameSetup { Scene = "Screenshots" }, game =>
    {
        var manager = game.The<ScreenShotManager>();
        game.Wait(1.5);
        Assert.Equal(8, manager.tutorialStep);
        Assert.Equal("ScreenShot/Line1/0", manager.titleText.Term);
        Assert.Equal("ScreenShot/Line2/0", manager.descriptionText.Term);
        Assert.Single(manager.instantiatedExtraImages);
        game.SavePng("screenshot-8");
        for (var board = 8; board <= 14; board++)
        {
            Assert.Equal(board, manager.tutorialStep);
            if (board == 14)
            {
                Assert.Equal("ScreenShot/Line1/6", manager.titleText.Term);
                // The infinity block and the hand sit on the board's one empty cell.
                Assert.Null(manager.Stage.Cells[2, 4]);
                Assert.Equal(2, manager.instantiatedExtraImages.Count);
                game.SavePng("screenshot-14");
            }
            var (a, b) = TouchingPair(manager.Stage);
            var level = a.level;
            game.Drag(a.Node, b.Node);
            Assert.Equal(level + 1, b.level);
            game.Wait(1.6);
        }
        Assert.True(PlayerInfoHandler.GetTutorialPassingState());
        Assert.Equal("Screenshots", game.Scene.Name);
        game.Wait(2);
        Assert.Equal("Game", game.Scene.Name);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });
}
