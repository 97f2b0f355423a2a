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
        var (a, b) = MergeJourneyTest.FindPair();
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
}
