/*
 * Sends one invite link and one removal through the friends handler while the backend answers both
 * requests with a JSON null body. The handler turns such a body into a response with an error
 * code, which the test collects from two events. The handler's own state then shows that the link
 * is no longer being processed but the invite is still waiting.
 */
using Engine;
using Glintrow.Tests.Sdk.Backend;
using Quillmoor.Friend;
using Quillmoor.Kelp.Socialization.Models;
using Status = Quillmoor.Kelp.Socialization.Constants.FriendshipStatus;

namespace Glintrow.Tests.Game.Social.Friends;

/// <summary>The friends handler against a backend that answers an add or a removal with a bare null.</summary>
[Collection("Backend")]
public sealed class FriendRepliesTests : BackendRig
{
    const string Inviter = "0f8fad5b-d9cb-469f-a165-70867728950e";

    [Fact]
    public void An_empty_reply_to_an_invite_or_a_removal_takes_the_failure_path_and_keeps_the_invite_for_later()
    {
        StartReady();
        Server.Route("GET", "/api/socialization/friends/", _ => Reply.Ok("""{"detail":{"code":3},"friends":[]}"""));
        Server.Route("POST", "/api/socialization/friends/", _ => Reply.Ok("null"));
        Server.Route("DELETE", "/api/socialization/friends/", _ => Reply.Ok("null"));
        var added = new List<FriendsResponse>();
        var removed = new List<FriendsResponse>();
        void Added(FriendsResponse r) => added.Add(r);
        void Removed(FriendsResponse r) => removed.Add(r);
        // The events are static and outlive this test, so named local functions are used: the
        // finally block can detach the same delegates.
        FriendHandler.OnAddFriendResponse += Added;
        FriendHandler.OnRemoveFriendResponse += Removed;
        var node = new Node("Friends");
        try
        {
            var handler = node.Add<FriendHandler>();
            handler.OnDeepLinkActivated(FriendHandler.GetInviteUrl(Inviter, null));
            // The link is handled in the background, so the removal starts after the invite's
            // reply has been heard.
            Until(() => added.Count > 0);
            Run(FriendHandler.RemoveFriendAsync(Inviter));

            Assert.Equal(Status.FriendshipError, Assert.Single(added).detail!.code);
            Assert.Equal(Status.FriendshipError, Assert.Single(removed).detail!.code);
            Assert.False(FriendHandler.IsProcessingDeepLink);
            Assert.Equal(Inviter, handler.AwaitingFriendAdd);
        }
        finally
        {
            FriendHandler.OnAddFriendResponse -= Added;
            FriendHandler.OnRemoveFriendResponse -= Removed;
            node.Destroy();
        }
    }
}
