using Engine.Device;
using Engine.Scheduling;
using Engine.Storage;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Purchasing.Models;
using Quillmoor.Kelp.Purchasing.Models.Responses;

namespace Quillmoor.Kelp.Purchasing;

public static partial class Purchasing
{
    /// <summary>
    /// Creates a purchase of <paramref name="sku"/>, remembers its id as unverified and opens its payment page.
    /// Fails with <see cref="KelpExceptionErrorCode.NotReady"/> before start-up completed, so that a caller never
    /// takes a refused purchase for a started one.
    /// </summary>
    public static async Task BuyItem(string sku)
    {
        if (!Ready)
        {
            KelpLog.Info("Quillmoor ====> Purchasing not ready yet");
            throw new KelpException("Purchasing not ready yet", KelpExceptionErrorCode.NotReady);
        }

        var body = new Dictionary<string, object?>
        {
            ["sku"] = sku,
            ["preferred_currency"] = null,
            ["properties"] = UserInfo.Properties.GeneratePropertiesDynamicPlayerProperties(),
            ["extra_data"] = new Dictionary<string, object?> { ["registered_deep_link"] = PurchasingPlayerPrefs.GetPurchaseDeeplink() },
        };
        var response = await Post<CreateResponse>(CreatePurchaseUrl, body, "Unexpected error while buying item: ", allowNotFound: false);
        OnPurchaseCreated(response!);
    }

    static void OnPurchaseCreated(CreateResponse response)
    {
        var purchase = response.purchase ?? throw new KelpException("The created purchase is missing", KelpExceptionErrorCode.InvalidResponse);
        PurchasingPlayerPrefs.AddUnverifiedPurchaseId(purchase.purchase_id ?? "");
        if (!string.IsNullOrEmpty(purchase.pay_url)) Platform.OpenUrl(purchase.pay_url);
        if (OnPurchaseStart != null)
            OnPurchaseStart(PurchasingPlayerPrefs.CachedItems.FirstOrDefault(i => string.Equals(i.sku, purchase.sku, StringComparison.Ordinal)));
    }

    public static async Task VerifyPurchase(string purchaseId)
    {
        if (!Ready)
        {
            KelpLog.Info("Quillmoor ====> Purchasing not ready yet");
            return;
        }

        var body = new Dictionary<string, object?> { ["purchase_id"] = purchaseId, ["properties"] = UserInfo.Properties.GeneratePropertiesDynamicPlayerProperties() };
        var response = await Post<VerifyResponse>(VerifyPurchaseUrl, body, "Unexpected error while verifying purchase: ", allowNotFound: true);
        OnVerificationResponse(response ?? new VerifyResponse { purchase = new Purchase { purchase_id = purchaseId, expired = true } });
    }

    public static async Task BatchVerifyPurchases(List<string> purchaseIds)
    {
        if (!Ready)
        {
            KelpLog.Info("Quillmoor ====> Purchasing not ready yet");
            return;
        }

        if (purchaseIds.Count == 0) return;
        var body = new Dictionary<string, object?> { ["purchase_ids"] = purchaseIds, ["properties"] = UserInfo.Properties.GeneratePropertiesDynamicPlayerProperties() };
        var response = await Post<BatchVerifyResponse>(BatchVerifyPurchaseUrl, body, "Unexpected error while batch verifying purchases: ", allowNotFound: false);
        if (response?.purchases == null) throw new KelpException("The verification answer has no purchases", KelpExceptionErrorCode.InvalidResponse);
        foreach (var p in response.purchases) OnVerificationResponse(new VerifyResponse { purchase = p });
    }

    static void OnVerificationResponse(VerifyResponse response)
    {
        var purchase = response.purchase;
        if (purchase == null) return;
        var id = purchase.purchase_id;
        if (!PurchasingPlayerPrefs.UnverifiedPurchaseIds.Contains(id ?? ""))
        {
            KelpLog.Info("Quillmoor ====> Purchase " + id + " already verified");
            return;
        }

        // A paid purchase is announced before its id is forgotten, so that what it pays is saved first; a kill
        // between the two leaves it to be checked again, and its listener knows it by its id.
        if (purchase.paid) OnPurchaseSuccessful?.Invoke(purchase);

        if (purchase.paid || purchase.expired)
        {
            KelpLog.Info("Quillmoor ====> Removing purchase " + id + " cause it's paid or expired");
            PurchasingPlayerPrefs.RemoveUnverifiedPurchaseId(id);
        }

        if (!PurchasingPlayerPrefs.CachedItems.Any(i => string.Equals(i.sku, purchase.sku, StringComparison.Ordinal)))
        {
            KelpLog.Info("Quillmoor ====> Removing purchase " + id + " cause item " + purchase.sku + " not found");
            PurchasingPlayerPrefs.RemoveUnverifiedPurchaseId(id);
        }
    }

    /// <summary>Verifies every purchase made on this device and not yet settled; never fails, one run at a time.</summary>
    public static void SafeVerifyAllPurchases() => VerifyAllPurchases().Forget("verifying purchases");

    static async Task VerifyAllPurchases()
    {
        if (_verifyTask is { IsCompleted: false })
        {
            KelpLog.Info("Quillmoor ====> Verify task is already running");
            return;
        }

        try
        {
            var ids = PurchasingPlayerPrefs.UnverifiedPurchaseIds;
            _verifyTask = ids.Count == 1 ? VerifyPurchase(ids[0]) : BatchVerifyPurchases(PurchasingPlayerPrefs.UnverifiedPurchaseIds);
            await _verifyTask;
        }
        catch (Exception e)
        {
            KelpLog.Warning(string.Format("Failed to batch verify purchases - {0} - {1}", e, e.StackTrace));
        }
        finally
        {
            _verifyTask = null;
        }
    }

    /// <summary>Forgets every purchase awaiting verification (another player signs in); they are never announced.</summary>
    public static void RollbackUnpaidPurchases()
    {
        KelpLog.Info("Quillmoor ====> Rolling back unpaid purchases");
        foreach (var id in PurchasingPlayerPrefs.UnverifiedPurchaseIds) PurchasingPlayerPrefs.RemoveUnverifiedPurchaseId(id);
    }

    public static void OpenInvoice(string purchaseId) =>
        Platform.OpenUrl(PurchaseInvoiceUrl.Replace("{purchase_id}", Uri.EscapeDataString(purchaseId)));

    /// <summary>The player came back from the payment page; verification waits for the next query.</summary>
    public static void OpenInvoice(Dictionary<string, string> parameters)
    {
        KelpLog.Info("User returned from payment. Parameters: " + string.Join("&", parameters.Select(p => p.Key + "=" + p.Value)));
        OnDeeplinkActivated?.Invoke(parameters);
    }

    // The common frame of the three calls: bearer token, JSON, twice the request time-out, the status rule.
    static async Task<T?> Post<T>(string url, object body, string unexpectedPrefix, bool allowNotFound) where T : class
    {
        var timeout = 2 * UserPlayerPrefs.RequestTimeout;
        using var request = KelpRequest.Create("POST", url, body, AuthorizationOrNull(), timeout);
        await Send(request, timeout, unexpectedPrefix);
        if (allowNotFound && request.ResponseCode == 404) return null;
        if (request.ResponseCode is < 200 or > 299)
            throw new KelpException($"Server returned error {DataUtils.StatusName(request.ResponseCode)}: {request.Text ?? ""}", KelpExceptionErrorCode.TransportError);
        return JsonGeneral.FromJson<T>(request.Text ?? "");
    }
}
