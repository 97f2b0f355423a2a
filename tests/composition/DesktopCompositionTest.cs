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
}
