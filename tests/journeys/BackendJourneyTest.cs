/*
 * Starts real local services and counts the players registered in their data folders after the
 * games have played. One test restarts a game on the same folder and follows its player and board
 * width through three runs; the other gives a game a port that is already taken and checks which
 * service it registers with. The final counts are read after the service has stopped.
 */
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User;

namespace Glintrow.Tests.Journeys;

/// <summary>The game against the real local service over a socket.</summary>
public class BackendJourneyTest : GameTest
{
    [Fact]
    public async Task A_first_run_registers_once_and_a_restart_keeps_the_player_and_follows_the_configured_grid()
    {
        var serverData = NewDataFolder();
        var gameData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            var setup = new GameSetup { Scene = "Game", DataFolder = gameData, Backend = server.Address.ToString() };
            await Task.Run(() => Play(setup, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
                Assert.False(string.IsNullOrEmpty(UserPlayerPrefs.UserInfo.uuid));
                // Kept in the game's own preferences, because the next run is a new start on the
                // same data folder and its static lambda can capture no local.
                global::Engine.Storage.Prefs.SetString("test.uuid", UserPlayerPrefs.UserInfo.uuid);
            }));

            // The replacement matches this exact text, spacing included; if the file were written
            // differently, the width would stay 5 and the last run would fail.
            File.WriteAllText(Path.Combine(serverData, "remote-config.json"),
                File.ReadAllText(Path.Combine(serverData, "remote-config.json")).Replace("\"width\": 5", "\"width\": 6"));

            await Task.Run(() => Play(setup, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Assert.Equal(global::Engine.Storage.Prefs.GetString("test.uuid"), UserPlayerPrefs.UserInfo.uuid);
            }));
            // A third run is needed because a board follows the configuration stored before it:
            // the second run fetches width 6, and this one builds with it.
            await Task.Run(() => Play(setup, static game =>
            {
                game.Wait(1);
                Assert.Equal(6, GameMaster.blocks.GetLength(0));
            }));
        }
        finally
        {
            await server.StopAsync();
        }
        // Three starts must leave one player; a start that registered anew would make it more.
        Assert.Equal(1, ServerRecords.RealPlayers(serverData));
    }

    [Fact]
    public async Task A_second_game_whose_port_another_games_service_holds_registers_only_with_its_own()
    {
        var otherData = NewDataFolder();
        var other = await KelpServer.StartAsync(otherData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            // The requested port is the one the other service is already listening on, so the game
            // has to reach its own service elsewhere.
            var setup = new GameSetup { Desktop = true, ServicePort = other.Address.Port, ClockFollowsFrames = true };
            await Task.Run(() => Play(setup, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 30), "The game never became ready against its own service.");
                Assert.Equal(1, ServerRecords.RealPlayers(Path.Combine(game.DataFolder, "server")));
            }));
        }
        finally
        {
            await other.StopAsync();
        }
        // A registration that strayed to the service holding the port would be counted here.
        Assert.Equal(0, ServerRecords.RealPlayers(otherData));
    }
}
