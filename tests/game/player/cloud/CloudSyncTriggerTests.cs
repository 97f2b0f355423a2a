/*
 * Drives CloudSyncMiddleware by hand and counts the score reports and board fetches that reach the
 * Global and Weekly boards of SocialFixture. The constructor gives the current player a top score
 * and a running weekly merge count; each test then sets a move count or a configured list, calls
 * one sync method and compares the counts. The player info, the config and the middleware's
 * request time are static, so they have to be set or put back around each test.
 */
using Glintrow.Tests.Game.Social;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.CloudSyncConfig;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Player.Cloud;

/// <summary>Which moves report the scores and refresh the boards, with the coded rates (20, 11 and 13 moves).</summary>
[Collection(PreferencesCollection.Name)]
public sealed class CloudSyncTriggerTests : SocialFixture
{
    public CloudSyncTriggerTests()
    {
        // The time of the last request is static, so one left by an earlier test could hold back
        // the first fetch here.
        CloudSyncMiddleware.ResetRequestTime();
        Global.ReportAnswer = Row("me", 40, 1000);
        var info = PlayerInfoHandler.CurrentPlayerInfo;
        info.TopScore = new HugeNumber(1000);
        info.MergeCountWeeklyData = new MergeCountWeeklyData { mergeCount = 5, nextReset = DateTimeOffset.UtcNow.AddDays(2).ToUnixTimeSeconds() };
    }

    /// <summary>
    /// 220 is a multiple of both 20 and 11, yet each board gets a single report. 11 reports without
    /// fetching, and 13 does neither.
    /// </summary>
    [Theory]
    [InlineData(20, 1, 3)]
    [InlineData(220, 1, 3)]
    [InlineData(11, 1, 0)]
    [InlineData(13, 0, 0)]
    [InlineData(7, 0, 0)]
    public void A_move_reports_both_scores_and_refreshes_the_boards_only_on_its_multiples(int moves, int reports, int fetches)
    {
        PlayerInfoHandler.CurrentPlayerInfo.playerMoveCount = moves;
        CloudSyncMiddleware.SyncOnMovementChange();
        Assert.Equal((reports, reports), (Global.Reports.Count, Weekly.Reports.Count));
        Assert.Equal(fetches, Global.Fetches.Count + Weekly.Fetches.Count);
    }

    [Fact]
    public void Refreshing_twice_within_four_seconds_asks_once_for_the_board_around_the_player()
    {
        PlayerInfoHandler.CurrentPlayerInfo.playerMoveCount = 20;
        CloudSyncMiddleware.SyncOnMovementChange();
        Time.Advance(TimeSpan.FromSeconds(3));
        CloudSyncMiddleware.SyncLeaderboards();
        Assert.Single(Global.Fetches, f => f.relative);
        while (Global.Fetches.Count > 0) Global.Fail(Quillmoor.Leaderboard.LeaderboardException.Unknown);
        // Five seconds have now passed since the first request and its fetches are gone from the
        // list, so the single match below is a new one.
        Time.Advance(TimeSpan.FromSeconds(2));
        CloudSyncMiddleware.SyncLeaderboards();
        Assert.Single(Global.Fetches, f => f.relative);
    }

    [Fact]
    public void A_level_change_follows_the_configured_list_and_an_empty_list_does_nothing()
    {
        var config = CloudSyncConfigPlayerPrefs.CurrentInstance;
        var before = config.syncWithLevelChange;
        try
        {
            config.syncWithLevelChange = ["score"];
            CloudSyncMiddleware.SyncOnLevelChange(3, 4);
            Assert.Equal((1, 0), (Global.Reports.Count, Global.Fetches.Count));
            config.syncWithLevelChange = [];
            // A higher score makes sure that the missing second report comes from the empty list
            // and not from an unchanged score.
            PlayerInfoHandler.CurrentPlayerInfo.TopScore = new HugeNumber(2000);
            CloudSyncMiddleware.SyncOnLevelChange(4, 5);
            Assert.Single(Global.Reports);
        }
        finally { config.syncWithLevelChange = before; }
    }
}
