using Engine;
using Glintrow.UI;
using Glintrow.UI.Rewards;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public partial class LoadingView
{
    protected override Node BuildLayout()
    {
        loadingComponent = LoadingComponent.Create();
        vpnWarning = Paragraph(UITextsFromCode.DisableVPN, 780, 2, Metrics.TextSmall);
        vpnWarning.SetActive(false);
        var popup = Popup(UITextsFromCode.PleaseWait, loadingComponent.Node, vpnWarning);
        loadingTerm = popup.Find("Window")!.Find("Body/Text")!.Get<TermLabel>()!;
        // On the window's corner, as the other pop-ups have it, clear of a long title.
        closeButton = RewardPieces.CloseCorner(popup);
        closeButton.Node.SetActive(false);
        return popup;
    }
}
