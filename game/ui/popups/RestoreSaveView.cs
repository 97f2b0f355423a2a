using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.PlayerInfo.Scripts;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;

namespace UI.Scripts;

/// <summary>
/// Asks what to do with the progress found in the cloud for the signed-in account: take it (replacing this device's),
/// keep this device's after a second, animated confirmation, or decide later. It only asks: cloud save does the work
/// and reports failure by failing, which leaves the prompt open to try again.
/// </summary>
public partial class RestoreSaveView : ViewBase
{
    public const string FailureTerm = "Msg/SomeThingWentWrong";

    Button restoreButton = null!;
    Button denyButton = null!;
    Button askLaterButton = null!;
    Node restoreParent = null!;
    Node confirmParent = null!;
    Button confirmToDenyRestoreButton = null!;
    Button cancelConfirmationButton = null!;
    Node warningText = null!;
    Node confirmText = null!;
    Node loadingParent = null!;
    Button loadingClose = null!;
    LoadingComponent loadingComponent = null!;
    TermLabel infoParam = null!;

    protected override int DrawOrder => ScreenLayers.Confirmation;

    protected override void OnEnable()
    {
        InstantHide();
        Listen(restoreButton, OnClickConfirm);
        Listen(askLaterButton, OnClickAskLater);
        Listen(denyButton, HandleConfirmationState);
        Listen(confirmToDenyRestoreButton, OnClickDenyButton);
        Listen(cancelConfirmationButton, OnClickCancelConfirmation);
        Listen(loadingClose, CloseLoading);
        CloudSaveMiddleware.OnPlayerInfoFound -= ShowPanel;
        CloudSaveMiddleware.OnPlayerInfoFound += ShowPanel;
    }

    protected override void OnDisable()
    {
        restoreButton.onClick -= OnClickConfirm;
        askLaterButton.onClick -= OnClickAskLater;
        denyButton.onClick -= HandleConfirmationState;
        confirmToDenyRestoreButton.onClick -= OnClickDenyButton;
        cancelConfirmationButton.onClick -= OnClickCancelConfirmation;
        loadingClose.onClick -= CloseLoading;
        CloudSaveMiddleware.OnPlayerInfoFound -= ShowPanel;
    }

    /// <summary>Fills the cloud copy's best level, best score and gems into the text and opens the prompt.</summary>
    public void ShowPanel(CloudPlayerInfo cloud)
    {
        string score, gems;
        // A copy's balance below zero is restored as none, and shown so.
        var balance = Math.Max(0, cloud.Currency);
        try { score = NumberFormatting.ToScientificFormat(cloud.TopScore).Trim(); }
        catch (Exception) { score = cloud.TopScore.ToString(); }
        try { gems = NumberFormatting.ConvertToScientificAlphabeticFormat(new HugeNumber(balance), 0, true, true).Trim(); }
        catch (Exception) { gems = GameText.Number(balance); }
        infoParam.SetParameter("topLevel", cloud.TopLevel.ToString(CultureInfo.InvariantCulture));
        infoParam.SetParameter("topScore", score);
        infoParam.SetParameter("currency", gems);
        Show();
    }

    protected override void OnShow()
    {
        base.OnShow();
        HandleRestoreState();
        loadingParent.SetActive(false);
    }

    public void HandleRestoreState()
    {
        Tweens.KillTarget(this);
        SetPanel(restoreParent, true);
        SetPanel(confirmParent, false);
    }

    /// <summary>The second panel: the warning pops in and shakes, the explanation follows, then the two buttons.</summary>
    public void HandleConfirmationState()
    {
        Tweens.KillTarget(this);
        SetPanel(restoreParent, false);
        foreach (var part in new Node[] { warningText, confirmText, cancelConfirmationButton, confirmToDenyRestoreButton }) part.Scale = Vector2.Zero;
        SetPanel(confirmParent, true);
        // The warning pops in and, just before it has, starts to shake; the text follows once the shake is over.
        const double shakeAt = 0.19, textAt = shakeAt + Step, buttonsAt = textAt + Step + 1;
        Tween.Sequence().SetTarget(this).SetUpdate(true)
            .Insert(0, ScaleIn(warningText).SetEase(Ease.OutBack))
            .Insert(shakeAt, ShakeRotation(warningText, Step, 40, 10))
            .Insert(textAt, ScaleIn(confirmText))
            .Insert(buttonsAt, ScaleIn(cancelConfirmationButton))
            .Insert(buttonsAt + 0.1, ScaleIn(confirmToDenyRestoreButton));
    }

    const float Step = 0.2f;

    static Tween ScaleIn(Node node) => Tween.To(() => node.Scale, s => node.Scale = s, Vector2.One, Step);

    // A rotation that swings to and fro `vibrato` times and dies away.
    static Tween ShakeRotation(Node node, float duration, float strength, int vibrato) =>
        Tween.Value(0, 1, duration, t => node.Rotation = strength * (1 - t) * MathF.Sin(t * vibrato * MathF.PI));

    static void SetPanel(Node panel, bool shown)
    {
        panel.Alpha = shown ? 1 : 0;
        panel.BlocksRaycasts = shown;
        panel.Interactable = shown;
    }

    public void OnClickConfirm() => _ = Accept();

    async Task Accept()
    {
        StartLoading();
        try { await CloudSaveMiddleware.PlayerAcceptedToReplaceLocalData(); }
        catch (Exception)
        {
            WarningManager.Instance?.ShowWarning(FailureTerm);
            CloseLoading();
            return;
        }

        CloseLoading();
        Hide();
    }

    public void OnClickDenyButton() => _ = Deny();

    async Task Deny()
    {
        try { await CloudSaveMiddleware.PlayerRejectedToReplaceLocalData(); }
        catch (Exception)
        {
            WarningManager.Instance?.ShowWarning(FailureTerm);
            return;
        }

        Hide();
    }

    public void OnClickAskLater() => Hide();

    public void OnClickCancelConfirmation() => HandleRestoreState();

    public void StartLoading()
    {
        loadingParent.SetActive(true);
        loadingComponent.AnimateDots();
    }

    public void CloseLoading()
    {
        loadingComponent.StopAnimation(null);
        loadingParent.SetActive(false);
    }
}
