/*
 * Builds the hint confirmation through the base class's Layout, which assigns its buttons and
 * price.
 */
using Engine;
using Glintrow.UI;

public partial class HintConfirmView
{
    protected override Node BuildLayout() => Layout("Title/Hint", Icons.Hint, "Msg/HintConfirm");
}
