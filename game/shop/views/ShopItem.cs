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

    /// <summary>A payout icon of the given side.</summary>
    public static ShopItem Create(Node parent, float side)
    {
        var n = new Node("ShopItem", parent) { Size = new Vector2(side, side * 1.3f) };
        var picture = new Node("Picture", n) { Size = new Vector2(side) };
        picture.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var img = picture.Add<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var q = Ui.Text("", Metrics.TextSmall, new Vector2(side * 1.6f, Metrics.TextSmall * 1.3f));
        n.AddChild(q);
        q.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var item = n.Add<ShopItem>();
        item._itemImage = img;
        item._quantityText = q.Get<TermLabel>()!;
        return item;
    }

    public void SetItem(string? itemSprite, int quantity, string? subType, bool forceHideQuantity)
    {
        _itemImage.Picture = itemSprite == null ? null : ShopArt.Picture(itemSprite);
        _quantityText.Node.SetActive(false);
        if (subType == nameof(ShopCatalogType.Gem))
        {
            _quantityText.SetText(quantity.ToString("#,0", System.Globalization.CultureInfo.CurrentCulture));
            _quantityText.Node.SetActive(true);
        }

        if (forceHideQuantity) _quantityText.Node.SetActive(false);
    }
}
