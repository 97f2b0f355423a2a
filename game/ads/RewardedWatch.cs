using Quillmoor.Analytics;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// One screen's watch of a rewarded advertisement. It listens from the request until the advertisement closes or
/// fails, so that an ad that nobody asked for pays nothing; it pays once, and only when the reward came before the
/// close; otherwise it shows the toast that says why and pays nothing. The reward is saved when it is reported
/// (<see cref="EarnedAdRewards"/>), and the screen's payment at the close forgets it in the same save. The reward-ad
/// events go to analytics under <see cref="Placement"/>.
/// </summary>
public sealed class RewardedWatch(string placement, Action onWatched)
{
    IRewardedVideo? source;
    bool rewardReady;

    public string Placement => placement;

    /// <summary>The gems that the watch is for, as the analytics events report them.</summary>
    public Func<int> Gems { get; init; } = static () => 0;

    /// <summary>Runs first when the wait ends, by a close or a failure: the screen's buttons become usable again.</summary>
    public Action? OnSettled { get; init; }

    /// <summary>Runs after the failure toast, with the advertising layer's message.</summary>
    public Action<string>? OnFailed { get; init; }

    /// <summary>True from the request until the advertisement closes or fails.</summary>
    public bool Waiting => source != null;

    /// <summary>Asks for an advertisement; a request while one is awaited starts over.</summary>
    public void Start()
    {
        Stop();
        rewardReady = false;
        AnalyticsEvents.SendRewardAdDesignEvent(Gems(), "attempt", placement);
        var ads = RewardedVideo.Current;
        if (ads == null)
        {
            Failed("No advertisement is available");
            return;
        }

        source = ads;
        ads.OnRewardedAdClosed += Closed;
        ads.OnRewardedAdError += Failed;
        ads.OnRewardReady += Ready;
        ads.ShowRewardVideo();
    }

    /// <summary>Stops listening: what the advertisement does from now on pays nothing here.</summary>
    public void Stop()
    {
        if (source == null) return;
        source.OnRewardedAdClosed -= Closed;
        source.OnRewardedAdError -= Failed;
        source.OnRewardReady -= Ready;
        source = null;
    }

    // The reward is saved the moment the network reports it, so that a quit before the close does not lose it; a
    // second report of the same ad adds nothing.
    void Ready()
    {
        if (rewardReady) return;
        rewardReady = true;
        EarnedAdRewards.Record(placement, Gems());
    }

    void Closed()
    {
        Stop();
        OnSettled?.Invoke();
        if (!rewardReady)
        {
            WarningManager.Instance?.ShowWarning(UITextsFromCode.AdRewardFailedDescription, UITextsFromCode.AdRewardFailedTitle);
            return;
        }

        rewardReady = false;
        AnalyticsEvents.SendRewardAdDesignEvent(Gems(), "success", placement);
        onWatched();
    }

    void Failed(string message)
    {
        Stop();
        OnSettled?.Invoke();
        MyDebug.Info("Rewarded video error " + message);
        WarningManager.Instance?.ShowWarning(UITextsFromCode.AdNotReadyDescription, UITextsFromCode.AdNotReadyTitle);
        AnalyticsEvents.SendRewardAdDesignEvent(Gems(), "fail", placement);
        OnFailed?.Invoke(message);
    }
}
