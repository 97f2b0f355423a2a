using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.RemoteConfig.Demo;

namespace Glintrow.Samples;

/// <summary>The remote-configuration demo: a developer flag and a fetch whose answer fills the screen.</summary>
public static class RemoteConfigScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Remote configuration", statusLines: 1);
        Button dev, fetch;
        screen.Line(dev = Ui.ToolButton("Devmode=0", 300), fetch = Ui.ToolButton("Fetch", 300, ButtonStyle.Primary));
        var answer = screen.Box();
        screen.Add(new RemoteConfigDemoHandler { setDevButton = dev, fetchButton = fetch, fetchedDataText = answer });
    }
}
