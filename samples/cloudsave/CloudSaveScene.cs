/*
 * Builds the cloud-save screen from top to bottom, two fields, two buttons and a list, then hands
 * those controls to a CloudSaveDemoHandler added on the screen's own node.
 */
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.CloudSave.Demo;

namespace Glintrow.Samples;

/// <summary>The cloud-save demo: save and load a record, and the list of the local copy.</summary>
public static class CloudSaveScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Cloud save", statusLines: 2);
        var key = Ui.ToolField("Key", 380);
        var value = Ui.ToolField("Value", 600);
        screen.Line(key.Node, value.Node);
        Button save, load;
        screen.Line(save = Ui.ToolButton("Save", 300, ButtonStyle.Primary), load = Ui.ToolButton("Load", 300));
        screen.List(out var content);
        // The handler comes last because it needs the controls made above. SaveRow.Template is
        // passed as a method, so no row exists until it is called with a container.
        screen.Add(new CloudSaveDemoHandler
        {
            saveRowTemplate = SaveRow.Template,
            saveRowsContainer = content,
            keyInput = key,
            valueInput = value,
            saveButton = save,
            loadButton = load,
            statusText = screen.Status,
        });
    }
}
