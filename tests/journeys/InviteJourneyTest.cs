using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Engine.Device;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// Two games on one server: one shares an invite, the other starts fresh with its link; both see the friend, and the
/// inviter is paid exactly once, however often it starts again.
/// </summary>
public partial class InviteJourneyTest : GameTest
{
    [GeneratedRegex(@"https?://\S+")]
    private static partial Regex LinkPattern();

    // What crosses from one game to the next: the body of a game test may not capture locals.
    const string LinkVariable = "GLINTROW_TEST_INVITE_LINK";
    const string InviterVariable = "GLINTROW_TEST_INVITER";
    const string BalanceVariable = "GLINTROW_TEST_BALANCE";

    static bool Friends(string uuid) =>
        FriendsListPlayerPrefs.CurrentCache?.FriendsUserInfos.Any(f => f.uuid == uuid) == true;

    [Fact]
    public async Task The_invite_text_promises_the_prize_that_the_configuration_pays()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        var path = Path.Combine(serverData, "remote-config.json");
        var config = JsonNode.Parse(File.ReadAllText(path))!;
        config["remote_configs"]!["economy"]!["inviteFriendReward"] = 750;
        File.WriteAllText(path, config.ToJsonString());
        try
        {
            await Task.Run(() => Play(new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true }, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form never came up.");
                Assert.True(game.WaitUntil(() => Quillmoor.RemoteConfig.RemoteConfigController.DataFilledOnce, 20), "The configuration never came.");
                game.ClickText("Ranks");
                game.Wait(1);
                game.DeclineNamePrompt();
                game.ClickTerm("Leaderboard/Friends", 10);
                Assert.True(game.WaitUntil(() => game.LabelShowing("Get 750 gems for every friend who joins") != null, 10),
                    "The invite text promises " + game.All<Glintrow.UI.TermLabel>().FirstOrDefault(t => t.Term == "Msg/InviteReward")?.Node.Get<Label>()?.Text);
                game.SavePng("invite-promise");
            }));
        }
        finally { await server.StopAsync(); }
    }

    [Fact]
    public async Task The_invited_game_befriends_the_inviter_who_is_paid_once()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        var inviter = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString() };
        try
        {
            await Task.Run(() => Play(inviter, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                game.ClickText("Profile");
                game.Wait(1);
                game.Click(game.The<ChangeNameView>().Input.Node);
                Keyboard.EnqueueKey(KeyCode.A, KeyModifiers.Control);
                Keyboard.EnqueueText("Ada");
                game.Frames(2);
                game.ClickText("Save");
                game.Wait(1.5);
                Glintrow.Standins.Share.ShareSheetStandin.Install();
                game.ClickTerm("Profile/Friends");
                game.Wait(0.5);
                game.ClickText("Invite friends");
                game.Wait(1);
                game.SavePng("invite-share");
                game.ClickText("Copy");
                game.Wait(0.5);
                var link = LinkPattern().Match(Platform.ClipboardText).Value;
                Assert.Contains(KelpServices.UserInfo.uuid!, link);
                Environment.SetEnvironmentVariable(LinkVariable, link);
                Environment.SetEnvironmentVariable(InviterVariable, KelpServices.UserInfo.uuid);
                Environment.SetEnvironmentVariable(BalanceVariable, PlayerInfoHandler.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture));
            }));

            var invited = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Link = Environment.GetEnvironmentVariable(LinkVariable) };
            await Task.Run(() => Play(invited, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Assert.True(game.WaitUntil(() => Friends(Environment.GetEnvironmentVariable(InviterVariable)!), 20), "the invited game never saw the inviter as a friend");
                Assert.DoesNotContain(game.All<InviteFriendPrizeView>(), v => v.View!.IsVisible);

                // The inviter's card: the inviter has no public profile yet (no score), which the card says plainly.
                game.ClickText("Profile");
                game.Wait(1);
                game.Click(game.The<ChangeNameView>().Node.Find("Popup/Window/Close")!);
                game.ClickTerm("Profile/Friends");
                game.Wait(1);
                var row = Assert.Single(game.The<ProfileView>().FriendRows);
                Assert.Equal("Ada", row.Node.Find("Content/Name")!.Get<Label>()!.Text);
                Assert.False(row.Node.Find("Content/IconButton")!.ActiveSelf);
                game.Click(row.Node.Find("Content/Name")!);
                Assert.True(game.WaitUntil(() => game.LabelShowing("This player has no public profile yet.") != null, 10));
                Assert.True(row.ExtraInfo.IsOpen);
                Assert.True(row.Node.Find("Content/IconButton")!.ActiveSelf);
                game.SavePng("friend-card");
                game.Click(row.Node.Find("Content/Name")!);
                game.Frames(2);
                Assert.False(row.ExtraInfo.IsOpen);
                Assert.False(row.Node.Find("Content/IconButton")!.ActiveSelf);
                Environment.SetEnvironmentVariable(InviterVariable, KelpServices.UserInfo.uuid);
            }));

            // The inviter starts again: the new friend is there and the prize waits for its claim.
            await Task.Run(() => Play(inviter, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Assert.True(game.WaitUntil(() => Friends(Environment.GetEnvironmentVariable(InviterVariable)!), 20), "the inviter never saw the new friend");
                var prize = game.The<InviteFriendPrizeView>();
                Assert.True(game.WaitUntil(() => prize.View!.IsVisible, 10), "no invite prize");
                game.Wait(1);
                game.SavePng("invite-prize");
                game.ClickText("Claim");
                game.Wait(2);
                var before = int.Parse(Environment.GetEnvironmentVariable(BalanceVariable)!, System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
            }));

            await Task.Run(() => Play(inviter, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Assert.True(game.WaitUntil(() => Friends(Environment.GetEnvironmentVariable(InviterVariable)!), 20));
                game.Wait(3);
                Assert.False(game.The<InviteFriendPrizeView>().View!.IsVisible, "the prize came a second time");
                var before = int.Parse(Environment.GetEnvironmentVariable(BalanceVariable)!, System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }
}
