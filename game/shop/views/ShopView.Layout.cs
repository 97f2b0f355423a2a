using System.Numerics;
using Engine;
using Glintrow.UI;
using Ottervale.InGameCurrency.Scripts.Models;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public partial class ShopView
{
    protected override int DrawOrder => Standalone ? ScreenLayers.Popup : ScreenLayers.Hud;

    /// <summary>True for a shop that draws above the current screen, with its own back button (the game scene's).</summary>
    protected virtual bool Standalone => false;

    protected override Node BuildLayout()
    {
        var layer = Layer("Shop");
        // Over the board the sky fills the window and the shop's own pieces keep to the central column, as the
        // game screen's do; in the menu the tab is in the menu's column already.
        var page = layer;
        if (Standalone)
        {
            var sky = Sky();
            sky.Name = "Backdrop";
            layer.AddChild(sky);
            page = Column("ShopColumn");
            layer.AddChild(page);
        }

        var support = IconButton(Glintrow.UI.Settings.SettingIcons.Chat);
        support.Node.Name = "Support";
        supportButton = support.Node.Add<SupportButton>();
        supportButton._button = support;
        supportButton.hasPopupAnimation = true;
        supportButton._animator = PopIn(support.Node);
        if (Standalone)
        {
            var title = Text("Tab/Shop", Metrics.TextTitle, new Vector2(700, 96));
            page.AddChild(title);
            title.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            title.Position = new Vector2(0, -Metrics.Space5 - 40);
            backButton = IconButton(GameText.IsRightToLeft ? Icons.Forward : Icons.Back);
            page.AddChild(backButton.Node);
            TopCorner(backButton.Node, readingStart: true, new Vector2(Metrics.Space4, Metrics.Space5 + 20));
            page.AddChild(support.Node);
            TopCorner(support.Node, readingStart: false, new Vector2(Metrics.Space4, Metrics.Space5 + 20));
        }
        else layer.AddChild(TabHeader("Tab/Shop", end: support.Node));

        var viewport = new Node("Scroll", page);
        // Over the board the shop fills the window, so its list stops above the banner's strip itself.
        if (Standalone)
        {
            viewport.AnchorMin = Vector2.Zero;
            viewport.AnchorMax = Vector2.One;
            viewport.Size = new Vector2(0, -(300 + Metrics.BannerStrip));
            viewport.Position = new Vector2(0, -110 + Metrics.BannerStrip / 2);
        }
        else BetweenHeaderAndTabBar(viewport);
        scrollRect = viewport.Add<ScrollView>();

        shopStatus = StatusMessageElement.Create("Msg/Shop Unavailable", 800, 120);
        page.AddChild(shopStatus.Node);
        shopStatus.Node.Anchor(new Vector2(0.5f, 0.55f));
        return layer;
    }

    // The list exists once the scroller is live.
    protected override void OnCreate()
    {
        base.OnCreate();
        scrollViewContent = scrollRect.Content;
        var g = scrollViewContent.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Vertical;
        g.Spacing = Metrics.Space4;
        g.Padding = Metrics.Space3;
        g.FitContent = true;

        freeGemCard = FreeGemCard.Create(scrollViewContent);
        starterKitContainer = Group("StarterKit");
        starterKitItem = StarterKitItem.Create(starterKitContainer);
        specialOfferContainer = Group("Offers");
        shopCardContainer = Group("Packs");

    }

    Node Group(string name)
    {
        var n = new Node(name, scrollViewContent) { Size = new Vector2(ShopCards.CardWidth, 0) };
        var g = n.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Vertical;
        g.Spacing = Metrics.Space4;
        g.FitContent = true;
        return n;
    }
}

/// <summary>The game scene's shop: opened by a shop button or a tap on a gem counter over the board, closed by its back button.</summary>
public sealed class GameShopView : ShopView
{
    protected override bool Standalone => true;

    // The game scene has no tab bar to open the shop on a gem counter's tap; its own shop answers it.
    protected override void OnEnable()
    {
        base.OnEnable();
        CurrencyDisplay.onCurrencyButtonClicked += ShowTab;
    }

    protected override void OnDisable()
    {
        CurrencyDisplay.onCurrencyButtonClicked -= ShowTab;
        base.OnDisable();
    }
}
