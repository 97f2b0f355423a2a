/*
 * Drives the game against a local server to check how a player's identity and progress follow a
 * linked account: linking on a second device, unlinking elsewhere, using the account's picture,
 * and Apple sign-in on an iPhone setup. Tests with a server start it, pass its address to each
 * game setup and stop it in a finally block; a data folder stands for a device.
 * OpenProfileReadyToLink brings the game to the profile, LinkGoogle goes on through the account
 * picker with EnterPassword, and the returned player id lets a test tell whether the player was
 * kept or replaced.
 */
using System.Reflection;
using Glintrow.Server;
using Glintrow.Standins.SignIn;
using Glintrow.Tests.Rig;
using Microsoft.Data.Sqlite;
using Quillmoor.Authentication;
using Quillmoor.CloudSave;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerAssetCustomization.Scripts;
using Quillmoor.PlayerInfo;
using Quillmoor.PlayerInfo.Scripts;
using Quillmoor.RemoteConfig.Models.AuthConfig;
using UI.Scripts;
using AuthType = Quillmoor.Authentication.Services.AuthenticationService.AuthType;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// One account on two devices: the second device that links it becomes the first device's player and is offered the
/// first device's progress.
/// </summary>
public class AccountJourneyTest : GameTest
{
    /// <summary>
    /// Three games run one after another against the same server: the first device links and plays,
    /// restarts and uploads, then a second device links and restores. Each run needs what the one
    /// before it left, so their order can't change.
    /// </summary>
    [Fact]
    public async Task A_second_device_that_links_the_same_account_becomes_that_player_and_can_take_its_progress()
    {
        var serverData = NewDataFolder();
        // The game callbacks are static and capture nothing, so the player id passes from run to
        // run through this file, and the board through a second file beside it.
        var relay = Path.Combine(NewDataFolder(), "first-player.txt");
        // Port 0 lets the system choose a free port, which is why the setups read the address from
        // the started server. Sample players are left out, as the test ends by counting the
        // account links in the database.
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            var first = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString() };
            await Task.Run(() => IsolatedGame.Run(static (GameDriver game, string relay) =>
            {
                var player = LinkGoogle(game, "sara.ahmadi@example.com");
                File.WriteAllText(relay, player);
                game.SavePng("account-linked");
                // And plays on.
                game.ClickText("Home");
                game.Wait(0.5);
                // Past the tutorial, so that the board played here is one that the other device can take over.
                PlayerInfoHandler.SetTutorialPassingState(true);
                game.ClickTerm("Button/Play");
                Assert.True(game.WaitUntil(() => game.Scene.Name is "Game", 10), "Play did not start a board.");
                game.Wait(1);
                Assert.Equal(AuthType.Google, AuthenticationManager.IdentityType);
                // What the play has earned by now.
                PlayerInfoHandler.SetScore(new Quillmoor.Utilities.HugeNumber(5000));
                PlayerInfoHandler.SetCurrentLevel(12);
                PlayerInfoHandler.EarnCurrency(900, "test", "test");
            }, first, relay));

            // A restart of the first device signs the linked account in again, without a picker.
            await Task.Run(() => IsolatedGame.Run(static (GameDriver game, string relay) =>
            {
                Assert.True(game.WaitUntil(() => AuthenticationManager.SignedInWithToken, 20), "The linked account did not sign in again.");
                Assert.Equal(AuthType.Google, AuthenticationManager.IdentityType);
                // A matching id shows that the restart signed in as the same player and did not
                // create a new one.
                Assert.Equal(File.ReadAllText(relay), KelpServices.UserInfo.uuid);
                Assert.False(AccountPickerStandin.IsOpen);
                // The account has been reconciled on this device, so its progress goes up.
                Assert.True(game.WaitUntil(() => CloudSaveMiddleware.LoadCachedData() is { TopLevel: 12 }, 20), "The progress was never uploaded.");
                var board = CloudSaveMiddleware.LoadCachedData()!.LastSnapshot;
                Assert.NotNull(board);
                // The board is stored as JSON so that the second device's restored board can be
                // compared with it as plain text.
                File.WriteAllText(relay + ".board", global::Engine.Storage.JsonRecord.ToJson(board));
            }, first, relay));

            // A fresh data folder with the same backend makes this a different device that shares
            // only the server with the first.
            var second = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString() };
            await Task.Run(() => IsolatedGame.Run(static (GameDriver game, string relay) =>
            {
                var changing = 0;
                // The handler is attached before linking starts, so the count covers the whole
                // change of player, which must be announced exactly once.
                AuthenticationManager.OnPlayerChanging += () => changing++;
                // A web purchase the anonymous player left open belongs to that player: it is forgotten.
                Quillmoor.Kelp.Purchasing.PurchasingPlayerPrefs.AddUnverifiedPurchaseId("open-purchase-of-the-anonymous-player");
                // Giving the expected player makes LinkGoogle try a wrong password first and then
                // require that the anonymous player was a different one.
                var player = LinkGoogle(game, "sara.ahmadi@example.com", expectedPlayer: File.ReadAllText(relay));
                Assert.Equal(File.ReadAllText(relay), player);
                Assert.Equal(1, changing);
                Assert.Empty(Quillmoor.Kelp.Purchasing.PurchasingPlayerPrefs.UnverifiedPurchaseIds);
                // Readiness alone could still belong to the anonymous player, so the id is checked
                // in the same condition.
                Assert.True(game.WaitUntil(() => KelpServices.Ready && KelpServices.UserInfo.uuid == player, 20), "The backend did not become ready as the linked player.");
                game.SavePng("account-second-device");

                Assert.True(game.WaitUntil(() => game.All<RestoreSaveView>().Any(v => v.View!.IsVisible), 20), "The restore prompt never opened.");
                game.Wait(0.5);
                game.SavePng("account-restore-prompt");
                Assert.NotNull(game.LabelShowing("Saved progress found"));
                // The prompt must describe the first device's progress, with 300 + 900 = 1,200
                // gems, and not this device's own.
                Assert.Contains(game.All<global::Engine.Label>(), l => l.Text.Contains("level 12, best score 5,000 and 1,200 gems"));
                game.ClickText("Restore");
                // The score marks the moment the restored data is in place; level, balance and
                // board are read only after it.
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetTopScore().ToDouble() == 5000, 10), "Accepting never took the first device's progress.");
                Assert.Equal((12, 1200), (PlayerInfoHandler.GetTopLevel(), PlayerInfoHandler.GetBalance()));
                Assert.Equal(File.ReadAllText(relay + ".board"), global::Engine.Storage.JsonRecord.ToJson(CloudPlayerInfo.GetCurrentPlayerInfo().LastSnapshot));
                // Once the progress is taken, the device records that it is reconciled with the
                // Google identity.
                Assert.Equal((int)AuthType.Google, CloudSavePlayerPrefs.SyncedIdentityType);
                Assert.True(game.WaitUntil(() => game.Scene.Name == "Menu" && game.All<RestoreSaveView>().All(v => !v.View!.IsVisible), 5), "The menu did not come back without the prompt.");
                // Reconciled now, this device keeps the account's cloud copy up to date itself.
                Assert.True(game.WaitUntil(() => CloudSaveMiddleware.LoadCachedData() is { TopLevel: 12 }, 20), "The restored progress was never uploaded.");
            }, second, relay));
        }
        finally
        {
            await server.StopAsync();
        }

        // The database is opened after the server has stopped. With pooling off, disposing the
        // connection closes its file handle instead of keeping it for reuse.
        using var db = new SqliteConnection($"Data Source={Path.Combine(serverData, "kelp.db")};Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM social_links";
        // Two devices linked the same account, yet one row must remain: the second link joins the
        // existing one. SQLite gives a count as a 64-bit integer, hence the cast to long.
        Assert.Equal(1L, (long)count.ExecuteScalar()!);
    }

    /// <summary>
    /// Covers a device that still holds a linked identity when the link is removed elsewhere. It
    /// must notice at its next start, fall back to an anonymous player and be able to link the
    /// account again.
    /// </summary>
    [Fact]
    public async Task A_device_whose_account_was_unlinked_on_another_device_drops_to_anonymous_and_can_link_it_again()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            var first = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true };
            await Task.Run(() => Play(first, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
                LinkGoogle(game, "sara.ahmadi@example.com");
            }));
            // The folder is copied after the link and before the unlink, so the second device
            // starts with a linked identity that the server will no longer accept. Moving this
            // line below the next run would copy the unlinked state.
            var second = first with { DataFolder = CloudSaveJourneyTest.CopyOf(first.DataFolder!) };

            await Task.Run(() => Play(first, static game =>
            {
                Assert.True(game.WaitUntil(() => AuthenticationManager.SignedInWithToken, 20), "The linked account did not sign in again.");
                game.ClickText("Profile");
                game.Wait(1);
                game.ClickText("Unlink");
                Assert.True(game.WaitUntil(() => AuthenticationManager.IdentityType == AuthType.Anonymous, 20), "The account was not unlinked.");
            }));

            await Task.Run(() => Play(second, static game =>
            {
                // The second half of the condition waits until an anonymous player is signed in,
                // since the identity type alone does not show that there is a player to link.
                Assert.True(game.WaitUntil(() => AuthenticationManager.IdentityType == AuthType.Anonymous && AuthenticationManager.CurrentPlayerInfo != null, 20),
                    "The identity unlinked on the other device was kept.");
                // The sync marker must fall back with the identity, or cloud saving would still
                // treat the device as reconciled with Google.
                Assert.Equal((int)AuthType.Anonymous, CloudSavePlayerPrefs.SyncedIdentityType);
                // No expected player is given, so LinkGoogle also asserts that the anonymous
                // player keeps its id through the new link.
                LinkGoogle(game, "sara.ahmadi@example.com");
                Assert.Null(game.LabelShowing("This account is already linked."));
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    /// <summary>
    /// The account's picture arrives after the name screen has opened and is added at the end of
    /// the list; on a second opening it is already known and comes first. The test checks both
    /// positions.
    /// </summary>
    [Fact]
    public async Task A_linked_google_account_offers_its_own_picture_as_the_avatar()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            await Task.Run(() => Play(new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true }, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form never came up.");
                LinkGoogle(game, "alex.morgan@example.com");
                var profile = game.The<ProfileView>();
                // The private button is reached by its field name. Renaming the field still
                // compiles, but GetField then gives null and the test fails here.
                var nameButton = (global::Engine.Button)typeof(ProfileView).GetField("_changeNameButton", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(profile)!;
                game.Click(nameButton.Node);
                var view = game.The<ChangeNameView>();
                // The fourteenth button is the account's picture, so the count is polled until it
                // has been added.
                Assert.True(game.WaitUntil(() => view.AvatarButtons.Count == 14, 10), "The account's picture was not offered.");
                var own = view.AvatarButtons[^1];
                // The picture's address must lie on the local backend.
                Assert.StartsWith(game.Setup.Backend!, own.AvatarKeyUrl, StringComparison.Ordinal);
                Assert.Equal(192, GoogleAvatarHelper.PlayerProfilePicture!.bitmap!.Width);
                game.Wait(0.5);
                game.SavePng("avatar-google-offered");

                game.Click(own.Node);
                game.ClickText("Save");
                Assert.True(game.WaitUntil(() => !view.View!.IsVisible, 10), "The name screen did not close after saving.");
                Assert.Equal(own.AvatarKeyUrl, KelpServices.UserInfo.avatar_asset);
                // The saved address is known before its image has loaded, so this waits for an
                // avatar on the profile to hold a bitmap.
                Assert.True(game.WaitUntil(() => profile.Node.GetAllInChildren<AvatarSection>().Any(a => a.avatarImage.Bitmap != null), 5), "The profile does not show the picture.");

                // Opened again, the screen offers the picture at once, first.
                view.ShowChangeName(null);
                // There is no wait after reopening: the picture must be in the list as soon as the
                // call returns.
                Assert.Equal(14, view.AvatarButtons.Count);
                Assert.Equal(own.AvatarKeyUrl, view.AvatarButtons[0].AvatarKeyUrl);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    /// <summary>
    /// Sets the platform name to an iPhone's, which brings the tracking prompt and Apple's button
    /// into play. The link must keep the anonymous player's id, as a first Google link does.
    /// </summary>
    [Fact]
    public void On_an_iphone_an_apple_account_links_once_its_owner_has_chosen_its_password() =>
        Play(new GameSetup { Desktop = true, Platform = "IPhonePlayer" }, static game =>
        {
            // An iPhone asks about tracking first, then for consent.
            Assert.True(game.WaitUntil(() => game.LabelShowing("Allow") != null, 10), "The tracking prompt never came up.");
            game.ClickText("Allow");
            game.AnswerConsent();
            var anonymous = OpenProfileReadyToLink(game);
            game.ClickTerm("Button/Apple");
            // The result is kept and asserted after the screenshot, so a picture is saved even
            // when the picker fails to open.
            var opened = game.WaitUntil(() => game.TermShowing("SignIn/Apple") != null, 20);
            game.SavePng("iphone-apple");
            Assert.True(opened, "Apple's account picker did not open.");
            game.ClickText("alex.morgan@example.com");
            Assert.True(game.WaitUntil(() => game.TermShowing("SignIn/NewPassword") != null, 10), "The picker did not ask for a new password.");
            EnterPassword(game, Password);
            // The condition is negated because WaitForWorkers waits for as long as it holds: until
            // the identity is Apple's and a token sign-in has succeeded.
            Assert.True(game.WaitForWorkers(() => !(AuthenticationManager.IdentityType == AuthType.Apple && AuthenticationManager.SignedInWithToken)), "The Apple account was not linked.");
            Assert.Equal(anonymous, KelpServices.UserInfo.uuid);
            Assert.StartsWith("001", Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.LinkingPlayerPrefs.GetUserId(Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty.apple));
        });

    /// <summary>Opens the profile, links the Google account of <paramref name="email"/> and gives the player it leaves the game as.</summary>
    internal static string LinkGoogle(GameDriver game, string email, string? expectedPlayer = null)
    {
        // The id is taken before linking as the baseline for the checks below, which tell a kept
        // player from a replaced one.
        var anonymous = OpenProfileReadyToLink(game);
        game.ClickTerm("Button/Google");
        Assert.True(game.WaitUntil(() => AccountPickerStandin.IsOpen, 10), "The account picker did not open.");
        game.SavePng(expectedPlayer == null ? "account-picker" : "account-picker-second");
        game.ClickText(email);
        Assert.True(game.WaitUntil(() => game.TermShowing("Button/SignIn") != null, 10), "The picker did not ask for the account's password.");
        // An expected player means the account exists and has a password, so a wrong one can be
        // tried. A new account would simply take whatever was typed as its password.
        if (expectedPlayer != null)
        {
            // Whoever does not know the account's password gets no further.
            EnterPassword(game, "not the password");
            Assert.True(game.WaitForWorkers(() => game.TermShowing("SignIn/WrongPassword") == null), "A wrong password was not refused.");
            // The refused attempt must leave both the player id and the identity type as they
            // were.
            Assert.Equal(anonymous, KelpServices.UserInfo.uuid);
            Assert.Equal(AuthType.Anonymous, AuthenticationManager.IdentityType);
        }
        else game.SavePng("account-picker-new-password");
        EnterPassword(game, Password);
        Assert.True(game.WaitForWorkers(() => !(AuthenticationManager.IdentityType == AuthType.Google && AuthenticationManager.SignedInWithToken)), "The account was not linked.");
        Assert.True(AuthenticationManager.UserKnowinglyAuthenticated);
        // A first link attaches the account to the current player, so the id stays. For a known
        // account the two ids must differ to begin with, or the caller's check of the returned id
        // would not prove a change.
        if (expectedPlayer == null) Assert.Equal(anonymous, KelpServices.UserInfo.uuid);
        else Assert.NotEqual(anonymous, expectedPlayer);
        game.Wait(0.5);
        Assert.NotNull(game.LabelShowing("Unlink"));
        return KelpServices.UserInfo.uuid!;
    }

    /// <summary>
    /// One password serves for creating an account and for signing in to it again, so the second
    /// device enters what the first one chose.
    /// </summary>
    const string Password = "correct horse";

    /// <summary>Types the password into the picker's fields (twice for a new account) and signs in.</summary>
    internal static void EnterPassword(GameDriver game, string password)
    {
        // The fields are collected into a list before typing begins, so the search is finished
        // before input changes the screen. A new account shows two fields and an existing one a
        // single field, and the same text goes into each.
        foreach (var field in game.All<global::Engine.InputField>().Where(f => f.password).ToList())
            game.Type(field, password);
        game.ClickTerm("Button/SignIn");
    }

    /// <summary>Waits for the anonymous player and the sign-in configuration, opens the profile and gives the anonymous player.</summary>
    internal static string? OpenProfileReadyToLink(GameDriver game)
    {
        // An id read before this wait could be missing, as the anonymous sign-in may still be
        // running.
        Assert.True(game.WaitUntil(() => AuthenticationManager.CurrentPlayerInfo != null, 20), "The anonymous player never signed in.");
        var anonymous = KelpServices.UserInfo.uuid;
        // The profile is opened only after the list of enabled sign-in parties has arrived, since
        // the callers go straight on to tap a provider's button.
        Assert.True(game.WaitUntil(() => AuthConfigPlayerPrefs.CurrentInstance.enabledParties.Count > 0, 20), "The sign-in configuration never arrived.");
        game.ClickText("Profile");
        game.Wait(1);
        // The name prompt is declined so that it does not stand between the caller and the sign-in
        // buttons.
        game.DeclineNamePrompt();
        return anonymous;
    }
}
