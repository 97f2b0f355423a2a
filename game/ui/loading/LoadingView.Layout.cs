using System.Numerics;
using Engine;
using Glintrow.UI;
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
        var window = popup.Find("Window")!;
        loadingTerm = window.Find("Body/Text")!.Get<TermLabel>()!;
        closeButton = IconButton(Icons.Close, ButtonStyle.Quiet, 96);
        window.AddChild(closeButton.Node);
        closeButton.Node.Anchor(new Vector2(GameText.IsRightToLeft ? 0 : 1, 1));
        closeButton.Node.Position = new Vector2(GameText.IsRightToLeft ? Metrics.Space3 : -Metrics.Space3, -Metrics.Space3);
        closeButton.Node.SetActive(false);
        return popup;
    }
}
