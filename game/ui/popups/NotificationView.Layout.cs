/*
 * Builds the pop-up and assigns the text label and the buttons that SetData fills for each notice.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public partial class NotificationView
{
    protected override Node BuildLayout()
    {
        // The title's term only fills the paragraph at first; SetData writes the notice's message
        // over it.
        var text = Paragraph("Title/Notice", 780, 6);
        notificationText = text.Get<TermLabel>()!;
        return Popup("Title/Notice",
            text,
            button = PrimaryButton("Button/Update", Icons.ForwardInReading),
            closeButton = Button(Icons.Close, "Button/Close"));
    }
}
