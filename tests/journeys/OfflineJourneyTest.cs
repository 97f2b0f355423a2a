using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>A game given no backend keeps to this machine: it looks up no name and dials no address beyond it.</summary>
[RunsAlone]
public class OfflineJourneyTest : GameTest
{
    /// <summary>A headless game given no backend at all, and the desktop's game, which starts its own local service.</summary>
    public static TheoryData<string> Setups => ["headless", "desktop"];

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_game_given_no_backend_reaches_nothing_beyond_this_machine_through_the_scenes_that_talk_to_one(string setup)
    {
        using var watch = new NetworkWatch();
        Play(setup == "desktop" ? new GameSetup { Desktop = true, ClockFollowsFrames = true } : new GameSetup { AllStandins = true, ClockFollowsFrames = true }, static game =>
        {
            // Consent starts the ad networks, the backend's own house ads among them.
            Assert.True(game.AnswerConsent(), "The consent form did not open.");
            // The menu, its boards and the profile, each of which asks for the backend.
            game.Wait(3);
            game.ClickText("Ranks");
            game.Wait(3);
            game.ClickText("Profile");
            game.Wait(3);
            game.DeclineNamePrompt();

            // A board, played for long enough to report scores, sync and look for rank-ups.
            PlayerInfoHandler.SetTutorialPassingState(true);
            game.ClickText("Home");
            game.Wait(1);
            game.ClickTerm("Button/Play");
            Assert.True(game.WaitUntil(() => game.Scene.Name is "Game", 10), "Play did not start a board.");
            game.Wait(1);
            for (var move = 0; move < 3; move++)
            {
                var (a, b) = MergeJourneyTest.FindPair();
                game.Drag(a.Node, b.Node);
                game.Wait(1.5);
            }
            for (var i = 0; i < 25; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
            // Long enough for the backend client's retries to run through several rounds.
            game.Wait(30);
        });
        Assert.Empty(watch.Outside);
    }
}
