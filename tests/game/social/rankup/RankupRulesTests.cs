/*
 * Tests the rules behind the rank-up climb: whether a score jump opens the mini leaderboard, and
 * which board the climb is replayed on. DecideForLeaderboardState picks the current, last or
 * merged board from the number of places gained and hands back a corrected gain that fits the rows
 * of that board.
 */
using DefaultNamespace;
using Quillmoor.Leaderboard;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Social.Rankup;

[Collection(Player.PreferencesCollection.Name)]
public sealed class RankupRulesTests : SocialFixture
{
    /// <summary>
    /// Level 9 stays closed however large the jump. At level 10 the jump must be strictly above
    /// 16384, and level 11 has its limit between 14200 and 14300.
    /// </summary>
    [Theory]
    [InlineData(9, 1e12, false)]
    [InlineData(10, 16384, false)]
    [InlineData(10, 16385, true)]
    [InlineData(11, 14300, true)]
    [InlineData(11, 14200, false)]
    public void A_mini_leaderboard_needs_a_score_jump_above_the_levels_threshold(long level, double jump, bool opens) =>
        Assert.Equal(opens, PlayerRankupHandler.IsScoreGreaterThatHighestBlock(new HugeNumber(jump), level));

    /// <summary>
    /// No gain keeps the current board, a gain of 49 still uses the last one, and from 50 the two
    /// are merged, which makes the corrected gain one smaller.
    /// </summary>
    [Theory]
    [InlineData(0, "current", 0)]
    [InlineData(49, "last", 49)]
    [InlineData(50, "merged", 49)]
    [InlineData(99, "merged", 98)]
    public void The_climb_replays_on_the_board_that_fits_its_size(int gain, string shown, int corrected)
    {
        var current = Board(120, ownRank: 110);
        var last = Board(120).Select(r => r with { }).Select(r => { r.rank += 100; return r; }).ToList();
        var before = Row("me", 110 + gain, 99_950);
        var board = PlayerRankupHandler.DecideForLeaderboardState(current, last, before, gain, out var diff);
        Assert.Equal(corrected, diff);
        if (shown == "current") Assert.Same(current, board);
        if (shown == "last") Assert.Same(last, board);
        if (shown == "merged")
        {
            Assert.Equal(150, board!.Count);
            Assert.Single(board, r => r.playerId == "me");
        }
    }

    [Fact]
    public void A_climb_of_a_hundred_places_puts_the_old_row_at_the_foot_of_the_current_board()
    {
        var current = Board(100, ownRank: 5);
        var before = Row("me", 105, 10);
        var board = PlayerRankupHandler.DecideForLeaderboardState(current, Board(100), before, 100, out var diff)!;
        Assert.Equal(101, board.Count);
        Assert.Equal(("me", 101), (board[^1].playerId, board[^1].rank));
        // The player's present row becomes a plain p1 row without a picture, since the old row at
        // the foot now stands for the player. From place 101 up to place 5 is 96 places, not the
        // real 100.
        Assert.Equal(("p1", 5, ""), (board[4].playerId, board[4].rank, board[4].avatarUrl));
        Assert.Equal(96, diff);
    }

    [Fact]
    public void Merging_two_boards_that_held_only_the_player_inserts_at_the_top()
    {
        var merged = PlayerRankupHandler.AddMorePlayersToLeaderboard([Row("me", 1, 5)], [Row("me", 2, 4)], Row("me", 2, 4));
        Assert.Equal(["me"], merged.Select(r => r.playerId));
    }
}
