using System.Numerics;
using Engine;
using Glintrow.UI;
using UI.Scripts;

namespace Ottervale.InGameCurrency.Scripts.Models;

public partial class CurrencyDisplay
{
    /// <summary>
    /// A gem counter under <paramref name="parent"/>: a pill with the gem, the balance and a plus sign, tappable.
    /// Its gems fly over everything on <paramref name="flightLayer"/>, a full-canvas layer. A layer of its own
    /// (<see cref="FlightLayer"/>) is raised further while they fly; a screen's own layer is not, so a pop-up's
    /// counter never lifts its pop-up over the screens in front of it.
    /// </summary>
    public static CurrencyDisplay Create(Node parent, Node flightLayer)
    {
        var pill = Ui.Panel(new Vector2(330, 104), Palette.PanelLow, 52);
        pill.Name = nameof(CurrencyDisplay);
        parent.AddChild(pill);
        var button = pill.Add<Button>();
        var row = Ui.GemAmount(Metrics.TextHeading, out var amount);
        pill.AddChild(row);
        var icon = row.Children[0];
        var plus = Ui.Text("", Metrics.TextHeading, new Vector2(56, 72), Palette.Buy);
        plus.Get<TermLabel>()!.SetLiteral("+");
        plus.Name = "Plus";
        row.AddChild(plus);
        row.Get<LayoutGroup>()!.Rebuild();
        var timer = Ui.Text("", Metrics.TextHeading, new Vector2(300, 72), Palette.Gold);
        timer.Name = "Timer";
        pill.AddChild(timer);
        timer.SetActive(false);
        var spawn = new Node("GemSpawn", flightLayer) { Size = new Vector2(72) };
        var display = new CurrencyDisplay { Enabled = false };
        pill.Add(display);
        display.currencyText = amount;
        display.currencyImage = icon;
        display.targetCanvas = flightLayer;
        display.moneyObjToInstantiate = spawn;
        display.currencyButton = button;
        display.plusButton = plus;
        display.timerObject = timer;
        display.timerText = timer.Get<TermLabel>();
        display.canvas = flightLayer.Get<ViewBase>() == null ? flightLayer : null;
        display.Enabled = true;
        return display;
    }

    /// <summary>The layer that flying gems cross: over the pop-ups, under the toasts.</summary>
    public static Node FlightLayer(Node root)
    {
        var layer = Ui.Layer("GemFlight");
        layer.BlocksRaycasts = false;
        layer.SortingOrder = ScreenLayers.Loading - 10;
        root.AddChild(layer);
        return layer;
    }
}
