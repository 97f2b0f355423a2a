/*
 * Checks which new friends earn the inviter a prize and which links count as an invite. The prize
 * tests fill the cached friends list, empty the cloud list and call TryGetPrizeForNewFriend, then
 * compare the events raised with the entries marked as claimed. The link tests need no server:
 * they read what the handler is waiting for right after the link arrives. Friendship ages are
 * counted back from the fixture's manual clock, so they are exact.
 */
using Engine;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Socialization.Models;

namespace Glintrow.Tests.Game.Social.Friends;

/// <summary>
/// The preferences and the friend lists are static state, and xUnit runs the classes of one
/// collection one after another, so they can't overwrite each other's values.
/// </summary>
[Collection(Player.PreferencesCollection.Name)]
public sealed class FriendsTests : SocialFixture
{
    const string Inviter = "0f8fad5b-d9cb-469f-a165-70867728950e";

    static FriendInfo Friend(string uuid, string created) => new() { uuid = uuid, name = "Sara", friendship_created_at = created };

    /// <summary>
    /// Writes whole seconds in UTC with the invariant culture, so the text is the same on any
    /// machine. From the clock's noon start, an age of 71 hours gives 13:00 three days earlier.
    /// </summary>
    string Ago(TimeSpan age) => (Time.GetUtcNow() - age).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_friend_younger_than_three_days_pays_the_inviter_once_and_older_ones_settle_without_a_prize()
    {
        // The rows sit around the limit: 71 hours is one hour inside three days, while exactly
        // three days already counts as too old. One friend is listed twice, and one has a date
        // that can't be parsed, which settles like an old friendship.
        FriendsListPlayerPrefs.CurrentCache = new FriendsListCache
        {
            FriendsUserInfos =
            [
                Friend("young", Ago(TimeSpan.FromHours(71))), Friend("young", Ago(TimeSpan.FromHours(71))),
                Friend("old", Ago(TimeSpan.FromDays(3))), Friend("odd", "yesterday-ish"),
            ],
        };
        FriendListCloudSave.FriendsListClouds = [];
        var paid = new List<string>();
        var added = new List<string>();
        void Paid(UserInfo f) => paid.Add(f.uuid!);
        void Added(UserInfo f) => added.Add(f.uuid!);
        FriendHandler.OnNewFriendAddedWithPrize += Paid;
        FriendHandler.OnNewFriendAdded += Added;
        try
        {
            FriendHandler.TryGetPrizeForNewFriend();
            // The second call finds the friends already claimed and must raise nothing, or the
            // lists below would hold repeats.
            FriendHandler.TryGetPrizeForNewFriend();
        }
        finally
        {
            FriendHandler.OnNewFriendAddedWithPrize -= Paid;
            FriendHandler.OnNewFriendAdded -= Added;
        }

        Assert.Equal(["young"], paid);
        Assert.Equal(["old", "odd"], added);
        Assert.All(FriendListCloudSave.FriendsListClouds, e => Assert.True(e.isClaimedPrize));
        // Four rows leave three entries, because the two "young" rows share one.
        Assert.Equal(3, FriendListCloudSave.FriendsListClouds.Count);
    }

    [Fact]
    public void A_friend_this_player_joined_through_an_invite_is_settled_without_paying_the_invitee()
    {
        // At one minute old this friendship would pay, were its id not in AddedViaDeepLink.
        FriendsListPlayerPrefs.CurrentCache = new FriendsListCache { FriendsUserInfos = [Friend(Inviter, Ago(TimeSpan.FromMinutes(1)))] };
        FriendListCloudSave.FriendsListClouds = [];
        FriendHandler.AddedViaDeepLink = [Inviter];
        var paid = 0;
        void Paid(UserInfo _) => paid++;
        FriendHandler.OnNewFriendAddedWithPrize += Paid;
        try { FriendHandler.TryGetPrizeForNewFriend(); }
        finally { FriendHandler.OnNewFriendAddedWithPrize -= Paid; }
        Assert.Equal(0, paid);
        // Settling the friend also uses up the remembered id.
        Assert.Empty(FriendHandler.AddedViaDeepLink);
        Assert.True(FriendListCloudSave.FriendsListClouds.Single().isClaimedPrize);
    }

    /// <summary>
    /// The id must look like a GUID; upper case is accepted and kept as written, and a further tid
    /// parameter does no harm. A short id, a missing or repeated ufriend, or another path leaves
    /// nothing awaited.
    /// </summary>
    [Theory]
    [InlineData("https://glintrow.quillmoor.com/LvJP/AddFriend?ufriend=" + Inviter, Inviter)]
    [InlineData("https://glintrow.quillmoor.com/LvJP/AddFriend?ufriend=0F8FAD5B-D9CB-469F-A165-70867728950E&tid=lb", "0F8FAD5B-D9CB-469F-A165-70867728950E")]
    [InlineData("https://glintrow.quillmoor.com/LvJP/AddFriend?ufriend=abc", "")]
    [InlineData("https://glintrow.quillmoor.com/LvJP/AddFriend", "")]
    [InlineData("https://glintrow.quillmoor.com/LvJP/Other?ufriend=" + Inviter, "")]
    [InlineData("https://glintrow.quillmoor.com/LvJP/AddFriend?ufriend=" + Inviter + "&ufriend=" + Inviter, "")]
    [InlineData("https://glintrow.quillmoor.com/LvJP/AddFriend?tid=lb", "")]
    public void An_invite_link_waits_for_the_backend_only_when_it_names_another_player(string link, string awaited)
    {
        var node = new Node("Friends");
        var handler = node.Add<FriendHandler>();
        try
        {
            handler.OnDeepLinkActivated(link);
            Assert.Equal(awaited, handler.AwaitingFriendAdd);
        }
        finally { node.Destroy(); }
    }

    [Fact]
    public void The_invite_link_carries_the_inviter_and_the_placements_tracker()
    {
        Assert.Equal("https://glintrow.quillmoor.com/LvJP/AddFriend?ufriend=me", FriendHandler.GetInviteUrl("me", null));
        Assert.EndsWith("?ufriend=me&tid=p7", FriendHandler.GetInviteUrl("me", "p7"));
    }
}
