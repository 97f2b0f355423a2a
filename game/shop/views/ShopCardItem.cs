using System.Globalization;
using System.Numerics;
using Engine;
using Glintrow.UI;
using UI.Scripts.Shop;

namespace UI.Scripts;

/// <summary>An icon with its amount under it: a number of gems, or the hours of a timed payout (ten or fewer).</summary>
public sealed class ShopCardItem : Component
{
    public Image icon = null!;
    public TermLabel? rewardParam;

    public static ShopCardItem Create(Node parent, float side)
    {
        var n = new Node("ShopCardItem", parent) { Size = new Vector2(side, side * 1.3f) };
        var picture = new Node("Picture", n) { Size = new Vector2(side) };
        picture.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var img = picture.Add<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var amount = Ui.Text("", Metrics.TextSmall, new Vector2(side * 1.6f, Ui.LineHeight(Metrics.TextSmall)));
        n.AddChild(amount);
        amount.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var item = n.Add<ShopCardItem>();
        item.icon = img;
        item.rewardParam = amount.Get<TermLabel>();
        return item;
    }

    /// <summary>Shows "11,000" for an amount above ten, "3h" (in the language's words) for ten or fewer.</summary>
    public void SetItem(string? sprite, int amount)
    {
        icon.Picture = sprite == null ? null : ShopArt.Picture(sprite);
        if (rewardParam == null) return;
        if (amount > 10)
        {
            rewardParam.SetText(amount.ToString("n0", CultureInfo.InvariantCulture));
            return;
        }

        rewardParam.Term = HoursTerm;
        rewardParam.SetParameter("value", GameText.Number(amount));
    }

    public const string HoursTerm = "Shop/Hours";
}
