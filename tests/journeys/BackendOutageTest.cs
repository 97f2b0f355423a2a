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
    [Theory]
    [InlineData(Outage.Down)]
    [InlineData(Outage.Hang)]
    [InlineData(Outage.ServerError)]
    [InlineData(Outage.EmptyObject)]
    [InlineData(Outage.Garbage)]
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
