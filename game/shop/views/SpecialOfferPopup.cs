using Components;
using Engine;
using Glintrow.UI;
using Quillmoor.IAP.Models;
using Scripts.Analytics;

namespace UI.Scripts;

/// <summary>
/// The pop-up of a time-limited offer (special no-ads, special gems, a campaign), opened when its window opens.
/// Buying goes through its buy button; the offer's hide event closes it.
/// </summary>
public class SpecialOfferPopup : ShopCardSpecial
{
    internal OfferPopupView viewBase = null!;
    internal TermLabel descriptionText = null!;
    protected ProductModel? _showingProduct;

    protected virtual PopupType OwnType => PopupType.SpecialOffer;
    protected virtual string OpenEvent => "openSpecialOfferPopup";
    protected virtual string DialogName => nameof(SpecialOfferPopup);

    public ProductModel? ShowingProduct => _showingProduct;

    /// <summary>The card of type <typeparamref name="T"/> in the window of <paramref name="view"/>.</summary>
    internal static T Build<T>(OfferPopupView view, Node window) where T : SpecialOfferPopup, new()
    {
        var popup = ShopCards.Special<T>(window, 880);
        popup.viewBase = view;
        popup.descriptionText = OfferPieces.Description(popup.Node.Children.First(c => c.Name == "Stack"), 760);
        popup.descriptionText.Node.SiblingIndex = 1;
        popup.Decorate();
        return popup;
    }

    protected virtual void Decorate() { }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    void Subscribe()
    {
        if (viewBase == null) return;
        Unsubscribe();
        viewBase.ignoreEventTracking = true;
        ShopHandler.OnTimeLimitedProductTriggered += Initialize;
        ShopHandler.OnTimeLimitedProductHide += HidePanel;
        viewBase.onShowStarted += SubWarnings;
        viewBase.onHideStarted += UnsubWarnings;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    void Unsubscribe()
    {
        if (viewBase == null) return;
        ShopHandler.OnTimeLimitedProductTriggered -= Initialize;
        ShopHandler.OnTimeLimitedProductHide -= HidePanel;
        viewBase.onShowStarted -= SubWarnings;
        viewBase.onHideStarted -= UnsubWarnings;
        UnsubWarnings();
    }

    /// <summary>
    /// Opens the offer's pop-up, once the game is no longer paused, with the time then left; an offer that has ended
    /// meanwhile does not open.
    /// </summary>
    public void Initialize(ShopHandler.ProductWithTimeSpan record, PopupType popupType)
    {
        if (popupType != OwnType) return;
        _showingProduct = record.Product;
        var due = Time.UnscaledNow;
        viewBase.ShowUnpaused(() =>
        {
            Analytics.SendGameInteractionDesignEvent(OpenEvent);
            viewBase.Show();
            SetProduct(record.Product);
            EnableTimer(record.TimeSpan - TimeSpan.FromSeconds(Time.UnscaledNow - due));
            viewBase.Refit();
        }, stillDue: () => _showingProduct == record.Product);
    }

    public override void SetProduct(ProductModel? product)
    {
        base.SetProduct(product);
        OfferPieces.SetDescription(descriptionText, product);
    }

    public override void UpdateTexts()
    {
        base.UpdateTexts();
        if (_showingProduct != null) OfferPieces.SetDescription(descriptionText, _showingProduct);
    }

    public void HidePanel(ProductModel? product)
    {
        if (_showingProduct == null || product == null || product.id != _showingProduct.id) return;
        Analytics.SendCloseDialogDesignEvent(DialogName, 0);
        viewBase.Hide();
        _showingProduct = null;
    }

    public void SubWarnings()
    {
        ShopHandler.onPurchaseFailed -= ShowWarning;
        ShopHandler.onPurchaseFailed += ShowWarning;
    }

    public void UnsubWarnings() => ShopHandler.onPurchaseFailed -= ShowWarning;

    public void ShowWarning() => WarningManager.Instance?.ShowWarning("Msg/SomeThingWentWrong");
}

/// <summary>The starter kit's pop-up: as an offer pop-up, with the struck-through "before" price (twice the price).</summary>
public sealed class StarterKitPopup : SpecialOfferPopup
{
    internal TermLabel discountPriceText = null!;

    protected override PopupType OwnType => PopupType.StarterKit;
    protected override string OpenEvent => "openStarterKitPopup";
    protected override string DialogName => nameof(StarterKitPopup);

    protected override void Decorate() => discountPriceText = OfferPieces.StruckPrice(BuyButton.Node.Parent!);

    public override void SetProduct(ProductModel? product)
    {
        base.SetProduct(product);
        SetPrice(discountPriceText, product, 2);
    }

    public override void UpdateTexts()
    {
        base.UpdateTexts();
        if (_showingProduct != null) SetPrice(discountPriceText, _showingProduct, 2);
    }
}

/// <summary>The screen that holds an offer pop-up: it dims what is behind and has a close button.</summary>
public abstract class OfferPopupView : ViewBase
{
    public Node Body { get; private set; } = null!;

    public SpecialOfferPopup Card { get; private set; } = null!;

    protected abstract SpecialOfferPopup MakeCard(Node window);
    Engine.Button close = null!;
    Ui_FitToChildProxy? fit;

    public event Action? onShowStarted;
    public event Action? onHideStarted;

    protected override int DrawOrder => ScreenLayers.Popup + 5;

    protected override Node BuildLayout()
    {
        var layer = Ui.Layer("Offer");
        var shade = new Node("Shade", layer).Fill();
        shade.Add<Image>().Color = Palette.Shade;
        var window = new Node("Window", layer) { Size = new System.Numerics.Vector2(880, 800) };
        Body = window;
        Card = MakeCard(window);
        close = Ui.IconButton(Icons.Close, ButtonStyle.Quiet, 110);
        window.AddChild(close.Node);
        var corner = GameText.IsRightToLeft ? new System.Numerics.Vector2(0, 1) : new System.Numerics.Vector2(1, 1);
        close.Node.Anchor(corner, new System.Numerics.Vector2(0.5f));
        closeButton = close;
        fit = new Ui_FitToChildProxy(window);
        return layer;
    }

    /// <summary>Sizes the window to its card.</summary>
    public void Refit() => fit?.Refit();

    protected override void OnCreate()
    {
        base.OnCreate();
        canCloseByOverlayClick = true;
    }

    protected override void OnEnable() => InstantHide();

    protected override void BeforeShowAction() => onShowStarted?.Invoke();

    protected override void OnHide()
    {
        onHideStarted?.Invoke();
        base.OnHide();
    }

    // Keeps the window the size of the card inside it, with the close button on the card's corner.
    sealed class Ui_FitToChildProxy(Node window)
    {
        public void Refit()
        {
            var card = window.Children.FirstOrDefault(c => c.Get<ShopCard>() != null);
            if (card == null) return;
            card.Get<FitToChild>()?.Refit();
            card.Anchor(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f));
            window.Size = card.RectSize;
            window.Children.First(c => c.Name == "IconButton").SetAsLastSibling();
        }
    }
}

/// <summary>The pop-up screen of the no-ads, special-gem and campaign offers.</summary>
public sealed class SpecialOfferPopupView : OfferPopupView
{
    protected override SpecialOfferPopup MakeCard(Node window) => SpecialOfferPopup.Build<SpecialOfferPopup>(this, window);
}

/// <summary>The pop-up screen of the starter kit.</summary>
public sealed class StarterKitPopupView : OfferPopupView
{
    protected override SpecialOfferPopup MakeCard(Node window) => SpecialOfferPopup.Build<StarterKitPopup>(this, window);
}
