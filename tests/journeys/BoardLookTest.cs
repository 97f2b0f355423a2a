/*
 * Plays the Game scene in a tall window, saves its picture, and expects 35 blocks and no logged
 * exception.
 */
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Journeys;

public class BoardLookTest : GameTest
{
    [Fact]
    public void The_board_fills_with_blocks() => Play(new GameSetup { Scene = "Game", Width = 1080, Height = 1920 }, game =>
    {
        game.Wait(1.5);
        game.SavePng("board");
        Assert.Equal(35, GameMaster.block.Length);
        // Passes once any label holds text besides commas.
        Assert.Equal("", string.Join(",", GameMaster.block.Select(b => b.image.Label)).Replace(",", "").Length > 0 ? "" : "no labels");
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });
}
