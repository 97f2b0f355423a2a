using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;

namespace Glintrow.Tests.Composition;

/// <summary>The game as the desktop puts it together: its stand-ins and its own local service.</summary>
public class DesktopCompositionTest : GameTest
{
    [Fact]
    public void The_desktop_game_registers_with_its_own_local_service() => Play(new GameSetup { Desktop = true, ClockFollowsFrames = true }, static game =>
    {
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 30), "The game never became ready against its local service.");
        // What the game sends before its service listens waits for it: nothing is refused and tried again.
        Assert.DoesNotContain(game.LogLines, l => l.Contains("Connection refused", StringComparison.Ordinal) || l.Contains("Attempting retry", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "server", "remote-config.json")));
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    /// <summary>Every store a build may be published on: each is served the shop of its own build.</summary>
    public static TheoryData<string> Stores => new() { "GooglePlay", "AppStore", "Myket", "CafeBazaar", "LandingPage" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_first_start_on_its_own_service_logs_no_configuration_warning(string store) =>
        Play(new GameSetup { Desktop = true, ClockFollowsFrames = true, Store = store }, static game =>
        {
            Assert.True(game.WaitUntil(() => Quillmoor.RemoteConfig.RemoteConfigController.DataFilledOnce, 30), "The configuration never came.");
            game.Wait(1);
            // A warning about the configuration then means that the service and the game disagree on something.
            Assert.DoesNotContain(game.LogLines, l => l.Contains("Failed to parse", StringComparison.Ordinal) || l.Contains("Failed to get remote config", StringComparison.Ordinal));
            // The shop the service leaves to each build is the offline catalogue of the build's own store.
            Assert.Equal(global::Engine.Storage.JsonGeneral.ToJson(new Quillmoor.RemoteConfig.Models.ShopConfig.ShopConfig()),
                global::Engine.Storage.JsonGeneral.ToJson(Quillmoor.RemoteConfig.Models.ShopConfig.ShopConfigPlayerPrefs.CurrentInstance));
        });
}
