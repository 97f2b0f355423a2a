using Abilities;
using Components;
using Engine;
using Ottervale.InGameCurrency.Scripts.Models;
using Quillmoor.Ads;
using Quillmoor.Analytics.Services;
using UI.Scripts;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// The offer when no move is left: go on with a swap or a smash (paid in gems by the ability bar's rules), or give
/// up. It has no plain close: only an ability or the confirmed end of the game answers the board. While the starter
/// kit is on offer it carries the kit in small, and the banner advertisement gives way to it until the pop-up closes.
/// </summary>
public partial class OutOfMovesView : ViewBase
{
    public static event Action? onDeclineUseOfAbility;

    Button noThanksButton = null!;
    StarterKitMiniBanner starterKitMiniBanner = null!;
    CurrencyDisplay currencyDisplay = null!;
    Tween? viewFadeTweener;

    public StarterKitMiniBanner MiniBanner => starterKitMiniBanner;

    static bool StarterKitOnOffer => ShopHandler.StarterKitProduct.Product != null && ShopHandler.CanShowStarterPack();

    protected override void OnEnable()
    {
        InstantHide();
        GameMaster.onOutOfMoves += Show;
        Listen(noThanksButton, OnNoThanksButtonClicked);
        ShopHandler.OnTimeLimitedProductShow -= HandleStarterKitBanner;
        ShopHandler.OnTimeLimitedProductShow += HandleStarterKitBanner;
        HandleStarterKitBanner(ShopHandler.StarterKitProduct);
    }

    protected override void OnDisable()
    {
        GameMaster.onOutOfMoves -= Show;
        ShopHandler.OnTimeLimitedProductShow -= HandleStarterKitBanner;
        noThanksButton.onClick -= OnNoThanksButtonClicked;
        AbilityButton.onAbilityButtonClicked -= HideAfterSelection;
        OutOfMovesConfirmView.onGameOverConfirmed -= Hide;
    }

    protected override void OnShow()
    {
        base.OnShow();
        if (StarterKitOnOffer) AdManager.HideBanner();
        AbilityButton.onAbilityButtonClicked -= HideAfterSelection;
        AbilityButton.onAbilityButtonClicked += HideAfterSelection;
        OutOfMovesConfirmView.onGameOverConfirmed -= Hide;
        OutOfMovesConfirmView.onGameOverConfirmed += Hide;
        currencyDisplay.UpdateInfo();
        HandleStarterKitBanner(ShopHandler.StarterKitProduct);
        AdTraceHelper.TrackCustomToken(ScreenTokens.OutOfMovesShown);
    }

    protected override void OnHide()
    {
        AdManager.DisplayBannerIfPossible();
        base.OnHide();
        AbilityButton.onAbilityButtonClicked -= HideAfterSelection;
        OutOfMovesConfirmView.onGameOverConfirmed -= Hide;
    }

    public void HideAfterSelection(AbilityName ability, bool hasMoney)
    {
        AnalyticsEvents.SendUserInteractionDesignEvent("AcceptToRevive_" + ability + "_" + (hasMoney ? "Success" : "Fail"));
        if (hasMoney) Hide();
    }

    /// <summary>
    /// The kit in small shows exactly while the starter kit is on offer; an offer record of the kit hands it its
    /// product, and other offers leave it as it is.
    /// </summary>
    public void HandleStarterKitBanner(ShopHandler.ProductWithTimeSpan offer)
    {
        var onOffer = StarterKitOnOffer;
        starterKitMiniBanner.Node.SetActive(onOffer);
        if (onOffer && offer.Product is { } product && product.id == ShopHandler.GetStarterKitProductId())
            starterKitMiniBanner.SetProduct(product);
        RelayoutWindow();
    }

    public void OnNoThanksButtonClicked()
    {
        onDeclineUseOfAbility?.Invoke();
        AnalyticsEvents.SendUserInteractionDesignEvent("RefuseToRevive");
    }

    /// <summary>Lets the player look at the board behind the offer, and back.</summary>
    public void FadeView() => FadeTo(0);

    public void AppearView() => FadeTo(1);

    void FadeTo(float alpha)
    {
        viewFadeTweener?.Kill();
        var window = Node.Find("Popup");
        if (window == null) return;
        viewFadeTweener = Tween.To(() => window.Alpha, a => window.Alpha = a, alpha, 0.5f).SetUpdate(true);
    }
}
