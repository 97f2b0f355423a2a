/*
 * Adds a delayed load and a reward to the shared placement behaviour of AdPlacement. Load starts a
 * routine on KelpAdManager that polls the cool-down and then calls PerformLoad. The reward reaches
 * listeners through HandleReward, first on the placement's own callback and then on the shared
 * events.
 */
using Engine;
using Engine.Scheduling;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Advertisement.Data;

namespace Quillmoor.Kelp.Advertisement.Models.AdPlacements;

/// <summary>
/// The house rewarded ad: full screen, video first, input blocked while it is up. A load waits out the rewarded
/// cool-down (on the scene host, at most one waiting load), and a close starts it.
/// </summary>
public sealed class RewardedAdPlacement : AdPlacement
{
    /// <summary>
    /// The handle by which a newer load, or the destruction of this placement, stops a wait running
    /// on the manager.
    /// </summary>
    Routine? _pendingLoad;

    public RewardedAdPlacement()
    {
        placementId = "rewarded_placement";
        placementName = "Rewarded Ad";
    }

    public override Constants.AdFormat AdFormat => Constants.AdFormat.rewarded;

    public Action? OnRewardEarned { get; set; }

    protected override AssetCacheEntry? MainEntry(AssetCacheEntry? image, AssetCacheEntry? video) => video ?? image;

    protected override Action? RewardHandler => HandleReward;

    void HandleReward()
    {
        // The placement's own callback runs first; if it throws, the shared event is not raised.
        OnRewardEarned?.Invoke();
        Raise(Events.InvokeOnRewardedAdRewarded, Events.InvokeOnRewardedAdRewarded, Events.InvokeOnRewardedAdRewarded);
    }

    public override void Load()
    {
        // An ad already held makes the call a no-op; Hide clears it, which lets the next load
        // through.
        if (_currentAd != null) return;
        var host = KelpAdManager.Instance;
        if (!host.Exists())
        {
            MyDebug.Info("[RewardedAdPlacement] KelpAdManager is missing; the delayed load cannot start");
            return;
        }
        // A repeated call replaces the earlier wait, so two waits cannot both end in PerformLoad.
        if (_pendingLoad != null)
        {
            host!.StopRoutine(_pendingLoad);
            _pendingLoad = null;
        }
        _pendingLoad = host!.StartRoutine(DelayedLoad());
    }

    /// <summary>
    /// Checks the cool-down once a frame; with none running it reaches PerformLoad without
    /// yielding.
    /// </summary>
    IEnumerator<object?> DelayedLoad()
    {
        while (Advertisement.IsRewardedAdInCooldown()) yield return null;
        _pendingLoad = null;
        PerformLoad();
    }

    protected override void AfterClose() => Advertisement.SetRewardedAdCooldown();

    public override void Hide()
    {
        if (adDisplayComponent == null || adDisplayComponent.IsDestroyed) return;
        adDisplayComponent.HideAd();
        KelpAdInputBlocker.Unblock();
        OnHidden?.Invoke();
        _currentAd = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The wait runs on the manager, which can outlive this placement; left running, it would
        // load into a destroyed object.
        if (_pendingLoad != null && KelpAdManager.Instance.Exists()) KelpAdManager.Instance!.StopRoutine(_pendingLoad);
        _pendingLoad = null;
    }
}
