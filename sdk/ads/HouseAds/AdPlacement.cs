/*
 * Turns one ad format's cached creatives into an Ad, shows it through the display component and
 * reports the outcome to callbacks and events. Load fills _currentAd, Show passes it on together
 * with handlers, and those handlers report shown, clicked and closed. Closing drops _currentAd, so
 * a new Load must come before the next Show. Subclasses supply the format, choose the main
 * creative and define Hide; full-screen ones also hold gameplay input blocked from Show until the
 * ad is closed.
 */
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Advertisement.Data;

namespace Quillmoor.Kelp.Advertisement.Models.AdPlacements;

/// <summary>
/// What the three placements share: an ad built from the format's cached creatives, shown through the display
/// component, and every step announced on <see cref="Events"/> after the matching callback.
/// </summary>
public abstract class AdPlacement : Component, IAdPlacement
{
    public string placementId = "";
    public string placementName = "";
    public AdDisplayComponent? adDisplayComponent;

    protected Ad? _currentAd;
    /// <summary>
    /// Set by the assets event and recomputed on enable. While it is false, PerformLoad goes on
    /// only if an image is already cached.
    /// </summary>
    protected bool _isFormatReady;

    public string Id => placementId;
    public string Name => placementName;
    public abstract Constants.AdFormat AdFormat { get; }
    public AdDisplayComponent DisplayComponent => adDisplayComponent!;
    public Action? OnError { get; set; }
    public Action? OnLoaded { get; set; }
    public Action? OnShown { get; set; }
    public Action? OnHidden { get; set; }
    public Action? OnClicked { get; set; }
    public Action? OnAdClosed { get; set; }

    /// <summary>The loaded ad, none when empty.</summary>
    public Ad? CurrentAd => _currentAd;

    /// <summary>Whether this placement blocks gameplay input while its ad is up.</summary>
    protected virtual bool IsFullScreen => true;

    /// <summary>The error when a show finds nothing loaded.</summary>
    protected virtual Constants.AdError NothingToShow => Constants.AdError.AdNotReady;

    protected override void OnEnable()
    {
        // The display component is told its format here, before a show can reach it; a missing
        // component is tolerated until Show, which then fails.
        if (adDisplayComponent.Exists())
        {
            adDisplayComponent!.adFormat = AdFormat;
            adDisplayComponent.showCloseButton = true;
        }
        // Removing the handler first keeps a repeated enable from subscribing twice, which would
        // handle each event twice.
        Events.OnAdFormatAssetsLoaded -= OnAdFormatAssetsLoaded;
        Events.OnAdFormatAssetsLoaded += OnAdFormatAssetsLoaded;
        // This overwrites the flag. The answer is true only if the format's prepared placement
        // already holds a loaded ad and, for rewarded, no cooldown is running.
        _isFormatReady = Advertisement.IsFormatReady(AdFormat);
    }

    protected override void OnDisable() => Events.OnAdFormatAssetsLoaded -= OnAdFormatAssetsLoaded;

    /// <summary>
    /// The event is static and would keep a destroyed placement reachable, so the handler is
    /// removed here as well; removing it twice does no harm.
    /// </summary>
    protected override void OnDestroy() => Events.OnAdFormatAssetsLoaded -= OnAdFormatAssetsLoaded;

    void OnAdFormatAssetsLoaded(Constants.AdFormat format)
    {
        // The event is shared by the formats, so news about another format must not mark this one
        // ready.
        if (format != AdFormat) return;
        _isFormatReady = true;
        // Only the first letter is raised: "rewarded" becomes "Rewarded ad format assets
        // loaded...".
        var line = $"{char.ToUpperInvariant(AdFormat.ToString()[0])}{AdFormat.ToString()[1..]} ad format assets loaded - placement is now ready";
        if (AdFormat == Constants.AdFormat.rewarded) MyDebug.Info(line);
        else MyDebug.Verbose(line);
    }

    /// <summary>
    /// Tests the same two conditions as Show, so a true answer means Show will get as far as the
    /// display component.
    /// </summary>
    public bool IsReady() => _currentAd != null && adDisplayComponent.Exists();

    public virtual void Load()
    {
        // A placement that already holds an ad keeps it, and neither OnLoaded nor the loaded event
        // is raised again.
        if (_currentAd != null) return;
        PerformLoad();
    }

    protected void PerformLoad()
    {
        var entries = Advertisement.GetCachedAssets(AdFormat);
        // The order decides the error. With the flag false, an empty list or one holding only a
        // video gives AdNotReady; with the flag true, an empty list gives NoFill.
        if (!_isFormatReady && !entries.Any(e => e.AssetType == Constants.AssetType.image))
        {
            Fail(Constants.AdError.AdNotReady);
            return;
        }
        if (entries.Count == 0)
        {
            Fail(Constants.AdError.NoFill);
            return;
        }
        // Assigned before the callback and the event, because Raise puts _currentAd into the event
        // data.
        _currentAd = CreateAdFromCachedAssets(entries);
        OnLoaded?.Invoke();
        Raise(Events.InvokeOnBannerAdLoaded, Events.InvokeOnInterstitialAdLoaded, Events.InvokeOnRewardedAdLoaded);
    }

    /// <summary>The main creative: the image for a banner, the video first for the full-screen formats.</summary>
    protected abstract AssetCacheEntry? MainEntry(AssetCacheEntry? image, AssetCacheEntry? video);

    public Ad CreateAdFromCachedAssets(List<AssetCacheEntry> entries)
    {
        // The first entry of each type wins; later ones of the same type are not used.
        var video = entries.FirstOrDefault(e => e.AssetType == Constants.AssetType.video);
        var image = entries.FirstOrDefault(e => e.AssetType == Constants.AssetType.image);
        var logo = entries.FirstOrDefault(e => e.AssetType == Constants.AssetType.logo);
        var main = MainEntry(image, video);
        // Only a null address falls through to the logo's; an empty one on the main creative is
        // kept and logged below.
        var clickUrl = main?.ClickUrl ?? logo?.ClickUrl;
        if (string.IsNullOrEmpty(clickUrl)) MyDebug.Info("No click URL found in cached assets");
        // Header, description and button label come from one entry, so texts of different ads are
        // not mixed. The first entry with an ad id is preferred, then the main creative, then the
        // logo.
        var text = entries.FirstOrDefault(e => !string.IsNullOrEmpty(e.AdId)) ?? main ?? logo;
        string? buttonText = text?.ActionButtonText;
        // The button asset is created even without an address or label, while the other parts are
        // null when their source is missing.
        return new Ad
        {
            id = text?.AdId ?? main?.Id ?? Guid.NewGuid().ToString(),
            format = AdFormat.ToString(),
            main_header = TextAsset(text?.MainHeaderText),
            description = TextAsset(text?.DescriptionText),
            action_button = new Asset
            {
                url = clickUrl,
                asset_type = "text",
                text_content = string.IsNullOrEmpty(buttonText) ? null : buttonText,
                alt_text = string.IsNullOrEmpty(buttonText) ? null : buttonText,
            },
            main_image = Media(image, "image"),
            main_video = Media(video, "video"),
            logo = Media(logo, "logo"),
        };
    }

    static Asset? TextAsset(string? text) =>
        string.IsNullOrEmpty(text) ? null : new Asset { asset_type = "text", text_content = text, alt_text = text, url = "" };

    /// <summary>
    /// Carries the entry's OriginalUrl rather than its LocalPath; the entry's id goes along with
    /// it.
    /// </summary>
    static Asset? Media(AssetCacheEntry? entry, string type) =>
        entry == null ? null : new Asset { id = entry.Id, url = entry.OriginalUrl, asset_type = type };

    public void Show()
    {
        // Failing before the input block matters: no close would follow to lift it.
        if (_currentAd == null || !adDisplayComponent.Exists())
        {
            Fail(NothingToShow);
            return;
        }
        // Paired with the Unblock in HandleClose and HideAsClosed. Without an AdCanvas above this
        // node, null is passed.
        if (IsFullScreen) KelpAdInputBlocker.Block(Node.GetInParent<AdCanvas>()?.Node);
        adDisplayComponent!.ShowAd(_currentAd, HandleClose, HandleClick, RewardHandler, HandleShown);
    }

    /// <summary>
    /// Null means that the display component gets no reward callback; a format that grants a reward
    /// overrides this.
    /// </summary>
    protected virtual Action? RewardHandler => null;

    public abstract void Hide();

    /// <summary>The banner's and interstitial's hide: it counts as a close and drops the loaded ad.</summary>
    protected void HideAsClosed()
    {
        if (adDisplayComponent == null || adDisplayComponent.IsDestroyed) return;
        adDisplayComponent.HideAd();
        if (IsFullScreen) KelpAdInputBlocker.Unblock();
        OnHidden?.Invoke();
        OnAdClosed?.Invoke();
        // The event data takes the ad before the field is cleared, so listeners still learn which
        // ad was closed.
        RaiseClosed(new AdEventData(AdFormat, Constants.AdError.None) { ad = _currentAd });
        _currentAd = null;
    }

    void HandleShown()
    {
        OnShown?.Invoke();
        Raise(Events.InvokeOnBannerAdShown, Events.InvokeOnInterstitialAdShown, Events.InvokeOnRewardedAdShown);
    }

    void HandleClick()
    {
        OnClicked?.Invoke();
        Raise(Events.InvokeOnBannerAdClicked, Events.InvokeOnInterstitialAdClicked, Events.InvokeOnRewardedAdClicked);
    }

    void HandleClose()
    {
        // Input is released before any callback runs, so a throwing listener cannot leave the game
        // blocked.
        if (IsFullScreen) KelpAdInputBlocker.Unblock();
        AfterClose();
        OnAdClosed?.Invoke();
        OnHidden?.Invoke();
        var data = new AdEventData(AdFormat, Constants.AdError.None) { ad = _currentAd };
        // Cleared before the event but after the data is built: a listener may call Load at once
        // and get a new ad instead of the early return.
        _currentAd = null;
        RaiseClosed(data);
        // Advertisement.ShowAd activates the node again for the next show.
        Node.SetActive(false);
    }

    /// <summary>
    /// Runs after input is released and before the close callbacks, while _currentAd is still set.
    /// </summary>
    protected virtual void AfterClose() { }

    /// <summary>
    /// Takes its data from the caller, unlike Raise, because HandleClose has already cleared
    /// _currentAd by then.
    /// </summary>
    protected void RaiseClosed(AdEventData data)
    {
        switch (AdFormat)
        {
            case Constants.AdFormat.banner: Events.InvokeOnBannerAdClosed(data); break;
            case Constants.AdFormat.interstitial: Events.InvokeOnInterstitialAdClosed(data); break;
            default: Events.InvokeOnRewardedAdClosed(data); break;
        }
    }

    /// <summary>
    /// Leaves _currentAd alone, and the event data carries no ad.
    /// </summary>
    protected void Fail(Constants.AdError error)
    {
        OnError?.Invoke();
        var data = new AdEventData(AdFormat, error);
        switch (AdFormat)
        {
            case Constants.AdFormat.banner: Events.InvokeOnBannerAdError(data); break;
            case Constants.AdFormat.interstitial: Events.InvokeOnInterstitialAdError(data); break;
            default: Events.InvokeOnRewardedAdError(data); break;
        }
    }

    /// <summary>Raises this format's success event with the current ad.</summary>
    protected void Raise(Action<AdEventData> banner, Action<AdEventData> interstitial, Action<AdEventData> rewarded)
    {
        var data = new AdEventData(AdFormat, Constants.AdError.None) { ad = _currentAd };
        (AdFormat switch
        {
            Constants.AdFormat.banner => banner,
            Constants.AdFormat.interstitial => interstitial,
            _ => rewarded,
        })(data);
    }
}
