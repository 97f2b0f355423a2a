using Engine;
using Engine.Scheduling;

/// <summary>
/// What the reward pop-ups need of rewarded advertisements: show one, and hear whether it loaded, granted its
/// reward, closed or failed. The advertising layer sets <see cref="Service"/>; without one every request fails
/// on the next frame, so nothing is ever credited for an advertisement that was not watched.
/// </summary>
public static class RewardedVideo
{
    public interface IService
    {
        void Show();
    }

    public static IService? Service { get; set; }

    public static event Action? OnLoaded;
    public static event Action? OnRewardReady;
    public static event Action? OnRewardedAdClosed;
    public static event Action<string>? OnRewardedAdError;

    public static void Show()
    {
        if (Service != null)
        {
            Service.Show();
            return;
        }

        MainThread.Run(() => OnRewardedAdError?.Invoke("No advertisement is available"));
    }

    public static void RaiseLoaded() => OnLoaded?.Invoke();

    public static void RaiseRewardReady() => OnRewardReady?.Invoke();

    public static void RaiseClosed() => OnRewardedAdClosed?.Invoke();

    public static void RaiseError(string message) => OnRewardedAdError?.Invoke(message);
}
