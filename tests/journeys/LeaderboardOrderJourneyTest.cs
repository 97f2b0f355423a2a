/*
 * Runs the leaderboard screen against a local service behind a proxy that can watch, hold and
 * release chosen requests. Each test registers its watches first, then hands their controls to the
 * game's callback, which wraps them in AnswerRule to steer or count the traffic. The game must
 * have consent answered, its services ready and a score set before the tab is opened, because
 * opening it is what sends the requests. The helpers at the end read tabs and rows from the scene,
 * so that expectations are compared with the text on screen.
 */
using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Kelp.Core;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// The leaderboard screen among the local service's sample players, with the week's board and the normal boards
/// answering in either order: the first tab is the normal boards' choice, and the fixed own row is always the
/// player's row of the board shown.
/// </summary>
public class LeaderboardOrderJourneyTest : GameTest
{
    /// <summary>
    /// Both kinds of board are fetched from this one endpoint, so a watch on it also needs the
    /// board's ID to tell them apart.
    /// </summary>
    const string Fetch = "POST /api/leaderboard/v3/getleaderboard/";

    /// <summary>
    /// Two orders of answering times two languages; the language also goes into the picture's name,
    /// but the order does not, so both orders write the same name.
    /// </summary>
    [Theory]
    [InlineData(true, "English")]
    [InlineData(false, "English")]
    [InlineData(true, "Persian")]
    [InlineData(false, "Persian")]
    public async Task The_first_tab_and_the_own_row_follow_the_boards_whichever_answers_first(bool weeklyFirst, string language)
    {
        await LocalService.RunBehindProxyAsync(async proxy =>
        {
            var weekly = proxy.Watch(Fetch, "\"" + PlayerInfoHandler.WeeklyLeaderboardID + "\"");
            var normal = proxy.Watch(Fetch, "\"" + PlayerInfoHandler.LeaderboardID + "\"");
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Desktop = true, Language = language };
            // The callback is static and captures nothing: the two controls and the order travel
            // as its state argument and arrive as Item1, Item2 and Item3.
            await Task.Run(() => Play(setup, (weekly.Controls, normal.Controls, weeklyFirst), static (game, rules) =>
            {
                var (weekly, normal) = (new AnswerRule(rules.Item1), new AnswerRule(rules.Item2));
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against its service.");
                // Between the sample players: about rank 93 of the best scores.
                PlayerInfoHandler.SetScore(new HugeNumber(5000));
                // These 40 merges are the score expected on the weekly board below, while the 5000
                // above is the one expected on the normal and friends boards.
                PlayerInfoHandler.RecordMergeCount(40);

                // Holding has to start before the click, or an answer could slip through and the
                // order would no longer be the test's choice.
                weekly.Hold();
                normal.Hold();
                game.ClickTerm("Tab/Leaderboard");
                var view = game.The<LeaderboardView>();
                // One weekly request, but two normal ones: the global and the relative board share
                // an ID and so a watch.
                Assert.True(weekly.WaitUntilHeld(game, 1) && normal.WaitUntilHeld(game, 2), "The boards were never asked for.");
                // The second kind is released only once the view reports the first as ready.
                // Releasing both at once would leave the order to chance.
                if (rules.Item3)
                {
                    weekly.ReleaseAll();
                    Assert.True(game.WaitUntil(() => view.IsWeeklyLeaderboardReady, 10), "The week's board never came.");
                    normal.ReleaseAll();
                }
                else
                {
                    normal.ReleaseAll();
                    Assert.True(game.WaitUntil(() => view.IsGlobalLeaderboardReady && view.IsRelativeLeaderboardReady, 10), "The normal boards never came.");
                    weekly.ReleaseAll();
                }

                Assert.True(game.WaitUntil(() => view.IsWeeklyLeaderboardReady && view.IsGlobalLeaderboardReady && view.OwnRow.Node.ActiveInHierarchy, 10));
                game.DeclineNamePrompt();
                // The rank depends on the sample players, so it is read from the stored player
                // instead of being written here. The range check keeps the premise of the next
                // assertion: only a rank below 100 is expected to open the top board.
                var rank = LeaderboardPlayerPrefs.CurrentPlayer.rank;
                Assert.InRange(rank, 1, 99);
                Assert.True(Shown(game, "Leaderboard/Global"), "A rank below 100 opens the top board, not " + string.Join(", ", Tabs.Where(t => Shown(game, t))));
                Assert.True(Tab(game, "Leaderboard/Weekly").Interactable);
                Assert.Equal(Figures(rank), OwnRowOfListShown(game, view).Rank);
                game.SavePng("leaderboard-first-tab-" + game.Setup.Language);

                game.ClickTerm("Leaderboard/Weekly");
                game.Wait(0.5);
                // The notice that comes with the weekly tab is dismissed before the rows are read.
                game.ClickTerm("Button/GotIt");
                game.Wait(0.5);
                Assert.True(Shown(game, "Leaderboard/Weekly"));
                Assert.Equal(Figures(WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer.rank), OwnRowOfListShown(game, view).Rank);
                Assert.Equal(Figures(40), OwnRowOfListShown(game, view).Score);

                Assert.True(game.WaitUntil(() => view.IsFriendsLeaderboardReady, 10), "The friends board never came.");
                game.ClickTerm("Leaderboard/Friends");
                game.Wait(0.5);
                Assert.True(Shown(game, "Leaderboard/Friends"));
                // Among friends the player, alone, ranks first with the best score.
                Assert.Equal((Figures(1), Figures(5000)), OwnRowOfListShown(game, view));
                game.SavePng("leaderboard-friends-own-row-" + game.Setup.Language);

                game.ClickTerm("Leaderboard/Global");
                game.Wait(0.5);
                // Going back must bring the own row back too: after rank 1 among friends it shows
                // the global rank again, with the same 5000.
                Assert.Equal((Figures(rank), Figures(5000)), OwnRowOfListShown(game, view));
                Assert.Equal(0, Log.ExceptionCount);
            }));
        }, samplePlayers: true);
    }

    /// <summary>
    /// On opening, the friends board waits for the best score's report: with the report held back nothing asks for it,
    /// so no board read before the new best can reach the friends tab. Once the report is answered and the normal
    /// boards are shown, it is asked for once, and the friends tab shows the board with the new best.
    /// </summary>
    [Fact]
    public async Task The_friends_board_read_before_the_best_score_arrived_gives_way_to_one_with_it()
    {
        await LocalService.RunBehindProxyAsync(async proxy =>
        {
            // The quoted board ID limits the watch to the best score's report, leaving reports for
            // other boards alone.
            var report = proxy.Watch("POST /api/leaderboard/v2/reportscore/", "\"" + PlayerInfoHandler.LeaderboardID + "\"", beforeService: true);
            var friends = proxy.Watch("POST /api/socialization/v3/getfriendleaderboard/");
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Desktop = true };
            await Task.Run(() => Play(setup, (report.Controls, friends.Controls), static (game, rules) =>
            {
                var (report, friends) = (new AnswerRule(rules.Item1), new AnswerRule(rules.Item2));
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against its service.");
                PlayerInfoHandler.SetScore(new HugeNumber(5000));

                report.Hold();
                game.ClickTerm("Tab/Leaderboard");
                Assert.True(report.WaitUntilHeld(game, 1), "The best score was never reported.");
                // Gives a friends request sent too early the time to turn up; without the pause, a
                // count of zero would say little.
                game.Wait(1);
                Assert.Equal(0, friends.Seen);
                report.ReleaseAll();
                var view = game.The<LeaderboardView>();
                Assert.True(game.WaitUntil(() => view.OwnRow.Node.ActiveInHierarchy && view.IsFriendsLeaderboardReady, 10));
                game.DeclineNamePrompt();
                // The board is ready by now, so this pause is for a second request, which would
                // raise the count above one.
                game.Wait(1);
                Assert.Equal(1, friends.Seen);

                game.ClickTerm("Leaderboard/Friends");
                game.Wait(0.5);
                Assert.Equal((Figures(1), Figures(5000)), OwnRowOfListShown(game, view));
                Assert.Equal(0, Log.ExceptionCount);
            }));
        }, samplePlayers: true);
    }

    /// <summary>Opening the boards with nothing held back asks for the friends board once, after the normal boards are shown.</summary>
    [Fact]
    public async Task Opening_the_boards_asks_for_the_friends_board_once()
    {
        await LocalService.RunBehindProxyAsync(async proxy =>
        {
            var friends = proxy.Watch("POST /api/socialization/v3/getfriendleaderboard/");
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Desktop = true };
            // Nothing is held in this test; the rule serves only to count requests and to see the
            // answer.
            await Task.Run(() => Play(setup, friends.Controls, static (game, rule) =>
            {
                var friends = new AnswerRule(rule);
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against its service.");
                PlayerInfoHandler.SetScore(new HugeNumber(5000));

                game.ClickTerm("Tab/Leaderboard");
                var view = game.The<LeaderboardView>();
                Assert.True(game.WaitUntil(() => view.OwnRow.Node.ActiveInHierarchy && view.IsFriendsLeaderboardReady, 10));
                game.DeclineNamePrompt();
                // First the answer must have come, then the longer wait leaves room for a repeat,
                // and only then is the count of one conclusive.
                Assert.True(friends.WaitUntilAnswered(game, 1));
                game.Wait(2);
                Assert.Equal(1, friends.Seen);
                Assert.Equal(0, Log.ExceptionCount);
            }));
        }, samplePlayers: true);
    }

    /// <summary>
    /// Used only to name the active tabs when the first-tab assertion fails.
    /// </summary>
    static readonly string[] Tabs = ["Leaderboard/Weekly", "Leaderboard/Global", "Leaderboard/Local", "Leaderboard/Friends"];

    /// <summary>
    /// Goes from the label showing the term up to the button that holds it. A term that is not on
    /// screen ends in a null reference here, so call it only with the leaderboard open.
    /// </summary>
    static Button Tab(GameDriver game, string term) => game.TermShowing(term)!.Node.GetInParent<Button>()!;

    static bool Shown(GameDriver game, string term) => Ui.IsTabActive(Tab(game, term));

    /// <summary>
    /// Expected numbers pass through the game's own formatting, so the same assertion can be used
    /// in English and in Persian.
    /// </summary>
    static string Figures(long number) => GameText.Figures(GameText.Number(number));

    /// <summary>
    /// Reads the labels by their path under the row's node, so renaming those nodes breaks every
    /// comparison of rows.
    /// </summary>
    static (string Rank, string Score) Texts(LeaderboardElement row) =>
        (row.Node.Find("Content/Rank/RankText")!.Get<Label>()!.Text, row.Node.Find("Content/Score")!.Get<Label>()!.Text);

    /// <summary>The fixed own row's rank and score, which must be those of the player's row in the list shown.</summary>
    static (string Rank, string Score) OwnRowOfListShown(GameDriver game, LeaderboardView view)
    {
        var own = Texts(view.OwnRow);
        // Single makes the test fail both when the player is missing from the list and when listed
        // twice. Inactive rows are passed over, and a row without ExtraInfo simply does not match.
        var listed = view.Rows.Single(r => r.Node.ActiveInHierarchy && r.ExtraInfo?.PlayerId == KelpServices.UserInfo.uuid);
        Assert.Equal(Texts(listed), own);
        return own;
    }
}
