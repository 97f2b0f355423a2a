/*
 * Runs the in-game shop from store start-up to granting a purchase. Control goes from OnEnable, or
 * the remote-configuration wait, through Initialize to the purchase manager, which answers by
 * events: OnInitialized or OnInitializeFailed, then OnProductsReceived, which keeps the full list
 * and has ValidateProductCatalogs split it. A buy tap reaches BuyItem, and its consumed purchase
 * returns to ProcessPurchase. The product lists, the in-progress flag and the last reported status
 * are static, so they outlive a destroyed component. The shop counts as initialised only once the
 * manager is ready and a first product list has been sorted.
 */
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Services;
using Quillmoor.Haptic;
using Quillmoor.IAP;
using Quillmoor.IAP.Models;
using Quillmoor.Kelp.Purchasing;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.ShopConfig;
using UI.Scripts;

namespace Components;

/// <summary>
/// The shop controller, one per run. It starts the purchase manager with the catalogue of remote configuration,
/// sorts the store's products into the shop list and the special offers, routes buy requests, grants what a
/// consumed purchase pays besides gems (the completion view credits gems) and records it. Its state and events are
/// class-level, so screens read and subscribe without holding the instance.
/// </summary>
public sealed partial class ShopHandler : Component
{
    /// <summary>
    /// Raised at the end of each sorting with a fresh copy of the ordinary products. Special offers
    /// are left out, so a subscriber that needs them calls GetAllProductIncludeSpecials.
    /// </summary>
    public static event Action<List<ProductModel>>? productCatalogs;
    public static event Action? onPurchaseFailed;
    public static event Action<string>? onProductBuyClicked;
    public static event Action<PurchaseModel>? onPurchaseComplete;
    /// <summary>
    /// True means the purchase service is ready, not that products exist: on a first start it can
    /// precede the first list, while IsInitialized still answers false. False covers a disabled
    /// shop, an exception and a failure told by the manager.
    /// </summary>
    public static event Action<bool>? onShopInitialized;
    public static event Action? onPurchaseStart;

    const float InitializeRequestCooldownSeconds = 1;
    const float RemoteConfigWaitSeconds = 10;

    /// <summary>
    /// The last start-up status sent to analytics. Comparing with it drops repeats: start, start,
    /// fail sends two events, while start, fail, start sends three.
    /// </summary>
    static QuillmoorProgressionStatus _currentStatus;
    static ShopHandler? _instance;
    /// <summary>
    /// The last list received, unavailable products included. The id lookups search it, so it must
    /// be assigned before the products are sorted.
    /// </summary>
    static List<ProductModel>? _unverifiedProducts;
    static List<ProductModel>? _validatedNormalProducts;
    /// <summary>
    /// Starts far in the past so that the first request passes the cooldown: at 0.3 seconds the
    /// difference is 999.3, well over 1.
    /// </summary>
    static float _lastInitializeRequestedAt = -999;
    /// <summary>
    /// True from just before the manager is asked to start until success or failure is reported.
    /// While it is set, Initialize turns further requests away, so each way out of a start-up has
    /// to clear it.
    /// </summary>
    static bool _isInitializing;

    public static ProductModel? NoAdsProduct { get; private set; }

    /// <summary>
    /// Non-null means the shop is still holding back for remote configuration;
    /// InitializeOnShopLoaded reads it that way, so it is cleared whenever the wait ends or is
    /// stopped.
    /// </summary>
    Routine? _remoteConfigWait;

    static ShopConfig Config => ShopConfigPlayerPrefs.CurrentInstance;

    protected override void OnCreate()
    {
        SceneManager.SceneLoaded += InitializeOnShopLoaded;
        GameMaster.onOutOfMoves += HandleStarterKitProductShow;
        PlayerInfoHandler.OnPlayerInfoUpdate += UpdateSpecialPacksState;
        // A second instance destroys its own node and leaves the first in charge. The three
        // subscriptions above are already made by then, which is why OnDestroy removes them for
        // any instance.
        if (_instance.Alive() != null && _instance != this)
        {
            Node.Destroy();
            return;
        }

        _instance = this;
        SceneManager.DontDestroyOnLoad(Node);
        // Web purchases not yet verified belong to the player who made them. A sign-in raises the player-change
        // event even when it links this player's own account; only a new player id forgets them.
        Quillmoor.Kelp.Core.User.UserApiHandler.OnUserFilled += RollbackPurchasesOfAnotherPlayer;
    }

    protected override void OnDestroy()
    {
        MyDebug.Verbose("ShopHandler destroyed");
        SceneManager.SceneLoaded -= InitializeOnShopLoaded;
        GameMaster.onOutOfMoves -= HandleStarterKitProductShow;
        PlayerInfoHandler.OnPlayerInfoUpdate -= UpdateSpecialPacksState;
        // A duplicate stops here. The sign-in handler is static, so removing it from a duplicate
        // would take away the subscription that the live instance made.
        if (_instance != this) return;
        _instance = null;
        Quillmoor.Kelp.Core.User.UserApiHandler.OnUserFilled -= RollbackPurchasesOfAnotherPlayer;
    }

    protected override void OnEnable()
    {
        // Subscriptions come before Initialize because the manager may answer inside that call,
        // and an answer without a listener would be lost.
        IAPManager.onInitializeSuccess += OnInitialized;
        IAPManager.onProductsReceived += OnProductsReceived;
        IAPManager.onInitializeFailed += OnInitializeFailed;
        IAPManager.onConsumeProductSuccess += ProcessPurchase;
        IAPManager.onPurchaseStarted += OnPurchaseStarted;
        IAPManager.onPurchaseFailed += OnPurchaseFailed;
        IAPManager.onRestoreSuccess += OnRestoreSuccess;
        GameText.Localization.LanguageChanged += OnLanguageChanged;
        RemoteConfigController.OnDataFill += OnRemoteConfigFilled;
        if (RemoteConfigController.DataFilledOnce)
        {
            Initialize();
            return;
        }

        // Without remote configuration the shop starts after ten seconds on the stored settings.
        // OnRemoteConfigFilled cancels this wait if the data arrives sooner.
        _remoteConfigWait = Invoke(() =>
        {
            _remoteConfigWait = null;
            if (IsInitialized() || _isInitializing) return;
            MyDebug.Info("ShopHandler: Remote config wait timed out, initializing with cached data");
            Initialize();
        }, RemoteConfigWaitSeconds);
    }

    protected override void OnDisable()
    {
        _remoteConfigWait?.Stop();
        _remoteConfigWait = null;
        StopCountdowns();
        IAPManager.onInitializeSuccess -= OnInitialized;
        IAPManager.onProductsReceived -= OnProductsReceived;
        IAPManager.onInitializeFailed -= OnInitializeFailed;
        IAPManager.onConsumeProductSuccess -= ProcessPurchase;
        IAPManager.onPurchaseStarted -= OnPurchaseStarted;
        IAPManager.onPurchaseFailed -= OnPurchaseFailed;
        IAPManager.onRestoreSuccess -= OnRestoreSuccess;
        GameText.Localization.LanguageChanged -= OnLanguageChanged;
        RemoteConfigController.OnDataFill -= OnRemoteConfigFilled;
    }

    // ----- ids -----

    public static string NoAdsProductId => FirstId(id => id.Contains("product_no_ads", StringComparison.Ordinal) || id.Contains("product_noads", StringComparison.Ordinal));

    /// <summary>
    /// Ids are recognised by a case-sensitive fragment, and the first match in the store's order
    /// wins. The result is an empty string, not null, before a list arrives or when nothing
    /// matches.
    /// </summary>
    public static string GetStarterKitProductId() => FirstId(id => id.Contains("special_starter_kit", StringComparison.Ordinal));

    public static string GetNoAdsSpecialProductId() => FirstId(id => id.Contains("special_no_ads", StringComparison.Ordinal));

    public static string GetSpecialGemsProductId() => FirstId(id => id.Contains("special_gem_pack", StringComparison.Ordinal));

    public static string GetOccasionalSpecialOffersProductId()
    {
        // Unlike the other offers, this one is named exactly by the configured offer's sku, and
        // its id is returned only if the store's list contains it.
        var sku = OccasionalOffer?.item?.sku;
        return string.IsNullOrEmpty(sku) ? "" : FirstId(id => id == sku);
    }

    static string FirstId(Func<string, bool> rule) => _unverifiedProducts?.FirstOrDefault(p => p.id != null && rule(p.id))?.id ?? "";

    // ----- lookups -----

    public static bool IsInitialized() =>
        IAPManager.Instance.Alive() is { } m && m.IsInitialized() && _unverifiedProducts != null && _validatedNormalProducts != null;

    /// <summary>
    /// Also decides the buying route: HandleProductBuyButtonSubscription listens to the
    /// confirmation view when this holds and directly to the buy buttons otherwise.
    /// </summary>
    public static bool IsPurchaseConfirmationViewValid() =>
        IAPManager.Instance?.CurrentIAPService?.FriendlyName == "Kelp" && Config.hasConfirmation;

    public static List<ProductModel>? GetAllProductIncludeSpecials(bool includeUnverified)
    {
        // Null means that no list has been sorted yet, which callers can tell from an empty shop.
        // Otherwise the caller gets a new list to change freely, though the product models in it
        // are shared.
        if (_unverifiedProducts == null || _validatedNormalProducts == null) return null;
        if (includeUnverified) return [.. _unverifiedProducts];
        var all = new List<ProductModel>(_validatedNormalProducts);
        foreach (var p in new[] { _noAdsSpecialProduct, _starterKitProduct, _specialGemsProduct, _occasionalSpecialOffersProduct })
            if (p != null) all.Add(p);
        return all;
    }

    /// <summary>
    /// Finds ordinary products and current specials. An ads-only product is no longer found once
    /// ads are removed, because sorting drops it from the ordinary list.
    /// </summary>
    public static ProductModel? GetProductById(string? productId) =>
        GetAllProductIncludeSpecials(false)?.FirstOrDefault(p => p.id == productId);

    /// <summary>The gem-pack picture for the first gem payout's quantity.</summary>
    public static string? GetGemSprite(List<Payouts>? payouts)
    {
        if (payouts == null || payouts.Count == 0)
        {
            MyDebug.LogWarning("GetGemSprite called with null or empty payouts list.");
            return null;
        }

        var gem = payouts.FirstOrDefault(p => p.subType == nameof(ShopCatalogType.Gem));
        if (gem == null)
        {
            MyDebug.LogWarning("GetGemSprite could not find a Gem payout in the provided list.");
            return null;
        }

        // With the default icon set, 4000 gems take the 5000 picture, the smallest that holds
        // them, and 200000 take the 150000 one, the largest there is.
        return UI.Scripts.Shop.ShopSpritesData.GetSpriteForQuantity(gem.quantity);
    }

    // ----- start-up -----

    void OnRemoteConfigFilled()
    {
        if (_instance.Alive() != null && _instance!._remoteConfigWait != null)
        {
            _instance._remoteConfigWait.Stop();
            _instance._remoteConfigWait = null;
        }

        // Later fills of the configuration do not restart a shop that is running or starting.
        if (!IsInitialized() && !_isInitializing) Initialize();
    }

    void InitializeOnShopLoaded(Scene scene)
    {
        if (_instance != this) return;
        MyDebug.Verbose(" ShopHandler InitializeOnShopLoaded");
        // With products in hand, a scene load only sorts them again, which raises productCatalogs
        // so that the new scene's screens receive a list.
        if (IsInitialized())
        {
            ValidateProductCatalogs(_unverifiedProducts!);
            return;
        }

        if (_remoteConfigWait == null) Initialize();
    }

    static void Initialize()
    {
        if (IsInitialized())
        {
            MyDebug.Verbose("ShopHandler: Already initialized, skipping");
            // The manager may have skipped an already initialised service: nothing else will end this start-up.
            _isInitializing = false;
            return;
        }

        if (_isInitializing)
        {
            MyDebug.Info("ShopHandler: Already initializing, skipping");
            return;
        }

        var config = Config;
        var sdk = IAPManager.GetIAPServiceName(config.sdk);
        if (_currentStatus != QuillmoorProgressionStatus.StartLevel) AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.StartLevel, "Iap_" + sdk, "0");
        _currentStatus = QuillmoorProgressionStatus.StartLevel;
        MyDebug.Verbose("ShopHandler Initialize");
        if (!config.enable)
        {
            var message = $"ShopConfig disabled (enable={config.enable})";
            MyDebug.Info("ShopHandler: " + message);
            // A disabled shop ends like any failed start, so subscribers hear false instead of
            // waiting for an answer.
            OnInitializeFailed(message, sdk);
            return;
        }

        IAPManager.SetRevenueTrackingEnabled(config.trackRevenueWithAnalytics);
        // Set before the call because the manager may answer within it; setting it afterwards
        // would leave a finished start-up marked as running.
        _isInitializing = true;
        try
        {
            var manager = IAPManager.Instance ?? throw new InvalidOperationException("There is no purchase manager");
            var catalog = GetRemoteCatalog();
            manager.Initialize(catalog, sdk);
            // An already initialised service answers nothing; it is ready as it stands.
            if (!_isInitializing || !manager.IsInitialized()) return;
            _isInitializing = false;
            if (_unverifiedProducts != null) ValidateProductCatalogs(_unverifiedProducts);
        }
        catch (Exception e)
        {
            MyDebug.LogException(e);
            OnInitializeFailed(e.Message, sdk);
        }
    }

    static void OnInitialized()
    {
        var name = IAPManager.Instance?.CurrentIAPService?.FriendlyName ?? "";
        if (_currentStatus != QuillmoorProgressionStatus.CompleteLevel) AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.CompleteLevel, "Iap_" + name, "0");
        _currentStatus = QuillmoorProgressionStatus.CompleteLevel;
        _isInitializing = false;
        onShopInitialized?.Invoke(true);
        // Recovery of left-over purchases waits for the first product list (OnProductsReceived): before it the
        // shop is not initialised and a recovery request would start the shop again.
        HandleProductBuyButtonSubscription();
    }

    static void OnInitializeFailed(string error, string sdk)
    {
        MyDebug.Info(" ----------------->  IAP failed " + error);
        if (_currentStatus != QuillmoorProgressionStatus.FailLevel) AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.FailLevel, "Iap_" + sdk, "0");
        _currentStatus = QuillmoorProgressionStatus.FailLevel;
        _isInitializing = false;
        onShopInitialized?.Invoke(false);
    }

    static void HandleProductBuyButtonSubscription()
    {
        // Both handlers are removed first, so a repeated start-up cannot leave two subscriptions
        // that would buy twice on one tap. Removing an absent handler does nothing.
        PurchaseConfirmView.OnProductBuyClickedCallback -= OnProductBuyClicked;
        BuyButton.onProductBuyClicked -= OnProductBuyClicked;
        if (IsPurchaseConfirmationViewValid()) PurchaseConfirmView.OnProductBuyClickedCallback += OnProductBuyClicked;
        else BuyButton.onProductBuyClicked += OnProductBuyClicked;
    }

    static void OnProductsReceived(List<ProductModel> products)
    {
        // Read before sorting fills the field. Left-over purchases are thus recovered on the first
        // list and not again on each later one.
        var first = _validatedNormalProducts == null;
        // Texts and prices are adjusted before sorting, since sorting announces the products to
        // the screens.
        RestoreRemoteConfigLocalizations(products);
        ReplacePriceAndCurrencyFromRemoteConfig(products);
        _unverifiedProducts = products;
        ValidateProductCatalogs([.. products]);
        if (first && IsInitialized()) QueryAndConsumedPurchasedProducts();
    }

    static void ValidateProductCatalogs(List<ProductModel> products)
    {
        MyDebug.Verbose($" ValidateProductCatalogs {products.Count}");
        var normal = new List<ProductModel>();
        string noAdsSpecial = GetNoAdsSpecialProductId(), starter = GetStarterKitProductId(), gems = GetSpecialGemsProductId(),
            occasional = GetOccasionalSpecialOffersProductId(), noAds = NoAdsProductId;
        foreach (var p in products)
        {
            if (!p.isAvailable) continue;
            // Each offer takes one product. If the list holds special_gem_pack_a and then
            // special_gem_pack_b, the first becomes the offer and the second falls through to the
            // ordinary list.
            if (p.id == noAdsSpecial) _noAdsSpecialProduct = p;
            else if (p.id == starter) _starterKitProduct = p;
            else if (p.id == gems) _specialGemsProduct = p;
            else if (p.id == occasional) _occasionalSpecialOffersProduct = p;
            else
            {
                if (p.id == noAds) NoAdsProduct = p;
                normal.Add(p);
            }
        }

        // Bundles that pay something besides the removal of ads stay on sale, as IsNoAdsOnly needs
        // exactly one payout.
        if (PlayerInfoHandler.GetIsNoAdsPurchased()) normal.RemoveAll(IsNoAdsOnly);
        // Stored before the event, so a subscriber that looks a product up during it sees the new
        // list.
        _validatedNormalProducts = normal;
        productCatalogs?.Invoke([.. normal]);
        UpdateSpecialPacksState();
    }

    /// <summary>A product whose only payout is the removal of ads.</summary>
    public static bool IsNoAdsOnly(ProductModel p) => p.payouts is [{ subType: nameof(ShopCatalogType.NoAds) }];

    // ----- buying -----

    static void OnProductBuyClicked(string productId)
    {
        // Announced before the store is asked, so subscribers hear of the tap ahead of any
        // purchase event raised inside BuyItem.
        onProductBuyClicked?.Invoke(productId);
        IAPManager.Instance?.BuyItem(productId);
    }

    static void OnPurchaseStarted() => onPurchaseStart?.Invoke();

    static void OnPurchaseFailed()
    {
        HapticManager.Instance?.PlayFailureHaptic();
        onPurchaseFailed?.Invoke();
    }

    static void OnRestoreSuccess() => QueryAndConsumedPurchasedProducts();

    /// <summary>A purchase the store has consumed: grant what it pays besides gems, record it, announce it.</summary>
    public void ProcessPurchase(PurchaseModel purchase)
    {
        MyDebug.Info("Purchase complete: " + purchase.itemId);
        // An exception while granting is logged and goes no further, so the purchase is still
        // recorded and announced. A purchase without a product grants nothing and skips only the
        // revenue tracking.
        try { HandleProductEarnings(purchase.product); }
        catch (Exception e) { MyDebug.LogException(e, "------> Null Reff" + e.Message + " " + e.StackTrace); }
        HapticManager.Instance?.PlaySuccessHaptic();
        PlayerInfoHandler.RecordPurchase(purchase.product);
        onPurchaseComplete?.Invoke(purchase);
        if (purchase.product != null)
            AdTraceHelper.TrackRevenue(purchase.currency ?? "", purchase.price, "purchase", purchase.product.id, "shop", purchase.paymentSDK, purchase.transactionID ?? "");
    }

    static void HandleProductEarnings(ProductModel? product)
    {
        if (product == null) return;
        MyDebug.Info(" HandleProductEarnings: " + product.id);
        // Flags first: every hide below saves the record, and that save re-runs the offer evaluation.
        var paysNoAds = product.payouts?.Any(p => p.subType == nameof(ShopCatalogType.NoAds)) == true;
        if (paysNoAds) PlayerInfoHandler.SetNoAdsPurchased();
        if (product.id == GetStarterKitProductId())
        {
            // Expired first: the hide saves the record, and that save re-runs the offer evaluation.
            PlayerInfoHandler.SetStarterKitExpire(true);
            HandleStarterProductHide();
        }

        if (product.id == GetNoAdsSpecialProductId()) HandleNoAdsSpecialHide();
        if (product.id == GetSpecialGemsProductId())
        {
            PlayerInfoHandler.PurchaseSpecialGemsProduct();
            HandleSpecialGemsProductHide();
        }

        // The campaign is marked as bought even when the offer may be bought again; only a
        // buy-once offer is hidden.
        if (product.id == GetOccasionalSpecialOffersProductId() && OccasionalOffer is { } offer)
        {
            PlayerInfoHandler.SetOccasionalOfferHistory(new OccasionalOfferHistory { campaignId = offer.campaignId, isPurchased = true });
            if (offer.canBuyOnce) HandleOccasionalSpecialOffersProductHide();
        }

        foreach (var payout in product.payouts ?? [])
        {
            // Gem and TimeLimited payouts match no case and change nothing here.
            switch (payout.subType)
            {
                case nameof(ShopCatalogType.NoAds):
                    HandleNoAdsSpecialHide();
                    break;
                case nameof(ShopCatalogType.UnLimitGem):
                    // The quantity is in hours counted from now: 24 bought at 10:00 ends at 10:00
                    // the next day. Any product with this payout also expires the starter kit.
                    PlayerInfoHandler.SetUnlimitGemExpireDate(Clock.Now.AddHours(payout.quantity));
                    PlayerInfoHandler.SetStarterKitExpire(true);
                    break;
            }
        }
    }

    /// <summary>Finishes purchases left over from earlier runs, or starts the shop (at most once a second).</summary>
    public static void QueryAndConsumedPurchasedProducts()
    {
        if (IsInitialized())
        {
            // When the shop is not ready, the code below only starts it; the recovery itself then
            // follows from OnProductsReceived with the first list.
            IAPManager.Instance!.QueryAndConsumedPurchasedProducts();
            return;
        }

        MyDebug.Verbose("IAPManager not initialized");
        if (Time.UnscaledNow - _lastInitializeRequestedAt < InitializeRequestCooldownSeconds)
        {
            MyDebug.Verbose("Initialize already requested recently, skipping duplicate request");
            return;
        }

        // Stamped before Initialize, so a subscriber that reacts to a failure by asking again at
        // once meets the cooldown instead of recursing.
        _lastInitializeRequestedAt = (float)Time.UnscaledNow;
        MyDebug.Verbose("Shop not initialized, attempting initialization");
        Initialize();
    }

    /// <summary>Another player is signing in: web purchases still awaiting verification are forgotten.</summary>
    public static void RollbackPurchases() => Purchasing.RollbackUnpaidPurchases();

    static void RollbackPurchasesOfAnotherPlayer(bool playerChanged)
    {
        if (playerChanged) RollbackPurchases();
    }
}
