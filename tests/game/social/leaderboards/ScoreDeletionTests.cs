/*
 * Checks what deleting a score, and switching player, does to the stored own row and the cached
 * boards. Global and Weekly are the backend doubles: a test sets ReportAnswer or DeleteFailure on
 * them first, calls the static providers, then reads the double's Reports and the
 * LeaderboardPlayerPrefs state. The last test builds its own scene instead, because it is about
 * provider nodes that wake and are destroyed.
 */
using Glintrow.Tests.Rig;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Social.Leaderboards;

/// <summary>What a deleted score and a change of player leave of the own rows and the cached boards.</summary>
[Collection(Player.PreferencesCollection.Name)]
public sealed class ScoreDeletionTests : SocialFixture
{
    [Fact]
    public async Task After_a_confirmed_delete_a_restored_score_that_is_not_higher_is_sent_again()
    {
        // The answers must be set before UpdateScore, since the own row that later calls compare
        // with comes from the answered report.
        Global.ReportAnswer = Row("me", 3, 500);
        Weekly.ReportAnswer = Row("me", 9, 7);
        LeaderboardServiceProvider.UpdateScore("Global", new HugeNumber(500), null, null, false);
        WeeklyLeaderboardServiceProvider.UpdateScore("GlobalWeekly2", 7, null, null);
        // 400 does not beat the held 500 and the weekly 7 equals the held 7, so neither goes out
        // and each double still counts one report.
        LeaderboardServiceProvider.UpdateScore("Global", new HugeNumber(400), null, null, false);
        WeeklyLeaderboardServiceProvider.UpdateScore("GlobalWeekly2", 7, null, null);
        Assert.Equal((1, 1), (Global.Reports.Count, Weekly.Reports.Count));

        await LeaderboardServiceProvider.DeleteScore("Global");
        await WeeklyLeaderboardServiceProvider.DeleteScore("GlobalWeekly2");
        Assert.False(LeaderboardPlayerPrefs.CurrentPlayer.HasScore);
        Assert.Equal(0, WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer.rank);

        // The delete emptied the own rows, so the same 400 and 7 that were held back above now
        // have nothing to be compared with and are sent.
        LeaderboardServiceProvider.UpdateScore("Global", new HugeNumber(400), null, null, false);
        WeeklyLeaderboardServiceProvider.UpdateScore("GlobalWeekly2", 7, null, null);
        Assert.Equal(["500", "400"], Global.Reports);
        Assert.Equal(["7", "7"], Weekly.Reports);
    }

    [Fact]
    public async Task A_refused_delete_fails_and_keeps_the_own_row_and_the_cached_board()
    {
        Global.ReportAnswer = Row("me", 3, 500);
        LeaderboardServiceProvider.UpdateScore("Global", new HugeNumber(500), null, null, false);
        LeaderboardServiceProvider.GetLeaderboard("Global", null, null);
        // GetLeaderboard only starts the fetch; this answer completes it and fills the cache of
        // five rows that the refused delete must leave alone.
        Global.Answer(Board(5, ownRank: 3));
        Global.DeleteFailure = new InvalidOperationException("refused");

        await Assert.ThrowsAsync<InvalidOperationException>(() => LeaderboardServiceProvider.DeleteScore("Global"));
        Assert.Equal(3, LeaderboardPlayerPrefs.CurrentPlayer.rank);
        Assert.Equal(5, LeaderboardServiceProvider.CachedLeaderboard.Count);
    }

    [Fact]
    public void A_player_change_clears_both_providers_once_one_woke_even_after_its_scene_is_gone()
    {
        Isolated.Run(static scene =>
        {
            global::Engine.Storage.Prefs.DeleteAll();
            new global::Engine.Node("Global", scene.Root).Add<LeaderboardServiceProvider>();
            new global::Engine.Node("Weekly", scene.Root).Add<WeeklyLeaderboardServiceProvider>();
            // A second provider of the same kind destroys its own node, so just the first one
            // stays.
            var second = new global::Engine.Node("Again", scene.Root);
            second.Add<LeaderboardServiceProvider>();
            global::Engine.Loop.Tick(0);
            Assert.True(second.IsDestroyed);

            LeaderboardPlayerPrefs.CurrentPlayer = new PlayerModel { playerId = "me", rank = 4 };
            LeaderboardPlayerPrefs.CachedPlayerRank = 4;
            WeeklyLeaderboardPlayerPrefs.CachedWeeklyPlayerRank = 2;
            // ToList fixes the set of nodes before the loop, so destroying them cannot disturb the
            // walk over Children.
            scene.Root.Children.ToList().ForEach(n => n.Destroy());
            global::Engine.Loop.Tick(0);
            // No provider node is left here, so the clearing has to hang on a subscription that
            // outlives the scene.
            SignInLinks.RaisePlayerChanging();

            Assert.Equal((0, 0L, 0L), (LeaderboardPlayerPrefs.CurrentPlayer.rank, LeaderboardPlayerPrefs.CachedPlayerRank, WeeklyLeaderboardPlayerPrefs.CachedWeeklyPlayerRank));
        });
    }
}
