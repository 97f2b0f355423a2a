/*
 * Plays the rank-up climb in the running game, once in the pop-up of the game screen and once on
 * the leaderboard tab. RankUpBoard builds twelve rows and stores the own row; a test hands the
 * view that list as both boards, with the player's row and the number of places gained. The view
 * needs its row elements first, so the tests wait for them, start the climb, wait until the
 * animation ends and then read order and ranks from the scene nodes.
 */
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Leaderboard;
using UI.Scripts;
using ScientificScore = Quillmoor.Kelp.Leaderboard.ScientificScore;

namespace Glintrow.Tests.Game.Social.Leaderboards;

/// <summary>The rank-up pop-up of the game screen: held shows, the climb and what the passed rows show.</summary>
public class MiniLeaderboardTests : GameTest
{
    static readonly GameSetup InGame = new() { Scene = "Game" };

    static List<PlayerModel> Board() => RankUpBoard.Twelve("سارا", 11);

    static string RankShown(Node row) => row.Find("Content/Rank/RankText")!.Get<Label>()!.Text;

    [Fact]
    public void Shows_asked_for_before_the_rows_exist_wait_and_only_the_last_one_opens() => Play(InGame, static game =>
    {
        var view = game.The<MiniLeaderboardView>();
        Assert.False(view.ElementsReady);
        var board = Board();
        view.ShowMiniLeaderboard(board, board, board[10], 1, 1);
        // Both calls come before the rows exist. The second replaces the first, so the pop-up
        // later opens with a difference of 3, not 1.
        view.ShowMiniLeaderboard(board, board, board[10], 3, 3);
        Assert.False(view.View!.IsVisible);
        Assert.True(game.WaitUntil(() => view.ElementsReady, 5));
        Assert.Equal(MiniLeaderboardView.TotalLeaderboardElements, view.Rows.Count);
        game.Wait(0.5);
        Assert.True(view.View.IsVisible);
        Assert.Equal(3, view.RealRankDiff);
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void A_climb_of_three_moves_the_player_up_three_rows_and_the_passed_rows_take_its_old_ranks(string language) => Play(InGame with { Language = language }, static game =>
    {
        var view = game.The<MiniLeaderboardView>();
        Assert.True(game.WaitUntil(() => view.ElementsReady, 5));
        var board = Board();
        // The player's row is board[10], at rank 11. Three places up make it rank 8, at index 7,
        // and the passed ranks 8, 9 and 10 become 9, 10 and 11.
        view.ShowMiniLeaderboard(board, board, board[10], 3, 3);
        game.Wait(1.2);
        game.SavePng("mini-leaderboard-climb-" + Glintrow.UI.GameText.Localization.CurrentLanguage);
        Assert.True(game.WaitUntil(() => !view.IsAnimating, 6));
        game.Wait(0.5);
        game.SavePng("mini-leaderboard-after-" + Glintrow.UI.GameText.Localization.CurrentLanguage);

        // The order of the active child nodes is the order on screen. The view's Rows list is not
        // reordered by the climb, so Rows[10] is still the player's row below.
        var order = game.Scene.Root.Find("MiniLeaderboardView/Popup/Window/Body/List/Content")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(12, order.Count);
        Assert.Equal(7, order.FindIndex(r => r == view.Rows[10].Node));
        // Ranks are written in the language's digits.
        Assert.Equal(new[] { "8", "9", "10", "11" }.Select(Glintrow.UI.GameText.Figures), order.Skip(7).Take(4).Select(RankShown));
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void A_board_without_the_player_opens_with_the_places_gained_and_no_rows() => Play(InGame, static game =>
    {
        var view = game.The<MiniLeaderboardView>();
        Assert.True(game.WaitUntil(() => view.ElementsReady, 5));
        var board = Board().Where(r => r.playerId != "me").ToList();
        // With no row for "me" there is nothing to climb, so a default player is passed. The
        // pop-up still opens, hides its rows and tells the places gained.
        view.ShowMiniLeaderboard(board, board, default, 3, 3);
        game.Wait(1);
        Assert.True(view.View!.IsVisible);
        Assert.All(view.Rows, r => Assert.False(r.Node.ActiveSelf));
        Assert.NotNull(game.LabelShowing("Up 3 places"));
    });
}

/// <summary>
/// Twelve players ranked 1.. with falling scores; "me" at rank 11, the place before the climb, with a better score
/// now and the given rank in the cached own row.
/// </summary>
static class RankUpBoard
{
    /// <summary>
    /// Besides returning the rows, this sets the backend player and the stored own row, so it must
    /// run before the view is shown. The own row carries the backend player's name, which is why
    /// the same name goes into both.
    /// </summary>
    public static List<PlayerModel> Twelve(string myName, int ownRank)
    {
        UserPlayerPrefs.UserInfo = new UserInfo { uuid = "me", name = myName, avatar_asset = "avatar_03" };
        var rows = Enumerable.Range(1, 12).Select(r => new PlayerModel
        {
            playerId = r == 11 ? "me" : "p" + r,
            rank = r,
            name = r == 11 ? myName : "Player " + r,
            scientificScore = new ScientificScore { mantissa = 10_000 - r * 100, exponent = 0 },
        }).ToList();
        // The copy gets the new rank and score, while rows[10] keeps rank 11 and its 10,000 -
        // 1,100 = 8,900 points. The climb of three is passed to the view separately; 9,500 points
        // alone would equal the score at rank 5.
        LeaderboardPlayerPrefs.CurrentPlayer = rows[10] with { rank = ownRank, scientificScore = new ScientificScore { mantissa = 9_500, exponent = 0 } };
        return rows;
    }
}

/// <summary>The same climb on the leaderboard tab.</summary>
public class LeaderboardClimbTests : GameTest
{
    [Fact]
    public void The_leaderboard_tab_climbs_the_player_three_rows_and_lists_the_board_in_order_afterwards() => Play(static game =>
    {
        game.The<HomeDeck>().OpenLeaderboard();
        var view = game.The<LeaderboardView>();
        // The tab builds its rows after opening, so the board is handed over once their full
        // number exists.
        Assert.True(game.WaitUntil(() => view.Rows.Count == LeaderboardView.TotalLeaderboardElements, 5));
        game.Wait(0.5);
        // The stored own rank is 8 here, the place after the climb, whereas the pop-up tests store
        // 11.
        var board = RankUpBoard.Twelve("Sara", 8);
        view.PrepareNormalLeaderboards(board, board, board[10], 3, 3);
        game.Wait(0.8);
        game.SavePng("leaderboard-climb");
        Assert.True(view.IsAnimating);
        Assert.True(game.WaitUntil(() => !view.IsAnimating, 6));
        game.Wait(0.5);
        // Sorting by sibling index gives the order on screen, which after a climb can differ from
        // the order of the Rows list.
        var shown = view.Rows.Where(r => r.Node.ActiveSelf).OrderBy(r => r.Node.SiblingIndex).ToList();
        Assert.Equal("Sara", shown[7].Node.Find("Content/Name")!.Get<Label>()!.Text);
        Assert.Equal(["8", "9", "10", "11"], shown.Skip(7).Take(4).Select(r => r.Node.Find("Content/Rank/RankText")!.Get<Label>()!.Text));

        // The next board lists in the new order.
        view.PrepareNormalLeaderboards(board, board, board[10], 0, 0);
        game.Frames(2);
        Assert.Equal("Player 1", view.Rows[0].Node.Find("Content/Name")!.Get<Label>()!.Text);
        Assert.Equal(0, Log.ExceptionCount);
    });
}
