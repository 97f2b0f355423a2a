using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Glintrow.UI;

namespace Glintrow.Tests.Journeys;

public class StillScreenTest
{
    [Fact]
    public void A_still_screen_of_the_themes_pieces_draws_nothing_and_allocates_nothing() => Isolated.Run(static scene =>
    {
        global::Engine.Text.Fonts.Register(global::Engine.Text.FontWeight.Bold, Glintrow.Assets.Bytes("fonts/Vazirmatn-Bold.ttf"));
        using var host = new HeadlessHost();
        scene.Root.AddChild(Ui.Sky());
        scene.Root.AddChild(Ui.Popup("Title/Paused",
            Ui.Row(Ui.IconToggle(Icons.Sound, Icons.SoundOff), Ui.IconToggle(Icons.Haptic, Icons.HapticOff)),
            Ui.PrimaryButton("Button/Resume"),
            Ui.Row(Ui.Button(Icons.Restart, "Button/Restart"), Ui.Button(Icons.Home, "Button/Home"))));
        host.Steps(120);
        var drawn = Renderer.FramesDrawn;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(drawn, Renderer.FramesDrawn);
    });
}
