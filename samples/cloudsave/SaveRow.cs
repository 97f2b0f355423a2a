/*
 * Shows one saved record as a list row: Template makes the row and binds its two cells, then
 * SetData fills them and may be called again to overwrite both.
 */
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
        // Cells follow the order of the widths: 320 for the key, 580 for the value.
        var row = DemoScreen.Row(container, "SaveRow", out var cells, 320, 580);
        return row.Add(new SaveRow { keyText = cells[0], valueText = cells[1] });
    }

    public void SetData(string key, string value)
    {
        keyText.Text = key;
        Ui.ShowText(valueText, value);
    }
}
