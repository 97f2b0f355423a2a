using Quillmoor.Ads;
using Quillmoor.Ads.Services.Data;
using AdEvents = Quillmoor.Ads.Services.Data.Events;

/// <summary>
/// The rewarded advertisement as the reward screens use it: show one, and hear whether one came in, granted its
/// reward, closed or failed. By default it speaks for the ad manager and its public events; a test may put its
/// own <see cref="Service"/> in place.
/// </summary>
public static class RewardedVideo
{
    public interface IService
    {
        void Show();
    }

    sealed class AdManagerService : IService
    {
        public void Show() => AdManager.ShowRewardVideo();
    }

    sealed class Bridge : IRewardedVideo
    {
        public event Action? OnRewardedAdClosed { add => RewardedVideo.OnRewardedAdClosed += value; remove => RewardedVideo.OnRewardedAdClosed -= value; }
        public event Action<string>? OnRewardedAdError { add => RewardedVideo.OnRewardedAdError += value; remove => RewardedVideo.OnRewardedAdError -= value; }
        public event Action? OnRewardReady { add => RewardedVideo.OnRewardReady += value; remove => RewardedVideo.OnRewardReady -= value; }
        public void ShowRewardVideo() => Show();
    }

    // The ad layer's events are passed on as this class's own, so a replaced service raises the same ones.
    static RewardedVideo()
    {
        AdEvents.OnRewardReady += RaiseRewardReady;
        AdEvents.OnRewardedAdClosed += RaiseClosed;
        AdEvents.OnRewardedAdError += RaiseError;
        AdEvents.OnAdAction += a =>
        {
            if (a.AdType == AdType.Rewarded && a.AdAction == AdAction.Loaded) RaiseLoaded();
        };
    }

    public static IService? Service { get; set; } = new AdManagerService();

    /// <summary>The rewarded advertisement as one object, for screens that keep it in a field.</summary>
    public static IRewardedVideo? Current { get; set; } = new Bridge();

    public static event Action? OnLoaded;
    public static event Action? OnRewardReady;
    public static event Action? OnRewardedAdClosed;
    public static event Action<string>? OnRewardedAdError;

    /// <summary>Shows one; without a service the request fails on the next frame, so nothing unwatched is credited.</summary>
    public static void Show()
    {
        if (Service != null)
        {
            Service.Show();
            return;
        }
        Engine.Scheduling.MainThread.Run(() => OnRewardedAdError?.Invoke("No advertisement is available"));
    }

    public static void RaiseLoaded() => OnLoaded?.Invoke();
    public static void RaiseRewardReady() => OnRewardReady?.Invoke();
    public static void RaiseClosed() => OnRewardedAdClosed?.Invoke();
    public static void RaiseError(string message) => OnRewardedAdError?.Invoke(message);
}

/// <summary>The rewarded advertisement as one object: show one, and hear its reward, close or failure.</summary>
public interface IRewardedVideo
{
    event Action? OnRewardedAdClosed;
    event Action<string>? OnRewardedAdError;
    event Action? OnRewardReady;

    void ShowRewardVideo();
}
