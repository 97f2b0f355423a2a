/*
 * Keeps the web payment's state as JSON text in the engine's preferences. Nothing is cached in
 * memory: each property read parses the stored text again, so a list taken from a getter is a
 * separate copy, and changing it has no effect until it is assigned back. The add and remove
 * methods do that read, change and write for purchase ids. Stored text that cannot be parsed is
 * logged and answered with a usable default instead of an exception. The payment-return link is
 * not stored but built from the SDK settings on request.
 */
using Engine;
using Engine.Storage;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Purchasing.Models;

namespace Quillmoor.Kelp.Purchasing;

/// <summary>What the web payment keeps between runs: its API settings, the last catalogue and the purchases awaiting verification.</summary>
public static class PurchasingPlayerPrefs
{
    /// <summary>
    /// Computed on each access, so the keys follow whatever prefix UserPlayerPrefs returns at that
    /// moment.
    /// </summary>
    public static string PrefsPrefix => UserPlayerPrefs.GetKeysPrefix() + "purchasing_";
    static string SettingsKey => PrefsPrefix + "purchasingSettings";
    static string CachedItemsKey => PrefsPrefix + "cachedItems";
    static string UnverifiedKey => PrefsPrefix + "unverifiedPurchaseIds";

    public static PurchasingSettings SavedSettings
    {
        get
        {
            var text = Prefs.GetString(SettingsKey, "");
            // "{}" is what the catch below writes after a failed parse. It would parse into
            // settings whose api is null, so it is treated as nothing saved and the default
            // address is used.
            if (!string.IsNullOrEmpty(text) && text != "{}")
            {
                try
                {
                    // A stored JSON null gives no object and falls through to the default as well.
                    if (JsonGeneral.FromJson<PurchasingSettings>(text) is { } parsed) return parsed;
                }
                catch (Exception e)
                {
                    KelpLog.Warning("Kelp ====> Failed to deserialize purchasing settings. Error: " + e.Message);
                    Prefs.SetString(SettingsKey, "{}");
                }
            }

            return new PurchasingSettings(Constants.ApiUrl);
        }
        set => Prefs.SetString(SettingsKey, JsonGeneral.ToJson(value));
    }

    public static List<Item> CachedItems
    {
        get
        {
            // Unreadable text stays stored, so it is parsed again on each read until a new
            // catalogue is set.
            try { return JsonGeneral.FromJson<List<Item>>(Prefs.GetString(CachedItemsKey, "[]")) ?? []; }
            catch (Exception e)
            {
                Log.Warning("Kelp ====> Failed to deserialize cached items. Error: " + e.Message);
                return [];
            }
        }
        set
        {
            // Serialisation runs before the write, so if it fails the previous catalogue remains.
            try { Prefs.SetString(CachedItemsKey, JsonGeneral.ToJson(value)); }
            catch (Exception e) { Log.Warning("Kelp ====> Failed to serialize cached items. Error: " + e.Message); }
        }
    }

    public static List<string> UnverifiedPurchaseIds
    {
        get
        {
            try { return JsonGeneral.FromJson<List<string>>(Prefs.GetString(UnverifiedKey, "[]")) ?? []; }
            catch (Exception e)
            {
                KelpLog.Warning("Kelp ====> Failed to deserialize unverified purchase ids. Error: " + e.Message);
                // Resetting the text stops the same warning on later reads; the ids it held are
                // gone.
                Prefs.SetString(UnverifiedKey, "[]");
                return [];
            }
        }
        set => Prefs.SetString(UnverifiedKey, JsonGeneral.ToJson(value));
    }

    public static void AddUnverifiedPurchaseId(string purchaseId)
    {
        // Duplicates are not checked: adding "a" twice stores it twice, and one removal of "a"
        // clears both.
        var ids = UnverifiedPurchaseIds;
        ids.Add(purchaseId);
        UnverifiedPurchaseIds = ids;
    }

    public static void RemoveUnverifiedPurchaseId(string? purchaseID)
    {
        var ids = UnverifiedPurchaseIds;
        ids.RemoveAll(i => string.Equals(i, purchaseID, StringComparison.Ordinal));
        UnverifiedPurchaseIds = ids;
    }

    /// <summary>The payment-return link ("app.id://root"), or null when deep links are off.</summary>
    public static string? GetPurchaseDeeplink()
    {
        var settings = SDKSettings.Load();
        if (settings == null || !settings.deepLinkEnabled) return null;
        var text = Analytics.Utils.ApplicationIdentifier.ToLowerInvariant() + "://" + settings.paymentDeeplinkRoot;
        // An application id with a character that a URI scheme does not allow, such as an
        // underscore, makes this fail and gives null.
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) ? uri.ToString() : null;
    }
}
