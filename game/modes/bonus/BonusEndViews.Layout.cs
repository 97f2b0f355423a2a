/*
 * Builds the pop-ups of the four bonus end screens. Each layout also fills the fields their logic
 * uses, so it must run before OnEnable, which subscribes to continueButton.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class BonusWinView
{
    /// <summary>
    /// InitializeView writes the won amount into prizeText on each win.
    /// </summary>
    protected override Node BuildLayout() => Popup("Title/BonusWin",
        Prize(out prizeText),
        Paragraph("Msg/BonusWin", 780, 2),
        continueButton = BuyButton("Button/Claim", Icons.Gem));
}

public partial class BonusOutOfMoveView
{
    protected override Node BuildLayout() => Popup("Title/BonusOutOfMove",
        Paragraph("Msg/BonusOutOfMove", 780, 2),
        continueButton = PrimaryButton("Button/Continue", Icons.Play));
}

public partial class BonusOutOfTimeView
{
    protected override Node BuildLayout() => Popup("Title/BonusOutOfTime",
        IconNode(TimerIcon, 140, Palette.Gold),
        Paragraph("Msg/BonusOutOfTime", 780, 2),
        continueButton = PrimaryButton("Button/Continue", Icons.Play));
}

public partial class BonusLeaveConfirmationView
{
    /// <summary>
    /// The yes button is the continueButton here, so it runs Finish and leaves, while noButton only
    /// hides the pop-up.
    /// </summary>
    protected override Node BuildLayout() => Popup("Title/BonusLeave",
        Paragraph("Msg/BonusLeave", 780, 2),
        Row(noButton = Button(Icons.BackInReading, "Button/No", ButtonStyle.Primary), continueButton = Button(Icons.Home, "Button/Yes")));
}
