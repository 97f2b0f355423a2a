using System.Numerics;
using Components;
using Engine;
using Glintrow.UI;
using Quillmoor.IAP.Models;
using UI.UIV2.Scripts.Components;

namespace UI.Scripts;

/// <summary>
/// The starter kit in small, for the out-of-moves pop-up: price, ribbon, payout icons and a buy button. It shows
/// itself only while the offer is live, and hides when the offer ends or is bought.
/// </summary>
public sealed class StarterKitMiniBanner : Component
{
    TermLabel price = null!;
    Node itemsContainer = null!;
    BuyButton buyButton = null!;
    TermLabel ribbonText = null!;
    Node ribbonObject = null!;
    readonly List<ShopItem> _items = [];

    public BuyButton Buy => buyButton;

    /// <summary>The banner, hidden until the starter kit is live.</summary>
    public static StarterKitMiniBanner Create(Node parent)
    {
        var panel = Ui.Panel(new Vector2(780, 220), Palette.PanelHigh);
        panel.Name = nameof(StarterKitMiniBanner);
        panel.Get<Image>()!.BorderColor = Palette.Gold;
        var banner = panel.Add<StarterKitMiniBanner>();
        banner.itemsContainer = ShopCards.PayoutRow();
        // Three payouts and the price fit the panel with room to spare at either end.
        banner.itemsContainer.Get<LayoutGroup>()!.Spacing = Metrics.Space2;
        banner.itemsContainer.Size = new Vector2(320, 150);
        var buy = ShopCards.PriceButton(out banner.price);
        banner.buyButton = buy;
        panel.AddChild(Ui.Row(banner.itemsContainer, buy.Node));
        var ribbon = new Node("Ribbon", panel) { Size = new Vector2(260, 56) };
        var corner = GameText.IsRightToLeft ? new Vector2(1, 1) : new Vector2(0, 1);
        ribbon.Anchor(corner, corner);
        ribbon.Position = new Vector2(GameText.IsRightToLeft ? -30 : 30, 22);
        var img = ribbon.Add<Image>();
        img.Color = Palette.Danger;
        img.CornerRadius = 28;
        var text = Ui.Text("", Metrics.TextSmall, new Vector2(240, Ui.LineHeight(Metrics.TextSmall)));
        ribbon.AddChild(text);
        banner.ribbonText = text.Get<TermLabel>()!;
        banner.ribbonObject = ribbon;
        parent.AddChild(panel);
        panel.SetActive(false);
        // The banner listens while hidden too, so that it can show itself.
        banner.Subscribe();
        return banner;
    }

    const float PayoutSize = 96;

    bool subscribed;

    void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        ShopHandler.OnTimeLimitedProductShow += OnShow;
        ShopHandler.OnTimeLimitedProductHide += OnHide;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        if (ShopHandler.StarterKitProduct.Product is { } p && ShopHandler.CanShowStarterPack()) Show(p);
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        ShopHandler.OnTimeLimitedProductShow -= OnShow;
        ShopHandler.OnTimeLimitedProductHide -= OnHide;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
    }

    // A banner that was never shown was never switched on, so its own destruction passes unannounced: it stops
    // listening when its scene goes, or the offer's events would keep that whole scene alive.
    void OnSceneUnloaded(Scene _)
    {
        if (Node.IsDestroyed) Unsubscribe();
    }

    void OnShow(ShopHandler.ProductWithTimeSpan record)
    {
        if (record.Product != null && record.Product.id == ShopHandler.GetStarterKitProductId()) Show(record.Product);
    }

    void OnHide(ProductModel? product)
    {
        if (product != null && product.id == ShopHandler.GetStarterKitProductId()) Node.SetActive(false);
    }

    void Show(ProductModel product)
    {
        Node.SetActive(true);
        SetProduct(product);
    }

    public void SetProduct(ProductModel product)
    {
        if (!Node.ActiveInHierarchy && !Node.ActiveSelf) return;
        buyButton.SetProductId(product.id);
        price.SetLiteral(ShopPrice.Whole(product));
        HandleRibbon(product);
        DestroyAllItems();
        foreach (var payout in product.payouts ?? [])
            if (UI.Scripts.Shop.ShopSpritesData.GetSpritesDataForSubType(payout.subType) != null)
                CreateImagePayout(OfferPieces.IconOf(payout), payout.quantity, payout.subType, false);
    }

    public void HandleRibbon(ProductModel product)
    {
        ribbonObject.SetActive(false);
        var promotion = product.GetLocalizationProductPromotion(GameText.Localization.CurrentLanguageCode);
        if (string.IsNullOrEmpty(promotion)) return;
        ribbonObject.SetActive(true);
        ribbonText.SetText(promotion);
    }

    public void DestroyAllItems()
    {
        foreach (var i in _items) i.Node.Destroy();
        _items.Clear();
    }

    public void CreateImagePayout(string? icon, int quantity, string? subType, bool forceHideQuantity)
    {
        var item = ShopItem.Create(itemsContainer, PayoutSize);
        item.SetItem(icon, quantity, subType, forceHideQuantity);
        _items.Add(item);
        itemsContainer.Get<LayoutGroup>()?.Rebuild();
    }
}
