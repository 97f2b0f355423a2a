/*
 * Plays a CAS session on timers. Build waits on StandinHost, then hands the completion listener an
 * error or a Manager, which moves ad types through its enabled, loading and ready sets.
 * Interstitial and rewarded events leave through Callbacks, banner events through BannerView,
 * which asks the Manager for loads and is told the result. Builder and Manager read the settings
 * from the shared CasStandin, so a changed failure setting also reaches a manager already running.
 */
using Glintrow.Standins.Analytics;
using Glintrow.UI;
using Quillmoor.Ads.Services;

namespace Glintrow.Standins.AdNetworks;

/// <summary>
/// The CAS mediation library on this machine. It starts a second after it is built, then loads interstitials,
/// rewarded ads and (when switched on) its banner by itself, and loads again after every show, as the library does.
/// Its ads are drawn locally and marked as tests. Every call goes to the journal. It can be made to fail.
/// </summary>
public sealed class CasStandin(AnalyticsJournal journal) : ICasSdk
{
    /// <summary>
    /// A real field is needed because the nested classes reach it as sdk.journal, which a primary
    /// constructor parameter does not allow.
    /// </summary>
    readonly AnalyticsJournal journal = journal;

    const string Name = "cas";

    /// <summary>Starts answer with this error instead of a manager.</summary>
    public string? StartError { get; set; }

    /// <summary>The start never answers.</summary>
    public bool NeverAnswers { get; set; }

    /// <summary>Loads fail with this CAS error code (3 is "no fill") instead of loading.</summary>
    public int? LoadErrorCode { get; set; }

    /// <summary>
    /// Read when Build is called, while StartError is read only when the delay ends.
    /// </summary>
    public double StartSeconds { get; set; } = 1;
    public double LoadSeconds { get; set; } = 1.5;

    public bool MuteAdSounds
    {
        set => journal.Write(Name, "MuteAdSounds", ("mute", value));
    }

    public void SetTestDeviceIds(List<string> ids) => journal.Write(Name, "SetTestDeviceIds", ("count", ids.Count));

    public ICasManagerBuilder CreateBuilder() => new Builder(this);

    sealed class Builder(CasStandin sdk) : ICasManagerBuilder
    {
        /// <summary>
        /// Read when the start delay ends. While it is null the answer's arguments are not
        /// evaluated either, so no Manager is built and no ad loads.
        /// </summary>
        Action<CasInitialConfiguration>? listener;

        public ICasManagerBuilder WithMediationExtras(string key, string value)
        {
            sdk.journal.Write(Name, "MediationExtras", ("key", key), ("value", value));
            return this;
        }

        public ICasManagerBuilder WithCompletionListener(Action<CasInitialConfiguration> l)
        {
            listener = l;
            return this;
        }

        public ICasManagerBuilder WithConsentFlow(bool enabled) => this;

        public void Build()
        {
            sdk.journal.Write(Name, "Build");
            // Checked once, here: setting NeverAnswers after Build does not stop an answer already
            // scheduled.
            if (sdk.NeverAnswers) return;
            StandinHost.Later(sdk.StartSeconds, () =>
            {
                if (sdk.StartError != null) listener?.Invoke(new CasInitialConfiguration(sdk.StartError, null));
                else listener?.Invoke(new CasInitialConfiguration(null, new Manager(sdk)));
            });
        }
    }

    sealed class Manager : ICasManager
    {
        readonly CasStandin sdk;
        readonly BannerView banner;
        /// <summary>
        /// Types loaded and not yet shown; showing or disabling a type takes it out.
        /// </summary>
        readonly HashSet<CasAdType> ready = [];
        readonly HashSet<CasAdType> enabled = [CasAdType.Banner, CasAdType.Interstitial, CasAdType.Rewarded];
        /// <summary>
        /// Types with a load under way, which keeps a second load of the same type from starting
        /// beside it.
        /// </summary>
        readonly HashSet<CasAdType> loading = [];

        public Manager(CasStandin sdk)
        {
            this.sdk = sdk;
            // The banner gets no load here; its first one comes from SetActive(true) or
            // SetEnableAd.
            banner = new BannerView(this);
            Load(CasAdType.Interstitial);
            Load(CasAdType.Rewarded);
        }

        public ICasAdCallbacks Interstitial => interstitial;
        public ICasAdCallbacks Rewarded => rewarded;

        readonly Callbacks interstitial = new(), rewarded = new();

        Callbacks For(CasAdType type) => type == CasAdType.Rewarded ? rewarded : interstitial;

        public ICasBannerView GetAdView(int size) => banner;

        public bool IsReadyAd(CasAdType type) => ready.Contains(type);

        /// <summary>
        /// The type must be in the enabled set before Load is called, or Load returns at once.
        /// Switching off drops a loaded ad, and a load still running is discarded when it ends.
        /// </summary>
        public void SetEnableAd(CasAdType type, bool on)
        {
            sdk.journal.Write(Name, "SetEnableAd", ("type", type.ToString()), ("enabled", on));
            if (on) enabled.Add(type);
            else enabled.Remove(type);
            if (on) Load(type);
            else ready.Remove(type);
        }

        // Loads after a while, on its own, and keeps trying after a failure, like the library.
        internal void Load(CasAdType type)
        {
            // loading.Add comes last because it also marks the type, which must happen only when a
            // load really starts. Two calls within the 1.5 seconds thus give one answer.
            if (!enabled.Contains(type) || ready.Contains(type) || !loading.Add(type)) return;
            StandinHost.Later(sdk.LoadSeconds, () =>
            {
                // Cleared before any exit, or the type could never load again.
                loading.Remove(type);
                // Only the state at this moment counts: a type switched off at 0.5 seconds and on
                // again at 1 still gets the answer of its first load at 1.5.
                if (!enabled.Contains(type)) return;
                if (sdk.LoadErrorCode is { } code)
                {
                    sdk.journal.Write(Name, "LoadFailed", ("type", type.ToString()), ("code", code));
                    if (type == CasAdType.Banner) banner.Failed(code);
                    else For(type).FailedToLoad(code);
                    // With the default delay, a load failing at 1.5 seconds is retried at 11.5 and
                    // answers at 13. Load repeats its checks, so the retry does nothing if the
                    // type is by then disabled, loading or ready.
                    StandinHost.Later(10, () => Load(type));
                    return;
                }
                // Marked ready before the event, so a handler can call ShowAd straight away.
                ready.Add(type);
                if (type == CasAdType.Banner) banner.Loaded();
                else For(type).Loaded();
            });
        }

        public void ShowAd(CasAdType type)
        {
            var callbacks = For(type);
            // Remove both tests and uses up the ad, so a second ShowAd before the next load ends
            // in FailedToShow.
            if (!ready.Remove(type))
            {
                callbacks.FailedToShow("ad not ready");
                return;
            }
            sdk.journal.Write(Name, "ShowAd", ("type", type.ToString()));
            var rewarded = type == CasAdType.Rewarded;
            // Only a rewarded ad passes a completion callback. The next load starts on closing,
            // after the Closed handlers have run.
            TestFullScreenAd.Show("CAS", rewarded, Palette.Gem,
                rewarded ? callbacks.Completed : null,
                () =>
                {
                    sdk.journal.Write(Name, "Closed", ("type", type.ToString()));
                    callbacks.Closed();
                    Load(type);
                });
            // A rewarded ad reports 0.012 and the id "cas-test-rewarded", an interstitial 0.006
            // and "cas-test-interstitial".
            var impression = new CasAdMetaData(type, "LocalTest", rewarded ? 0.012 : 0.006, CasPriceAccuracy.Bid, "cas-test-" + type.ToString().ToLowerInvariant(), null);
            callbacks.Shown();
            callbacks.Impression(impression);
        }

        internal void BannerClicked() => sdk.journal.Write(Name, "BannerClicked");
    }

    // Clicks on a full-screen test ad are not reported.
    sealed class Callbacks : ICasAdCallbacks
    {
        public event Action? OnLoaded;
        public event Action<int>? OnFailedToLoad;
        public event Action? OnShown;
        public event Action<string>? OnFailedToShow;
        public event Action? OnClicked { add { } remove { } }
        public event Action? OnClosed;
        public event Action<CasAdMetaData>? OnImpression;
        public event Action? OnCompleted;

        internal void Loaded() => OnLoaded?.Invoke();
        internal void FailedToLoad(int code) => OnFailedToLoad?.Invoke(code);
        internal void Shown() => OnShown?.Invoke();
        internal void FailedToShow(string error) => OnFailedToShow?.Invoke(error);
        internal void Closed() => OnClosed?.Invoke();
        internal void Impression(CasAdMetaData impression) => OnImpression?.Invoke(impression);
        internal void Completed() => OnCompleted?.Invoke();
    }

    /// <summary>
    /// The strip is on screen only while the game wants it (visible) and an ad has loaded
    /// (IsReady); whichever comes second makes Apply show it.
    /// </summary>
    sealed class BannerView(Manager manager) : ICasBannerView
    {
        TestBanner? art;
        bool visible;

        public int Position { set { } }

        public bool IsReady { get; private set; }

        public event Action? OnLoaded;
        public event Action<int>? OnFailed;
        public event Action? OnClicked;
        public event Action<CasAdMetaData>? OnImpression;

        public void SetActive(bool show)
        {
            visible = show;
            // Does nothing if a banner is already loaded or loading.
            if (show) manager.Load(CasAdType.Banner);
            Apply();
        }

        internal void Loaded()
        {
            IsReady = true;
            // Raised before Apply, so a handler that calls SetActive(false) here keeps the strip
            // from appearing.
            OnLoaded?.Invoke();
            Apply();
        }

        internal void Failed(int code) => OnFailed?.Invoke(code);

        void Apply()
        {
            var show = visible && IsReady;
            // Built on the first real showing and then reused, so a banner that is never shown
            // creates no node.
            if (show && art == null)
            {
                art = new TestBanner("CAS", Palette.Gem, () =>
                {
                    manager.BannerClicked();
                    OnClicked?.Invoke();
                });
            }
            if (art == null) return;
            // An impression is reported only on the step from hidden to shown: show, hide, show
            // gives two, while SetActive(true) twice in a row gives one.
            var was = art.Visible;
            art.SetVisible(show);
            if (show && !was) OnImpression?.Invoke(new CasAdMetaData(CasAdType.Banner, "LocalTest", 0.0004, CasPriceAccuracy.Floor, "cas-test-banner", null));
        }
    }
}
