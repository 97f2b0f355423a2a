using Engine;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Journeys;

public class StillScreenTest : GameTest
{
    [Theory]
    [InlineData("Menu")]
    [InlineData("Game")]
    public void A_still_screen_draws_nothing_and_allocates_nothing(string scene) => Play(new GameSetup { Scene = scene }, game =>
    {
        game.Wait(4);
        var drawn = Renderer.FramesDrawn;
        game.Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(drawn, Renderer.FramesDrawn);
        Assert.Equal(0, allocated);
    });
}
