using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Demo;

namespace Glintrow.Samples;

/// <summary>The core demo: the start of the backend client, the player record and the token events.</summary>
public static class CoreScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Core", statusLines: 1);
        var start = Ui.ToolButton("Initialize", 360);
        screen.Line(start);
        var box = screen.Box();
        // The starter lives for the run; its status line is the one of the scene that made it.
        var starter = new Node("Initializer", scene.Root);
        starter.Add(new Initializer { statusText = screen.Status });
        screen.Add(new DemoDataFiller { dataBox = box });
        start.onClick += Initializer.Initialize;
        screen.Status.Text = KelpServices.Ready ? "Kelp SDK ready" : "Starting...";
    }
}
