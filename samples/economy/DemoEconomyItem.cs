/*
 * Shows one balance as a two-cell row and remembers its identifier, which the economy handler
 * reads back to fill its drop-down and to tell items from currencies.
 */
using System.Globalization;
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;

namespace Quillmoor.Kelp.Economy.Demo;

/// <summary>One balance: the identifier of a currency or item and how much the player holds.</summary>
public sealed class DemoEconomyItem : Component
{
    public Label identifierText = null!;
    public Label balanceText = null!;

    public string Identifier { get; private set; } = "";

    public static DemoEconomyItem Template(Node container)
    {
        var row = DemoScreen.Row(container, "EconomyItem", out var cells, 560, 300);
        return row.Add(new DemoEconomyItem { identifierText = cells[0], balanceText = cells[1] });
    }

    public void Setup(string identifier, int balance)
    {
        Identifier = identifier;
        identifierText.Text = identifier;
        // The invariant culture keeps the text independent of the device's language: 1500 becomes
        // "1500", with no group separator.
        balanceText.Text = balance.ToString(CultureInfo.InvariantCulture);
    }
}
