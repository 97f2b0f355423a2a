/*
 * Checks which sign-in parts the account area shows for a set of enabled parties, a platform and
 * an identity, and what the player sees when linking cannot start. Area stores those three in
 * static state, opens the profile and refreshes the buttons; Shown then turns the visible parts
 * into a short list to compare. The table test passes its row to IsolatedGame.Run as arguments
 * because its static lambda can capture nothing.
 */
using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Authentication;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.RemoteConfig.Models.AuthConfig;
using UI.Scripts;
using AuthType = Quillmoor.Authentication.Services.AuthenticationService.AuthType;

namespace Glintrow.Tests.Game.Account;

public class AccountAreaTests : GameTest
{
    /// <summary>
    /// The platform, the saved configuration and the identity have to be in place before the
    /// profile opens and the buttons are refreshed. The two frames at the end let the refresh take
    /// effect before a test reads or clicks the nodes.
    /// </summary>
    static AccountArea Area(GameDriver game, int[] parties, Engine.Device.RuntimePlatform platform, AuthType identity)
    {
        Engine.Device.Platform.Current = platform;
        AuthConfigPlayerPrefs.Save(new AuthConfig { enabledParties = parties.Select(p => (ThirdPartyType)p).ToList() });
        AuthenticationManager.IdentityType = identity;
        game.The<HomeDeck>().OpenProfile();
        game.Wait(0.5);
        game.DeclineNamePrompt();
        var area = game.The<AccountArea>();
        area.UpdateSignInButtons();
        game.Frames(2);
        return area;
    }

    /// <summary>
    /// Names come in the order of this array, not of the screen. A node under a hidden parent
    /// counts as hidden, and when nothing shows the result is "", as the first row of the table
    /// expects.
    /// </summary>
    static string Shown(AccountArea a) => string.Join(",", new (string Name, Node Node)[]
    {
        ("google", a.gmailButton.Node), ("apple", a.appleButton.Node), ("unlink", a.disconnectButton.Node),
        ("prompt", a.unconnectedState), ("linked", a.connectedState),
    }.Where(p => p.Node.ActiveInHierarchy).Select(p => p.Name));

    /// <summary>
    /// Party 0 brings the Google button and 3 the Apple one, which appears on the iPhone but not on
    /// Android. Once a party is linked, the other button and the prompt give way to the unlink
    /// button and the linked state.
    /// </summary>
    [Theory]
    [InlineData(new int[0], Engine.Device.RuntimePlatform.Android, AuthType.Anonymous, "")]
    [InlineData(new[] { 0, 3 }, Engine.Device.RuntimePlatform.Android, AuthType.Anonymous, "google,prompt")]
    [InlineData(new[] { 0, 3 }, Engine.Device.RuntimePlatform.IPhonePlayer, AuthType.Anonymous, "google,apple,prompt")]
    [InlineData(new[] { 0, 3 }, Engine.Device.RuntimePlatform.IPhonePlayer, AuthType.Google, "google,unlink,linked")]
    [InlineData(new[] { 3 }, Engine.Device.RuntimePlatform.IPhonePlayer, AuthType.Apple, "apple,unlink,linked")]
    public void The_area_offers_the_enabled_parties_and_shows_a_linked_one(int[] parties, Engine.Device.RuntimePlatform platform, AuthType identity, string shown) =>
        IsolatedGame.Run(static (GameDriver game, int[] parties, Engine.Device.RuntimePlatform platform, AuthType identity, string shown) =>
        {
            var area = Area(game, parties, platform, identity);
            Assert.Equal(shown, Shown(area));
            // The linked party's button stays visible as a marked sign that cannot be pressed,
            // which leaves unlinking as the way on.
            if (identity == AuthType.Google)
            {
                Assert.False(area.gmailButton.Button.Interactable);
                Assert.True(area.gmailButton.connectedMark.ActiveInHierarchy);
                Assert.True(area.disconnectButton.Button.Interactable);
            }
            // Exceptions that were logged instead of reaching the test would otherwise pass
            // unnoticed.
            Assert.Equal(0, Log.ExceptionCount);
        }, new GameSetup(), parties, platform, identity, shown);

    [Fact]
    public void When_the_scores_cannot_be_removed_no_link_starts_and_the_player_is_told() => Play(static game =>
    {
        var area = Area(game, [0], Engine.Device.RuntimePlatform.Android, AuthType.Anonymous);
        var errors = 0;
        AuthenticationManager.OnError += _ => errors++;
        // The task has already failed when it is returned, so the removal of the scores fails
        // without any network. Linking must stop there: the player gets a message on screen,
        // OnError stays silent, and the button can be pressed again.
        AccountArea.DeleteScores = static () => Task.FromException(new InvalidOperationException("offline"));
        game.Click(area.gmailButton.Node);
        game.Wait(0.5);
        Assert.Contains(game.All<TermLabel>(), t => t.Term == "Msg/SomeThingWentWrong" && t.Node.ActiveInHierarchy);
        Assert.Equal(0, errors);
        Assert.False(AuthenticationManager.Registering);
        Assert.True(area.gmailButton.Button.Interactable);
        game.SavePng("account-area");
    });

    [Fact]
    public void The_area_reads_in_persian() => Play(static game =>
    {
        // The language is switched before the profile opens, so the area is built with Persian
        // already in force.
        GameText.Localization.SetLanguage("fa");
        game.Frames(2);
        Area(game, [0, 3], Engine.Device.RuntimePlatform.IPhonePlayer, AuthType.Anonymous);
        game.SavePng("account-area-fa");
        Assert.Equal(0, Log.ExceptionCount);
    });
}
