/*
 * Picks the payment-return link out of the app's deep links and passes its query parameters to
 * listeners. EnsureSetUp subscribes to the general deep-link event, stores the expected address
 * and then replays the last link received. OnDeepLinkActivated ignores links until that address is
 * known.
 */
using Engine;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.Purchasing;

/// <summary>
/// The payment-return link: the payment page may send the player back through it. Set up once, on first use; the
/// link's query parameters are passed on as they stand.
/// </summary>
public static class DeeplinkHandler
{
    public static Uri? PaymentDeeplink { get; private set; }

    public static event Action<Dictionary<string, string>>? OnPaymentDeeplinkActivated;

    static bool setUp;

    /// <summary>Sets up the link once per process.</summary>
    public static void EnsureSetUp()
    {
        if (setUp) return;
        // Set before the early returns, so disabled or missing settings also count as set up.
        setUp = true;
        var settings = SDKSettings.Load();
        if (settings == null)
        {
            Log.Error("SDKSettings not found to initialize shop DeeplinkHandler");
            return;
        }

        if (!settings.deepLinkEnabled) return;
        // Removing first keeps a single subscription; removing an absent handler does nothing.
        DeepLinkHandler.OnDeepLinkActivated -= OnDeepLinkActivated;
        DeepLinkHandler.OnDeepLinkActivated += OnDeepLinkActivated;
        var address = PurchasingPlayerPrefs.GetPurchaseDeeplink();
        if (string.IsNullOrEmpty(address))
        {
            Log.Error("Payment Deeplink Root is not set in SDKSettings, or set DeepLinkEnabled to false.");
            return;
        }

        PaymentDeeplink = new Uri(address);
        // Covers a link that arrived before the subscription; null is ignored.
        OnDeepLinkActivated(DeepLinkHandler.LastDeeplinkURL);
    }

    /// <summary>
    /// The address and the set-up flag stay, so listeners only need to subscribe again.
    /// </summary>
    internal static void ClearPaymentListeners() => OnPaymentDeeplinkActivated = null;

    public static void OnDeepLinkActivated(Uri? invokedUri)
    {
        var expected = PaymentDeeplink;
        if (invokedUri == null || expected == null) return;
        if (!string.Equals(invokedUri.Scheme, expected.Scheme, StringComparison.OrdinalIgnoreCase)) return;
        if (!string.IsNullOrEmpty(expected.Host) && !string.Equals(invokedUri.Host, expected.Host, StringComparison.OrdinalIgnoreCase)) return;
        // The authority adds the port to the comparison. The path is not compared, so different
        // return paths are accepted.
        var invokedAuthority = invokedUri.GetLeftPart(UriPartial.Authority);
        var expectedAuthority = expected.GetLeftPart(UriPartial.Authority);
        if (!string.Equals(invokedAuthority, expectedAuthority, StringComparison.Ordinal)) return;
        KelpLog.Info("OnDeepLinkActivated " + invokedAuthority + " " + expectedAuthority);
        var map = new Dictionary<string, string>();
        foreach (var piece in invokedUri.Query.TrimStart('?').Split('&'))
        {
            var parts = piece.Split('=');
            // Only pieces with exactly one "=" count: "a=1&b&a=2" gives a single entry, a=2, as a
            // later duplicate wins. Values are not URL-decoded.
            if (parts.Length == 2) map[parts[0]] = parts[1];
        }

        OnPaymentDeeplinkActivated?.Invoke(map);
    }
}
