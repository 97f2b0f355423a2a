using System.Numerics;
using Engine;
using Glintrow.UI;
using SkiaSharp;
using UI.Scripts.Shop;
using UI.UIV2.Scripts.Components;

namespace UI.Scripts;

/// <summary>The shop's pieces, built from the theme's: cards, the price button, the ribbon and the payout row.</summary>
public static class ShopCards
{
    public const float CardWidth = 960;

    // The words between the picture and the price button, narrow enough that the button keeps clear of the card's edge.
    const float WordsWidth = 280;

    /// <summary>A gem pack or no-ads card: the pack's picture, its gem line, and the green price button.</summary>
    public static ShopCardNormal Normal(Node parent)
    {
        var panel = Ui.Panel(new Vector2(CardWidth, 250));
        panel.Name = "ShopCardNormal";
        var card = panel.Add<ShopCardNormal>();
        card.iconSide = 160;
        card.itemsContainer = PayoutRow();
        var gemLine = Ui.Text("Shop/Gems", Metrics.TextHeading, new Vector2(WordsWidth, 70));
        gemLine.Add<ShrinkToText>();
        card.gemParam = gemLine.Get<TermLabel>()!;
        var noAds = Ui.Text("NoAds", Metrics.TextBody, new Vector2(WordsWidth, 56), Palette.TextSoft);
        card.itemLocalize = noAds;
        var words = Ui.Stack(gemLine, noAds);
        words.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        var buy = PriceButton(out card.priceText);
        card.BuyButton = buy;
        var row = Ui.Row(Slot(card.itemsContainer, 200), Slot(words, WordsWidth), buy.Node);
        panel.AddChild(row);
        AddRibbon(card, panel);
        parent.AddChild(panel);
        return card;
    }

    /// <summary>The no-ads line reads as a note under a gem line, and as the card's title when it stands alone.</summary>
    public static void StyleNoAdsLine(Node line, bool standsAlone)
    {
        if (line.Get<Label>() is not { } label) return;
        label.Color = standsAlone ? Palette.Text : Palette.TextSoft;
        label.FontSize = standsAlone ? Metrics.TextHeading : Metrics.TextBody;
    }

    /// <summary>A time-limited offer card: title and countdown above, the payout icons, the price button.</summary>
    public static T Special<T>(Node parent, float width = CardWidth) where T : ShopCardSpecial, new()
    {
        var panel = Ui.Panel(new Vector2(width, 400), Palette.PanelHigh);
        panel.Name = typeof(T).Name;
        panel.Get<Image>()!.BorderColor = Palette.Gold;
        var card = panel.Add<T>();
        card.iconSide = 140;
        var title = Ui.Text("", Metrics.TextHeading, new Vector2(width - 360, 70), Palette.Gold);
        card.itemTitle = title.Get<TermLabel>()!;
        var timer = Timer(out card._uiTimer);
        var top = Ui.Row(title, timer);
        card.itemsContainer = PayoutRow();
        var buy = PriceButton(out card.priceText);
        card.BuyButton = buy;
        var body = Ui.Stack(top, Slot(card.itemsContainer, width - 120, 190), buy.Node);
        body.Get<LayoutGroup>()!.Spacing = Metrics.Space2;
        body.Get<LayoutGroup>()!.Padding = Metrics.Space4;
        panel.AddChild(body);
        // The card grows to what it holds, so that a description added under the title stays inside it.
        panel.Add<FitToChild>().Child = body;
        AddRibbon(card, panel);
        parent.AddChild(panel);
        return card;
    }

    /// <summary>The green button that shows a price and buys.</summary>
    public static BuyButton PriceButton(out TermLabel price)
    {
        var b = Ui.Button(null!, "", ButtonStyle.Buy);
        b.Node.Name = "Buy";
        price = b.Node.GetInChildren<TermLabel>(true)!;
        return b.Node.Add<BuyButton>();
    }

    /// <summary>A clock and a countdown label, shown while the countdown runs.</summary>
    public static Node Timer(out UITimer timer)
    {
        var text = Ui.Text("", Metrics.TextBody, new Vector2(200, 56));
        text.Add<ShrinkToText>();
        var row = Ui.Row(Picture(ShopArt.Clock, 56), text);
        row.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        row.Name = "Timer";
        timer = row.Add<UITimer>();
        timer.timerText = text.Get<TermLabel>();
        timer.timerParent = row;
        return row;
    }

    /// <summary>One of the shop's pictures at the given side.</summary>
    public static Node Picture(string art, float side)
    {
        var n = new Node("Picture") { Size = new Vector2(side) };
        var img = n.Add<Image>();
        img.Picture = ShopArt.Picture(art);
        img.RaycastTarget = false;
        return n;
    }

    public static Node PayoutRow()
    {
        var row = Ui.Row();
        row.Name = "Payouts";
        row.Get<LayoutGroup>()!.Spacing = Metrics.Space3;
        return row;
    }

    // A fixed-size holder that centres its content, so that rows keep their columns whatever a card shows.
    static Node Slot(Node content, float width, float height = 200)
    {
        var slot = new Node("Slot") { Size = new Vector2(width, height) };
        slot.AddChild(content);
        content.Anchor(new Vector2(0.5f), new Vector2(0.5f));
        return slot;
    }

    static void AddRibbon(ShopCard card, Node panel)
    {
        var ribbon = new Node("Ribbon", panel) { Size = new Vector2(220, 60) };
        var corner = GameText.IsRightToLeft ? new Vector2(1, 1) : new Vector2(0, 1);
        ribbon.Anchor(corner, corner);
        ribbon.Position = new Vector2(GameText.IsRightToLeft ? -30 : 30, 24);
        var img = ribbon.Add<Image>();
        img.Color = Palette.Danger;
        img.CornerRadius = 30;
        img.ShadowBlur = 12;
        img.ShadowColor = Palette.Shadow;
        img.ShadowOffset = new SKPoint(0, 6);
        var text = Ui.Text("", Metrics.TextSmall, new Vector2(200, Ui.LineHeight(Metrics.TextSmall)));
        ribbon.AddChild(text);
        card.ribbonObject = ribbon;
        card.ribbonText = text.Get<TermLabel>();
        ribbon.SetActive(false);
    }
}
