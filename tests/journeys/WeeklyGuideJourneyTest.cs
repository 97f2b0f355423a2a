using Engine;
using Engine.Storage;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>The guide to the weekly board, in the game as the desktop composes it, with its local service.</summary>
public class WeeklyGuideJourneyTest : GameTest
{
    [Fact]
    public void The_first_tap_on_the_weekly_tab_opens_the_merge_guide_once_and_its_button_opens_it_again() =>
        Play(new GameSetup { Desktop = true, ClockFollowsFrames = true }, static game =>
        {
            var board = Arrival.AtTheWeeklyBoard(game);
            Assert.Null(game.TermShowing("Leaderboard/MergeGuideTitle"));

            game.ClickTerm("Leaderboard/Weekly");
            game.Wait(0.5);
            Assert.NotNull(game.TermShowing("Leaderboard/MergeGuideTitle"));
            Assert.Equal(1, Prefs.GetInt(LeaderboardView.ShowLeaderboardInfoPrefsKey));
            game.SavePng("merge-guide");
            // The guide stands over the board and the tab bar until it is closed.
            game.ClickTerm("Tab/Home");
            game.Frames(3);
            Assert.NotNull(game.TermShowing("Leaderboard/MergeGuideTitle"));
            Assert.Equal(DeckType.Leaderboard, game.The<HomeDeck>().Current);
            game.ClickTerm("Button/GotIt");
            game.Wait(0.5);
            Assert.Null(game.TermShowing("Leaderboard/MergeGuideTitle"));

            game.ClickTerm("Leaderboard/Global");
            game.Wait(0.5);
            game.ClickTerm("Leaderboard/Weekly");
            game.Wait(0.5);
            Assert.Null(game.TermShowing("Leaderboard/MergeGuideTitle"));

            game.Click(board.Node.Descendants().Single(n => n.Name == "Info"));
            game.Wait(0.5);
            Assert.NotNull(game.TermShowing("Leaderboard/MergeGuideTitle"));
            // Leaving the boards takes the guide with them.
            game.The<HomeDeck>().OpenShop();
            game.Wait(0.5);
            Assert.Null(game.TermShowing("Leaderboard/MergeGuideTitle"));
            Assert.Equal(0, Log.ExceptionCount);
        });
}
