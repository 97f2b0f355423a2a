/*
 * Builds the weekly gift pop-up and fills the fields that PayoutView and EconomyRewardView use: an
 * empty row for the payouts, the message label, the spark emitter and the close button.
 */
using Engine;
using Glintrow.UI;
using Glintrow.UI.Rewards;
using static Glintrow.UI.Ui;

namespace UI.UIV2.Scripts;

public partial class EconomyRewardView
{
    protected override Node BuildLayout()
    {
        var text = Text("WeeklyReward", Metrics.TextHeading, new System.Numerics.Vector2(780, 80));
        message = text.Get<TermLabel>()!;
        _contentTransform = Row();
        _contentTransform.Size = new System.Numerics.Vector2(0, 260);
        _particleSystem = new Node("Sparkles") { Size = new System.Numerics.Vector2(10) };
        var sparks = _particleSystem.Add<Particles>();
        sparks.Palette = [Palette.Gem, Palette.Gold, SkiaSharp.SKColors.White];
        var popup = Popup("Title/Gift", _contentTransform, text, Paragraph("Msg/WeeklyReward", 780, 2));
        // The sparks hang on the window and not in the payout row, whose layout would otherwise
        // place them beside the gems.
        popup.Find("Window")!.AddChild(_particleSystem);
        closeButton = RewardPieces.CloseCorner(popup);
        return popup;
    }
}
