namespace Quillmoor.Ads.Services;

/// <summary>What the CAS adapter asks of the CAS mediation library.</summary>
public interface ICasSdk
{
    void SetTestDeviceIds(List<string> ids);

    /// <summary>Mutes the sound of every ad.</summary>
    bool MuteAdSounds { set; }

    ICasManagerBuilder CreateBuilder();
}

public interface ICasManagerBuilder
{
    ICasManagerBuilder WithMediationExtras(string key, string value);

    /// <summary>The start's result; it may come on a later frame, or never.</summary>
    ICasManagerBuilder WithCompletionListener(Action<CasInitialConfiguration> listener);

    /// <summary>Whether the library shows a consent form of its own.</summary>
    ICasManagerBuilder WithConsentFlow(bool enabled);

    void Build();
}

/// <summary>The result of a start: an error text, or the started manager.</summary>
public sealed record CasInitialConfiguration(string? Error, ICasManager? Manager);

public enum CasAdType { Banner, Interstitial, Rewarded, AppOpen, Native, None }

public enum CasPriceAccuracy { Floor, Bid, Undisclosed }

/// <summary>One paid impression as the library reports it; <see cref="Network"/> is the member name of its network.</summary>
public sealed record CasAdMetaData(CasAdType AdType, string Network, double Revenue, CasPriceAccuracy PriceAccuracy, string? SourceUnitId, string? Identifier);

public interface ICasManager
{
    /// <summary>The banner view of a size (1: the standard banner).</summary>
    ICasBannerView GetAdView(int size);

    bool IsReadyAd(CasAdType type);
    void ShowAd(CasAdType type);
    void SetEnableAd(CasAdType type, bool enabled);

    /// <summary>The interstitials' callbacks.</summary>
    ICasAdCallbacks Interstitial { get; }

    /// <summary>The rewarded ads' callbacks.</summary>
    ICasAdCallbacks Rewarded { get; }
}

/// <summary>The manager's callbacks for one full-screen format.</summary>
public interface ICasAdCallbacks
{
    event Action? OnLoaded;
    event Action<int>? OnFailedToLoad;
    event Action? OnShown;
    event Action<string>? OnFailedToShow;
    event Action? OnClicked;
    event Action? OnClosed;
    event Action<CasAdMetaData>? OnImpression;

    /// <summary>The reward was earned; rewarded ads only.</summary>
    event Action? OnCompleted;
}

public interface ICasBannerView
{
    /// <summary>Where the banner sits (3: bottom centre).</summary>
    int Position { set; }

    bool IsReady { get; }
    void SetActive(bool visible);

    event Action? OnLoaded;
    event Action<int>? OnFailed;
    event Action? OnClicked;
    event Action<CasAdMetaData>? OnImpression;
}
