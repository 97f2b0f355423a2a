/*
 * Keeps the shop's list of cards in step with ShopHandler's static events. OnEnable subscribes and
 * OnDisable undoes it; OnShow and OnHide add and drop two more handlers that matter only while the
 * shop is visible. A product list rebuilds _shopItemCards from scratch, while single offers are
 * added and removed one at a time, and the starter kit has one lasting item outside that list.
 * Changes to what is shown end in Relayout, because SnapTo reads node sizes and positions to work
 * out where to scroll.
 */
using System.Numerics;
using Components;
using Engine;
using Glintrow.UI;
using Quillmoor.IAP.Models;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.SupportButtonConfig;

namespace UI.Scripts;

/// <summary>
/// The Shop tab, and the shop that the game scene opens over the board: the free-gem card, the starter kit and the
/// time-limited offers with their countdowns, one card per gem pack, a status line while the shop is unavailable
/// and an overlay while a purchase runs. It builds its cards from the shop controller's events.
/// </summary>
public partial class ShopView : HomeTabView
{
    /// <summary>
    /// Looked for as a case-sensitive part of a product id: "special_pack" would go among the
    /// offers, "Special_pack" among the packs.
    /// </summary>
    const string SpecialKeyword = "special";
    const string IR = "IR";

    /// <summary>
    /// Holds pack cards and offer cards alike; neither the free-gem card nor starterKitItem is in
    /// it. A destroyed card must leave the list too, since UpdateScore and the searches by product
    /// id touch every entry's node or button.
    /// </summary>
    readonly List<ShopCard> _shopItemCards = [];
    ScrollView scrollRect = null!;
    Node scrollViewContent = null!;
    /// <summary>The purchase overlay, given by the scene; none leaves purchases without one.</summary>
    public LoadingView? loadingView;
    StarterKitItem starterKitItem = null!;
    FreeGemCard freeGemCard = null!;
    Node starterKitContainer = null!;
    Node specialOfferContainer = null!;
    Node shopCardContainer = null!;
    StatusMessageElement shopStatus = null!;
    /// <summary>
    /// Set by BuildLayout only when Standalone is true, so it stays null in the menu's tab and each
    /// use checks for that.
    /// </summary>
    Button? backButton;
    SupportButton supportButton = null!;

    protected override void OnEnable()
    {
        ShopHandler.OnTimeLimitedProductShow += ShowSpecialProduct;
        ShopHandler.OnTimeLimitedProductHide += HideSpecialProduct;
        ShopHandler.productCatalogs += OnProductCatalogsFetch;
        ShopHandler.onProductBuyClicked += EnableLoadingView;
        ShopHandler.onPurchaseComplete += DisableLoadingView;
        ShopHandler.onPurchaseFailed += DisableLoadingView;
        ShopHandler.onShopInitialized += HandleShopState;
        ShopButton.onShopButtonClicked += ShowTab;
        SpecialOfferButton.onSpecialOfferClicked += OnSpecialOfferClicked;
        if (backButton != null) Listen(backButton, HideTab);
        freeGemCard.Node.SetActive(ShopHandler.IsInitialized());
        HideOverlay();
        shopStatus.Hide();
        // The starter kit and the offers start hidden; ShowSpecialProduct or a product list turns
        // their containers on once there is something to put in them.
        starterKitContainer.SetActive(false);
        specialOfferContainer.SetActive(false);
        starterKitItem.Node.SetActive(false);
        // Cards come from product lists; a shop made after the last one asks for them again.
        if (ShopHandler.GetAllProductIncludeSpecials(false) != null && _shopItemCards.Count == 0) ShopHandler.QueryAndConsumedPurchasedProducts();
    }

    protected override void OnDisable()
    {
        ShopHandler.OnTimeLimitedProductShow -= ShowSpecialProduct;
        ShopHandler.OnTimeLimitedProductHide -= HideSpecialProduct;
        ShopHandler.productCatalogs -= OnProductCatalogsFetch;
        ShopHandler.onProductBuyClicked -= EnableLoadingView;
        ShopHandler.onPurchaseComplete -= DisableLoadingView;
        ShopHandler.onPurchaseFailed -= DisableLoadingView;
        ShopHandler.onShopInitialized -= HandleShopState;
        ShopButton.onShopButtonClicked -= ShowTab;
        SpecialOfferButton.onSpecialOfferClicked -= OnSpecialOfferClicked;
        if (backButton != null) backButton.onClick -= HideTab;
        // A shop still showing when its scene goes down is never hidden: what it listens to while shown goes too.
        ShopHandler.onPurchaseFailed -= ShowWarning;
        ShopHandler.onPurchaseComplete -= RefreshShopProducts;
        HideOverlay();
    }

    protected override void OnShow()
    {
        base.OnShow();
        if (CanShowVPNWarning()) WarningManager.Instance?.ShowWarning("Msg/DisableVPN");
        // Removing before adding keeps one subscription each if OnShow runs again without an
        // OnHide between; otherwise one failed purchase would warn twice.
        ShopHandler.onPurchaseFailed -= ShowWarning;
        ShopHandler.onPurchaseComplete -= RefreshShopProducts;
        ShopHandler.onPurchaseFailed += ShowWarning;
        ShopHandler.onPurchaseComplete += RefreshShopProducts;
        ShopHandler.QueryAndConsumedPurchasedProducts();
        supportButton.Node.SetActive(SupportButtonConfigPlayerPrefs.CurrentInstance.isEnabled);
        supportButton.PlayPopupAnimation();
    }

    protected override void OnHide()
    {
        base.OnHide();
        ShopHandler.onPurchaseFailed -= ShowWarning;
        ShopHandler.onPurchaseComplete -= RefreshShopProducts;
        supportButton.Node.SetActive(false);
    }

    /// <summary>
    /// Runs UpdateScore after a purchase, so that a no-ads card can go without waiting for a new
    /// product list.
    /// </summary>
    void RefreshShopProducts(PurchaseModel _) => UpdateScore();

    protected override void UpdateScore()
    {
        base.UpdateScore();
        freeGemCard.Node.SetActive(ShopHandler.IsInitialized());
        // An empty id means there is no product to match; without that check, cards whose own
        // productId is empty would be switched as well.
        var noAdsId = ShopHandler.NoAdsProductId;
        foreach (var card in _shopItemCards)
            if (card.BuyButton.productId == noAdsId && noAdsId != "") card.Node.SetActive(!PlayerInfoHandler.GetIsNoAdsPurchased());
    }

    /// <summary>
    /// True only when the user info is present, the shop is initialized and a known country differs
    /// from IR. "DE" gives true; "IR", an empty country or a null one gives false.
    /// </summary>
    public static bool CanShowVPNWarning()
    {
        var country = KelpServices.UserInfo?.RealtimeCountry;
        return KelpServices.UserInfo != null && ShopHandler.IsInitialized() && !string.IsNullOrEmpty(country) && !string.Equals(country, IR, StringComparison.Ordinal);
    }

    public static void ShowWarning() => WarningManager.Instance?.ShowWarning("Msg/SomeThingWentWrong");

    // ----- cards -----

    void OnProductCatalogsFetch(List<ProductModel> products)
    {
        foreach (var card in _shopItemCards) card.Node.Destroy();
        _shopItemCards.Clear();
        // Sorting and removing happen on a copy, so the list handed to the event's other listeners
        // keeps its order and contents.
        var list = new List<ProductModel>(products);
        var noAds = list.FirstOrDefault(ShopHandler.IsNoAdsOnly);
        // The no-ads card is made first and taken out of the list, which puts it above the gem
        // packs and keeps the loop below from making it twice.
        if (noAds != null && !PlayerInfoHandler.GetIsNoAdsPurchased())
        {
            CreateShopCard(noAds, false);
            list.Remove(noAds);
        }

        list.Sort((a, b) =>
        {
            // Packs that both pay gems are ordered by quantity, smaller first: 500 comes before
            // 1,200.
            var ga = a.FirstPayout(nameof(ShopCatalogType.Gem));
            var gb = b.FirstPayout(nameof(ShopCatalogType.Gem));
            return ga == null || gb == null ? 0 : ga.quantity.CompareTo(gb.quantity);
        });
        foreach (var p in list) CreateShopCard(p, false);
        specialOfferContainer.SetActive(_shopItemCards.Any(c => c is ShopCardSpecial));
        Relayout();
    }

    /// <summary>
    /// Picks the card's kind and its container from the product id, fills it and records it in
    /// _shopItemCards. moveToTop has an effect only on offer cards; ordinary packs are appended in
    /// the order of the calls.
    /// </summary>
    ShopCard CreateShopCard(ProductModel product, bool moveToTop)
    {
        ShopCard card;
        if (product.id.Contains(SpecialKeyword, StringComparison.Ordinal))
        {
            specialOfferContainer.SetActive(true);
            card = ShopCards.Special<ShopCardSpecial>(specialOfferContainer);
            if (moveToTop) card.Node.SetAsFirstSibling();
        }
        else card = ShopCards.Normal(shopCardContainer);

        card.SetProduct(product);
        _shopItemCards.Add(card);
        Relayout();
        return card;
    }

    void ShowSpecialProduct(ShopHandler.ProductWithTimeSpan offer)
    {
        var product = offer.Product;
        // An offer that already has a card is left alone, so a repeated event neither duplicates
        // it nor restarts its countdown.
        if (product == null || _shopItemCards.Any(c => c.BuyButton.productId == product.id)) return;
        if (product.id == ShopHandler.GetStarterKitProductId())
        {
            starterKitContainer.SetActive(true);
            starterKitItem.Node.SetActive(true);
            starterKitItem.SetProduct(product);
            starterKitItem.EnableTimer(offer.TimeSpan);
            Relayout();
            return;
        }

        var card = CreateShopCard(product, moveToTop: true);
        (card as ShopCardSpecial)?.EnableTimer(offer.TimeSpan);
    }

    /// <summary>
    /// Undoes ShowSpecialProduct: the starter kit's item is only hidden, to be used again, while
    /// another offer's card is destroyed and dropped from the list. A null product changes nothing.
    /// </summary>
    void HideSpecialProduct(ProductModel? product)
    {
        if (product == null) return;
        if (product.id == ShopHandler.GetStarterKitProductId())
        {
            starterKitItem.DisableTimer();
            starterKitItem.Node.SetActive(false);
            starterKitContainer.SetActive(false);
            Relayout();
            return;
        }

        var card = _shopItemCards.FirstOrDefault(c => c.BuyButton.productId == product.id);
        if (card != null)
        {
            (card as ShopCardSpecial)?.DisableTimer();
            card.Node.Destroy();
            _shopItemCards.Remove(card);
        }

        // The container stays on while at least one other offer card remains.
        specialOfferContainer.SetActive(_shopItemCards.Any(c => c is ShopCardSpecial));
        Relayout();
    }

    // ----- opening -----

    protected override bool Slides => !Standalone;

    /// <summary>
    /// Opens at the most pressing entry: the starter kit if it is showing, else the first card with
    /// a special id, else the free-gem card. Availability is applied first, since it decides which
    /// cards are active and so where things lie.
    /// </summary>
    public override void ShowTab()
    {
        HandleShopState(ShopHandler.IsInitialized());
        base.ShowTab();
        Relayout();
        if (starterKitItem.Node.ActiveSelf) SnapTo(starterKitItem.Node);
        else if (_shopItemCards.FirstOrDefault(c => c.BuyButton.productId.Contains(SpecialKeyword, StringComparison.Ordinal)) is { } offer) SnapTo(offer.Node);
        else SnapTo(freeGemCard.Node);
    }

    void OnSpecialOfferClicked(string id)
    {
        ShowTab();
        // Overrides the position ShowTab has just chosen. An id without a card in the list leaves
        // that position as it is.
        if (_shopItemCards.FirstOrDefault(c => c.BuyButton.productId == id) is { } card) SnapTo(card.Node);
    }

    /// <summary>Scrolls so that <paramref name="target"/> comes to the top of the list.</summary>
    void SnapTo(Node target)
    {
        // Sizes must be current before any offset is read, and an inactive target has no place in
        // the list to scroll to.
        Relayout();
        if (!target.ActiveInHierarchy) return;
        float y = 0;
        // Adds up offsets from the target to the content node. A card 300 below its group's top,
        // in a group 400 below the content's top, gives 700; with content 2,000 high in a viewport
        // of 1,400, the clamp makes that 600. Content shorter than the viewport gives a max of 0.
        for (var n = target; n != null && n != scrollViewContent; n = n.Parent) y += TopOffset(n);
        var max = MathF.Max(0, scrollViewContent.Size.Y - scrollRect.Node.RectSize.Y);
        scrollRect.StopMovement();
        scrollViewContent.Position = new Vector2(0, Math.Clamp(y, 0, max));
    }

    // How far below its parent's top edge a node starts.
    static float TopOffset(Node n)
    {
        // Both edges are measured from the parent's pivot, with y growing upwards. For a parent
        // 1,000 high with pivot 0.5, parentTop is 500; a child 200 high with pivot 0.5, anchored
        // at 1 and placed at -150, has its top at -150 + 100 + 500 = 450, so the offset is 50.
        var parent = n.Parent;
        if (parent == null) return 0;
        var parentTop = parent.RectSize.Y * (1 - parent.Pivot.Y);
        var top = n.Position.Y + n.RectSize.Y * (1 - n.Pivot.Y) + parent.RectSize.Y * (n.AnchorMin.Y - parent.Pivot.Y);
        return parentTop - top;
    }

    /// <summary>
    /// Swaps the status line against the packs and the free-gem card. The starter kit and offer
    /// containers are not touched here; their own events govern them.
    /// </summary>
    void HandleShopState(bool available)
    {
        if (available) shopStatus.Hide();
        else Ui.ShowStatus(shopStatus, "Msg/Shop Unavailable", loading: false);
        shopCardContainer.SetActive(available);
        freeGemCard.Node.SetActive(available);
        Relayout();
    }

    // Closable after five seconds, or as soon as the game loses focus (the player went to the store's page).
    void EnableLoadingView(string productId)
    {
        if (loadingView == null) return;
        loadingView.ShowLoading(UITextsFromCode.ProcessingPurchase, false);
        loadingView.SetTimeout(5, "");
        loadingView.SetVPNTextActive(CanShowVPNWarning());
    }

    void DisableLoadingView() => HideOverlay();

    // The overlay may not be built yet when the shop is first enabled; only one that shows needs hiding.
    void HideOverlay()
    {
        if (loadingView?.View is { IsVisible: true }) loadingView.HideLoading();
    }

    /// <summary>
    /// onPurchaseComplete passes a PurchaseModel and onPurchaseFailed passes nothing; the two
    /// overloads let both events subscribe under one name.
    /// </summary>
    void DisableLoadingView(PurchaseModel _) => DisableLoadingView();


    void Relayout()
    {
        // The inner groups come before scrollViewContent, because the outer list's height is
        // fitted to theirs.
        foreach (var group in new[] { starterKitContainer, specialOfferContainer, shopCardContainer, scrollViewContent })
            group.Get<LayoutGroup>()?.Rebuild();
    }
}
