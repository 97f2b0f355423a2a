/*
 * Builds the pop-up's node tree and fills the button, timer and card fields that the rest of
 * DailyRewardView uses without null checks. Each pass of the loop makes one card and hands its
 * pieces to a DailyRewardItem on the same node.
 */
using Engine;
using Glintrow.UI;
using Glintrow.UI.Rewards;
using static Glintrow.UI.Ui;

public partial class DailyRewardView
{
    const int Days = 5;

    protected override Node BuildLayout()
    {
        var cards = new Node[Days];
        for (var i = 0; i < Days; i++)
        {
            cards[i] = RewardPieces.DayCard(out var day, out var amount, out var face, out var claimed, out var ready);
            var item = cards[i].Add<DailyRewardItem>();
            item.dayParam = day;
            item.rewardAmountText = amount;
            item.mainBackground = face;
            item.claimedBackground = claimed;
            item.isReadyOutLine = ready;
            // InitializeView turns the list index into a streak day, so items must be added in the
            // order of the row.
            dailyRewardItems.Add(item);
        }

        var days = Row(cards);
        days.Get<LayoutGroup>()!.Spacing = Metrics.Space2;
        var timer = Text("Daily/NextReward", Metrics.TextHeading, new System.Numerics.Vector2(780, 150));
        timer.Get<Label>()!.Wrap = true;
        timerParam = timer.Get<TermLabel>()!;
        // This text stands only until UpdateTimer writes the first real remaining time.
        timerParam.SetParameter("time", "00:00:00");
        TimerParent = timer;
        var popup = Popup("Title/DailyReward",
            Paragraph("Msg/DailyReward", 780, 2),
            days,
            claimButton = BuyButton("Button/Claim", Icons.Gift),
            makeDoubleButton = WideButton(Icons.Video, "Button/Double"),
            timer);
        closeButton = RewardPieces.CloseCorner(popup);
        return popup;
    }
}
