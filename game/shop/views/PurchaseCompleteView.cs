using System.Numerics;
using Components;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.IAP;
using Quillmoor.IAP.Models;
using UI.Scripts;
using UI.UIV2.Scripts.Components;
using static Glintrow.UI.Ui;

namespace UI.UIV2.Scripts;

/// <summary>
/// Celebrates every consumed purchase, showing its payouts one by one, and credits its gems. There is one for the
/// whole run, so that a purchase consumed in any scene (a focus recovery in the tutorial or the bonus level) is
/// credited.
/// </summary>
public sealed class PurchaseCompleteView : ViewBase
{
    public static PurchaseCompleteView? Instance { get; private set; }

    Node _contentTransform = null!;
    readonly List<ShopItem> _items = [];
    Particles? _particleSystem;
    Button close = null!;

    protected override int DrawOrder => ScreenLayers.Loading + 10;

    /// <summary>The run's completion view, made once.</summary>
    public static PurchaseCompleteView Ensure(Node parent)
    {
        if (Instance.Alive() is { } existing) return existing;
        var view = Create<PurchaseCompleteView>(parent);
        SceneManager.DontDestroyOnLoad(view.Node);
        return view;
    }

    protected override Node BuildLayout()
    {
        _contentTransform = Row();
        _contentTransform.Name = "Payouts";
        _contentTransform.Size = new Vector2(780, 230);
        var sparks = new Node("Sparks") { Size = new Vector2(10) };
        _particleSystem = sparks.Add<Particles>();
        _particleSystem.Palette = [Palette.Gem, Palette.Gold, SkiaSharp.SKColors.White];
        close = PrimaryButton("Button/Claim");
        closeButton = close;
        return Popup("Title/PurchaseComplete", _contentTransform, sparks, close.Node);
    }

    protected override void OnCreate()
    {
        if (Instance.Alive() != null && Instance != this)
        {
            Node.Destroy();
            return;
        }

        Instance = this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        InstantHide();
        IAPManager.onConsumeProductSuccess += InitializeView;
        Listen(close, Hide);
    }

    protected override void OnDisable()
    {
        IAPManager.onConsumeProductSuccess -= InitializeView;
        close.onClick -= Hide;
    }

    public void InitializeView(PurchaseModel purchase)
    {
        DestroyAllItems();
        var products = ShopHandler.GetAllProductIncludeSpecials(true);
        var product = products?.FirstOrDefault(p => p.id == purchase.itemId);
        if (product == null)
        {
            MyDebug.LogException(new InvalidOperationException(products == null ? "Products is null for " + purchase.itemId : "Product not found: " + purchase.itemId));
            // The store sent the product it sold: credit that rather than lose what was paid.
            product = purchase.product;
            if (product == null) return;
        }

        SetProduct(product);
        Show();
    }

    /// <summary>Fills and shows the view for a product and credits its gems, without a purchase.</summary>
    public void ShowTest(ProductModel product)
    {
        DestroyAllItems();
        SetProduct(product);
        Show();
    }

    public void SetProduct(ProductModel product)
    {
        var payouts = product.payouts ?? [];
        for (var index = 0; index < payouts.Count; index++)
        {
            var payout = payouts[index];
            if (payout.subType == nameof(ShopCatalogType.Gem))
            {
                var icon = CreateImagePayout(ShopHandler.GetGemSprite(payouts), payout.quantity, payout.subType, false, index);
                // At once, not as the gems land: the store settles the purchase as soon as it is credited.
                CurrencyManager.EarnAtOnce(payout.quantity, "purchase", "gem", icon.Node);
            }
            else if (UI.Scripts.Shop.ShopSpritesData.GetSpritesDataForSubType(payout.subType) is { } entry)
                CreateImagePayout(entry.icon, payout.quantity, payout.subType, false, index);
        }

        // A purchase with nothing to count out (no ads) leaves no empty row in the pop-up.
        _contentTransform.SetActive(_items.Count > 0);
        Invoke(PlayParticle, 0.5f + 0.2f * payouts.Count, unscaled: true);
    }

    ShopItem CreateImagePayout(string? icon, int quantity, string? subType, bool forceHideQuantity, int count)
    {
        var item = ShopItem.Create(_contentTransform, 190);
        item.Node.Scale = Vector2.Zero;
        item.SetItem(icon, quantity, subType, forceHideQuantity);
        Tween.To(() => item.Node.Scale, s => item.Node.Scale = s, Vector2.One, 0.2f).SetEase(Ease.OutBack).SetDelay(0.5f + 0.2f * count).SetUpdate(true);
        _items.Add(item);
        _contentTransform.Get<LayoutGroup>()?.Rebuild();
        return item;
    }

    public void PlayParticle() => _particleSystem?.Burst(60);

    protected override void OnShow()
    {
        base.OnShow();
        close.Node.SetActive(false);
        Invoke(EnableCloseButton, 1.5f, unscaled: true);
    }

    protected override void OnHide()
    {
        base.OnHide();
        DestroyAllItems();
    }

    public void EnableCloseButton() => close.Node.SetActive(true);

    public void DestroyAllItems()
    {
        foreach (var i in _items) i.Node.Destroy();
        _items.Clear();
    }
}
