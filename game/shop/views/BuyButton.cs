using System.Numerics;
using Components;
using Engine;

namespace UI.Scripts;

/// <summary>
/// Asks to buy one product. Who answers is the shop controller's choice: the controller itself, or the purchase
/// confirmation when the web payment asks for one.
/// </summary>
public sealed class BuyButton : Component
{
    public static event Action<string>? onProductBuyClicked;

    public string productId { get; private set; } = "";
    Button buyButton = null!;

    public void SetProductId(string id) => productId = id;

    /// <summary>
    /// Makes <paramref name="button"/> buy the shop's removal of ads, shown only while the shop sells it and it has
    /// not been bought. Run it at each opening of the screen that holds it.
    /// </summary>
    public static BuyButton OfferNoAds(Button button)
    {
        var buy = button.Node.Get<BuyButton>() ?? button.Node.Add<BuyButton>();
        var id = ShopHandler.NoAdsProduct?.id;
        if (!string.IsNullOrEmpty(id)) buy.SetProductId(id);
        button.Node.SetActive(!string.IsNullOrEmpty(id) && !Quillmoor.PlayerInfo.PlayerInfoHandler.GetIsNoAdsPurchased());
        return buy;
    }

    protected override void OnCreate()
    {
        buyButton = Node.Get<Button>() ?? Node.Add<Button>();
        // A buy button plays its own press; the themed one keeps only its haptic.
        if (Node.Get<ButtonFeedback>() is { } feedback) feedback.hasAnimation = false;
    }

    protected override void OnEnable()
    {
        buyButton.onClick -= OnClickBuy;
        buyButton.onClick -= ClickResponse;
        buyButton.onClick += OnClickBuy;
        buyButton.onClick += ClickResponse;
    }

    protected override void OnDisable()
    {
        buyButton.onClick -= OnClickBuy;
        buyButton.onClick -= ClickResponse;
    }

    void OnClickBuy() => onProductBuyClicked?.Invoke(productId);

    void ClickResponse()
    {
        Engine.Scheduling.Tweens.Kill(this);
        Tween.Sequence()
            .Append(Tween.To(() => Node.Scale, v => Node.Scale = v, new Vector2(0.9f), 0.1f))
            .Append(Tween.To(() => Node.Scale, v => Node.Scale = v, Vector2.One, 0.1f))
            .SetId(this);
    }
}
