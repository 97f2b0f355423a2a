using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Glintrow.UI.Rewards;
using SkiaSharp;
using UI.Scripts;

/// <summary>
/// What the two gift pop-ups share: payout items that pop in one after another, and a close button that appears
/// 1.5 seconds after opening, since these pop-ups credit their gems as they open.
/// </summary>
public abstract class PayoutView : ViewBase
{
    protected Node _contentTransform = null!;
    protected readonly List<Node> _items = [];
    Engine.Scheduling.Routine? closeDelay;

    protected override void OnEnable() => InstantHide();

    /// <summary>Clones a payout under the content row; it scales in after count × 0.2 + 0.5 seconds.</summary>
    protected virtual Node CreateImagePayout(string icon, SKColor tint, int quantity, string subType, bool forceHideQuantity, int count)
    {
        var showQuantity = subType == "Gem" && !forceHideQuantity;
        var item = RewardPieces.Payout(icon, tint, showQuantity ? quantity.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : null);
        _contentTransform.AddChild(item);
        item.Scale = Vector2.Zero;
        Tween.To(() => item.Scale, s => item.Scale = s, Vector2.One, 0.2f).SetEase(Ease.OutBack)
            .SetDelay(count * 0.2f + 0.5f).SetTarget(item).SetUpdate(true);
        _items.Add(item);
        _contentTransform.Get<LayoutGroup>()?.Rebuild();
        return item;
    }

    public void DestroyAllItems()
    {
        foreach (var item in _items)
        {
            Tweens.KillTarget(item);
            item.Destroy();
        }

        _items.Clear();
    }

    protected override void OnShow()
    {
        base.OnShow();
        closeButton?.Node.SetActive(false);
        closeDelay?.Stop();
        closeDelay = Invoke(EnableCloseButton, 1.5f, unscaled: true);
    }

    protected override void OnHide()
    {
        base.OnHide();
        DestroyAllItems();
    }

    public void EnableCloseButton() => closeButton?.Node.SetActive(true);

    public bool CloseButtonShown => closeButton?.Node.ActiveSelf == true;
}
