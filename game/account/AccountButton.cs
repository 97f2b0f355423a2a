/*
 * Switches one account button between linked, clickable and busy by toggling its interactability,
 * its mark, and either its content or its loading dots.
 */
using Engine;
using Glintrow.UI;

namespace UI.UIV2.Scripts.Buttons;

/// <summary>A party's button of the account area: linked, linkable, or busy with its loading dots.</summary>
public sealed class AccountButton : Component
{
    public Button accountButton = null!;
    public Node connectedMark = null!;
    public Node content = null!;
    public global::UI.Scripts.LoadingComponent? loadingComponent;

    public Button Button => accountButton;

    protected override void OnCreate() => StopLoading();

    public void SetConnected(bool connected)
    {
        accountButton.Interactable = !connected;
        connectedMark.SetActive(connected);
        StopLoading();
    }

    public void SetInteractable(bool interactable)
    {
        accountButton.Interactable = interactable;
        // Only disabling ends the dots; enabling leaves a running animation and the hidden content
        // as they are.
        if (!interactable) StopLoading();
    }

    public void SetToConnecting()
    {
        // Disabled while busy, so a second click cannot start the same operation again.
        accountButton.Interactable = false;
        content.SetActive(false);
        loadingComponent?.AnimateDots();
    }

    void StopLoading()
    {
        loadingComponent?.Node.SetActive(false);
        content.SetActive(true);
    }
}
