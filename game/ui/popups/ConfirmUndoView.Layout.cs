/*
 * Builds the undo confirmation through the base class's Layout, which assigns its buttons and
 * price.
 */
using Engine;
using Glintrow.UI;

public partial class ConfirmUndoView
{
    protected override Node BuildLayout() => Layout("Title/Undo", Icons.Undo, "Msg/UndoConfirm");
}
