/// <summary>
/// The rewarded advertisement as the bonus offer uses it: show one, and hear whether it granted its reward, failed or
/// closed. The game's ad manager provides it; without one every attempt fails as "not ready".
/// </summary>
public interface IRewardedVideo
{
    event Action? OnRewardedAdClosed;
    event Action<string>? OnRewardedAdError;
    event Action? OnRewardReady;

    void ShowRewardVideo();
}

/// <summary>Where the bonus offer finds the rewarded advertisement; set by the composition once ads are up.</summary>
public static class RewardedVideo
{
    public static IRewardedVideo? Current { get; set; }
}
