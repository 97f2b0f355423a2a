using Engine;
using Glintrow.UI;
using UI.Scripts;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public partial class RestoreSaveView
{
    // Arrows point the way the text reads.
    protected override Node BuildLayout()
    {
        var info = Paragraph("Msg/RestoreInfo", 780, 4);
        infoParam = info.Get<TermLabel>()!;
        // Each answer takes the panel's full button width, so that none is squeezed to a smaller type than the others.
        restoreParent = Stack(
            info,
            restoreButton = PrimaryButton("Button/Restore", Icons.Check),
            denyButton = WideButton(Icons.Home, "Button/KeepLocal"),
            askLaterButton = WideButton(Icons.ForwardInReading, "Button/AskLater"));
        confirmParent = Stack(
            warningText = Text("Msg/RestoreDenyWarning", Metrics.TextHeading, new System.Numerics.Vector2(780, 80)),
            confirmText = Paragraph("Msg/RestoreDenyConfirm", 780, 4),
            confirmToDenyRestoreButton = PrimaryButton("Button/ConfirmKeepLocal", Icons.Check),
            cancelConfirmationButton = WideButton(Icons.BackInReading, "Button/Cancel"));
        var root = Popup("Title/RestoreProgress", Pages(restoreParent, confirmParent));
        loadingComponent = LoadingComponent.Create();
        loadingParent = Overlay("Loading", loadingComponent.Node, loadingClose = IconButton(Icons.Close, ButtonStyle.Quiet));
        root.AddChild(loadingParent);
        return root;
    }
}
