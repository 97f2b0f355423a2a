/*
 * Drives the home screen's tab bar in a running game: swiping between tabs, the mark on the
 * profile tab, and shortcut buttons that switch tabs from elsewhere. The tests click, let game
 * time pass, and then read which tab view is visible or which deck type is current. The waits are
 * part of the checks, since some assertions look at a movement halfway and others at its resting
 * state.
 */
using System.Numerics;
using Glintrow.Tests.Rig;
using Ottervale.InGameCurrency.Scripts.Models;
using UI.Scripts;

namespace Glintrow.Tests.Game.UI;

public sealed class HomeTabsTest : GameTest
{
    /// <summary>
    /// Assert.Single returns the one match and fails on none or on two, so a tab that was left
    /// visible behind the new one is caught here. The in-game shop view is left out of the search.
    /// </summary>
    static HomeTabView OnlyTabShown(GameDriver game) =>
        Assert.Single(game.All<HomeTabView>(), t => t.View!.IsVisible && t is not GameShopView);

    [Fact]
    public void Each_tab_comes_to_rest_from_either_side_alone_and_the_gem_counter_opens_the_shop() => Play(game =>
    {
        game.Wait(1);
        Assert.IsType<MenuController>(OnlyTabShown(game));
        // Left to right the bar reads Profile, Journey, Home, Ranks, Shop: the walk goes both ways. A tab arriving
        // from the right swipes about its right edge, one arriving from the left about a point beyond its left edge.
        foreach (var (term, type, pivotX) in new[]
                 {
                     ("Tab/Leaderboard", typeof(LeaderboardView), 1f), ("Tab/Journey", typeof(JourneyManager), -1f), ("Tab/Shop", typeof(ShopView), 1f),
                     ("Tab/Profile", typeof(ProfileView), -1f), ("Tab/Home", typeof(MenuController), 1f),
                 })
        {
            // The pivot follows from the bar order. Home to Ranks moves right, so the pivot is 1;
            // Ranks to Journey moves left, so it is -1; then Shop 1, Profile -1 and Home 1.
            game.ClickTerm(term);
            // Two frames are enough to start the swipe but not to end it, so the scale must still
            // be below 1.
            game.Frames(2);
            // Compares the exact type, so a view of a derived type cannot match as well and make
            // Single throw.
            var arriving = game.All<HomeTabView>().Single(t => t.GetType() == type);
            var content = arriving.Node.Children[0];
            Assert.Equal(new Vector2(pivotX, 0), content.Pivot);
            Assert.InRange(content.Scale.X, 0.9f, 0.999f);

            game.Wait(0.6);
            game.DeclineNamePrompt();
            var tab = OnlyTabShown(game);
            Assert.IsType(type, tab);
            Assert.Equal(Vector2.Zero, tab.Node.Children[0].Position);
            // Reads the same content node as before the wait: pivot and scale must be back to
            // normal, or the next swipe would begin from a skewed layout.
            Assert.Equal((new Vector2(0.5f), Vector2.One), (content.Pivot, content.Scale));
        }

        // Only the counter on the tab now showing is active in the hierarchy, which is what makes
        // Single valid here.
        game.Click(game.All<CurrencyDisplay>().Single(d => d.Node.ActiveInHierarchy).Node);
        game.Wait(0.6);
        Assert.IsType<ShopView>(OnlyTabShown(game));
        Assert.Equal(DeckType.Shop, game.The<HomeDeck>().Current);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void The_profile_tab_is_marked_for_an_unchosen_name_or_a_new_friend_once_the_tutorial_is_passed() => Play(game =>
    {
        game.Frames(3);
        var badge = game.The<HomeDeck>().GetProperButton(DeckType.Profile)!.Button.badgeActive!;
        Assert.False(Quillmoor.Leaderboard.LeaderboardPlayerPrefs.ChangeNameSubmitted);
        // The name is still unchosen here, yet the badge is off, because the tutorial has not been
        // passed.
        Assert.False(badge.ActiveSelf);

        var rest = badge.Position;
        // No frame runs before the next assertion, so the badge has to react to the state change
        // itself and not to a later update.
        Quillmoor.PlayerInfo.PlayerInfoHandler.SetTutorialPassingState(true);
        Assert.True(badge.ActiveSelf);
        // It pops in with a hop and comes back to rest; a second pop starts from rest, not from mid-hop.
        game.Wait(0.15);
        Assert.True(badge.Position.Y > rest.Y);
        // Called while the badge is in mid-hop. Had the second pop taken the current height as its
        // rest position, the badge would end up too high.
        game.The<HomeDeck>().GetProperButton(DeckType.Profile)!.Button.ShowBadge();
        Assert.Equal(rest, badge.Position);
        game.Wait(1);
        Assert.Equal(rest, badge.Position);
        Assert.Equal(new Vector2(1.2f), badge.Scale);
        // Takes away both reasons for the mark, so the badge goes off; the new friend set
        // afterwards is then the sole reason for it to return.
        Quillmoor.Leaderboard.LeaderboardPlayerPrefs.ChangeNameSubmitted = true;
        Quillmoor.Friend.FriendsListPlayerPrefs.HasNewFriend = false;
        Assert.False(badge.ActiveSelf);
        Quillmoor.Friend.FriendsListPlayerPrefs.HasNewFriend = true;
        Assert.True(badge.ActiveSelf);
    });

    [Fact]
    public void Shortcut_buttons_on_other_screens_open_the_leaderboard_and_profile_tabs() => Play(game =>
    {
        game.Frames(3);
        // Drawn above the tabs, as a shortcut of another screen would be.
        var home = new global::Engine.Node("Shortcuts", game.Scene.Root) { SortingOrder = ScreenLayers.Popup };
        var toBoard = Glintrow.UI.Ui.IconButton(Glintrow.UI.Icons.Trophy);
        var toProfile = Glintrow.UI.Ui.IconButton(Glintrow.UI.Icons.Profile);
        home.AddChild(toBoard.Node);
        home.AddChild(toProfile.Node);
        // Moved away from the other button so that a click on one does not land on the other.
        toProfile.Node.Position = new Vector2(0, 300);
        toBoard.Node.Add<LeaderboardButton>();
        toProfile.Node.Add<ProfileButton>();

        game.Click(toBoard.Node);
        game.Wait(0.6);
        Assert.Equal(DeckType.Leaderboard, game.The<HomeDeck>().Current);
        // Goes back to Home so that the second shortcut also starts from there.
        game.ClickTerm("Tab/Home");
        game.Wait(0.6);
        game.Click(toProfile.Node);
        game.Wait(0.6);
        game.DeclineNamePrompt();
        Assert.Equal(DeckType.Profile, game.The<HomeDeck>().Current);
    });
}
