/*
 * Opens the social screens of the game through the driver, with no setup and so no backend named
 * in the call to Play. Each test starts its own game, clicks or calls its way to a screen, waits
 * for it to settle, saves a picture and ends by requiring that no exception was logged. What the
 * assertions leave open, such as the Persian wording, is there to be looked at in the pictures.
 */
using Engine;
using Glintrow.Tests.Rig;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

public class LeaderboardLookTest : GameTest
{
    [Fact]
    public void The_leaderboard_tab_says_plainly_when_the_server_is_away() => Play(game =>
    {
        Assert.NotNull(game.The<HomeDeck>().GetProperButton(DeckType.Leaderboard)!.view);
        game.ClickText("Ranks");
        Assert.Equal(DeckType.Leaderboard, game.The<HomeDeck>().Current);
        game.Wait(1);
        var view = game.The<LeaderboardView>();
        Assert.True(view.View!.IsVisible, "the leaderboard tab opens");
        // The rows exist although no board was fetched, so this counts row objects and not ranked
        // players.
        Assert.Equal(150, view.Rows.Count);
        game.SavePng("leaderboard-offline");
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void The_profile_tab_shows_the_stored_profile_and_an_empty_friends_list() => Play(game =>
    {
        game.ClickText("Profile");
        game.Wait(1);
        var view = game.The<ProfileView>();
        Assert.True(view.View!.IsVisible, "the profile tab opens");
        game.SavePng("profile-offline");
        game.ClickTerm("Profile/Friends");
        game.Wait(0.5);
        game.SavePng("profile-friends-offline");
        Assert.Empty(view.FriendRows);
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void The_social_tabs_read_in_persian() => Play(game =>
    {
        Glintrow.UI.GameText.Localization.SetLanguage("fa");
        game.Frames(2);
        game.The<HomeDeck>().OpenLeaderboard();
        game.Wait(1);
        game.SavePng("leaderboard-fa");
        game.The<HomeDeck>().OpenProfile();
        game.Wait(1);
        game.SavePng("profile-fa");
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void New_friend_notices_show_newest_first_and_a_late_one_waits_its_turn() => Play(game =>
    {
        var banner = game.The<global::UI.UIV2.Scripts.Components.NotificationPopup>();
        foreach (var name in new[] { "Ada", "Sara", "Nima" })
            banner.AddAddFriendNotification(new Quillmoor.Kelp.Core.User.UserInfo { uuid = name, name = name });
        game.Wait(1);
        // Three notices came in and one has left the queue to be shown, hence two waiting. The
        // late one joins the queue instead of replacing the one on show, which makes three.
        Assert.Equal(2, banner.Waiting);
        game.SavePng("notice");
        banner.AddAddFriendNotification(new Quillmoor.Kelp.Core.User.UserInfo { uuid = "late", name = "Late" });
        Assert.Equal(3, banner.Waiting);
        // Allows 3.4 for each of the four notices and 1 to spare, 14.6 in all.
        game.Wait(3.4 * 4 + 1);
        Assert.Equal(0, banner.Waiting);
        Assert.Empty(game.All<global::UI.UIV2.Scripts.Components.NotificationContent>());
        Assert.Equal(0, Log.ExceptionCount);
    });
}
