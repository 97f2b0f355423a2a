using Engine;
using Glintrow.Samples.Frame;

namespace Glintrow.Samples;

/// <summary>The scene the samples open on: the hub's buttons and a word on what they do.</summary>
public static class HubScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Glintrow samples");
        screen.Status.Text = "Each button above opens a demo of one backend service or developer tool. "
            + "The demos talk to the backend this window was started against.";
    }
}
