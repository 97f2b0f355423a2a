/*
 * Exercises the friends endpoints of a running service over HTTP: listing, adding, removing, and
 * the board limited to friends. Each test registers fresh players through the shared fixture,
 * sends requests as them, and reads the numeric code in the answer's detail object together with
 * the uuids in its friends array. Since the players are new in each test, friendships left by one
 * test do not disturb another and no wipe is needed.
 */
using System.Text.Json.Nodes;

namespace Glintrow.Tests.Server;

public class FriendsTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private static JsonObject Uuid(string uuid) => new() { ["uuid"] = uuid };

    private static int Code(JsonObject answer) => (int)answer["detail"]!["code"]!;

    /// <summary>
    /// Keeps the order of the answer, so comparing with a one-element list also proves that nobody
    /// else is in it.
    /// </summary>
    private static IEnumerable<string?> Uuids(JsonObject answer) => answer["friends"]!.AsArray().Select(f => (string?)f!["uuid"]);

    [Fact]
    public async Task No_friends_is_not_code_0_and_an_add_makes_a_mutual_friendship_with_the_friend_concerned()
    {
        var inviter = await server.RegisterAsync();
        var invitee = await server.RegisterAsync();

        var none = await invitee.GetAsync("socialization/friends/");
        var created = await invitee.PostAsync("socialization/friends/", Uuid(inviter.Uuid));
        // The same uuid in upper case has to be recognised as the existing friend: the answer is
        // 0, not the 1 of a new friendship.
        var again = await invitee.PostAsync("socialization/friends/", Uuid(inviter.Uuid.ToUpperInvariant()));
        var inviterFriends = await inviter.GetAsync("socialization/friends/");

        // A list with friends in it answers 0, so an empty one needs another code; the removal
        // test pins it to 3.
        Assert.NotEqual(0, Code(none));
        Assert.Empty(none["friends"]!.AsArray());
        Assert.Equal(1, Code(created));
        Assert.Equal([inviter.Uuid], Uuids(created));
        var friend = created["friends"]![0]!;
        Assert.True(DateTimeOffset.TryParse((string?)friend["friendship_created_at"], out _));
        // Passes both when the key is absent and when it holds a JSON null.
        Assert.Null(friend["properties"]);
        Assert.Equal(0, Code(again));
        Assert.Equal(0, Code(inviterFriends));
        Assert.Equal([invitee.Uuid], Uuids(inviterFriends));
    }

    [Fact]
    public async Task Self_and_unknown_players_are_refused_by_code()
    {
        var player = await server.RegisterAsync();

        Assert.Equal(4, Code(await player.PostAsync("socialization/friends/", Uuid(player.Uuid))));
        Assert.Equal(3, Code(await player.PostAsync("socialization/friends/", Uuid(Guid.NewGuid().ToString()))));
        Assert.Equal(3, Code(await player.OkAsync(HttpMethod.Delete, "socialization/friends/", Uuid(Guid.NewGuid().ToString()))));
    }

    [Fact]
    public async Task A_removal_answers_code_2_with_the_removed_friend_and_ends_it_for_both()
    {
        var first = await server.RegisterAsync();
        var second = await server.RegisterAsync();
        await first.PostAsync("socialization/friends/", Uuid(second.Uuid));

        var removed = await first.OkAsync(HttpMethod.Delete, "socialization/friends/", Uuid(second.Uuid));

        Assert.Equal(2, Code(removed));
        Assert.Equal([second.Uuid], Uuids(removed));
        // Asked by the player who did not remove anyone: 3 is the answer for an empty list, so the
        // friendship is gone on both sides.
        Assert.Equal(3, Code(await second.GetAsync("socialization/friends/")));
    }

    [Fact]
    public async Task The_friends_board_ranks_the_player_among_their_friends_only()
    {
        var me = await server.RegisterAsync();
        var friend = await server.RegisterAsync();
        var stranger = await server.RegisterAsync();
        await me.PostAsync("socialization/friends/", Uuid(friend.Uuid));
        // The stranger's 999 beats both friends, so a board that forgot to filter would show them
        // first.
        foreach (var (player, score) in new[] { (me, 50), (friend, 80), (stranger, 999) })
            await player.PostAsync("leaderboard/v2/reportscore/", new JsonObject { ["score"] = score, ["leaderboard_identifier"] = "Global" });

        var board = await me.PostAsync("socialization/v3/getfriendleaderboard/",
            new JsonObject { ["leaderboard_identifier"] = "Global", ["count"] = 100, ["relative"] = true });

        var rows = board["user_scores"]!.AsArray();
        Assert.Equal([friend.Uuid, me.Uuid], rows.Select(r => (string?)r!["uuid"]));
        // Ranks are counted within the friends: the friend's 80 is 1 and the player's 50 is 2,
        // although the stranger stands above both on the full board.
        Assert.Equal([1L, 2], rows.Select(r => (long)r!["rank"]!));
    }
}
