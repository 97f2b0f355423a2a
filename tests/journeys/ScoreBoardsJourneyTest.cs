/*
 * Plays the game against a local backend and checks what reaches the score boards, the public
 * profile and the friends tab. A test waits until KelpServices is ready, changes the player's
 * state through PlayerInfoHandler, then steps frames until the cached rows or a direct fetch show
 * the result. Uploads and answers take frames to arrive, so checks of them sit behind WaitUntil,
 * and Run does the same for a backend task.
 */
using System.Globalization;
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;
using Backend = Quillmoor.Kelp.Leaderboard.Leaderboard;

namespace Glintrow.Tests.Journeys;

/// <summary>The player's standing against the real local service: the best score and the week's merges reach their boards.</summary>
public class ScoreBoardsJourneyTest : GameTest
{
    [Fact]
    public async Task Moves_bring_the_best_score_and_the_weeks_merges_to_their_boards_and_the_profile_to_the_cloud()
    {
        await LocalService.RunAsync(async backend =>
        {
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = backend };
            await Task.Run(() => Play(setup, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
                // A culture where "." groups thousands: score texts must still read as the same number.
                var grouping = (CultureInfo)CultureInfo.InvariantCulture.Clone();
                // With the two signs swapped, a text of "1.5" would parse here as 15, since the
                // dot is skipped as a group sign. The clone is needed because InvariantCulture
                // itself is read-only.
                grouping.NumberFormat.NumberDecimalSeparator = ",";
                grouping.NumberFormat.NumberGroupSeparator = ".";
                CultureInfo.CurrentCulture = grouping;
                var uuid = KelpServices.UserInfo.uuid!;
                PlayerInfoHandler.SetScore(new HugeNumber(1.5, 25));
                PlayerInfoHandler.RecordMergeCount(7);
                // The score and merges are in place before these twenty moves, and the boards are
                // polled only after them; the other tests that wait for an uploaded score make the
                // same twenty.
                for (var i = 0; i < 20; i++) PlayerInfoHandler.IncreasePlayerMoveCount();

                Assert.True(game.WaitUntil(() => LeaderboardServiceProvider.CachedLeaderboard.Any(r => r.playerId == uuid), 10), "The best score never reached the board.");
                var own = LeaderboardServiceProvider.CachedLeaderboard.Single(r => r.playerId == uuid);
                Assert.Equal(1.5e25, own.scientificScore.ToHugeNumber().ToDouble(), 1e20);
                Assert.Equal(1, LeaderboardPlayerPrefs.CurrentPlayer.rank);
                Assert.True(game.WaitUntil(() => WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer.scientificScore.ToHugeNumber().ToDouble() == 7, 10));
                var weekly = Run(game, Backend.FetchLeaderboardAsync(PlayerInfoHandler.WeeklyLeaderboardID, 10, false));
                Assert.Contains(weekly.user_scores!, r => r.uuid == uuid && r.score_scientific!.ToHugeNumber().ToDouble() == 7);

                // The public profile goes up with the rank the board gave, and other players read it.
                Profile.UploadPlayerProfile();
                var profile = default(Profile);
                Assert.True(game.WaitUntil(() =>
                {
                    // Each pass starts a new read and steps frames for it. A read that failed or
                    // is still running leaves profile null, so the next pass asks again; testing
                    // IsCompletedSuccessfully first keeps Result from blocking or throwing.
                    var read = Profile.GetAPlayerProfile(uuid);
                    game.WaitUntil(() => read.IsCompleted, 5);
                    profile = read.IsCompletedSuccessfully ? read.Result : null;
                    return profile != null;
                }, 10));
                Assert.Equal((1, 7), (profile!.rank, profile.GetBlocksMergeCount()));

                // A name sent while the game goes on takes the name alone: the score made meanwhile stays.
                var renamed = PlayerInfoHandler.GetProfile();
                renamed.SetName("Zed");
                // The save is under way, not awaited, when the score rises from 1.5e25 to 2e25.
                // Were the older profile written back whole, the top score below would read 1.5e25
                // again.
                var saving = PlayerInfoHandler.SaveNewProfileRequest(renamed);
                PlayerInfoHandler.SetScore(new HugeNumber(2, 25));
                Assert.True(game.WaitUntil(() => saving.IsCompleted, 10));
                Assert.Equal("Zed", PlayerInfoHandler.CurrentPlayerInfo.Name);
                Assert.Equal("Zed", KelpServices.UserInfo.name);
                Assert.Equal(2e25, PlayerInfoHandler.GetTopScore().ToDouble(), 1e20);
                Assert.True(LeaderboardPlayerPrefs.ChangeNameSubmitted);
            }));
        });
    }

    /// <summary>
    /// Tells the service's week from the phone's. Say the real time is two days before weekEnds:
    /// the stored week ended five days ago, but the phone, set back seven days, stands two days
    /// before that end and would still count the week as running. Only the reset time named by the
    /// service shows that it is over.
    /// </summary>
    [Fact]
    public void A_week_the_service_has_closed_stays_closed_on_a_phone_set_back_a_week() => Play(new GameSetup { Desktop = true, Scene = "Game" }, static game =>
    {
        Assert.True(game.AnswerConsent(), "No consent form came up.");
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
        var uuid = KelpServices.UserInfo.uuid!;
        // Ten merges made in the week that ended at the last reset; then the phone's clock is set back a week.
        var weekEnds = WeeklyLeaderboardPlayerPrefs.GetComingResetTimeFor(Clock.UtcNow, null);
        PlayerInfoHandler.CurrentPlayerInfo.MergeCountWeeklyData = new MergeCountWeeklyData { nextReset = weekEnds - 7 * 86_400, mergeCount = 10 };
        // The shift comes after weekEnds is worked out; on the shifted clock the coming reset
        // would be a week too early.
        Clock.Provider = new FrameClock { Shift = TimeSpan.FromDays(-7) };

        // Once the service has named this week's end, last week's merges are over, and a chain starts the new week.
        Assert.True(game.WaitUntil(() => PlayerInfoLinks.CachedServerWeeklyReset!() == weekEnds, 20), "The service never named the week's end.");
        Assert.Equal(0, PlayerInfoHandler.GetMergeCountWeeklyData());
        var (a, b) = MergeJourneyTest.FindPair();
        game.Drag(a.Node, b.Node);
        game.Wait(2);
        // One drag brings the count to 2, not 12: the ten merges of the closed week are dropped,
        // not added to.
        Assert.Equal(2, PlayerInfoHandler.GetMergeCountWeeklyData());
        // The new week carries the service's end; by the phone's clock it would be weekEnds less
        // seven days.
        Assert.Equal(weekEnds, PlayerInfoHandler.CurrentPlayerInfo.MergeCountWeeklyData!.nextReset);

        // The new week's board gets the new week's merges only.
        for (var i = 0; i < 20; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
        Assert.True(game.WaitUntil(() => WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer.scientificScore.ToHugeNumber().ToDouble() == 2, 10), "The week's merges never reached the board.");
        var around = Run(game, Backend.FetchLeaderboardAsync(PlayerInfoHandler.WeeklyLeaderboardID, 10, true));
        Assert.Contains(around.user_scores!, r => r.uuid == uuid && r.score_scientific!.ToHugeNumber().ToDouble() == 2);
    });

    [Fact]
    public async Task Best_scores_reach_the_board_exactly_as_they_are()
    {
        await LocalService.RunAsync(async backend =>
        {
            await Task.Run(() => Play(new GameSetup { Backend = backend, Desktop = true }, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
                var uuid = KelpServices.UserInfo.uuid!;
                foreach (var best in new long[] { 114, 1664, 2046 })
                {
                    // 1664 is reached as moves reach it, merge by merge, which leaves a double's noise in its last digit.
                    if (best == 1664)
                    {
                        // IncreaseScore adds to what is there, so the 114 of the round before must
                        // go first, or the sum would be 1,778.
                        PlayerInfoHandler.SetScore(HugeNumber.Zero);
                        // The running sum is 1,536, 1,600, 1,632, 1,648, 1,656, 1,660 and at last
                        // 1,664.
                        foreach (var merged in new[] { 1024, 512, 64, 32, 16, 8, 4, 4 }) PlayerInfoHandler.IncreaseScore(new HugeNumber(merged));
                    }
                    else PlayerInfoHandler.SetScore(new HugeNumber(best));
                    for (var i = 0; i < 20; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
                    // The comparison is exact, with no allowance; a row that has no score yet
                    // gives null and the wait goes on.
                    Assert.True(game.WaitUntil(() => LeaderboardPlayerPrefs.CurrentPlayer.scientificScore?.ToHugeNumber() == new HugeNumber(best), 10), $"{best} never came back as the own row.");
                    var row = Run(game, Backend.FetchLeaderboardAsync(PlayerInfoHandler.LeaderboardID, 10, false)).user_scores!.Single(r => r.uuid == uuid);
                    var (mantissa, exponent) = (row.score_scientific!.mantissa, row.score_scientific.exponent);
                    // 2,046 held as 2046 with exponent 0 gives 2046 * 1. A negative exponent is
                    // refused first, because the cast cuts a power such as 0.1 to 0 and the
                    // product would no longer speak for the score.
                    Assert.True(exponent >= 0 && mantissa * (long)Math.Pow(10, exponent) == best, $"{best} is stored as {mantissa}E{exponent}");
                }
            }));
        });
    }

    [Fact]
    public async Task A_player_without_friends_reads_so_on_the_friends_tab_and_is_offered_the_invitation()
    {
        await LocalService.RunAsync(async backend =>
        {
            await Task.Run(() => Play(new GameSetup { Backend = backend, Desktop = true }, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
                game.ClickText("Ranks");
                game.Wait(1);
                game.DeclineNamePrompt();
                var view = game.The<global::UI.Scripts.LeaderboardView>();
                // The empty text below must come from an answered request, not from a board still
                // loading, so the tab is opened only after the answer.
                Assert.True(game.WaitUntil(() => view.IsFriendsLeaderboardReady, 10), "The friends board never answered.");

                game.ClickTerm("Leaderboard/Friends");
                game.Frames(2);
                Assert.NotNull(game.LabelShowing("No friends yet. Invite one and earn gems!"));
                Assert.NotNull(game.TermShowing("Button/InviteFriends"));
                Assert.DoesNotContain(view.Rows, r => r.Node.ActiveInHierarchy);
                game.SavePng("leaderboard-no-friends");
            }));
        });
    }

    /// <summary>
    /// Steps frames until the task ends, since blocking on it at once would stop the frames its
    /// answer may need. A failed task counts as completed too, and GetResult then throws its own
    /// exception rather than an AggregateException.
    /// </summary>
    static T Run<T>(GameDriver game, Task<T> task)
    {
        Assert.True(game.WaitUntil(() => task.IsCompleted, 10));
        return task.GetAwaiter().GetResult();
    }
}
