/*
 * Puts together the screen's verify button, column captions and list, then hands them to a
 * PurchasingDemoHandler, which does the work from there.
 */
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Purchasing.Demo;

namespace Glintrow.Samples;

/// <summary>The web-payment demo: the catalogue with buy buttons, and verification of pending purchases.</summary>
public static class WebPaymentScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Web payment", statusLines: 2);
        var verify = Ui.ToolButton("Verify purchases", 400, ButtonStyle.Primary);
        screen.Line(verify);
        // The six captions follow the order of the cells in ItemRow.Template, so a column moved
        // there has to move here.
        screen.Text(1, "Can buy · SKU · Price · Item · Inventory · Currency");
        screen.List(out var content);
        screen.Add(new PurchasingDemoHandler { itemRowTemplate = ItemRow.Template, shopContainer = content, resultText = screen.Status, verifyButton = verify });
    }
}
