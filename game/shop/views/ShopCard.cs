/*
 * Shows one product on a card, in a variant for gem packs or the removal of ads and one for timed
 * offers. The code that builds a card fills its internal fields first; SetProduct then sets the
 * ribbon, price and buy id in the base class, and the variant replaces the payout icons and writes
 * the title. A language change runs UpdateTexts, which rewrites the texts from the stored product
 * and leaves the icons alone. The countdown of an offer is run separately, through EnableTimer and
 * DisableTimer.
 */
using System.Numerics;
using Components;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.IAP.Models;
using UI.Scripts.Shop;
using UI.UIV2.Scripts.Components;

namespace UI.Scripts;

/// <summary>The card of one product: its price on a buy button, a ribbon, and a row of payout icons.</summary>
public abstract class ShopCard : Component
{
    public Node rect => Node;
    public BuyButton BuyButton { get; internal set; } = null!;
    internal TermLabel priceText = null!;
    internal Node itemsContainer = null!;
    /// <summary>
    /// A card may have no ribbon: HandleRibbon does nothing unless both the node and its label are
    /// set.
    /// </summary>
    internal Node? ribbonObject;
    internal TermLabel? ribbonText;
    protected readonly List<ShopItem> _items = [];
    /// <summary>
    /// Kept apart from _items because the icons are of another type; DestroyAllItems empties both
    /// lists.
    /// </summary>
    protected readonly List<ShopCardItem> _cardItems = [];
    protected ProductModel? _product;
    /// <summary>
    /// Read as each icon is created, so a change must come before SetProduct to take effect.
    /// </summary>
    internal float iconSide = 150;

    public ProductModel? Product => _product;

    protected override void OnEnable() => GameText.Localization.LanguageChanged += OnLanguageChanged;

    protected override void OnDisable() => GameText.Localization.LanguageChanged -= OnLanguageChanged;

    void OnLanguageChanged()
    {
        // Without a product there is nothing to translate, so a card not yet filled is left as it
        // is.
        if (_product != null) UpdateTexts();
    }

    public virtual void UpdateTexts()
    {
        HandleRibbon(_product);
        SetPrice(priceText, _product, 1);
    }

    public virtual void SetProduct(ProductModel? product)
    {
        _product = product;
        HandleRibbon(product);
        SetPrice(priceText, product, 1);
        // A null product leaves an empty id on the button, so the id of an earlier product does
        // not stay behind.
        BuyButton.SetProductId(product?.id ?? "");
    }

    protected static void SetPrice(TermLabel text, ProductModel? product, double priceMultiplier) =>
        text.SetLiteral(ShopPrice.Text(product, priceMultiplier));

    protected void HandleRibbon(ProductModel? product)
    {
        if (ribbonText == null || ribbonObject == null) return;
        // Hidden first, so that a card filled again with a product that has no promotion does not
        // keep the old ribbon.
        ribbonObject.SetActive(false);
        var promotion = product?.GetLocalizationProductPromotion(GameText.Localization.CurrentLanguageCode);
        if (string.IsNullOrEmpty(promotion)) return;
        ribbonObject.SetActive(true);
        ribbonText.SetText(promotion);
    }

    protected void DestroyAllItems()
    {
        foreach (var i in _items) i.Node.Destroy();
        _items.Clear();
        foreach (var i in _cardItems) i.Node.Destroy();
        _cardItems.Clear();
    }

    protected void CreateImagePayout(string? icon, int quantity, string? subType, bool forceHideQuantity)
    {
        var item = ShopItem.Create(itemsContainer, iconSide);
        item.SetItem(icon, quantity, subType, forceHideQuantity);
        _items.Add(item);
        itemsContainer.Get<LayoutGroup>()?.Rebuild();
    }

    /// <summary>
    /// Compares the subtype with the enum member's name, case included; a product with a null
    /// payout list counts as not having it.
    /// </summary>
    protected static bool HasPayout(ProductModel p, ShopCatalogType type) => p.payouts?.Any(o => o.subType == type.ToString()) == true;
}

/// <summary>A gem pack or the removal of ads.</summary>
public sealed class ShopCardNormal : ShopCard
{
    internal TermLabel gemParam = null!;
    internal Node itemLocalize = null!;

    /// <summary>
    /// A null product is logged and refused before the base method runs, so the card keeps the
    /// product, price and buy id it had.
    /// </summary>
    public override void SetProduct(ProductModel? product)
    {
        if (product == null)
        {
            MyDebug.LogException(new ArgumentNullException(nameof(product), "Product is null"));
            return;
        }

        base.SetProduct(product);
        DestroyAllItems();
        // By now the price, ribbon and buy id are set and the old icons are gone; a product
        // without payouts gets no new ones.
        if (product.payouts is not { Count: > 0 })
        {
            MyDebug.LogException(new InvalidOperationException("Product " + product.id + " has no payouts"));
            return;
        }

        var noAdsOnly = ShopHandler.IsNoAdsOnly(product);
        var gem = product.FirstPayout(nameof(ShopCatalogType.Gem));
        // Gems take precedence: a pack of gems plus no ads shows one gem picture. Its quantity is
        // hidden because SetTitle writes the number in the title.
        if (gem != null) CreateImagePayout(ShopHandler.GetGemSprite(product.payouts), 0, nameof(ShopCatalogType.Gem), true);
        else
        {
            var first = product.payouts[0];
            // The payout's own icon wins over the sprite of its subtype; if both are missing, that
            // is logged and the item is still created.
            var icon = first.icon ?? ShopSpritesData.GetSpriteForSubType(first.subType);
            if (icon == null) MyDebug.LogException(new InvalidOperationException("Icon is null for " + product.id));
            CreateImagePayout(icon, first.quantity, nameof(ShopCatalogType.NoAds), false);
            if (first.subType == nameof(ShopCatalogType.NoAds)) itemsContainer.SetActive(noAdsOnly);
        }

        SetTitle(product);
    }

    public override void UpdateTexts()
    {
        base.UpdateTexts();
        SetTitle(_product);
    }

    /// <summary>
    /// Gems alone show gemParam with "Shop/Gems". 500 gems plus no ads show both lines, with
    /// "Shop/GemsPlus" and the value 500. No ads alone shows only itemLocalize, styled to stand by
    /// itself.
    /// </summary>
    public void SetTitle(ProductModel? product)
    {
        if (product == null) return;
        var gem = product.FirstPayout(nameof(ShopCatalogType.Gem));
        gemParam.Node.SetActive(gem != null);
        itemLocalize.SetActive(HasPayout(product, ShopCatalogType.NoAds));
        ShopCards.StyleNoAdsLine(itemLocalize, standsAlone: gem == null);
        if (gem == null) return;
        gemParam.Term = HasPayout(product, ShopCatalogType.NoAds) ? "Shop/GemsPlus" : "Shop/Gems";
        gemParam.SetParameter("value", GameText.Number(gem.quantity));
    }
}

/// <summary>A time-limited offer: its title, every payout as an icon, and its countdown.</summary>
public class ShopCardSpecial : ShopCard
{
    internal UITimer _uiTimer = null!;
    internal TermLabel itemTitle = null!;

    public override void SetProduct(ProductModel? product)
    {
        base.SetProduct(product);
        DestroyAllItems();
        foreach (var payout in product?.payouts ?? [])
        {
            // A subtype that names no catalogue type gets no icon; the other payouts still get theirs.
            if (ShopSpritesData.GetSpritesDataForSubType(payout.subType) is not { } entry) continue;
            // A gem picture here follows the quantity of its own payout, whereas the normal card
            // passes the whole payout list.
            var icon = payout.subType == nameof(ShopCatalogType.Gem) ? ShopSpritesData.GetSpriteForQuantity(payout.quantity) : entry.icon;
            CreateImagePayoutSpecial(icon, payout.quantity, payout.subType);
        }

        SetTitle(product);
    }

    public override void UpdateTexts()
    {
        base.UpdateTexts();
        SetTitle(_product);
    }

    protected void SetTitle(ProductModel? product)
    {
        if (product == null) return;
        itemTitle.SetText(product.GetLocalizationTitle(GameText.Localization.CurrentLanguageCode) ?? "");
    }

    /// <summary>
    /// One payout icon. Unlimited gems show their hours under the picture, which a payout icon leaves out, so that
    /// the offer says how long they last.
    /// </summary>
    public virtual void CreateImagePayoutSpecial(string? icon, int quantity, string? type)
    {
        if (type != nameof(ShopCatalogType.UnLimitGem))
        {
            CreateImagePayout(icon, quantity, type, false);
            return;
        }

        var item = ShopCardItem.Create(itemsContainer, iconSide);
        item.SetItem(icon, quantity);
        // Registered here so that DestroyAllItems removes it at the next SetProduct.
        _cardItems.Add(item);
        itemsContainer.Get<LayoutGroup>()?.Rebuild();
    }

    /// <summary>
    /// SetProduct does not start the countdown; the caller does so here with the time to show.
    /// </summary>
    public void EnableTimer(TimeSpan timeSpan) => _uiTimer.EnableTimer(timeSpan);

    public void DisableTimer() => _uiTimer.DisableTimer();
}
