/*
 * Plays the composed desktop game and checks that what is on screen agrees with the state behind
 * it. Each test runs inside Play with the same setup and answers the consent form before it clicks
 * anything else. It then clicks a node or changes the player's state, lets frames pass so the
 * screens can catch up, and asserts. Opened links are read back from the list the in-memory
 * platform keeps.
 */
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Ottervale.SoundManager;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.SupportButtonConfig;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>The menu's small buttons, in the game as the desktop composes it: shortcuts, links and switches.</summary>
public class MenuShortcutsJourneyTest : GameTest
{
    static readonly GameSetup Composed = new() { Desktop = true };

    /// <summary>
    /// Throws when no tab or more than one is visible, so a shortcut that left the home tab showing
    /// beside its own would fail here. GameShopView is not counted, visible or not.
    /// </summary>
    static HomeTabView OnlyTabShown(GameDriver game) =>
        Assert.Single(game.All<HomeTabView>(), t => t.View!.IsVisible && t is not GameShopView);

    static List<Uri> OpenedLinks => ((MemoryPlatform)Platform.Services).Opened;

    [Fact]
    public void The_home_tabs_shortcuts_open_the_profile_and_the_boards_in_place_of_the_home_tab() => Play(Composed, static game =>
    {
        Assert.True(game.AnswerConsent(), "The consent form never came up.");
        game.Wait(0.5);
        // nameof ties each node's name to its class: if only one of the two is renamed, Single
        // finds nothing and throws.
        foreach (var (shortcut, tab, type) in new[]
                 {
                     (nameof(ProfileButton), typeof(ProfileView), DeckType.Profile),
                     (nameof(LeaderboardButton), typeof(LeaderboardView), DeckType.Leaderboard),
                 })
        {
            game.Click(game.The<MenuController>().Node.Descendants().Single(n => n.Name == shortcut));
            game.Wait(0.8);
            game.DeclineNamePrompt();
            var shown = OnlyTabShown(game);
            Assert.IsType(tab, shown);
            Assert.Equal(1, ViewBase.TimesOpen(shown));
            Assert.Equal(type, game.The<HomeDeck>().Current);
            // The next round looks for its shortcut under the home tab, so each round has to end
            // back there.
            game.ClickTerm("Tab/Home");
            game.Wait(0.8);
            Assert.IsType<MenuController>(OnlyTabShown(game));
        }

        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void The_home_emblem_ends_in_the_players_current_block_and_follows_it() => Play(Composed, static game =>
    {
        Assert.True(game.AnswerConsent(), "The consent form never came up.");
        game.Wait(0.5);
        var tile = game.The<MenuController>().Node.Descendants().Single(n => n.Name == "CurrentLevel").Get<BlockInUI>()!;
        Assert.True(tile.Node.ActiveInHierarchy);
        Assert.Equal(PlayerInfoHandler.GetCurrentLevel(), tile.Level);
        // A start picked at a higher level (as the start picker does) shows on the home screen at once.
        PlayerInfoHandler.SetCurrentLevel(12);
        game.Frames(1);
        Assert.Equal(12, tile.Level);
        // The label shows two to the power of the level: 2^12 = 4096.
        Assert.Equal("4096", tile.LabelText);
    });

    [Fact]
    public void The_shop_pops_its_support_button_in_each_time_it_opens_and_the_button_opens_the_support_chat() => Play(Composed, static game =>
    {
        Assert.True(game.AnswerConsent(), "The consent form never came up.");
        var support = game.The<ShopView>().Node.GetInChildren<SupportButton>(includeInactive: true)!.Node;
        // The second visit proves that the pop starts again from small instead of staying at the
        // full size the first one reached.
        for (var visit = 0; visit < 2; visit++)
        {
            game.ClickTerm("Tab/Shop");
            game.Frames(3);
            Assert.True(support.ActiveInHierarchy);
            // Three frames in, the button must be growing but not yet full size; 0.6 seconds later
            // it must stand at 1.
            Assert.InRange(support.Scale.X, 0.01f, 0.9f);
            game.Wait(0.6);
            Assert.Equal(1, support.Scale.X, 3);
            game.ClickTerm("Tab/Home");
            game.Wait(0.6);
            Assert.False(support.ActiveInHierarchy);
        }

        game.ClickTerm("Tab/Shop");
        game.Wait(0.6);
        game.Click(support);
        // The message travels escaped in the query, so the address is matched by its prefix and
        // the text in escaped form.
        var link = Assert.Single(OpenedLinks, u => u.AbsoluteUri.StartsWith(SupportButtonConfig.DefaultUrl + "?text=", StringComparison.Ordinal));
        Assert.Contains(Uri.EscapeDataString("Hello! I need help with the game."), link.AbsoluteUri);
    });

    [Fact]
    public void Settings_open_the_privacy_policy_and_the_developer_sections_worded_switch_turns_the_sound_over_with_the_icon() => Play(Composed, static game =>
    {
        SettingView.ISDebugMode = true;
        Assert.True(game.AnswerConsent(), "The consent form never came up.");
        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Settings"));
        game.Wait(0.6);
        game.ClickTerm("Button/PrivacyPolicy");
        Assert.Contains(new Uri(SettingView.PrivacyPolicyUrl), OpenedLinks);

        var icon = game.The<SettingView>().Node.GetInChildren<SfxButton>()!.button;
        Assert.True(icon.isOn);
        // The switch is worded with the present state, so it is found by the sound-on term now and
        // by the sound-off term after the click.
        game.ClickTerm(ToggleSoundButton.SoundOnTerm);
        game.Frames(2);
        Assert.False(SoundManager.IsSfxEnabled);
        Assert.NotNull(game.TermShowing(ToggleSoundButton.SoundOffTerm));
        Assert.False(icon.isOn);
        // And the other way round: the icon turns it back, and the words follow.
        game.Click(icon.Node);
        game.Frames(2);
        Assert.True(SoundManager.IsSfxEnabled);
        Assert.NotNull(game.TermShowing(ToggleSoundButton.SoundOnTerm));
    });
}
