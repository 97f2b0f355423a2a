using System.Globalization;
using Engine;
using Glintrow.UI;
using UI.Scripts;

/// <summary>
/// An end screen of the bonus level: it opens on its event from the bonus board, and its button hides it and raises
/// the screen's own <see cref="onBonusFinished"/> (one event per screen type), on which the board leaves the scene.
/// </summary>
public abstract class BonusEndView<TSelf> : ViewBase where TSelf : BonusEndView<TSelf>
{
    public static event Action? onBonusFinished;

    protected Button continueButton = null!;

    /// <summary>Starts or stops listening to the bonus board's event that opens this screen.</summary>
    protected abstract void ListenToBoard(bool on);

    protected override void OnEnable()
    {
        InstantHide();
        ListenToBoard(true);
        continueButton.onClick += Finish;
    }

    protected override void OnDisable()
    {
        ListenToBoard(false);
        continueButton.onClick -= Finish;
    }

    protected void Finish()
    {
        Hide();
        onBonusFinished?.Invoke();
    }
}

/// <summary>The board was cleared: shows the prize; its button leaves with the prize stored.</summary>
public partial class BonusWinView : BonusEndView<BonusWinView>
{
    TermLabel prizeText = null!;

    // A win can come while the out-of-time screen shows, and stands above it.
    protected override int DrawOrder => ScreenLayers.Confirmation;

    protected override void ListenToBoard(bool on)
    {
        BonusLevelGameMaster.onBonusWin -= InitializeView;
        if (on) BonusLevelGameMaster.onBonusWin += InitializeView;
    }

    public void InitializeView(int prize)
    {
        Show();
        prizeText.SetText(GameText.Number(prize));
    }

    public void OnContinueButtonClicked() => Finish();
}

/// <summary>No two touching blocks share a colour any more: the bonus ends without a prize.</summary>
public partial class BonusOutOfMoveView : BonusEndView<BonusOutOfMoveView>
{
    protected override void ListenToBoard(bool on)
    {
        BonusLevelGameMaster.onBonusOutOfMove -= Show;
        if (on) BonusLevelGameMaster.onBonusOutOfMove += Show;
    }

    public void OnNoThanksButtonClicked() => Finish();
}

/// <summary>The clock ran out: the bonus ends without a prize.</summary>
public partial class BonusOutOfTimeView : BonusEndView<BonusOutOfTimeView>
{
    protected override void ListenToBoard(bool on)
    {
        BonusLevelGameMaster.onBonusOutOfTime -= Show;
        if (on) BonusLevelGameMaster.onBonusOutOfTime += Show;
    }

    public void OnNoThanksButtonClicked() => Finish();
}

/// <summary>Asks before leaving the bonus, opened by the scene's leave button; yes leaves without a prize, no goes back to the board (the clock runs on).</summary>
public partial class BonusLeaveConfirmationView : BonusEndView<BonusLeaveConfirmationView>
{
    Button noButton = null!;

    /// <summary>The scene's leave button.</summary>
    public Button? leaveButton;

    protected override void ListenToBoard(bool on)
    {
        noButton.onClick -= OnNoButtonClicked;
        if (leaveButton != null) leaveButton.onClick -= Show;
        if (!on) return;
        noButton.onClick += OnNoButtonClicked;
        if (leaveButton != null) leaveButton.onClick += Show;
    }

    // The leave button is given after the screen is made.
    protected override void OnStart() => ListenToBoard(IsActiveAndEnabled);

    public void OnYesButtonClicked() => Finish();

    public void OnNoButtonClicked() => Hide();
}
