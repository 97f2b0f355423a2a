/*
 * Waits for a greatest-block milestone, then for the idle state, and then opens the reward offer.
 * ShowRewardedSharePopUp records the level and subscribes InstantiatePopUp, which unsubscribes
 * itself at the first idle state, creates or reuses the view and schedules InitializePopUp 0.1
 * seconds later.
 */
using Engine;
using Quillmoor.Friend;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using UI.Scripts;

namespace Glintrow.Social.Share;

/// <summary>The rewarded share: a new greatest-block milestone (15 and every 10 levels past the last offer) offers gems for a share.</summary>
public sealed partial class ShareController
{
    RewardedShareView? rewardedShareViewInstance;

    void EnableRewardedShare()
    {
        PlayerMatchProgressRecorder.onGreatestBlockChanged -= ShowRewardedSharePopUp;
        PlayerMatchProgressRecorder.onGreatestBlockChanged += ShowRewardedSharePopUp;
    }

    void DisableRewardedShare()
    {
        PlayerMatchProgressRecorder.onGreatestBlockChanged -= ShowRewardedSharePopUp;
        GameStateObserver.OnStateChanged -= InstantiatePopUp;
    }

    public void ShowRewardedSharePopUp(long level)
    {
        // After an offer at 15, level 24 is 9 past it and is skipped, while 25 is 10 past it and
        // goes through. The level is saved before the pop-up opens.
        if (level < 15 || level - FriendsListPlayerPrefs.LastLevelRewardedShareShown < 10) return;
        FriendsListPlayerPrefs.LastLevelRewardedShareShown = (int)level;
        GameStateObserver.OnStateChanged -= InstantiatePopUp;
        GameStateObserver.OnStateChanged += InstantiatePopUp;
    }

    public void InstantiatePopUp(GameState state)
    {
        if (state != GameState.Idle) return;
        GameStateObserver.OnStateChanged -= InstantiatePopUp;
        if (!rewardedShareViewInstance.Exists())
        {
            var parent = SceneManager.ActiveScene?.Root.GetInChildren<PopUpParent>(includeInactive: true);
            if (parent == null) return;
            rewardedShareViewInstance = ViewBase.Create<RewardedShareView>(parent.Node);
        }

        Invoke(InitializePopUp, 0.1f);
    }

    public void InitializePopUp()
    {
        // The view is checked again because it may have been destroyed during the delay.
        if (rewardedShareViewInstance.Exists()) rewardedShareViewInstance!.InitializeView(UpdateRewardAmount());
    }

    /// <summary>(surcharge + free gems) / divider, truncated; a divider of 0 or less counts as 3.</summary>
    public static int UpdateRewardAmount() => global::UI.Scripts.RewardDivider.FreeGems();
}
