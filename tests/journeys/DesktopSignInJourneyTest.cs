using System.Text.RegularExpressions;
using System.Web;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Authentication;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;
using AuthType = Quillmoor.Authentication.Services.AuthenticationService.AuthType;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// On a computer the Google link runs in the browser: the local server's sign-in page, answered by the player, sends
/// the browser back to the game's loopback listener, and the game links the account.
/// </summary>
public partial class DesktopSignInJourneyTest : GameTest
{
    [Fact]
    public async Task A_player_who_cancels_the_page_stays_anonymous_and_one_who_signs_in_gets_the_account_linked()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            await Task.Run(() => Play(new GameSetup { Backend = server.Address.ToString(), Platform = "Desktop" }, static game =>
            {
                var anonymous = AccountJourneyTest.OpenProfileReadyToLink(game);

                var pages = 0;
                LoopbackBrowser.OpenSystemBrowser = page =>
                {
                    pages++;
                    _ = Answer(page, "cancel");
                    return true;
                };
                game.ClickTerm("Button/Google");
                Assert.True(game.WaitUntil(() => pages == 1, 20), "The sign-in page was never opened.");
                Assert.True(game.WaitUntil(() => !AuthenticationManager.Registering, 20), "A cancelled page left the link waiting.");
                Assert.Equal(AuthType.Anonymous, AuthenticationManager.IdentityType);
                game.Wait(3);

                LoopbackBrowser.OpenSystemBrowser = page =>
                {
                    pages++;
                    _ = Answer(page, "continue");
                    return true;
                };
                game.ClickTerm("Button/Google");
                Assert.True(game.WaitUntil(() => AuthenticationManager.IdentityType == AuthType.Google && AuthenticationManager.SignedInWithToken, 20), "The account was not linked.");
                Assert.Equal(2, pages);
                Assert.Equal(anonymous, KelpServices.UserInfo.uuid);
                game.Wait(0.5);
                Assert.NotNull(game.LabelShowing("Unlink"));
                game.SavePng("desktop-sign-in-linked");
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    static readonly HttpClient Browser = new(new HttpClientHandler { AllowAutoRedirect = false });

    /// <summary>What a browser and its player do with the page: read it, press a button, follow the redirect.</summary>
    static async Task Answer(Uri page, string action)
    {
        var html = await Browser.GetStringAsync(page);
        var form = Hidden().Matches(html).ToDictionary(m => m.Groups[1].Value, m => HttpUtility.HtmlDecode(m.Groups[2].Value));
        form["email"] = "sara.ahmadi@example.com";
        form["name"] = "Sara Ahmadi";
        form["action"] = action;
        using var answer = await Browser.PostAsync(new Uri(page, "/oauth/authorize"), new FormUrlEncodedContent(form));
        Assert.NotNull(answer.Headers.Location);
        using var back = await Browser.GetAsync(answer.Headers.Location);
        Assert.True(back.IsSuccessStatusCode);
    }

    [GeneratedRegex("<input type=hidden name=\"([^\"]+)\" value=\"([^\"]*)\">")]
    private static partial Regex Hidden();
}
