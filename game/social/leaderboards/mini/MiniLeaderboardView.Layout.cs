/*
 * Builds the pop-up's nodes and fills the fields the other half of the class works on; it must
 * have run before OnCreate reads the scroll view's content.
 */
using Engine;
using Glintrow.UI;
using Glintrow.UI.Rewards;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public partial class MiniLeaderboardView
{
    protected override Node BuildLayout()
    {
        descriptionRectTransform = Text("Msg/RankUp", Metrics.TextHeading, null, Palette.Gold);
        rankDifParam = descriptionRectTransform.Get<TermLabel>()!;
        var list = ListBox(5, out _cachedScrollRect);
        var popup = ListPopup("Title/RankUp", descriptionRectTransform, list, shareButton = PrimaryButton("Button/Share", Icons.Share));
        closeButton = RewardPieces.CloseCorner(popup);
        return popup;
    }
}
