using System.Globalization;
using Engine;
using Glintrow.UI;
using UI.Scripts;

/// <summary>The board was cleared: shows the prize; its button leaves with the prize stored.</summary>
public partial class BonusWinView : ViewBase
{
    public static event Action? onBonusFinished;

    Button continueButton = null!;
    TermLabel prizeText = null!;

    // A win can come while the out-of-time screen shows, and stands above it.
    protected override int DrawOrder => ScreenLayers.Confirmation;

    protected override void OnEnable()
    {
        InstantHide();
        BonusLevelGameMaster.onBonusWin += InitializeView;
        continueButton.onClick += OnContinueButtonClicked;
    }

    protected override void OnDisable()
    {
        BonusLevelGameMaster.onBonusWin -= InitializeView;
        continueButton.onClick -= OnContinueButtonClicked;
    }

    public void InitializeView(int prize)
    {
        Show();
        prizeText.SetText(prize.ToString(CultureInfo.InvariantCulture));
    }

    public void OnContinueButtonClicked()
    {
        Hide();
        onBonusFinished?.Invoke();
    }
}

/// <summary>No two touching blocks share a colour any more: the bonus ends without a prize.</summary>
public partial class BonusOutOfMoveView : ViewBase
{
    public static event Action? onBonusFinished;

    Button continueButton = null!;

    protected override void OnEnable()
    {
        InstantHide();
        BonusLevelGameMaster.onBonusOutOfMove += Show;
        continueButton.onClick += OnNoThanksButtonClicked;
    }

    protected override void OnDisable()
    {
        BonusLevelGameMaster.onBonusOutOfMove -= Show;
        continueButton.onClick -= OnNoThanksButtonClicked;
    }

    public void OnNoThanksButtonClicked()
    {
        Hide();
        onBonusFinished?.Invoke();
    }
}

/// <summary>The clock ran out: the bonus ends without a prize.</summary>
public partial class BonusOutOfTimeView : ViewBase
{
    public static event Action? onBonusFinished;

    Button continueButton = null!;

    protected override void OnEnable()
    {
        InstantHide();
        BonusLevelGameMaster.onBonusOutOfTime += Show;
        continueButton.onClick += OnNoThanksButtonClicked;
    }

    protected override void OnDisable()
    {
        BonusLevelGameMaster.onBonusOutOfTime -= Show;
        continueButton.onClick -= OnNoThanksButtonClicked;
    }

    public void OnNoThanksButtonClicked()
    {
        Hide();
        onBonusFinished?.Invoke();
    }
}

/// <summary>Asks before leaving the bonus; yes leaves without a prize, no goes back to the board (the clock runs on).</summary>
public partial class BonusLeaveConfirmationView : ViewBase
{
    public static event Action? onBonusFinished;

    Button yesButton = null!, noButton = null!;

    /// <summary>The scene's leave button.</summary>
    public Button? leaveButton;

    protected override void OnEnable()
    {
        InstantHide();
        yesButton.onClick += OnYesButtonClicked;
        noButton.onClick += OnNoButtonClicked;
        if (leaveButton != null) leaveButton.onClick += Show;
    }

    protected override void OnDisable()
    {
        yesButton.onClick -= OnYesButtonClicked;
        noButton.onClick -= OnNoButtonClicked;
        if (leaveButton != null) leaveButton.onClick -= Show;
    }

    protected override void OnStart()
    {
        if (leaveButton == null) return;
        leaveButton.onClick -= Show;
        leaveButton.onClick += Show;
    }

    public void OnYesButtonClicked()
    {
        Hide();
        onBonusFinished?.Invoke();
    }

    public void OnNoButtonClicked() => Hide();
}
