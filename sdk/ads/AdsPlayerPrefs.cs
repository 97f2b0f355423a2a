/*
 * Each property reads and writes the engine's Prefs directly and keeps no copy in memory, so a
 * change is seen by the next reader. Missing entries read as 0, false or empty. AdManager takes
 * its adapter ranking from the preferred and debug names here and adds to the start counts when an
 * adapter reports success.
 */
using Engine.Storage;
using Newtonsoft.Json;
using Quillmoor.Analytics;

namespace Quillmoor.Ads;

/// <summary>The ad layer's stored switches and preferences.</summary>
public static class AdsPlayerPrefs
{
    public const string Prefix = "QM_Ads_";
    /// <summary>
    /// This key and the next carry no prefix. Renaming any key here cuts players off from what they
    /// have stored, and for this one that means their purchase.
    /// </summary>
    const string IsAdPurchasedKey = "IsAdPurchased";
    const string InterstitialWatchCountKey = "InterstitialShowedCount";
    const string DebugMediationKey = Prefix + "DebugMediation";
    const string PreferredMediationsKey = Prefix + "PreferredMediations";
    /// <summary>
    /// Differs from the list key above by a single letter: this one holds one plain name, the other
    /// a JSON array.
    /// </summary>
    const string PreferredMediationKey = Prefix + "PreferredMediation";
    const string PreferredBannerKey = Prefix + "PreferredBannerMediation";
    const string PreferredInterstitialKey = Prefix + "PreferredInterstitialMediation";
    const string PreferredRewardedKey = Prefix + "PreferredRewardedMediation";

    /// <summary>The removal of ads was bought (stored as exactly 1).</summary>
    public static bool IsAdPurchased
    {
        // Any stored number other than 1, such as 2, reads as not purchased.
        get => Prefs.GetInt(IsAdPurchasedKey, 0) == 1;
        set => Prefs.SetInt(IsAdPurchasedKey, value ? 1 : 0);
    }

    /// <summary>Interstitials closed, ever.</summary>
    public static int InterstitialWatchCount
    {
        get => Prefs.GetInt(InterstitialWatchCountKey, 0);
        set => Prefs.SetInt(InterstitialWatchCountKey, value);
    }

    /// <summary>The adapter forced by the developer menu; empty for automatic.</summary>
    public static string DebugMediation
    {
        get => Prefs.GetString(DebugMediationKey, "");
        // Null is stored as empty, which EligibleMediations takes as no forced adapter.
        set => Prefs.SetString(DebugMediationKey, value ?? "");
    }

    /// <summary>Adapter names in order of preference; the older single name stands in when no list is stored.</summary>
    public static List<string> PreferredMediations
    {
        get
        {
            var text = Prefs.GetString(PreferredMediationsKey, "");
            // Any stored text settles the answer, so a saved empty list, "[]", gives no preference
            // and does not fall through to the single name.
            if (!string.IsNullOrEmpty(text))
            {
                try
                {
                    // Null names are dropped, so ["A",null,"B"] gives A and B, and the JSON text
                    // null gives an empty list.
                    return JsonConvert.DeserializeObject<List<string>>(text)?.Where(static n => n != null).ToList() ?? [];
                }
                catch (JsonException)
                {
                    MyDebug.LogError("Failed to deserialize PreferredMediations from JSON: " + text);
                    // Unreadable text yields an empty list rather than the older single name, and
                    // the stored text stays as it was.
                    return [];
                }
            }
            var single = Prefs.GetString(PreferredMediationKey, "");
            return string.IsNullOrEmpty(single) ? [] : [single];
        }
        set
        {
            if (value == null)
            {
                // Null empties the entry, which brings the older single name back into use; an
                // empty list is written as "[]" and keeps it out.
                Prefs.SetString(PreferredMediationsKey, "");
                return;
            }
            try { Prefs.SetString(PreferredMediationsKey, JsonConvert.SerializeObject(value)); }
            catch (JsonException) { MyDebug.LogError("Failed to serialize PreferredMediations to JSON."); }
        }
    }

    /// <summary>
    /// This and the next two hold one adapter name per ad format, apart from the general ranking.
    /// Empty means no preference, and null is stored as empty.
    /// </summary>
    public static string PreferredBanner
    {
        get => Prefs.GetString(PreferredBannerKey, "");
        set => Prefs.SetString(PreferredBannerKey, value ?? "");
    }

    public static string PreferredInterstitial
    {
        get => Prefs.GetString(PreferredInterstitialKey, "");
        set => Prefs.SetString(PreferredInterstitialKey, value ?? "");
    }

    public static string PreferredRewarded
    {
        get => Prefs.GetString(PreferredRewardedKey, "");
        set => Prefs.SetString(PreferredRewardedKey, value ?? "");
    }

    /// <summary>Successful starts of the named adapter, ever.</summary>
    public static int GetInitializationCount(string? name) =>
        string.IsNullOrEmpty(name) ? 0 : Prefs.GetInt("Mediation_" + name + "_Initialized", 0);

    /// <summary>One more successful start; the count stops at the largest 32-bit value. Gives the new count.</summary>
    public static int IncreaseInitializationCount(string? name)
    {
        // Without a name nothing is stored and the count is 0.
        if (string.IsNullOrEmpty(name)) return 0;
        var count = GetInitializationCount(name);
        // A first start goes from 0 to 1. At int.MaxValue the addition is skipped, since it would
        // wrap to a negative count.
        if (count < int.MaxValue) count++;
        // The key must match the one in GetInitializationCount. It contains the adapter's name, so
        // a renamed adapter counts from zero.
        Prefs.SetInt("Mediation_" + name + "_Initialized", count);
        return count;
    }
}
