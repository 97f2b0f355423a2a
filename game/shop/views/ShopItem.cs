using System.Numerics;
using Components;
using Engine;
using Glintrow.UI;
using UI.Scripts.Shop;

namespace UI.UIV2.Scripts.Components;

/// <summary>One payout icon, with its quantity under it when it is a number of gems.</summary>
public sealed class ShopItem : Component
{
    Image _itemImage = null!;
    TermLabel _quantityText = null!;
    PictureTerm imageLocalize = null!;

    /// <summary>The term whose text names the no-ads picture of each language.</summary>
    public const string NoAdsIconTerm = "NoAds_Icon";

    /// <summary>A payout icon of the given side.</summary>
    public static ShopItem Create(Node parent, float side)
    {
        var n = new Node("ShopItem", parent) { Size = new Vector2(side, side * 1.3f) };
        var picture = new Node("Picture", n) { Size = new Vector2(side) };
        picture.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var img = picture.Add<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var q = Ui.Text("", Metrics.TextSmall, new Vector2(side * 1.6f, Ui.LineHeight(Metrics.TextSmall)));
        n.AddChild(q);
        q.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var item = n.Add<ShopItem>();
        item._itemImage = img;
        item._quantityText = q.Get<TermLabel>()!;
        item.imageLocalize = picture.Add<PictureTerm>();
        return item;
    }

    public void SetItem(string? itemSprite, int quantity, string? subType, bool forceHideQuantity)
    {
        imageLocalize.Term = null;
        _itemImage.Picture = itemSprite == null ? null : ShopArt.Picture(itemSprite);
        _quantityText.Node.SetActive(false);
        if (subType == nameof(ShopCatalogType.Gem))
        {
            _quantityText.SetText(quantity.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture));
            _quantityText.Node.SetActive(true);
        }

        if (subType == nameof(ShopCatalogType.NoAds)) imageLocalize.Term = NoAdsIconTerm;
        if (forceHideQuantity) _quantityText.Node.SetActive(false);
    }
}

/// <summary>Picks its image's picture by a term, whose text in each language names one of the shop's pictures.</summary>
public sealed class PictureTerm : Component
{
    string? term;

    public string? Term
    {
        get => term;
        set
        {
            term = value;
            Refresh();
        }
    }

    protected override void OnEnable()
    {
        GameText.Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => GameText.Localization.LanguageChanged -= Refresh;

    void Refresh()
    {
        if (term == null || Node.Get<Image>() is not { } image) return;
        if (ShopArt.Named(GameText.Get(term)) is { } art) image.Picture = ShopArt.Picture(art);
    }
}
