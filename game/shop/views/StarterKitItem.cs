/*
 * Builds the shop's starter-kit card and the small label pieces and payout icon lookups that
 * offers use. Create makes the card and hangs a struck-through price label beside its buy button.
 * SetProduct and UpdateTexts run the base card's work first, then write that label, which the base
 * class does not know of. OfferPieces keeps no state, and StarterKitMiniBanner takes its payout
 * icons from it too.
 */
using Components;
using Engine;
using Glintrow.UI;
using Quillmoor.IAP.Models;
using UI.Scripts.Shop;

namespace UI.Scripts;

/// <summary>The shop's starter-kit row: product, struck-through "before" price, payout icons and countdown.</summary>
public sealed class StarterKitItem : ShopCardSpecial
{
    /// <summary>
    /// Null until Create assigns it, so Create must finish before SetProduct or UpdateTexts runs.
    /// </summary>
    internal TermLabel discountPriceText = null!;

    public static StarterKitItem Create(Node parent)
    {
        var item = ShopCards.Special<StarterKitItem>(parent);
        item.discountPriceText = OfferPieces.StruckPrice(item.BuyButton.Node.Parent!);
        return item;
    }

    public override void SetProduct(ProductModel? product)
    {
        base.SetProduct(product);
        SetPrice(discountPriceText, product, 2);
    }

    public override void UpdateTexts()
    {
        base.UpdateTexts();
        SetPrice(discountPriceText, _product, 2);
    }
}

/// <summary>Small pieces of the offers.</summary>
public static class OfferPieces
{
    /// <summary>A soft, struck-through price placed in <paramref name="parent"/>, for the "before" price.</summary>
    public static TermLabel StruckPrice(Node parent)
    {
        var n = Ui.Text("", Metrics.TextBody, new System.Numerics.Vector2(400, 56), Palette.TextSoft);
        n.Name = "Before";
        n.Add<ShrinkToText>();
        var strike = new Node("Strike", n);
        strike.AnchorMin = new System.Numerics.Vector2(0.1f, 0.5f);
        strike.AnchorMax = new System.Numerics.Vector2(0.9f, 0.5f);
        strike.Size = new System.Numerics.Vector2(0, 5);
        var img = strike.Add<Image>();
        img.Color = Palette.Danger;
        img.CornerRadius = 3;
        img.RaycastTarget = false;
        parent.AddChild(n);
        // Moves the label to just before the child that was last: with three children already
        // there, the count is now 4 and the index 2. Max keeps the index at 0 when the parent was
        // empty.
        n.SiblingIndex = Math.Max(0, parent.Children.Count - 2);
        parent.Get<LayoutGroup>()?.Rebuild();
        return n.Get<TermLabel>()!;
    }

    /// <summary>The description line of an offer.</summary>
    public static TermLabel Description(Node parent, float width)
    {
        var n = Ui.Paragraph("", width, 2, Metrics.TextSmall);
        parent.AddChild(n);
        return n.Get<TermLabel>()!;
    }

    public static void SetDescription(TermLabel label, ProductModel? product) =>
        label.SetText(product?.GetLocalizationDescription(GameText.Localization.CurrentLanguageCode) ?? "");

    public static bool IsGem(Payouts p) => p.subType == nameof(ShopCatalogType.Gem);

    /// <summary>
    /// Gem icons vary with the quantity; others depend on the subtype alone, and are null when it
    /// has no sprite data.
    /// </summary>
    public static string? IconOf(Payouts p) =>
        IsGem(p) ? ShopSpritesData.GetSpriteForQuantity(p.quantity) : ShopSpritesData.GetSpritesDataForSubType(p.subType)?.icon;
}
