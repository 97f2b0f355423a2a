using System.Globalization;
using Glintrow.Tests.Rig;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// An inviter plays one linked account on two devices. The friend joins, and the second device links the account
/// while the prize is due: whatever the player answers to the cloud copy there, the prize is paid once, on one
/// device, and no answer takes it back.
/// </summary>
public class InvitePrizeDevicesJourneyTest : GameTest
{
    public enum Answer { Restore, Keep, Later }

    const string Email = "sara.ahmadi@example.com";
    const string LinkVariable = "GLINTROW_TEST_DEVICES_INVITE_LINK";
    const string InviterVariable = "GLINTROW_TEST_DEVICES_INVITER";
    const string FriendVariable = "GLINTROW_TEST_DEVICES_FRIEND";
    const string AnswerVariable = "GLINTROW_TEST_DEVICES_ANSWER";

    // The account's progress in the cloud, as the first device left it, and a fresh second device's balance.
    const int CloudBalance = 1200;
    const int FreshBalance = 300;
    const int Prize = 1000;

    [Theory]
    [InlineData(Answer.Restore)]
    [InlineData(Answer.Keep)]
    [InlineData(Answer.Later)]
    public async Task A_friend_prize_due_when_a_second_device_links_the_account_is_paid_once_whatever_the_cloud_copy_is_answered(Answer answer)
    {
        Environment.SetEnvironmentVariable(AnswerVariable, answer.ToString());
        await LocalService.RunAsync(async backend =>
        {
            var first = new GameSetup { DataFolder = NewDataFolder(), Backend = backend, Desktop = true };
            await Task.Run(() => Play(first, static game =>
            {
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                PlayerInfoHandler.EarnCurrency(CloudBalance - FreshBalance, "test", "test");
                var player = AccountJourneyTest.LinkGoogle(game, Email);
                // The account's first link takes this device as reconciled; its progress goes up at the next start of cloud save.
                global::Engine.SceneManager.LoadScene("Menu");
                Assert.True(game.WaitUntil(() => CloudSaveMiddleware.LoadCachedData() is { Currency: CloudBalance }, 20), "The progress was never uploaded.");
                Environment.SetEnvironmentVariable(InviterVariable, player);
                Environment.SetEnvironmentVariable(LinkVariable, FriendHandler.GetInviteUrl(player, null));
            }));

            await Task.Run(() => Play(new GameSetup { DataFolder = NewDataFolder(), Backend = backend, Link = Environment.GetEnvironmentVariable(LinkVariable) }, static game =>
            {
                Assert.True(game.WaitUntil(() => Friends(Environment.GetEnvironmentVariable(InviterVariable)!), 20), "The invited game never befriended the inviter.");
                Environment.SetEnvironmentVariable(FriendVariable, KelpServices.UserInfo.uuid);
            }));

            var second = new GameSetup { DataFolder = NewDataFolder(), Backend = backend, Desktop = true };
            await Task.Run(() => Play(second, static game =>
            {
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                Assert.Equal(FreshBalance, PlayerInfoHandler.GetBalance());
                AccountJourneyTest.LinkGoogle(game, Email, expectedPlayer: Environment.GetEnvironmentVariable(InviterVariable));
                var prompt = Prompt(game);
                // The friend is known here by now; a prize shown before the answer is claimed, as a player would.
                Assert.True(game.WaitUntil(() => Friends(Environment.GetEnvironmentVariable(FriendVariable)!), 20), "The second device never fetched the friend.");
                game.Wait(2);
                ClaimIfShown(game);
                switch (Enum.Parse<Answer>(Environment.GetEnvironmentVariable(AnswerVariable)!))
                {
                    case Answer.Restore:
                        game.ClickText("Restore");
                        Assert.True(game.WaitUntil(() => game.Scene.Name == "Menu" && game.All<RestoreSaveView>().All(v => !v.View!.IsVisible), 10), "The menu did not come back after the restore.");
                        Claim(game, CloudBalance + Prize);
                        break;
                    case Answer.Keep:
                        game.ClickText("Keep this game");
                        game.Wait(2);
                        game.ClickText("Yes, keep it");
                        Assert.True(game.WaitUntil(() => !prompt.View!.IsVisible, 10), "The prompt did not close.");
                        Claim(game, CloudBalance + Prize);
                        break;
                    default:
                        game.ClickText("Later");
                        game.Wait(3);
                        Assert.DoesNotContain(game.All<InviteFriendPrizeView>(), v => v.View!.IsVisible);
                        Assert.Equal(FreshBalance, PlayerInfoHandler.GetBalance());
                        break;
                }
            }));

            // The first device pays the prize only when the second has not.
            await Task.Run(() => Play(first, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready && Friends(Environment.GetEnvironmentVariable(FriendVariable)!), 20), "The first device never fetched the friend.");
                if (Environment.GetEnvironmentVariable(AnswerVariable) == nameof(Answer.Later)) Claim(game, CloudBalance + Prize);
                else
                {
                    game.Wait(3);
                    Assert.DoesNotContain(game.All<InviteFriendPrizeView>(), v => v.View!.IsVisible);
                    Assert.Equal(CloudBalance, PlayerInfoHandler.GetBalance());
                }
            }));

            if (answer != Answer.Later) return;
            // The question put off comes back at the next start; answered now, it pays nothing more.
            await Task.Run(() => Play(second, static game =>
            {
                Prompt(game);
                game.ClickText("Restore");
                Assert.True(game.WaitUntil(() => game.Scene.Name == "Menu" && game.All<RestoreSaveView>().All(v => !v.View!.IsVisible), 10), "The menu did not come back after the restore.");
                Assert.True(game.WaitUntil(() => FriendListCloudSave.FriendsListClouds.Count > 0, 20), "The friends list was never loaded.");
                game.Wait(3);
                Assert.DoesNotContain(game.All<InviteFriendPrizeView>(), v => v.View!.IsVisible);
                Assert.Equal(0, game.LogLines.Count(l => l.Contains("awarding prize", StringComparison.Ordinal) || l.Contains("claiming prize", StringComparison.Ordinal)));
            }));
        });
    }

    /// <summary>
    /// The second device put the question off with "Later"; a week on, it starts from a reminder that carries a prize,
    /// the week's gems are due and the daily reward waits. None of them pays while the question is open again, and
    /// once the copy is restored each pays on top of it.
    /// </summary>
    [Fact]
    public async Task The_weekly_gems_the_reminder_prize_and_the_daily_reward_wait_for_the_answer_and_pay_on_the_restored_progress()
    {
        var data = NewDataFolder();
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        var server = await Glintrow.Server.KelpServer.StartAsync(data, 0, new Glintrow.Server.KelpServerOptions { Embedded = true, SeedSamplePlayers = false, TimeProvider = clock });
        LocalService.StartFirstAdNetworkOnly(data);
        try
        {
            var first = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true };
            await Task.Run(() => Play(first, LinkAndUpload));

            var second = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true };
            await Task.Run(() => Play(second, static game =>
            {
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                AccountJourneyTest.LinkGoogle(game, Email, expectedPlayer: Environment.GetEnvironmentVariable(InviterVariable));
                Prompt(game);
                game.ClickText("Later");
                game.Wait(0.5);
                PlayerInfoHandler.SetTutorialPassingState(true);
            }));

            File.WriteAllText(Path.Combine(second.DataFolder!, "notifications.json"), """
                [{"Title":"Glintrow","Text":"150 gems are waiting","DueUtc":"2030-01-01T00:00:00Z","SmallIcon":"icon_1","LargeIcon":"icon_0",
                  "Data":"{\"title\":\"Glintrow\",\"message\":\"150 gems are waiting\",\"delay\":5,\"notificationPrize\":1,\"prizeAmount\":150}"}]
                """);
            clock.Advance(TimeSpan.FromDays(7));
            await Task.Run(() => Play(second with { Notification = 1 }, static game =>
            {
                Prompt(game);
                Assert.True(game.WaitUntil(() => Quillmoor.Kelp.Economy.Economy.Ready, 10), "The economy never started.");
                game.Wait(3);
                Assert.Equal(FreshBalance, PlayerInfoHandler.GetBalance());
                Assert.DoesNotContain(game.All<global::UI.UIV2.Scripts.EconomyRewardView>(), v => v.View!.IsVisible);
                Assert.DoesNotContain(game.All<RemoteRewardView>(), v => v.View!.IsVisible);
                Assert.DoesNotContain(game.All<DailyRewardView>(), v => v.View!.IsVisible);

                game.ClickText("Restore");
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == CloudBalance + 100 + 150, 10),
                    "The restored balance with the week's gems and the reminder's prize is not " + PlayerInfoHandler.GetBalance().ToString(CultureInfo.InvariantCulture));
                Assert.True(game.WaitUntil(() => game.Scene.Name == "Menu" && game.All<DailyRewardView>().Any(v => v.View!.IsVisible), 10), "The daily reward never opened.");
                game.Wait(2);
                Assert.Equal(CloudBalance + 100 + 150, PlayerInfoHandler.GetBalance());
            }));
        }
        finally { await server.StopAsync(); }
    }

    /// <summary>
    /// The second device put the question off with "Later" and taps the day's gift: it is not paid over the open
    /// question, which comes back instead. Answered with "Keep this game" at the next start, the gift opens by itself
    /// and pays on top of the kept balance, so that the answer takes nothing back.
    /// </summary>
    [Fact]
    public async Task A_daily_reward_asked_for_while_the_cloud_copy_waits_pays_once_on_top_of_the_kept_game()
    {
        await LocalService.RunAsync(async backend =>
        {
            var first = new GameSetup { DataFolder = NewDataFolder(), Backend = backend, Desktop = true };
            await Task.Run(() => Play(first, LinkAndUpload));

            var second = new GameSetup { DataFolder = NewDataFolder(), Backend = backend, Desktop = true };
            await Task.Run(() => Play(second, static game =>
            {
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                AccountJourneyTest.LinkGoogle(game, Email, expectedPlayer: Environment.GetEnvironmentVariable(InviterVariable));
                var prompt = Prompt(game);
                game.ClickText("Later");
                Assert.True(game.WaitUntil(() => !prompt.View!.IsVisible, 5), "Later did not close the question.");
                PlayerInfoHandler.SetTutorialPassingState(true);
                game.ClickText("Home");
                game.Wait(0.5);

                // The gift's button, and its Claim where the pop-up opens, as a player would.
                game.Click(game.The<DailyRewardManager>().dailyRewardBtn.Node);
                game.Wait(1);
                if (game.All<DailyRewardView>().Any(v => v.View!.IsVisible))
                {
                    game.ClickText("Claim");
                    game.Wait(2);
                }

                Assert.Equal(FreshBalance, PlayerInfoHandler.GetBalance());
                Assert.True(game.WaitUntil(() => prompt.View!.IsVisible, 5), "The question did not come back for the gift.");
                Assert.NotNull(game.LabelShowing("Your gift waits until you answer about the saved game."));
                game.ClickText("Later");
                game.Wait(0.5);
            }));

            await Task.Run(() => Play(second, static game =>
            {
                var prompt = Prompt(game);
                game.ClickText("Keep this game");
                game.Wait(2);
                game.ClickText("Yes, keep it");
                Assert.True(game.WaitUntil(() => !prompt.View!.IsVisible, 10), "The prompt did not close.");
                Assert.Equal(CloudBalance, PlayerInfoHandler.GetBalance());
                Assert.True(game.WaitUntil(() => game.All<DailyRewardView>().Any(v => v.View!.IsVisible), 10), "The day's gift never opened.");
                game.Wait(1);
                game.ClickText("Claim");
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == CloudBalance + 50, 10),
                    "The balance is " + PlayerInfoHandler.GetBalance().ToString(CultureInfo.InvariantCulture));
                game.Wait(2);
                Assert.Equal(CloudBalance + 50, PlayerInfoHandler.GetBalance());
            }));
        }, firstAdNetworkOnly: true);
    }

    /// <summary>The first device earns the account's balance, links the account and puts its progress in the cloud.</summary>
    static void LinkAndUpload(GameDriver game)
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        PlayerInfoHandler.EarnCurrency(CloudBalance - FreshBalance, "test", "test");
        Environment.SetEnvironmentVariable(InviterVariable, AccountJourneyTest.LinkGoogle(game, Email));
        global::Engine.SceneManager.LoadScene("Menu");
        Assert.True(game.WaitUntil(() => CloudSaveMiddleware.LoadCachedData() is { Currency: CloudBalance }, 20), "The progress was never uploaded.");
    }

    static bool Friends(string uuid) =>
        FriendsListPlayerPrefs.CurrentCache?.FriendsUserInfos.Any(f => f.uuid == uuid) == true;

    static RestoreSaveView Prompt(GameDriver game)
    {
        Assert.True(game.WaitUntil(() => game.All<RestoreSaveView>().Any(v => v.View!.IsVisible), 20), "The restore prompt never opened.");
        game.Wait(0.5);
        return game.All<RestoreSaveView>().Single(v => v.View!.IsVisible);
    }

    static void ClaimIfShown(GameDriver game)
    {
        if (!game.All<InviteFriendPrizeView>().Any(v => v.View!.IsVisible)) return;
        game.ClickText("Claim");
        game.Wait(2);
    }

    /// <summary>Waits for the prize, claims it and expects <paramref name="balance"/> gems then.</summary>
    static void Claim(GameDriver game, int balance)
    {
        Assert.True(game.WaitUntil(() => game.All<InviteFriendPrizeView>().Any(v => v.View!.IsVisible), 20),
            "No friend prize; the balance is " + PlayerInfoHandler.GetBalance().ToString(CultureInfo.InvariantCulture));
        game.Wait(1);
        game.ClickText("Claim");
        Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == balance, 10),
            "The balance is " + PlayerInfoHandler.GetBalance().ToString(CultureInfo.InvariantCulture) + ", not " + balance.ToString(CultureInfo.InvariantCulture));
    }
}
