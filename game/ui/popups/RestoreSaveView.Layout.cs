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
        restoreParent = Stack(
            info,
            restoreButton = PrimaryButton("Button/Restore", Icons.Check),
            Row(denyButton = Button(Icons.Home, "Button/KeepLocal"), askLaterButton = Button(Icons.ForwardInReading, "Button/AskLater")));
        confirmParent = Stack(
            warningText = Text("Msg/RestoreDenyWarning", Metrics.TextHeading, new System.Numerics.Vector2(780, 80)),
            confirmText = Paragraph("Msg/RestoreDenyConfirm", 780, 4),
            Row(cancelConfirmationButton = Button(Icons.BackInReading, "Button/Cancel"),
                confirmToDenyRestoreButton = Button(Icons.Check, "Button/ConfirmKeepLocal", ButtonStyle.Primary)));
        var root = Popup("Title/RestoreProgress", Pages(restoreParent, confirmParent));
        loadingComponent = LoadingComponent.Create();
        loadingParent = Overlay("Loading", loadingComponent.Node, loadingClose = IconButton(Icons.Close, ButtonStyle.Quiet));
        root.AddChild(loadingParent);
        return root;
    }
}
