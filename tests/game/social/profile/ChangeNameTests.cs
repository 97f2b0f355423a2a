/*
 * Tests changing the player's name, first as bare validation rules and then through the screen in
 * a running game. The game tests either start an embedded KelpServer and pass its address in
 * GameSetup, or play with no backend to see a save fail. Each one opens the profile, types through
 * the keyboard queue, presses Save and waits for the view to hide before it reads the balance, the
 * user info or the haptics. A started server is stopped in a finally block, after the game has
 * ended.
 */
using Engine;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Game.Social.Profiles;

/// <summary>
/// ValidateInput reports a bad name by throwing, with the text for the player as the exception's
/// message; a good name returns quietly.
/// </summary>
public class ChangeNameRulesTests
{
    /// <summary>
    /// Outer white space does not count towards the length: ten spaces, tabs or ideographic spaces
    /// are still too short, while a padded abc passes. Both ends are inclusive, 3 and 20, with 21
    /// refused. Letters of other scripts and inner spaces are allowed, but punctuation, the
    /// underscore and the hyphen are not.
    /// </summary>
    [Theory]
    [InlineData("ab", "A name needs at least 3 characters.")]
    [InlineData("abc", null)]
    [InlineData("abcdefghijklmnopqrst", null)]
    [InlineData("abcdefghijklmnopqrstu", "A name can have at most 20 characters.")]
    [InlineData("   ", "A name needs at least 3 characters.")]
    [InlineData("          ", "A name needs at least 3 characters.")]
    [InlineData("\u3000\u3000\u3000", "A name needs at least 3 characters.")]
    [InlineData(" \t \n", "A name needs at least 3 characters.")]
    [InlineData(" abc ", null)]
    [InlineData("abc 12", null)]
    [InlineData("سارا نیک", null)]
    [InlineData("abc!", "A name can only have letters and numbers.")]
    [InlineData("ab_c", "A name can only have letters and numbers.")]
    [InlineData("ab-c", "A name can only have letters and numbers.")]
    public void A_name_has_three_to_twenty_units_of_letters_digits_and_spaces(string name, string? message)
    {
        // The messages are localized, so the language is fixed before they are compared with
        // English text.
        Glintrow.UI.GameText.Localization.SetLanguage("English");
        // Record.Exception gives null when nothing is thrown, which makes the message null too and
        // so matches the rows that expect no error.
        var error = Record.Exception(() => ChangeNameView.ValidateInput(name));
        Assert.Equal(message, error?.Message);
    }
}

/// <summary>The name screen in the whole game: typed names, the one-time reward and a server that is away.</summary>
public class ChangeNameTests : GameTest
{
    /// <summary>
    /// Config is a delegate, so the manager is given a way to fetch the settings and not the
    /// settings themselves. Tests that read Haptics call this first.
    /// </summary>
    static void EnableHaptics() =>
        Quillmoor.Haptic.HapticManager.Config = static () => new Quillmoor.RemoteConfig.Models.HapticConfig.HapticConfig { isEnabled = true };

    static List<string> Haptics() => [.. ((Glintrow.Standins.Device.HapticsStandin)Quillmoor.Haptic.HapticManager.DefaultService!).Played];

    /// <summary>
    /// The click gives the field focus and Control+A selects what it holds, so the new text
    /// replaces the old name and is not added to it. The keys are only queued; the two frames let
    /// the game take them in before the caller goes on.
    /// </summary>
    static void TypeName(GameDriver game, string name)
    {
        var view = game.The<ChangeNameView>();
        game.Click(view.Input.Node);
        Keyboard.EnqueueKey(KeyCode.A, KeyModifiers.Control);
        Keyboard.EnqueueText(name);
        game.Frames(2);
    }

    [Fact]
    public async Task The_first_saved_name_reaches_the_server_and_pays_once_and_a_second_save_pays_nothing()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            await Task.Run(() => Play(new GameSetup { Backend = server.Address.ToString() }, static game =>
            {
                EnableHaptics();
                // Saving needs a signed-in player, so the test waits for the services before it
                // touches the screen.
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                game.ClickText("Profile");
                game.Wait(1);
                var view = game.The<ChangeNameView>();
                Assert.True(view.View!.IsVisible, "the profile asks for a name the first time");
                Assert.True(LeaderboardPlayerPrefs.ChangeNameIsShown);
                Assert.Equal(13, view.AvatarButtons.Count);
                Assert.Single(view.AvatarButtons, b => b.IsSelected);

                TypeName(game, "سارا ۱۲");
                game.Click(view.AvatarButtons[3].Node);
                game.SavePng("change-name-persian");
                // Taken before Save, so both later checks measure from the same balance: the first
                // save adds 83 and the second must leave that sum unchanged.
                var before = PlayerInfoHandler.GetBalance();
                game.ClickText("Save");
                Assert.True(game.WaitUntil(() => !view.View.IsVisible, 10));
                // The extra half second after the view hides gives the reward time to reach the
                // balance.
                game.Wait(0.5);
                Assert.Equal(before + 83, PlayerInfoHandler.GetBalance());
                Assert.True(LeaderboardPlayerPrefs.ChangeNameSubmitted);
                Assert.Equal("سارا ۱۲", KelpServices.UserInfo.name);
                Assert.Equal(view.AvatarButtons[3].AvatarKeyUrl, KelpServices.UserInfo.avatar_asset);
                Assert.Contains("Success", Haptics());

                // Opened directly this time, because the profile asks for a name by itself only on
                // the first visit.
                view.ShowChangeName(null);
                game.Wait(0.5);
                TypeName(game, "Sara");
                game.ClickText("Save");
                Assert.True(game.WaitUntil(() => !view.View.IsVisible, 10));
                // Without this pause a wrongly paid second reward could arrive after the balance
                // was read and go unnoticed.
                game.Wait(0.5);
                Assert.Equal(before + 83, PlayerInfoHandler.GetBalance());
                Assert.Equal("Sara", KelpServices.UserInfo.name);
                Assert.Equal(0, Log.ExceptionCount);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    [Fact]
    public async Task The_name_screen_opened_again_shows_the_saved_avatar_selected()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            await Task.Run(() => Play(new GameSetup { Backend = server.Address.ToString(), Desktop = true }, static game =>
            {
                // The desktop setup shows a consent form, which has to be answered before the
                // profile can be reached.
                Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                game.ClickText("Profile");
                game.Wait(1);
                var view = game.The<ChangeNameView>();
                TypeName(game, "Sara");
                game.Click(view.AvatarButtons[3].Node);
                // Kept as a key and not as a button, so the later checks compare with what was
                // saved and not with a button's place.
                var picked = view.AvatarButtons[3].AvatarKeyUrl;
                game.ClickText("Save");
                Assert.True(game.WaitUntil(() => !view.View!.IsVisible, 10));
                Assert.Equal(picked, KelpServices.UserInfo.avatar_asset);
                game.Wait(1);

                var profile = game.The<ProfileView>();
                // The button is a private field, so it is fetched by its name through reflection;
                // renaming _changeNameButton breaks this test only when it runs, not when it is
                // built.
                var changeName = (Button)typeof(ProfileView).GetField("_changeNameButton", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(profile)!;
                game.Click(changeName.Node);
                game.Wait(1);
                Assert.True(view.View!.IsVisible);
                // Assert.Single returns the one match, so this checks both that exactly one avatar
                // is selected and that it is the saved one.
                Assert.Equal(picked, Assert.Single(view.AvatarButtons, b => b.IsSelected).AvatarKeyUrl);

                // Declined and opened once more, it still shows the same one.
                game.DeclineNamePrompt();
                game.Click(changeName.Node);
                game.Wait(1);
                Assert.Equal(picked, Assert.Single(view.AvatarButtons, b => b.IsSelected).AvatarKeyUrl);
                Assert.Equal(0, Log.ExceptionCount);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    [Fact]
    public void A_refused_name_stays_open_and_a_save_without_the_server_closes_with_the_failure_haptic_and_no_reward() => Play(static game =>
    {
        EnableHaptics();
        game.ClickText("Profile");
        game.Wait(1);
        var view = game.The<ChangeNameView>();
        // This name breaks two rules, being too short and holding a sign that is not allowed. The
        // length message is the one expected, so length is checked first.
        TypeName(game, "a!");
        game.ClickText("Save");
        game.Wait(0.5);
        Assert.True(view.View!.IsVisible);
        Assert.NotNull(game.LabelShowing("A name needs at least 3 characters."));

        TypeName(game, "Sara");
        var before = PlayerInfoHandler.GetBalance();
        game.ClickText("Save");
        // A failed save closes the view just as a good one does, so closing alone proves nothing;
        // the balance, the submitted flag, the last haptic and the message tell the two apart.
        Assert.True(game.WaitUntil(() => !view.View.IsVisible, 10));
        game.Wait(0.5);
        Assert.Equal(before, PlayerInfoHandler.GetBalance());
        Assert.False(LeaderboardPlayerPrefs.ChangeNameSubmitted);
        Assert.Equal("Failure", Haptics()[^1]);
        Assert.NotNull(game.LabelShowing("Your name couldn't be saved. Please try again."));
    });
}
