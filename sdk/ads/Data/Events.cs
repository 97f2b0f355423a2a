/*
 * Hands ad news from the internal bus to public listeners. The forwarders in MiddleEventCaller
 * call the internal Raise methods: for an action record first RaiseTyped, which picks the event by
 * ad type and action, then RaiseAdAction, which passes the whole record on. Both run in the same
 * call, so a listener that throws in the first keeps the second from running. The DebugInvoke
 * methods raise events without an adapter, some through the bus and some straight.
 */
namespace Quillmoor.Ads.Services.Data;

/// <summary>
/// The public ad events that screens and the ad manager listen to. Listeners add themselves when enabled and
/// remove themselves when disabled.
/// </summary>
public static class Events
{
    public static event Action? OnRewardedAdShow;
    public static event Action<string>? OnRewardedAdError;
    public static event Action? OnRewardedAdClosed;

    /// <summary>The player earned the reward; for a watched ad it comes before <see cref="OnRewardedAdClosed"/>.</summary>
    public static event Action? OnRewardReady;

    /// <summary>Both the reward and the close came, in either order.</summary>
    public static event Action? OnRewardAdCompleted;

    public static event Action? OnInterstitialAdShow;
    public static event Action? OnInterstitialAdClosed;
    public static event Action<string>? OnInterstitialAdError;
    public static event Action? OnInterstitialAdReady;
    public static event Action<IAdService>? OnBannerLoaded;
    public static event Action<string>? OnBannerShowError;
    public static event Action<IAdService>? OnNativeBannerReady;
    public static event Action<NativeBannerAdData>? OnNativeBannerAdData;
    public static event Action<string>? OnNativeBannerShowError;

    /// <summary>Every action record, after the event of its type.</summary>
    public static event Action<AdActionMetaData>? OnAdAction;

    /// <summary>Every impression-revenue record.</summary>
    public static event Action<AdIlrdMetaData>? OnILRD;

    public static event Action<IAdService>? OnInitializeSuccess;

    /// <summary>
    /// Does nothing while nobody listens, like the other Raise methods; an exception from a
    /// listener travels back through the bus to the raiser.
    /// </summary>
    internal static void RaiseInitializeSuccess(IAdService mediation) => OnInitializeSuccess?.Invoke(mediation);

    internal static void RaiseNativeBannerAdData(NativeBannerAdData data) => OnNativeBannerAdData?.Invoke(data);

    internal static void RaiseILRD(AdIlrdMetaData data) => OnILRD?.Invoke(data);

    internal static void RaiseAdAction(AdActionMetaData data) => OnAdAction?.Invoke(data);

    /// <summary>The manager's refusal while ads are removed: it reaches the game's listeners, not analytics.</summary>
    internal static void RaiseInterstitialError(string error) => OnInterstitialAdError?.Invoke(error);

    /// <summary>
    /// Actions without a case raise nothing here, for example Clicked or FailedLoad of an
    /// interstitial; they still reach OnAdAction, which the bus raises next.
    /// </summary>
    internal static void RaiseTyped(AdActionMetaData data)
    {
        // Listeners get the enum name as text: NoFill arrives as "NoFill", and a failure recorded
        // without a cause as "None".
        var error = data.AdError.ToString();
        switch (data.AdType)
        {
            case AdType.Interstitial:
                switch (data.AdAction)
                {
                    case AdAction.Show: OnInterstitialAdShow?.Invoke(); break;
                    case AdAction.FailedShow: OnInterstitialAdError?.Invoke(error); break;
                    case AdAction.Loaded: OnInterstitialAdReady?.Invoke(); break;
                    case AdAction.Closed: OnInterstitialAdClosed?.Invoke(); break;
                }
                break;
            case AdType.Rewarded:
                switch (data.AdAction)
                {
                    case AdAction.Show: OnRewardedAdShow?.Invoke(); break;
                    case AdAction.FailedShow: OnRewardedAdError?.Invoke(error); break;
                    case AdAction.Closed: OnRewardedAdClosed?.Invoke(); break;
                    case AdAction.RewardReceived: OnRewardReady?.Invoke(); break;
                    case AdAction.Completed: OnRewardAdCompleted?.Invoke(); break;
                }
                break;
            // A banner loaded without a mediation raises no typed event, since OnBannerLoaded
            // hands its listeners a non-null service.
            case AdType.Banner:
                if (data.AdAction == AdAction.FailedShow) OnBannerShowError?.Invoke(error);
                else if (data.AdAction == AdAction.Loaded && data.Mediation != null) OnBannerLoaded?.Invoke(data.Mediation);
                break;
            case AdType.Native:
                if (data.AdAction == AdAction.FailedShow) OnNativeBannerShowError?.Invoke(error);
                else if (data.AdAction == AdAction.Loaded && data.Mediation != null) OnNativeBannerReady?.Invoke(data.Mediation);
                break;
            default:
                // Undefined, Unknown and Splash end here; the exception also keeps the bus from
                // raising OnAdAction for the record.
                throw new ArgumentOutOfRangeException(nameof(data), data.AdType, "The ad bus carries no records of this ad type.");
        }
    }

    // Developer tools: raise the public events directly, without the forwarding by type.
    public static void DebugInvokeInitializeSuccess(IAdService mediation) => MiddleEventCaller.OnInitializeSuccess.Invoke(mediation);

    /// <summary>
    /// Passes through the bus like an adapter's record. Neither revenue nor accuracy is set, so
    /// PriceAccuracy stays Undisclosed and EventExtension.LogIlrd returns at once for such a
    /// record.
    /// </summary>
    public static void DebugInvokeILRD(IAdService mediation, AdType type) => MiddleEventCaller.OnILRD.Invoke(new AdIlrdMetaData(mediation, type));

    public static void DebugInvokeOnRewardReady() => OnRewardReady?.Invoke();

    public static void DebugInvokeOnRewardedAdClosed() => OnRewardedAdClosed?.Invoke();

    public static void DebugInvokeOnRewardedAdComplete() => OnRewardAdCompleted?.Invoke();

    public static void DebugInvokeOnInterstitialAdClosed() => OnInterstitialAdClosed?.Invoke();

    public static void DebugInvokeOnInterstitialAdError(string error) => OnInterstitialAdError?.Invoke(error);

    /// <summary>
    /// Raises the general event alone: no typed event goes out, and the type check in RaiseTyped is
    /// not applied, so Splash passes too.
    /// </summary>
    public static void DebugInvokeAdAction(IAdService mediation, AdType type, AdAction action, AdError error) =>
        OnAdAction?.Invoke(new AdActionMetaData(mediation, type, action, error));
}
