/*
 * Plays three sessions against one in-process service to follow a weekly payment from the week's
 * end to the player's balance. The sessions share a data folder and a service address, so the
 * second and third act as restarts by the same player. The first sets the starting balance, the
 * second receives the gems, and the third must change nothing.
 */
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Microsoft.Extensions.Time.Testing;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Economy;
using Quillmoor.PlayerInfo;
using UI.UIV2.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>The weekly gems against the real local service: paid by the service when a week ends, credited by the game once.</summary>
public class WeeklyGemJourneyTest : GameTest
{
    const int Starting = 300;

    [Fact]
    public async Task The_gems_of_an_ended_week_are_credited_once_and_a_restart_pays_them_no_more()
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var server = await KelpServer.StartAsync(data, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false, TimeProvider = clock });
        LocalService.StartFirstAdNetworkOnly(data);
        try
        {
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString() };
            await Task.Run(() => Play(setup, static game =>
            {
                Ready(game);
                game.Wait(1);
                Assert.Equal(Starting, PlayerInfoHandler.GetBalance());
            }));

            // The service runs on this fake clock, which moves only when told to, so exactly one
            // week passes between the sessions.
            clock.Advance(TimeSpan.FromDays(7));
            await Task.Run(() => Play(setup, static game =>
            {
                Ready(game);
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == Starting + 100, 10), "The weekly gems never arrived.");
                Assert.True(game.The<EconomyRewardView>().View!.IsVisible);
                // Waits on after the gems have come, so that a second credit, which would make
                // 500, has time to show.
                game.Wait(2);
                Assert.Equal(Starting + 100, PlayerInfoHandler.GetBalance());
                // Zero shows that the credited gems were also taken off the service's currency.
                Assert.Equal(0, EconomyPlayerPrefs.VirtualCurrencies.Single(c => c.Identifier == EconomyRewardHandler.weeklyGemID).Balance);
            }));

            await Task.Run(() => Play(setup, static game =>
            {
                Ready(game);
                game.Wait(2);
                Assert.Equal(Starting + 100, PlayerInfoHandler.GetBalance());
                Assert.True(game.The<EconomyRewardView>().View!.IsHidden);
            }));
        }
        finally { await server.StopAsync(); }
    }

    /// <summary>
    /// The services are awaited before the economy, so a failure names the stage that did not
    /// start.
    /// </summary>
    static void Ready(GameDriver game)
    {
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
        Assert.True(game.WaitUntil(() => Economy.Ready, 10), "The economy never started.");
    }
}
