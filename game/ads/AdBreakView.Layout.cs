/*
 * Builds the break's pop-up and sets rewardText and loadingComponent, which the view needs before
 * it can show a break.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class AdBreakView
{
    protected override Node BuildLayout() => Popup("Title/AdBreak",
        Paragraph("Msg/AdBreak", 780, 2),
        GemAmount(Metrics.TextTitle, out rewardText),
        (loadingComponent = global::UI.Scripts.LoadingComponent.Create()).Node);
}
