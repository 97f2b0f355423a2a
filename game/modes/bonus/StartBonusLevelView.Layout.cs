/*
 * Builds the offer's popup and keeps its prize label and two buttons in the fields that
 * InitializeView and OnShow use.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class StartBonusLevelView
{
    protected override Node BuildLayout()
    {
        var popup = WithClose(Popup("Title/BonusLevel",
            Paragraph("Msg/BonusOffer", 780, 2),
            Prize(out prizeText),
            continueButton = BuyButton("Button/WatchToPlay", Icons.Video)), out var close);
        closeButton = close;
        return popup;
    }
}
