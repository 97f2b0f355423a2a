using Engine.Storage;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

public class PlayTimeJourneyTest : GameTest
{
    [Fact]
    public void The_time_on_the_board_since_the_last_chain_is_kept_when_the_window_closes() => Play(new GameSetup { Desktop = true, ClockFollowsFrames = true, Scene = "Game" }, game =>
    {
        Assert.True(game.AnswerConsent(), "No consent form came up.");
        game.Wait(1);
        var (a, b) = FindPair();
        game.Drag(a.Node, b.Node);
        game.Wait(2);
        var afterChain = PlayerInfoHandler.GetTotalGameplayTime();
        Assert.True(afterChain > 0, "A finished chain recorded no play time.");

        // The player looks at the board for a minute, then closes the window; the window tells the game it quits.
        game.Wait(60);
        global::Engine.Loop.SendQuit();

        var stored = JsonRecord.FromJson<PlayerInfo>(Prefs.Raw(PlayerInfoHandler.SaveKey)!)!;
        Assert.InRange(stored.TotalGamePlayTime - afterChain, 59, 62);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    static (BlockController, BlockController) FindPair()
    {
        var w = GameMaster.blocks.GetLength(0);
        var h = GameMaster.blocks.GetLength(1);
        for (var c = 0; c < w; c++)
            for (var r = 0; r < h; r++)
            {
                if (c + 1 < w && GameMaster.blocks[c, r].level == GameMaster.blocks[c + 1, r].level) return (GameMaster.blocks[c, r], GameMaster.blocks[c + 1, r]);
                if (r + 1 < h && GameMaster.blocks[c, r].level == GameMaster.blocks[c, r + 1].level) return (GameMaster.blocks[c, r], GameMaster.blocks[c, r + 1]);
            }
        throw new InvalidOperationException("No straight pair on the board.");
    }
}
