using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.Analytics.BuildData.Constants;
using static Glintrow.UI.Ui;

namespace Glintrow.Standins.Stores;

/// <summary>
/// The test stores' payment sheet, drawn in the game's window above everything: the product, its price in the
/// store's own form, and pay or cancel. It is marked as a test; no money moves and nothing leaves the machine.
/// </summary>
public static class TestPaySheet
{
    /// <summary>Answers every sheet at once without drawing it (true pays, false cancels); null draws the sheet.</summary>
    public static bool? AutoAnswer { get; set; }

    static Node? open;

    public static bool IsOpen => open is { IsDestroyed: false };

    /// <summary>
    /// Asks the player to pay <paramref name="price"/> for the product <paramref name="productId"/> in
    /// <paramref name="store"/>; <paramref name="answer"/> runs on a later frame with true for pay. The sheet
    /// speaks the game's language as it opens: the store's name and the product's title from the catalogue in it.
    /// </summary>
    public static void Ask(Store store, string productId, string price, Action<bool> answer)
    {
        if (AutoAnswer is { } auto)
        {
            MainThread.Run(() => answer(auto));
            return;
        }

        Close();
        var pay = Button(Icons.Check, "Button/Pay", ButtonStyle.Buy);
        var cancel = Button(Icons.Close, "Button/Cancel");
        var storeLine = Text("Store/TestSheet", Metrics.TextSmall, new Vector2(780, 50), Palette.Gold);
        storeLine.Get<TermLabel>()!.SetParameter("store", GameText.Get("Store/" + store));
        var name = Text("", Metrics.TextHeading, new Vector2(780, 72));
        name.Get<TermLabel>()!.SetText(StorePriceList.Find(store, productId)?.Title ?? productId);
        var amount = Text("", Metrics.TextTitle, new Vector2(780, 90), Palette.Buy);
        amount.Get<TermLabel>()!.SetText(price);
        var sheet = Popup("Store/Title", storeLine, name, amount, Paragraph("Store/NoMoney", 780, 2), Row(cancel.Node, pay.Node));
        sheet.Name = "TestPaySheet";
        sheet.SortingOrder = global::UI.Scripts.ScreenLayers.Toast - 10;
        SceneManager.Persistent.Root.AddChild(sheet.Fill());
        open = sheet;
        var answered = false;
        void Answer(bool paid)
        {
            if (answered) return;
            answered = true;
            Close();
            MainThread.Run(() => answer(paid));
        }

        pay.onClick += () => Answer(true);
        cancel.onClick += () => Answer(false);
    }

    public static void Close()
    {
        open?.Destroy();
        open = null;
    }
}
