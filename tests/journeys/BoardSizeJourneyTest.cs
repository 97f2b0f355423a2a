using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.GridConfig;

namespace Glintrow.Tests.Journeys;

/// <summary>The board size the service asks for, as the next start builds it.</summary>
public class BoardSizeJourneyTest : GameTest
{
    /// <summary>
    /// The size the service gives and the board the next start builds: up to 8 columns and 9 rows as asked (a side
    /// below 2 raised to 2), and beyond that the default board, with the reason in the log. Every board built keeps its
    /// blocks at least 112 units of the 1080-wide layout (7 mm on a phone) and is there within a second.
    /// </summary>
    [Theory]
    [InlineData(6, 8, 6, 8)]
    [InlineData(8, 9, 8, 9)]
    [InlineData(1, 1, 2, 2)]
    [InlineData(9, 9, 5, 7)]
    [InlineData(8, 10, 5, 7)]
    [InlineData(30, 30, 5, 7)]
    [InlineData(100, 100, 5, 7)]
    public Task A_board_size_from_the_service_is_played_only_where_a_finger_can_aim(int width, int height, int builtWidth, int builtHeight) => LocalService.RunAsync(async service =>
    {
        var folder = NewDataFolder();
        await Task.Run(() => Play(new GameSetup { DataFolder = folder, Backend = service, Desktop = true }, (width, height), static (game, asked) =>
            Assert.True(game.WaitForWorkers(() => GridConfigPlayerPrefs.CurrentInstance.width != asked.width || GridConfigPlayerPrefs.CurrentInstance.height != asked.height, 40),
                "The service's board size never arrived.")));

        var setup = new GameSetup { DataFolder = folder, Backend = service, Desktop = true, Scene = "Game" };
        await Task.Run(() => Play(setup, (width, height), (builtWidth, builtHeight), static (game, asked, built) =>
        {
            var clock = Stopwatch.StartNew();
            Assert.True(game.WaitUntil(() => GameMaster.blocks is { Length: > 0 } && GameMaster.blocks.Cast<BlockController>().All(b => b.Exists()), 1), "No board was built within a second of game time.");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"The board took {clock.Elapsed.TotalSeconds:0.0} s to build.");
            Assert.Equal((built.builtWidth, built.builtHeight), (GameMaster.blocks.GetLength(0), GameMaster.blocks.GetLength(1)));
            Assert.All(GameMaster.blocks.Cast<BlockController>(), b => Assert.True(b.Node.Size.X >= 112, $"A block is {b.Node.Size.X} units wide."));
            var refused = game.LogLines.Any(l => l.Contains($"configured board of {asked.width} x {asked.height}", StringComparison.Ordinal));
            Assert.Equal((built.builtWidth, built.builtHeight) == (5, 7) && (asked.width, asked.height) != (5, 7), refused);
            Assert.Equal(0, global::Engine.Log.ExceptionCount);
        }));
    }, remoteConfigs: configs => configs["grid_config"] = new JsonObject { ["width"] = width, ["height"] = height });
}
