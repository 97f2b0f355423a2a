/*
 * Shows the offer through InitializeView, which stores the reward and opens the view; OnShow then
 * wires the buttons. A tap on share runs ShareController's routine on this view, and the result
 * comes back to OnShareComplete, which pays the stored reward or makes the button usable again.
 * Refusing hides the view and raises onRefuseToShare.
 */
using Engine;
using Glintrow.Social.Share;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using Scripts.Analytics;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

/// <summary>Offers gems for sharing the greatest block; the gems come only for a completed share.</summary>
public sealed class RewardedShareView : ViewBase
{
    Button shareButton = null!;
    TermLabel rewardTextParams = null!;
    Node rewardNode = null!;
    int _reward;

    public static event Action? onRefuseToShare;

    protected override Node BuildLayout()
    {
        var layout = Popup("Title/ShareForGems",
            Paragraph("Msg/ShareForGems", 780, 2),
            rewardNode = GemAmount(Metrics.TextTitle, out rewardTextParams),
            shareButton = BuyButton("Button/Share", Icons.Share),
            closeButton = Button(Icons.Close, "Button/NoThanks"));
        return layout;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        InstantHide();
    }

    public void InitializeView(int reward)
    {
        _reward = reward;
        rewardTextParams.SetText(GameText.Number(reward));
        Show();
    }

    protected override void OnShow()
    {
        base.OnShow();
        shareButton.Interactable = true;
        Listen(shareButton, OnShareButtonClicked);
        if (closeButton != null)
        {
            // The close button may already carry Hide; taking it off leaves the hiding to
            // OnNoButtonClicked, which also records the refusal.
            closeButton.onClick -= Hide;
            Listen(closeButton, OnNoButtonClicked);
        }

        Analytics.SendGameInteractionDesignEvent("offerRewardedShare");
    }

    protected override void OnHide()
    {
        shareButton.onClick -= OnShareButtonClicked;
        if (closeButton != null) closeButton.onClick -= OnNoButtonClicked;
        base.OnHide();
    }

    public void OnNoButtonClicked()
    {
        Hide();
        Analytics.SendUserInteractionDesignEvent("refuseRewardedShare");
        onRefuseToShare?.Invoke();
    }

    public void OnShareButtonClicked()
    {
        // Blocks a second tap while a share is running; a path that ends without a reward has to
        // turn the button on again.
        shareButton.Interactable = false;
        Analytics.SendUserInteractionDesignEvent("acceptRewardedShare");
        ShareStatsWithFriends();
    }

    public void ShareStatsWithFriends()
    {
        var controller = ShareController.instance;
        if (controller == null)
        {
            shareButton.Interactable = true;
            return;
        }

        var profile = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo);
        // The true and false ask for the store links instead of an invite link, and for no
        // screenshot.
        StartRoutine(controller.InviteFriend("Msg/Invite_HighestBlock", SharingPlacement.Rewarded, true, false,
            profile.TopLevel, profile.TopScore, profile.rank, Math.Max(0, profile.GetBlocksMergeCount()), null, OnShareComplete));
    }

    public void OnShareComplete(ShareResult result, string? targetApp)
    {
        if (result != ShareResult.Shared)
        {
            shareButton.Interactable = true;
            return;
        }

        // The reward is paid before Hide, while rewardNode is still on show.
        CurrencyManager.Instance?.EarnReward(_reward, "Share", "RewardedSharePopUp", rewardNode);
        Hide();
    }
}
