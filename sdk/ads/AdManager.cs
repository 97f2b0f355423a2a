/*
 * Advertising start-up runs from OnStart, at once or after the consent decision depending on
 * initType, into Initialize, whose routine hands adapters one by one to StartMediation. Each
 * adapter then gets its own retry loop, and Events.OnInitializeSuccess brings a finished one back
 * to MediationInitialized, which requests its first ads. The list behind all this is
 * EligibleMediations, a ranked cache that SetPreferredMediation marks stale. Static members reach
 * the component through Live and fall back to an empty list, false or no action on it when there
 * is no manager.
 */
using Engine;
using Engine.Scheduling;
using Quillmoor.Ads.Services;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;
using Quillmoor.Consents;
using DevicePlatform = Engine.Device.Platform;

namespace Quillmoor.Ads;

/// <summary>
/// The one long-lived component through which the game reaches advertising. It keeps the configured adapters in
/// their fallback order, chooses those usable here (the preferred ones first), starts the first few of them one after
/// another and keeps retrying each until it reports success, then has it load its first ads.
/// <para>Lifecycle: creation makes the first manager of the run <see cref="Instance"/> and keeps it across scene
/// loads; a later copy destroys itself and runs none of the wiring of creation, enable, disable or destruction, so it
/// can neither start the ads again nor take the live manager's listeners away.</para>
/// </summary>
public partial class AdManager : Component
{
    /// <summary>
    /// How many adapters to start besides the first: 0 starts one, 1 starts two, and a negative
    /// number starts none.
    /// </summary>
    public int parallelMediationCount;
    /// <summary>
    /// List order is the fallback order for adapters that are not preferred. Null entries are
    /// tolerated, since each reader here skips them.
    /// </summary>
    public List<IAdService> availableMediations = [];
    public InitType initType;
    public bool coppaFlag;

    public static AdManager? Instance { get; private set; }
    public static AdPlace LastRewardedAdPlace { get; set; } = AdPlace.Unknown;
    public static AdPlace LastInterstitialAdPlace { get; set; } = AdPlace.Unknown;
    public static IAdService? BannerInstance { get; set; }
    public static List<string> TestDeviceIds { get; } = [];
    public static bool Testing { get; set; }

    public string UserId = "";

    static bool _eligibleForOpeningIV;
    static long _lastIVShowTimeTicks;
    List<IAdService>? _eligibleMediationsCache;
    /// <summary>
    /// Starts true and is set again on creation and on a preference change, so the next read of
    /// EligibleMediations ranks afresh instead of returning the cached list.
    /// </summary>
    bool _eligibleMediationsDirty = true;

    /// <summary>True on a second manager that is on its way out; it takes part in nothing.</summary>
    protected bool IsCopy { get; private set; }

    static AdManager? Live => Instance.Alive();

    protected override void OnCreate()
    {
        if (Live != null && Live != this)
        {
            // Set before Destroy, because the enable, disable and destroy callbacks test it to
            // leave the live manager's wiring alone.
            IsCopy = true;
            Node.Destroy();
            return;
        }
        Events.OnInterstitialAdClosed -= HandleInterstitialData;
        Events.OnInterstitialAdClosed += HandleInterstitialData;
        Instance = this;
        _eligibleMediationsDirty = true;
        SceneManager.DontDestroyOnLoad(Node);
    }

    protected override void OnDestroy()
    {
        if (IsCopy) return;
        Events.OnInterstitialAdClosed -= HandleInterstitialData;
        // Cleared only while it still points here, so the reference to another manager is not
        // lost.
        if (Instance == this) Instance = null;
    }

    protected override void OnStart()
    {
        if (IsCopy) return;
        switch (initType)
        {
            case InitType.Manual:
                break;
            case InitType.Start:
                Initialize();
                break;
            case InitType.AfterConsent:
                if (ConsentsHandler.IsAuthorizationDecided()) Initialize();
                else
                {
                    // Decided consent takes the branch above because its event has already been
                    // raised. Here the listener goes on before the flow is started, so the
                    // decision cannot slip past.
                    ConsentsHandler.OnAuthorizationDecided -= Initialize;
                    ConsentsHandler.OnAuthorizationDecided += Initialize;
                    ConsentsHandler.HandleATTAuthorization();
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(initType), initType, "Unknown start mode of the ad manager.");
        }
    }

    protected override void OnEnable()
    {
        if (IsCopy) return;
        // Removing before adding leaves one registration however often the component is enabled. A
        // doubled MediationInitialized would count each start twice and request its ads twice.
        Events.OnInitializeSuccess -= MediationInitialized;
        Events.OnInitializeSuccess += MediationInitialized;
        Events.OnAdAction -= EventExtension.LogAdEvent;
        Events.OnAdAction += EventExtension.LogAdEvent;
        Events.OnILRD -= EventExtension.LogIlrd;
        Events.OnILRD += EventExtension.LogIlrd;
        Events.OnAdAction -= CheckBannerLoaded;
        Events.OnAdAction += CheckBannerLoaded;
    }

    protected override void OnDisable()
    {
        if (IsCopy) return;
        Events.OnInitializeSuccess -= MediationInitialized;
        Events.OnAdAction -= EventExtension.LogAdEvent;
        Events.OnILRD -= EventExtension.LogIlrd;
        Events.OnAdAction -= CheckBannerLoaded;
        Events.OnInterstitialAdReady -= OnOpeningInterstitialReady;
        // Initialize and SetAllMediationsRegulations are registered during start-up on a static
        // event, which would otherwise keep calling this component after it is disabled.
        ConsentsHandler.OnAuthorizationDecided -= Initialize;
        ConsentsHandler.OnAuthorizationDecided -= SetAllMediationsRegulations;
    }

    // ----- adapters usable here -----

    public static List<IAdService> GetAvailableMediationsForPlatform()
    {
        var live = Live;
        if (live == null) return [];
        var platform = DevicePlatform.Current;
        var usable = live.availableMediations.Where(m => m != null && m.SupportedPlatforms.Contains(platform)).ToList();
        if (usable.Count == 0)
            MyDebug.LogWarning("AdManager: No available mediations for current platform. Check SupportedPlatforms and build setup.");
        return usable;
    }

    /// <summary>The adapters to use, in the order they are started and asked: the preferred ones first.</summary>
    public List<IAdService> EligibleMediations
    {
        // Returns the cached list itself, so a caller that changes it changes what everyone else
        // gets; copy it before editing.
        get
        {
            if (_eligibleMediationsCache != null && !_eligibleMediationsDirty) return _eligibleMediationsCache;
            var usable = GetAvailableMediationsForPlatform();
            List<string> preferred;
            var debugName = AdsPlayerPrefs.DebugMediation;
            if (AnalyticsPlayerPrefs.UserDebugMode && !string.IsNullOrEmpty(debugName))
            {
                // In user debug mode a forced name leaves just the adapters bearing it. A name
                // that matches nothing gives an empty list, with no fallback to the others.
                usable = usable.Where(m => m.FriendlyName == debugName).ToList();
                preferred = [debugName];
            }
            else preferred = AdsPlayerPrefs.PreferredMediations;
            // Preferred adapters are sorted by their position in the preference list, and the rest
            // keep their configured order. With A, B, C usable and C, A preferred, the result is
            // C, A, B. Preferred names without a usable adapter drop out.
            var ranked = usable.Where(m => preferred.Contains(m.FriendlyName)).OrderBy(m => preferred.IndexOf(m.FriendlyName));
            var rest = usable.Where(m => !preferred.Contains(m.FriendlyName));
            _eligibleMediationsCache = [.. ranked, .. rest];
            _eligibleMediationsDirty = false;
            return _eligibleMediationsCache;
        }
    }

    static List<IAdService> Eligible => Live?.EligibleMediations ?? [];

    public static List<string> PreferredMediations
    {
        // Stored names are returned as they are, even if no such adapter is usable here. With none
        // stored, the answer is the name of the first eligible adapter, or an empty list.
        get
        {
            var stored = AdsPlayerPrefs.PreferredMediations;
            if (stored.Count > 0) return stored;
            var first = Live?.EligibleMediations.FirstOrDefault();
            return first == null ? [] : [first.FriendlyName];
        }
    }

    public static List<string> GetAvailableMediations() => Eligible.Select(static m => m.FriendlyName).ToList();

    public static void SetPreferredMediation(string mediationName, string? preferredBanner, string? preferredInterstitial, string? preferredRewarded) =>
        SetPreferredMediation([mediationName], preferredBanner, preferredInterstitial, preferredRewarded);

    /// <summary>
    /// A null list clears the stored one, after which the older single name counts again. The
    /// preferences are stored even without a live manager; the stale mark makes a live one re-rank
    /// at its next read, but adapters already started keep running.
    /// </summary>
    public static void SetPreferredMediation(List<string>? preferredMediations, string? preferredBanner, string? preferredInterstitial, string? preferredRewarded)
    {
        MyDebug.Verbose("PreferredBanner: " + preferredBanner + ", PreferredInterstitial: " + preferredInterstitial + ", PreferredRewarded: " + preferredRewarded);
        AdsPlayerPrefs.PreferredMediations = preferredMediations!;
        if (Live != null) Live._eligibleMediationsDirty = true;
        AdsPlayerPrefs.PreferredBanner = preferredBanner ?? "";
        AdsPlayerPrefs.PreferredInterstitial = preferredInterstitial ?? "";
        AdsPlayerPrefs.PreferredRewarded = preferredRewarded ?? "";
    }

    public static void SetTestDeviceIds(List<string> ids)
    {
        if (Live == null) return;
        TestDeviceIds.Clear();
        TestDeviceIds.AddRange(ids);
    }

    /// <summary>
    /// Listens to the consent decision once Initialize has run, so a later decision reaches the
    /// eligible adapters again.
    /// </summary>
    public static void SetAllMediationsRegulations()
    {
        if (Live == null) return;
        foreach (var m in Eligible) m.SetRegulations();
    }

    /// <summary>
    /// One started adapter is enough for true; the others may still be retrying.
    /// </summary>
    public static bool IsInitialized() => Live != null && Eligible.Any(static m => m.IsInitialized());

    /// <summary>
    /// Compares the exact runtime type, so asking for a base class or interface finds nothing and
    /// gives null.
    /// </summary>
    public IAdService? GetService(Type type) => availableMediations.FirstOrDefault(m => m != null && m.GetType() == type);

    /// <summary>
    /// Goes to every configured adapter, including those not usable on this platform.
    /// </summary>
    public void SetDefaultMuteState(bool isMute)
    {
        foreach (var m in availableMediations) m?.SetDefaultMuteState(isMute);
    }

    /// <summary>
    /// Takes effect when ParallelStart reads it; a later call starts no further adapters.
    /// </summary>
    public void SetParallelSettings(int count) => parallelMediationCount = count;

    // ----- start-up -----

    /// <summary>Starts the ads: consent applied, then the first adapters one after another, then the opening-interstitial rule.</summary>
    public virtual void Initialize()
    {
        // Initialize takes itself off the event, so a second decision, such as a late consent
        // answer, reapplies regulations through the listener added below instead of launching the
        // start routine again.
        ConsentsHandler.OnAuthorizationDecided -= Initialize;
        ConsentsHandler.OnAuthorizationDecided -= SetAllMediationsRegulations;
        ConsentsHandler.OnAuthorizationDecided += SetAllMediationsRegulations;
        // Set before the routine begins, whose first adapter gets its regulations after a wait of
        // three seconds.
        ConsentsHandler.SetTargetChildren(coppaFlag);
        StartRoutine(ParallelStart());
        EvaluateOpeningInterstitial();
    }

    IEnumerator<object?> ParallelStart()
    {
        if (parallelMediationCount < 0) yield break;
        // The selection is fixed here, so a preference changed during the waits does not alter who
        // is started. With a count of 1 and three eligible adapters, the first starts after 3
        // seconds, the second after 6, and the third is left out.
        var toStart = EligibleMediations.Take(parallelMediationCount + 1).ToList();
        foreach (var mediation in toStart)
        {
            yield return Wait.Seconds(3);
            StartMediation(mediation);
        }
    }

    /// <summary>
    /// Regulations and user id are handed over before the retry routine begins, so they precede the
    /// first Initialize call on the adapter. A UserId filled in later is not passed on from here.
    /// </summary>
    void StartMediation(IAdService? mediation)
    {
        if (mediation == null)
        {
            MyDebug.LogWarning("(Probably)Main Mediation is null, ignoring initialization");
            return;
        }
        mediation.SetRegulations();
        if (!string.IsNullOrEmpty(UserId)) mediation.SetUserId(UserId);
        StartRoutine(KeepInitializing(mediation));
    }

    // Each adapter has its own routine, so one that never starts holds up no other.
    static IEnumerator<object?> KeepInitializing(IAdService mediation)
    {
        var pause = Wait.Seconds(5);
        // The state is checked before each try, so an adapter that is already running is not
        // initialized again. Otherwise Initialize is repeated every five seconds for as long as
        // the adapter reports no success.
        while (!mediation.IsInitialized())
        {
            MyDebug.Verbose($"Trying to initialize {mediation.FriendlyName}");
            try
            {
                mediation.Initialize();
            }
            catch (ArgumentException e)
            {
                // An ArgumentException is taken as final and ends this adapter's retries. The
                // pause stands outside the try because C# forbids yield return inside a try block
                // that has a catch.
                MyDebug.LogError(mediation.FriendlyName + " cannot start: " + e.Message);
                yield break;
            }
            yield return pause;
        }
    }

    /// <summary>
    /// Called through Events.OnInitializeSuccess. Rewarded ads are loaded for everyone, while a
    /// player who bought the removal of ads gets no interstitial request and the adapter is told of
    /// the purchase last, after the banner state is set.
    /// </summary>
    public virtual void MediationInitialized(IAdService mediation)
    {
        var count = AdsPlayerPrefs.IncreaseInitializationCount(mediation.FriendlyName);
        MyDebug.Info(string.Format("  Mediation Initialized: {0} - {1}", mediation.FriendlyName, count));
        mediation.LoadRewardedAd();
        if (!AdsPlayerPrefs.IsAdPurchased) mediation.LoadInterstitialAd();
        SetBannerActiveState(mediation);
        if (AdsPlayerPrefs.IsAdPurchased) mediation.OnAdPurchased();
    }
}
