using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;

namespace Quillmoor.Kelp.CloudSave.Demo;

/// <summary>One record of the local cloud-save copy: its key and value.</summary>
public sealed class SaveRow : Component
{
    public Label keyText = null!;
    public Label valueText = null!;

    public static SaveRow Template(Node container)
    {
        var row = Ui.ToolRow(DemoScreen.Width - 2 * Metrics.Space2, 320, 580);
        row.Name = "SaveRow";
        container.AddChild(row);
        return row.Add(new SaveRow { keyText = row.Children[0].Get<Label>()!, valueText = row.Children[1].Get<Label>()! });
    }

    public void SetData(string key, string value)
    {
        keyText.Text = key;
        valueText.Text = value;
    }
}
