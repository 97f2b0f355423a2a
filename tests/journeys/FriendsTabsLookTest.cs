/*
 * Walks a player without friends through the friends tabs of the leaderboard and the profile, once
 * in English and once in Persian. It waits for consent, service and friends cache in turn, because
 * the tabs are to show the fetched empty list. On the leaderboard it measures the parts on screen
 * and compares them pairwise; the list's measured box is then kept for comparison with the global
 * tab.
 */
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core;
using UI.Scripts;
using static Glintrow.Tests.Rig.Drawing;

namespace Glintrow.Tests.Journeys;

/// <summary>The two friends tabs of a new player, who has no friends yet, in the game as the desktop composes it.</summary>
public class FriendsTabsLookTest : GameTest
{
    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void With_no_friends_both_tabs_say_so_and_the_invite_area_stands_clear_of_the_list_and_the_own_row(string language) =>
        Play(new GameSetup { Desktop = true, Language = language }, static game =>
        {
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against its service.");
            // The friends module fetched the (empty) list on readiness, so the profile shows it from the fresh copy kept.
            Assert.True(game.WaitUntil(() => FriendsListPlayerPrefs.CurrentCache != null, 10), "The friends list was never kept.");

            game.ClickTerm("Tab/Leaderboard");
            var board = game.The<LeaderboardView>();
            Assert.True(game.WaitUntil(() => board.OwnRow.Node.ActiveInHierarchy && board.IsFriendsLeaderboardReady, 10));
            // The first visit asks for a name.
            game.WaitUntil(() => game.All<ChangeNameView>().Any(v => v.View!.IsVisible), 3);
            // The result of the wait above is not asserted, so the test goes on when no name
            // prompt turns up within those three seconds.
            game.Wait(1);
            game.DeclineNamePrompt();
            game.ClickTerm("Leaderboard/Friends");
            game.Wait(1);
            game.SavePng("leaderboard-friends-empty-" + game.Setup.Language);
            var invite = game.TermShowing("Button/InviteFriends")!.Node.GetInParent<Button>()!.Node;
            var promise = game.TermShowing("Msg/InviteReward")!.Node;
            var noFriend = game.TermShowing("Msg/NoFriend");
            Assert.NotNull(noFriend);
            var list = board.Node.Descendants().Single(n => n.Name == "List");
            var parts = new[] { ("the list", Box(list)), ("the own row", Drawn(board.OwnRow.Node)), ("the invite button", Drawn(invite)), ("its promise", Drawn(promise)) };
            // With j starting at i + 1, the four parts give six pairs, and none is compared with
            // itself or twice.
            for (var i = 0; i < parts.Length; i++)
                for (var j = i + 1; j < parts.Length; j++)
                    Assert.False(Overlap(parts[i].Item2, parts[j].Item2), $"{parts[i].Item1} {parts[i].Item2} runs into {parts[j].Item1} {parts[j].Item2}.");
            Assert.True(Inside(Drawn(noFriend!.Node), Box(list)), "The no-friends line stands outside the list.");

            // The other tabs give the list its whole height back.
            game.ClickTerm("Leaderboard/Global");
            game.Wait(1);
            Assert.Null(game.TermShowing("Button/InviteFriends"));
            // parts[0] still holds the box measured on the friends tab, while Box(list) measures
            // the same node afresh, so the height must have grown by more than nothing once the
            // invite area is gone.
            Assert.True(Box(list).Height > parts[0].Item2.Height, "The list stayed short after the friends tab.");

            game.ClickTerm("Tab/Profile");
            game.Wait(1);
            game.DeclineNamePrompt();
            game.ClickTerm("Profile/Friends");
            game.Wait(1);
            game.SavePng("profile-friends-empty-" + game.Setup.Language);
            Assert.Empty(game.The<ProfileView>().FriendRows);
            Assert.NotNull(game.TermShowing("Msg/NoFriend"));
            Assert.Equal(0, Log.ExceptionCount);
        });
}
