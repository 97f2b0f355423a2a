using Engine.Storage;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.GridConfig;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// The game in front of a service that fails: it stays playable, keeps its player, and once the service answers
/// again it catches up on its own (readiness, the configuration, the best score) without registering anew.
/// </summary>
public class BackendOutageTest : GameTest
{
    /// <summary>Every way the service can fail.</summary>
    public static TheoryData<Outage> Outages => [Outage.Down, Outage.Hang, Outage.ServerError, Outage.EmptyObject, Outage.Garbage];

    [Theory]
    [MemberData(nameof(Outages))]
    public async Task The_game_plays_through_an_outage_keeps_its_player_and_catches_up_when_the_service_returns(Outage outage)
    {
        var serverData = NewDataFolder();
        var gameData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        using var flaky = new FlakyBackend(server.Address);
        try
        {
            var setup = new GameSetup { Scene = "Game", DataFolder = gameData, Backend = flaky.Root, ClockFollowsFrames = true };
            await Task.Run(() => Play(setup, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The first run never became ready.");
                Prefs.SetString("test.uuid", UserPlayerPrefs.UserInfo.uuid!);
                Prefs.SetString("test.refresh", UserPlayerPrefs.TokenData!.Refresh);
            }));

            // The service fails, and meanwhile its configuration asks for a wider board.
            flaky.Outage = outage;
            var config = Path.Combine(serverData, "remote-config.json");
            File.WriteAllText(config, File.ReadAllText(config).Replace("\"width\": 5", "\"width\": 6"));

            await Task.Run(() => Play(setup, (Action)(() => flaky.Outage = Outage.None), static (game, restore) =>
            {
                game.Host.Paint = false;
                game.Wait(8);
                var merged = MergeAPair(game);
                Assert.Equal(5, GameMaster.Width);
                Assert.Equal(Prefs.GetString("test.uuid"), UserPlayerPrefs.UserInfo.uuid);
                Assert.Equal(Prefs.GetString("test.refresh"), UserPlayerPrefs.TokenData?.Refresh);

                restore();
                Assert.True(game.WaitUntil(() => KelpServices.Ready && GridConfigPlayerPrefs.CurrentInstance.width == 6, 45),
                    $"The game did not catch up with the service: ready {KelpServices.Ready}, width {GridConfigPlayerPrefs.CurrentInstance.width}, {KelpServices.GetQueueStatus()}");
                Assert.Equal(Prefs.GetString("test.uuid"), UserPlayerPrefs.UserInfo.uuid);
                Assert.True(PlayerInfoHandler.GetTopScore() >= merged);
                Prefs.SetString("test.top", PlayerInfoHandler.GetTopScore().ToString());
                game.Wait(3);
                Assert.Equal(0, global::Engine.Log.ExceptionCount);
            }));
            // A refused connection never reaches the stand-in; every other outage must have failed requests.
            Assert.True(outage == Outage.Down || flaky.Failed > 0, "The outage failed no request.");

            // The next board follows the configuration that arrived.
            await Task.Run(() => Play(setup, static game =>
            {
                game.Wait(1);
                Assert.Equal(6, GameMaster.Width);
            }));
        }
        finally
        {
            await server.StopAsync();
        }

        Assert.Equal(1, ServerRecords.RealPlayers(serverData));
        Assert.Equal(1, ServerRecords.Count(serverData, "SELECT COUNT(*) FROM scores WHERE board = 'Global'"));
    }

    [Theory]
    [MemberData(nameof(Outages))]
    public async Task An_access_token_that_expires_during_an_outage_keeps_the_old_pair_and_is_renewed_once_the_service_returns(Outage outage)
    {
        var serverData = NewDataFolder();
        var options = new KelpServerOptions { Embedded = true, SeedSamplePlayers = false, AccessTokenLifetime = TimeSpan.FromSeconds(30) };
        var server = await KelpServer.StartAsync(serverData, 0, options);
        LocalService.StartFirstAdNetworkOnly(serverData);
        using var flaky = new FlakyBackend(server.Address);
        try
        {
            var setup = new GameSetup { Scene = "Game", Backend = flaky.Root, ClockFollowsFrames = true };
            await Task.Run(() => Play(setup, (Action<bool>)(failing => flaky.Outage = failing ? outage : Outage.None), static (game, fail) =>
            {
                game.Host.Paint = false;
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready.");
                var uuid = UserPlayerPrefs.UserInfo.uuid;
                var tokens = UserPlayerPrefs.TokenData!;

                // The token runs out while every renewal meets the failing service.
                fail(true);
                game.Wait(70);
                Assert.False(KelpServices.Ready, "The token did not run out.");
                MergeAPair(game);
                Assert.Equal(uuid, UserPlayerPrefs.UserInfo.uuid);
                Assert.Equal(tokens.Refresh, UserPlayerPrefs.TokenData?.Refresh);
                // The service counts the token's life in real time, the game in frames: on a busy machine a request sent
                // just before the outage can be refused as expired, and then the access token is dropped, never replaced.
                Assert.Contains(UserPlayerPrefs.TokenData?.Access, new[] { tokens.Access, "" });

                fail(false);
                Assert.True(game.WaitUntil(() => KelpServices.Ready && UserPlayerPrefs.TokenData?.Access != tokens.Access, 45),
                    "The token was not renewed once the service returned.");
                Assert.Equal(uuid, UserPlayerPrefs.UserInfo.uuid);
                Assert.Equal(0, global::Engine.Log.ExceptionCount);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
        Assert.Equal(1, ServerRecords.RealPlayers(serverData));
    }

    /// <summary>Drags the first straight pair on the board and returns the score after the merge.</summary>
    static Quillmoor.Utilities.HugeNumber MergeAPair(GameDriver game)
    {
        var before = PlayerInfoHandler.GetScore();
        var (w, h) = (GameMaster.Width, GameMaster.Height);
        for (var c = 0; c < w; c++)
            for (var r = 0; r < h; r++)
            {
                var b = GameMaster.blocks[c, r];
                var next = c + 1 < w && GameMaster.blocks[c + 1, r].level == b.level ? GameMaster.blocks[c + 1, r]
                    : r + 1 < h && GameMaster.blocks[c, r + 1].level == b.level ? GameMaster.blocks[c, r + 1] : null;
                if (next == null) continue;
                game.Drag(b.Node, next.Node);
                game.Wait(2);
                Assert.True(PlayerInfoHandler.GetScore() > before, "The merge did not score while the service was failing.");
                return PlayerInfoHandler.GetScore();
            }
        throw new InvalidOperationException("No straight pair on the board.");
    }
}
