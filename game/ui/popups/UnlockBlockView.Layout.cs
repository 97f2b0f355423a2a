/*
 * Builds the new-record window, then prepares what needs the finished buttons: the label showing
 * the multiplier and the watch that runs the rewarded advertisement.
 */
using Engine;
using Glintrow.UI;
using UI.Scripts;
using static Glintrow.UI.Ui;

public partial class UnlockBlockView
{
    protected override Node BuildLayout() => Popup("Title/NewRecord",
        tiles.Build(),
        GemAmount(Metrics.TextTitle, out rewardText),
        progressSlider = ProgressSlider.Create(),
        multiplierButton = BuyButton("Button/WatchForMore", Icons.Video),
        Row(shareButton = Button(Icons.Share, "Button/Share"), noThanksButton = Button(Icons.Check, "Button/Claim")));

    protected override void OnCreate()
    {
        base.OnCreate();
        multiplierParam = multiplierButton.Node.GetInChildren<TermLabel>(includeInactive: true)!;
        watch = new RewardedWatch(EarnedAdRewards.UnlockBlock, OnAdSuccess)
        {
            Gems = () => MultipliedReward,
            OnSettled = () => multiplierButton.Interactable = true,
        };
    }
}
