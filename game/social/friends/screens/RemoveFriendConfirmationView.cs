/*
 * Asks for confirmation and hands the decision to the caller's callback. InitializeAndShow stores
 * the callback and opens the view; cancelling only hides it, while confirming runs the callback
 * and leaves the view open, so the caller must hide it once its work is done.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

/// <summary>Asks before a friend is removed; after the confirmation its buttons wait for the answer.</summary>
public sealed class RemoveFriendConfirmationView : ViewBase
{
    TermLabel paramManager = null!;
    Button confirmButton = null!;
    Button cancelButton = null!;
    Action? OnConfirm;

    protected override int DrawOrder => ScreenLayers.Confirmation;

    protected override Node BuildLayout()
    {
        var message = Paragraph("Msg/RemoveFriend", 780, 2);
        paramManager = message.Get<TermLabel>()!;
        return Popup("Title/RemoveFriend", message,
            Row(cancelButton = Button(Icons.Close, "Button/Cancel"), confirmButton = Button(Icons.Check, "Button/Remove", ButtonStyle.Primary)));
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        InstantHide();
    }

    protected override void OnEnable()
    {
        Listen(cancelButton, Hide);
        Listen(confirmButton, OnClickConfirm);
    }

    protected override void OnDisable()
    {
        cancelButton.onClick -= Hide;
        confirmButton.onClick -= OnClickConfirm;
    }

    public void InitializeAndShow(string username, Action onConfirm)
    {
        OnConfirm = onConfirm;
        paramManager.SetName("user", username);
        // The last confirmation left both buttons disabled, so they are enabled again for each new
        // question.
        confirmButton.Interactable = true;
        cancelButton.Interactable = true;
        Show();
    }

    void OnClickConfirm()
    {
        confirmButton.Interactable = false;
        cancelButton.Interactable = false;
        var action = OnConfirm;
        // Cleared before the call, so one question runs its callback once, and a callback that
        // opens a new question keeps the action it sets.
        OnConfirm = null;
        action?.Invoke();
    }
}
