/*
 * Runs the shop's purchases through one store service at a time and decides when a paid purchase
 * is credited. Initialize comes first: it resolves the service name, finds or adds that service as
 * a component on the same node, wires its callbacks and starts it. Until the service says it is
 * initialized, purchases and queries are turned away. Paid purchases, whether just bought or found
 * by a query, are reported to OnProductConsumed, where a saved key keeps one purchase from being
 * credited twice. Two flags, one for the wait after regained focus and one for the query itself,
 * hold back overlapping queries.
 */
using Engine;
using Engine.Device;
using Engine.Scheduling;
using Quillmoor.Analytics;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;
using Quillmoor.IAP.Services;
using Quillmoor.IAP.Services.Bazaar;
using Quillmoor.IAP.Services.Myket;
using Quillmoor.IAP.Utils;
using Quillmoor.PlayerInfo;
using AnalyticsUtils = Quillmoor.Analytics.Utils;

namespace Quillmoor.IAP;

/// <summary>
/// The one purchase manager of the run. The shop starts it with a catalogue and a service name; it picks the store
/// service, forwards buy, query and restore requests to it and turns its reports into class-level events. It
/// re-checks pending purchases 0.5 seconds after the game regains focus.
/// </summary>
public sealed class IAPManager : Component
{
    public static IAPManager? Instance { get; private set; }

    /// <summary>
    /// Null until Initialize has picked a service, and again after Fail or DeInitialize.
    /// </summary>
    public IAPService? CurrentIAPService { get; private set; }
    /// <summary>
    /// The name as requested, so "Default" stays "Default" here and is resolved anew by
    /// GetIAPServiceName at each use.
    /// </summary>
    string _sdkToUse = "Default";
    ProductCatalog? _catalog;
    /// <summary>
    /// Raised when a query is sent and lowered by a timer or a failure, not by the store's answer.
    /// </summary>
    bool _isQueryingPurchases;
    bool _isDelayingQueryPurchases;
    Routine? _resetQueryFlag;
    /// <summary>
    /// Static, so the setting holds for whichever manager instance is running; revenue goes
    /// unreported until it is switched on.
    /// </summary>
    static bool revenueTrackingEnabled;

    /// <summary>
    /// These events are static: a listener may subscribe before a manager exists, and stays
    /// subscribed after one is destroyed until it removes itself.
    /// </summary>
    public static event Action? onInitializeSuccess;
    public static event Action<string, string>? onInitializeFailed;
    public static event Action<List<ProductModel>>? onProductsReceived;
    public static event Action? onPurchaseStarted;
    /// <summary>
    /// Not the signal to pay out. Cafe Bazaar raises it just before the consumed report, and a
    /// purchase recovered by its query raises only the consumed one.
    /// </summary>
    public static event Action<PurchaseModel>? onPurchaseSuccess;

    /// <summary>A paid purchase was consumed: the one event that credits the player.</summary>
    public static event Action<PurchaseModel>? onConsumeProductSuccess;

    public static event Action? onPurchaseFailed;
    public static event Action? onRestoreSuccess;
    public static event Action<string>? onRestoreFailed;

    /// <summary>Where a consumed purchase's revenue is reported: the revenue tracking, unless a test puts its own.</summary>
    public static Action<PurchaseModel>? RevenueTracker { get; set; } = RevenueTrackHelper.TrackRevenue;

    protected override void OnCreate()
    {
        // The first manager wins. A second one destroys its own node and returns before it can
        // replace the instance or its running service.
        if (Instance.Alive() != null && Instance != this)
        {
            Node.Destroy();
            return;
        }

        Instance = this;
        SceneManager.DontDestroyOnLoad(Node);
        // Looks the service up at each call, so the name follows a change of service; a source
        // that was set earlier is kept.
        RevenueTrackHelper.CurrentServiceName ??= static () => Instance.Alive()?.CurrentIAPService.Alive()?.FriendlyName;
    }

    protected override void OnDisable()
    {
        try
        {
            // The flags are lowered by hand because the routines that would normally lower them
            // are being stopped; one left up would block queries after the component is enabled
            // again.
            StopAllRoutines();
            _resetQueryFlag = null;
            _isQueryingPurchases = false;
            _isDelayingQueryPurchases = false;
            DeInitialize();
        }
        catch (Exception e)
        {
            MyDebug.LogError(e.Message);
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate that destroyed itself in OnCreate also gets here and must not clear the real
        // instance.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Only "Default" is resolved, by the store: on Myket it gives "Myket", and a store not listed
    /// gives "Kelp". Any other name is returned unchanged and null becomes "", so an unknown name
    /// surfaces later as a missing service in Initialize.
    /// </summary>
    public static string GetIAPServiceName(string? sdk)
    {
        if (sdk != "Default") return sdk ?? "";
        return AnalyticsUtils.GetStore() switch
        {
            Store.Myket => "Myket",
            Store.CafeBazaar => "Cafebazaar",
            Store.GooglePlay or Store.AppStore => "PlatformStore",
            _ => "Kelp",
        };
    }

    public bool IsInitialized() => CurrentIAPService.Alive() is { } s && s.IsInitialized();

    public static void SetRevenueTrackingEnabled(bool enabled)
    {
        MyDebug.Verbose($"Setting revenue tracking enabled: {enabled}");
        revenueTrackingEnabled = enabled;
    }

    public void ChangeCurrentService(ProductCatalog? catalog, string sdkToUse) => Initialize(catalog, sdkToUse);

    /// <summary>
    /// Ends in one of three ways: a failure event, a silent return when the same service is already
    /// running, or a started service that answers later through its callbacks.
    /// </summary>
    public void Initialize(ProductCatalog? catalog, string sdkToUse)
    {
        MyDebug.Verbose("IAPManager Initialize");
        _catalog = catalog;
        _sdkToUse = sdkToUse;
        // The pattern covers a null catalogue, a null list and an empty list alike.
        if (catalog?.models is not { Count: > 0 })
        {
            MyDebug.Info("ShopConfig is empty");
            Fail("ShopConfig is empty", null);
            return;
        }

        var service = GetIAPServiceInstance();
        if (service == null)
        {
            MyDebug.LogError("ShopHandler InitializePurchasing failed. CurrentIAPService is null");
            Fail("CurrentIAPService is null", null);
            return;
        }

        // The running service keeps its callbacks and the catalogue it was started with, and no
        // initialization event is raised on this path.
        if (service == CurrentIAPService && service.IsInitialized())
        {
            MyDebug.Verbose("IAPManager: Service already initialized, skipping re-initialization");
            return;
        }

        // The old service is shut down only after _sdkToUse has changed, since DeInitialize
        // compares it with the new choice.
        if (service != CurrentIAPService) DeInitialize();
        CurrentIAPService = service;
        // Callbacks are assigned rather than added, so initializing again does not stack handlers.
        // They must be in place before service.Initialize, which can fail within the call, as Cafe
        // Bazaar does when no billing library is installed.
        service.onInitializeSuccess = OnServiceInitialized;
        service.onInitializeFailed = m => Fail(m, service);
        service.OnProductsReceived = l => onProductsReceived?.Invoke(l);
        service.onPurchaseStart = OnPurchaseStart;
        service.onPurchaseFailed = OnPurchaseFailed;
        service.OnPurchaseSuccess = OnPurchaseSuccess;
        service.OnProductConsumed = OnProductConsumed;
        service.onRestoreSuccess = () =>
        {
            MyDebug.Info("Restore Purchases Succeeded");
            onRestoreSuccess?.Invoke();
        };
        service.onRestoreFailed = m =>
        {
            MyDebug.Info("Restore Purchases Failed: " + m);
            onRestoreFailed?.Invoke(m);
        };
        service.Initialize(catalog);
    }

    /// <summary>
    /// Reuses the component already on the node, so asking twice for one name yields the same
    /// object; the comparisons with CurrentIAPService in Initialize rely on that.
    /// </summary>
    IAPService? GetIAPServiceInstance()
    {
        return GetIAPServiceName(_sdkToUse) switch
        {
            "Kelp" => Node.Get<KelpIAPService>() ?? Node.Add<KelpIAPService>(),
            "PlatformStore" => Node.Get<PlatformStoreIAPService>() ?? Node.Add<PlatformStoreIAPService>(),
            "Cafebazaar" => Node.Get<BazarIAPService>() ?? Node.Add<BazarIAPService>(),
            "Myket" => Node.Get<MyketIAPService>() ?? Node.Add<MyketIAPService>(),
            _ => null,
        };
    }

    void Fail(string message, IAPService? fromService)
    {
        // Detached first, so that this service cannot report a second failure for the same start.
        if (CurrentIAPService != null) CurrentIAPService.onInitializeFailed = null;
        MyDebug.Info("IAP init failed - " + message);
        // A failure before any service was chosen is reported under the requested name, which can
        // be "Default".
        var name = fromService?.FriendlyName ?? _sdkToUse;
        CurrentIAPService = null;
        onInitializeFailed?.Invoke(message, name);
    }

    void DeInitialize()
    {
        var service = CurrentIAPService;
        if (service == null) return;
        // Detached before it is shut down, so that nothing it reports while closing reaches the
        // manager.
        service.DetachFromManager();
        service.DeInitialize();
        // The component is destroyed only when the requested name no longer leads to it. Going
        // from "Cafebazaar" to "Myket" removes the Bazaar component; disabling the manager leaves
        // the name unchanged, so the component stays for reuse.
        if (service.FriendlyName != _sdkToUse && GetIAPServiceName(_sdkToUse) != service.FriendlyName) service.Destroy();
        CurrentIAPService = null;
    }

    void OnServiceInitialized()
    {
        // Cleared so that one start announces success once.
        if (CurrentIAPService != null) CurrentIAPService.onInitializeSuccess = null;
        MyDebug.Info("IAPManager Initialzed");
        onInitializeSuccess?.Invoke();
    }

    void OnPurchaseStart(PurchaseModel model)
    {
        AnalyticsManager.DesignEvent(model.product?.ToDictionary(), "purchase", "start");
        onPurchaseStarted?.Invoke();
    }

    void OnPurchaseFailed(PurchaseModel model)
    {
        MyDebug.Verbose($"Purchase Failed: {model.itemId}");
        // BuyItem also calls this with a model that has no product, in which case the event
        // carries just the error field.
        AnalyticsManager.DesignEvent(model.product?.ToDictionary() ?? new Dictionary<string, object?> { ["error"] = "purchase_failed" }, "purchase", "fail");
        onPurchaseFailed?.Invoke();
    }

    void OnPurchaseSuccess(PurchaseModel model)
    {
        AnalyticsManager.DesignEvent(model.product?.ToDictionary(), "purchase", "success");
        onPurchaseSuccess?.Invoke(model);
    }

    // A store reports a paid purchase here before it settles it (finishes, consumes or forgets it), and it settles
    // only once this returns: what the purchase pays is saved by then, in one save with the note of its key. A
    // purchase handed over again after a kill between the two is known by its key and only settled.
    void OnProductConsumed(PurchaseModel model)
    {
        // A purchase with neither token nor transaction id has no key: it is credited without the
        // duplicate check and leaves no note.
        var key = CreditKey(model);
        if (key != null && PlayerInfoHandler.IsPurchaseCredited(key))
        {
            MyDebug.Info("Purchase already credited, settled only: " + model.itemId);
            return;
        }

        AnalyticsManager.DesignEvent(model.product?.ToDictionary(), "purchase", "consume");
        MyDebug.Info("Consume Product Success: " + model.itemId);
        using (PlayerInfoHandler.BatchSaves())
        {
            // An exception from a listener skips the note and the revenue report and travels on to
            // the service; Cafe Bazaar's purchase path catches it and leaves the purchase
            // unconsumed.
            onConsumeProductSuccess?.Invoke(model);
            // Noted only once paid: a payout that broke leaves the purchase to be handed over again, never marked paid.
            if (key != null) PlayerInfoHandler.NoteCreditedPurchase(key);
        }

        // Comes after the credit is noted, and a purchase recognised by its key has already
        // returned, so handing it over again does not report its revenue twice.
        if (revenueTrackingEnabled) RevenueTracker?.Invoke(ForRevenue(model));
    }

    /// <summary>The key a store knows a purchase by: its channel and its token (or transaction id); none without either.</summary>
    static string? CreditKey(PurchaseModel model)
    {
        // The token "abc" from Cafe Bazaar gives "CafeBazaar:abc"; the channel keeps equal ids of
        // two stores apart. Keys are remembered between runs, so with another format purchases
        // already credited would no longer be recognised.
        var id = string.IsNullOrEmpty(model.token) ? model.transactionID : model.token;
        return string.IsNullOrEmpty(id) ? null : model.paymentSDK + ":" + id;
    }

    /// <summary>The copy reported as revenue: the item id without its store prefix, no token.</summary>
    public static PurchaseModel ForRevenue(PurchaseModel model)
    {
        // "shop.pack.gems" becomes "gems", and an id without a dot stays whole. A new model is
        // built, so the one being credited is left unchanged.
        var id = model.itemId ?? "";
        var dot = id.LastIndexOf('.');
        return new PurchaseModel
        {
            itemId = dot >= 0 ? id[(dot + 1)..] : id,
            product = model.product,
            price = model.price,
            currency = model.currency,
            transactionID = model.transactionID,
            receipt = model.receipt,
            paymentSDK = model.paymentSDK,
            status = PurchaseStatus.Success,
        };
    }

    public void BuyItem(string itemId)
    {
        // A request is forwarded only if the product is in the catalogue, the service has it
        // available and the service is initialized. Every other path falls through to the failure
        // report at the end, so the shop hears of a refused request.
        var product = _catalog?.models.FirstOrDefault(p => p.id == itemId);
        var service = CurrentIAPService.Alive();
        if (product != null && service != null && service.IsItemAvailable(itemId))
        {
            AnalyticsManager.DesignEvent(product.ToDictionary(), "purchase", "click");
            if (IsInitialized())
            {
                service.BuyItem(itemId);
                return;
            }
        }
        else
        {
            // The first missing condition names the error: an unknown item with no service reads
            // "item not found in catalog".
            var error = product == null ? "item not found in catalog" : service == null ? "iap service not initialized" : "item not available";
            AnalyticsManager.DesignEvent(new Dictionary<string, object?>
            {
                ["item_id"] = itemId,
                ["sdk"] = service != null ? service.PaymentService.ToString() : _sdkToUse,
                ["error"] = error,
            }, "purchase", "click");
            MyDebug.LogError("Item with id " + itemId + " not found in catalog");
        }

        OnPurchaseFailed(new PurchaseModel
        {
            status = PurchaseStatus.Failed,
            itemId = itemId,
            paymentSDK = service?.PaymentService ?? Analytics.Constants.PaymentSDK.Other,
        });
        MyDebug.LogError("IAPManager is not initialized or item is not available");
    }

    public static bool CanShowRestoreButton() =>
        Platform.Current == Engine.Device.RuntimePlatform.IPhonePlayer &&
        Instance?.CurrentIAPService is { HasRestoreFeature: true };

    /// <summary>
    /// The early exits only log; the restore events come from the service once it has been asked.
    /// </summary>
    public static void RestorePurchases()
    {
        if (Platform.Current != Engine.Device.RuntimePlatform.IPhonePlayer)
        {
            MyDebug.Info("Ignoring RestorePurchases call on non-iOS platform");
            return;
        }

        if (Instance == null || !Instance.IsInitialized())
        {
            MyDebug.LogWarning("IAPManager is not initialized. Cannot restore purchases.");
            return;
        }

        var service = Instance.CurrentIAPService!;
        if (service.HasRestoreFeature) service.RestorePurchases();
        else MyDebug.LogWarning("Restore purchases is not supported by " + service.FriendlyName + " IAP service.");
    }

    public void ResetQueryFlag()
    {
        if (!IsDestroyed) _isQueryingPurchases = false;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || _isDelayingQueryPurchases) return;
        // Raised before the routine starts, because a routine that ends at once lowers it again in
        // its finally block.
        _isDelayingQueryPurchases = true;
        try { StartRoutine(DelayedQuery()); }
        catch (Exception e)
        {
            MyDebug.LogError(e.Message);
            _isDelayingQueryPurchases = false;
        }
    }

    IEnumerator<object?> DelayedQuery()
    {
        try
        {
            // Checked before the wait to avoid a pointless delay, and again in QueryFromFocus
            // because the service may have gone in the meantime.
            if (!IsInitialized()) yield break;
            yield return Wait.Seconds(0.5f);
            if (!IsDestroyed) QueryFromFocus();
        }
        finally
        {
            _isDelayingQueryPurchases = false;
        }
    }

    void QueryFromFocus()
    {
        try
        {
            if (!IsInitialized())
            {
                MyDebug.Info("Cannot query purchases because IAPManager is not initialized");
                return;
            }

            if (_isQueryingPurchases)
            {
                MyDebug.Info("QueryAndConsumedPurchasedProductsAsync: Already querying, skipping duplicate request");
                return;
            }

            MyDebug.Info("QueryAndConsumedPurchasedProductsAsync: starting async QueryPurchases");
            _isQueryingPurchases = true;
            RunQuery();
        }
        catch (Exception e)
        {
            MyDebug.LogError("Failed to execute QueryAndConsumedPurchasedProductsAsync: " + e.Message);
            _isQueryingPurchases = false;
        }
        finally
        {
            ScheduleQueryFlagReset();
        }
    }

    /// <summary>Asks the store for purchases that are paid but not consumed; they come back as consumed purchases.</summary>
    public void QueryAndConsumedPurchasedProducts()
    {
        try
        {
            if (IsDestroyed)
            {
                MyDebug.LogWarning("QueryAndConsumedPurchasedProducts: component destroyed");
                return;
            }

            if (!IsInitialized())
            {
                MyDebug.Info("Cannot query purchases because IAPManager is not initialized");
                return;
            }

            if (_isQueryingPurchases)
            {
                MyDebug.Verbose("QueryAndConsumedPurchasedProducts: Already querying, skipping duplicate request");
                return;
            }

            MyDebug.Verbose("QueryAndConsumedPurchasedProducts: starting QueryPurchases");
            _isQueryingPurchases = true;
            RunQuery();
        }
        finally
        {
            ScheduleQueryFlagReset();
        }
    }

    void RunQuery()
    {
        if (CurrentIAPService.Alive() is not { } service)
        {
            MyDebug.LogWarning("QueryAndConsumedPurchasedProducts: CurrentIAPService is null");
            _isQueryingPurchases = false;
            return;
        }

        // Returning from this call does not mean the answer is in: Cafe Bazaar replies through a
        // callback. If the call throws, the guard drops at once so that the next request can try
        // again.
        try { service.QueryPurchases(); }
        catch (Exception e)
        {
            MyDebug.LogError("QueryPurchases failed: " + e.Message);
            _isQueryingPurchases = false;
        }
    }

    // After a query the guard stays up for one second, so that requests in that second are skipped as duplicates.
    void ScheduleQueryFlagReset()
    {
        // No timer is started on a destroyed or disabled component, so the guard is lowered
        // directly.
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            _isQueryingPurchases = false;
            return;
        }

        _resetQueryFlag = Invoke(ResetQueryFlag, 1f);
    }
}
