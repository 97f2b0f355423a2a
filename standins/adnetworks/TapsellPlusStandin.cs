/*
 * Answers Tapsell Plus calls on StandinHost's timer. A request yields a response id, which the
 * caller passes back to a show method; that method builds its ad model from the id alone, as no
 * list of served ads is kept. The state that lasts between calls is the id counter, the one
 * standard banner and the failure settings. Full-screen ads go to TestFullScreenAd, the banner to
 * TestBanner, and native content is handed back for the caller to place.
 */
using Engine;
using Glintrow.Standins.Analytics;
using Glintrow.UI;
using Quillmoor.Ads.Services;

namespace Glintrow.Standins.AdNetworks;

/// <summary>
/// The Tapsell Plus library on this machine: it starts a second after it is asked, answers each request a second
/// later with a fresh test ad of that zone, and draws its ads locally, marked as tests. Every call goes to the
/// journal. It can be made to fail its start or its loads.
/// </summary>
public sealed class TapsellPlusStandin(AnalyticsJournal journal) : ITapsellPlusSdk
{
    const string Name = "tapsell";
    readonly AnalyticsJournal journal = journal;
    /// <summary>
    /// Null until the first show and again after DestroyStandardBanner; hiding keeps it.
    /// </summary>
    TestBanner? banner;
    /// <summary>
    /// One counter for all kinds, so a rewarded ad and then a banner get "rewarded-1" and
    /// "banner-2".
    /// </summary>
    int served;

    /// <summary>Starts fail with this message (for example one that names Google Play services).</summary>
    public string? StartFailure { get; set; }

    /// <summary>Requests fail with "No ad available" instead of loading.</summary>
    public bool NoFill { get; set; }

    /// <summary>
    /// Delay of both the start and the requests, read when the call is made. StartFailure and
    /// NoFill are read when it ends, so they can still be changed while an answer is pending.
    /// </summary>
    public double AnswerSeconds { get; set; } = 1;

    public void Initialize(string key, Action<string?> onSuccess, Action<TapsellPlusError?> onFailure)
    {
        journal.Write(Name, "Initialize");
        StandinHost.Later(AnswerSeconds, () =>
        {
            if (StartFailure != null) onFailure(new TapsellPlusError("local", "", StartFailure));
            else onSuccess("LocalTest");
        });
    }

    public void SetGdprConsent(bool granted) => journal.Write(Name, "SetGdprConsent", ("granted", granted));

    public void RequestRewardedVideoAd(string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError) => Answer("rewarded", zone, onResponse, onError);

    public void RequestInterstitialAd(string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError) => Answer("interstitial", zone, onResponse, onError);

    public void RequestStandardBannerAd(string zone, int bannerSize, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError) => Answer("banner", zone, onResponse, onError);

    public void RequestNativeBanner(string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError) => Answer("native", zone, onResponse, onError);

    /// <summary>
    /// Shared path of the four request methods. The kind becomes the front of the response id, and
    /// exactly one of the two callbacks runs.
    /// </summary>
    void Answer(string kind, string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError)
    {
        journal.Write(Name, "Request", ("kind", kind), ("zone", zone));
        StandinHost.Later(AnswerSeconds, () =>
        {
            // The counter moves only on success, so failed requests leave no gaps in the numbers.
            if (NoFill) onError("No ad available");
            else onResponse(new TapsellPlusAdModel($"{kind}-{++served}", zone));
        });
    }

    public void ShowRewardedVideoAd(string responseId, Action<TapsellPlusAdModel?> onOpened, Action<TapsellPlusAdModel?> onRewarded, Action<TapsellPlusAdModel?> onClosed, Action<string?> onError)
    {
        journal.Write(Name, "ShowRewarded", ("id", responseId));
        var model = new TapsellPlusAdModel(responseId, ZoneOf(responseId));
        // One model serves all three callbacks. onOpened is called here once Show has returned,
        // not by the ad itself.
        TestFullScreenAd.Show("Tapsell Plus", true, Palette.Accent, () => onRewarded(model), () => onClosed(model));
        onOpened(model);
    }

    public void ShowInterstitialAd(string responseId, Action<TapsellPlusAdModel?> onOpened, Action<TapsellPlusAdModel?> onClosed, Action<string?> onError)
    {
        journal.Write(Name, "ShowInterstitial", ("id", responseId));
        var model = new TapsellPlusAdModel(responseId, ZoneOf(responseId));
        // The null stands where a rewarded ad passes its reward callback.
        TestFullScreenAd.Show("Tapsell Plus", false, Palette.Accent, null, () => onClosed(model));
        onOpened(model);
    }

    /// <summary>
    /// Takes the text before the first dash: "rewarded-3" gives "rewarded", the kind set in Answer.
    /// An id without a dash comes back whole.
    /// </summary>
    static string ZoneOf(string responseId) => responseId.Split('-')[0];

    public void ShowStandardBannerAd(string responseId, int verticalGravity, int horizontalGravity, Action<TapsellPlusAdModel?> onOpened, Action<string?> onError)
    {
        journal.Write(Name, "ShowBanner", ("id", responseId));
        // Later shows reuse the same strip, whatever their id, and its click handler is attached
        // just once.
        banner ??= new TestBanner("Tapsell Plus", Palette.Accent, () => journal.Write(Name, "BannerClicked"));
        banner.SetVisible(true);
        onOpened(new TapsellPlusAdModel(responseId, "banner"));
    }

    public void HideStandardBanner() => banner?.SetVisible(false);

    /// <summary>
    /// The field must be cleared along with the node, or the next show would reuse a destroyed
    /// banner instead of building one. With no banner the call does nothing.
    /// </summary>
    public void DestroyStandardBanner(string responseId)
    {
        banner?.Destroy();
        banner = null;
    }

    public void ShowNativeBannerAd(string responseId, Component host, Action<TapsellPlusNativeAd?> onOpened, Action<string?> onError)
    {
        journal.Write(Name, "ShowNative", ("id", responseId));
        // Even with a delay of 0 the answer comes after this method has returned. The pictures are
        // drawn inside the callback, anew for each show.
        StandinHost.Later(0, () => onOpened(new TapsellPlusNativeAd(
            "Glintrow test sponsor",
            "A native test ad, drawn on this machine. Tapping it opens nothing.",
            "Try it",
            TestAdArt.Jewel(128, Palette.Accent),
            TestAdArt.Landscape(640, 200, Palette.Accent),
            null)));
    }

    /// <summary>
    /// Parts the layout lacks may be null and are skipped. An existing button is kept with its
    /// handlers, and each call adds one more, so registering the same node twice journals a tap
    /// twice.
    /// </summary>
    public void RegisterNativeClickables(TapsellPlusNativeAd ad, Node? headline, Node? body, Node? callToAction, Node? icon, Node? image)
    {
        foreach (var part in new[] { headline, body, callToAction, icon, image })
        {
            if (part == null) continue;
            var button = part.Get<Button>() ?? part.Add<Button>();
            button.onClick += () => journal.Write(Name, "NativeClicked");
        }
    }
}
