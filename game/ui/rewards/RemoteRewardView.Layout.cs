/*
 * Builds the pop-up for a reminder's prize and fills the row, label and close button that
 * ShowReward and PayoutView rely on.
 */
using Engine;
using Glintrow.UI;
using Glintrow.UI.Rewards;
using Quillmoor.RemoteConfig.Models.NotificationConfig;
using static Glintrow.UI.Ui;

public partial class RemoteRewardView
{
    protected override Node BuildLayout()
    {
        var message = Paragraph("Msg/NotificationPrize", 780, 2);
        messageParam = message.Get<TermLabel>()!;
        _contentTransform = Row();
        _contentTransform.Size = new System.Numerics.Vector2(0, 260);
        var popup = Popup("Title/WelcomeBack", _contentTransform, message);
        closeButton = RewardPieces.CloseCorner(popup);
        // ShowReward looks the prize kind up here and opens nothing when it has no entry.
        gemIconData.Add(new NotificationPrizeData { prize = NotificationPrize.Gem, icon = Icons.Gem, tint = Palette.Gem });
        return popup;
    }
}
