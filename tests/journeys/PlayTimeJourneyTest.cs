using Engine;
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

    /// <summary>
    /// A minute on the board between two chains while the phone's clock moves: set back an hour by the player, or an
    /// hour back and forth at the ends of daylight saving in Los Angeles with nobody touching it. A total that an
    /// earlier reckoning on the wall clock left below zero starts again from zero.
    /// </summary>
    [Theory]
    [InlineData("UTC", "", -1, 0)]
    [InlineData("America/Los_Angeles", "2026-11-01T08:59:20Z", 0, 0)] // 01:59:20 summer time, a minute before it ends
    [InlineData("America/Los_Angeles", "2027-03-14T09:59:20Z", 0, 0)] // 01:59:20 winter time, a minute before summer time
    [InlineData("UTC", "", 0, -3320)]
    public void A_minute_of_play_counts_a_minute_whatever_the_phones_clock_does(string zone, string start, int shiftHours, long storedTotal) =>
        Play(new GameSetup { Desktop = true, Scene = "Game" }, (zone, start, shiftHours, storedTotal), static (game, c) =>
        {
            Assert.True(game.AnswerConsent(), "No consent form came up.");
            var clock = new FrameClock(c.start == "" ? null : DateTimeOffset.Parse(c.start, System.Globalization.CultureInfo.InvariantCulture),
                TimeZoneInfo.FindSystemTimeZoneById(c.zone));
            Clock.Provider = clock;
            // The board starts on the phone's clock.
            SceneManager.LoadScene(Glintrow.Scenes.SceneCatalog.Game);
            game.Wait(2);
            PlayerInfoHandler.CurrentPlayerInfo.TotalGamePlayTime = c.storedTotal;
            var (a, b) = MergeJourneyTest.FindPair();
            game.Drag(a.Node, b.Node);
            game.Wait(2);
            var before = PlayerInfoHandler.GetTotalGameplayTime();
            Assert.InRange(before, 0, 10);

            clock.Shift = TimeSpan.FromHours(c.shiftHours);
            game.Wait(60);
            (a, b) = MergeJourneyTest.FindPair();
            game.Drag(a.Node, b.Node);
            game.Wait(2);
            Assert.InRange(PlayerInfoHandler.GetTotalGameplayTime() - before, 60, 63);
        });
}
