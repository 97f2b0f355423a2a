using System.Globalization;
using Glintrow.Tests.Rig;
using Quillmoor.CloudSave;
using Quillmoor.PlayerInfo;
using Quillmoor.PlayerInfo.Scripts;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// Two devices link one account before it has a cloud copy, so neither is asked about one, and both play on: one buys
/// a gem pack and sets a best score, the other claims the day's gift. Whichever puts its progress up first, whatever
/// answer is lost on the way and wherever a device quits, the account ends with both: a third device is offered the
/// pack, the gift and the best score.
/// </summary>
public class CloudCopyDevicesJourneyTest : GameTest
{
    public enum Order { BuyerFirst, GiftFirst, BuyersAnswerLost, QuitBeforeMerge }

    const string Email = "sara.ahmadi@example.com";
    const string PlayerVariable = "GLINTROW_TEST_CLOUD_COPY_PLAYER";
    const int Fresh = 300;
    const int Pack = 1000;
    const int Gift = 50;
    const int Best = 512;
    const int Combo = 25;

    [Theory]
    [InlineData(Order.BuyerFirst)]
    [InlineData(Order.GiftFirst)]
    [InlineData(Order.BuyersAnswerLost)]
    [InlineData(Order.QuitBeforeMerge)]
    public async Task Two_devices_playing_one_account_each_keep_what_the_other_put_in_the_cloud(Order order)
    {
        await LocalService.RunBehindProxyAsync(async proxy =>
        {
            var buyer = new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Desktop = true };
            var gifted = buyer with { DataFolder = NewDataFolder() };
            await Task.Run(() => Play(buyer, static game =>
            {
                Environment.SetEnvironmentVariable(PlayerVariable, LinkWithoutCopy(game, null));
                PlayerInfoHandler.EarnCurrency(Pack, "purchase", "shop");
                PlayerInfoHandler.SetScore(new Quillmoor.Utilities.HugeNumber(Best));
            }));
            await Task.Run(() => Play(gifted, static game =>
            {
                LinkWithoutCopy(game, Environment.GetEnvironmentVariable(PlayerVariable));
                PlayerInfoHandler.EarnCurrency(Gift, "reward", "daily");
            }));

            var total = Fresh + Pack + Gift;
            switch (order)
            {
                case Order.BuyerFirst:
                    await Upload(buyer, Fresh + Pack);
                    await Upload(gifted, Fresh + Pack + Gift);
                    break;
                case Order.GiftFirst:
                    await Upload(gifted, Fresh + Gift);
                    await Upload(buyer, Fresh + Pack + Gift);
                    break;
                case Order.BuyersAnswerLost:
                    {
                        // The service stores the buyer's copy and the answer is lost. The buyer plays on, and its next
                        // start finds its own copy up there and takes nothing in twice.
                        var saves = proxy.Spoil("POST /api/cloudsave/", Outage.Down, "\"" + CloudSaveMiddleware.PlayerSaveDataKey + "\"");
                        await Task.Run(() => Play(buyer, saves.Controls, static (game, controls) =>
                        {
                            var saves = new AnswerRule(controls);
                            Assert.True(game.WaitForWorkers(() => saves.Seen < 1), "The progress never went up.");
                            game.Wait(2);
                            Assert.Null(CloudSaveMiddleware.LoadCachedData());
                            PlayerInfoHandler.EarnCurrency(Combo, "reward", "combo");
                        }));
                        saves.ReleaseAll();
                        await Upload(buyer, Fresh + Pack + Combo);
                        await Upload(gifted, Fresh + Pack + Gift + Combo);
                        total += Combo;
                        break;
                    }
                default:
                    {
                        // The gifted device quits with the buyer's copy read and not yet taken in.
                        await Upload(buyer, Fresh + Pack);
                        var loads = proxy.Hold("GET /api/cloudsave/", "key=" + CloudSaveMiddleware.PlayerSaveDataKey);
                        await Task.Run(() => Play(gifted, loads.Controls, static (game, controls) =>
                        {
                            Assert.True(new AnswerRule(controls).WaitUntilHeld(game, 1), "The cloud copy was never read.");
                            Assert.Equal(Fresh + Gift, PlayerInfoHandler.GetBalance());
                        }));
                        loads.ReleaseAll();
                        await Upload(gifted, Fresh + Pack + Gift);
                        break;
                    }
            }

            await Task.Run(() => Play(buyer with { DataFolder = NewDataFolder() }, total, static (game, total) =>
            {
                LinkWithoutCopy(game, Environment.GetEnvironmentVariable(PlayerVariable), expectCopy: true);
                var gems = total.ToString("N0", CultureInfo.InvariantCulture);
                Assert.True(game.WaitUntil(() => game.All<global::Engine.Label>().Any(l => l.Text.Contains("best score " + Best.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) && l.Text.Contains(gems + " gems", StringComparison.Ordinal)), 5),
                    "The third device is offered " + string.Join(" | ", game.All<global::Engine.Label>().Where(l => l.Text.Contains("gems", StringComparison.Ordinal)).Select(l => l.Text)));
            }));
        });
    }

    /// <summary>Links the account on a device of its own; the account has no cloud copy yet unless <paramref name="expectCopy"/>.</summary>
    static string LinkWithoutCopy(GameDriver game, string? player, bool expectCopy = false)
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        var linked = AccountJourneyTest.LinkGoogle(game, Email, expectedPlayer: player);
        if (expectCopy)
        {
            Assert.True(game.WaitUntil(() => game.All<RestoreSaveView>().Any(v => v.View!.IsVisible), 20), "The restore prompt never opened.");
            return linked;
        }

        Assert.True(game.WaitUntil(() => CloudSavePlayerPrefs.SyncedIdentityType == 1, 20), "The account's missing copy was never looked at.");
        game.Wait(1);
        Assert.DoesNotContain(game.All<RestoreSaveView>(), v => v.View!.IsVisible);
        return linked;
    }

    /// <summary>Starts the device, which puts its progress up, and expects <paramref name="balance"/> gems there then.</summary>
    static Task Upload(GameSetup device, int balance) => Task.Run(() => Play(device, balance, static (game, balance) =>
    {
        Assert.True(game.WaitUntil(() => CloudSaveMiddleware.LoadCachedData() is { } sent && sent.Equals(CloudPlayerInfo.GetCurrentPlayerInfo()), 20),
            "The progress never went up; the balance is " + PlayerInfoHandler.GetBalance().ToString(CultureInfo.InvariantCulture));
        Assert.Equal(balance, PlayerInfoHandler.GetBalance());
    }));
}
