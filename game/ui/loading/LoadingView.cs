using Engine;
using Glintrow.UI;

namespace UI.Scripts;

/// <summary>
/// The full-screen overlay while the game waits (a purchase being processed): a text, the pulsing dots, a VPN notice
/// on request, and a close button that shows when asked, after an armed time-out or when the game loses focus.
/// </summary>
public partial class LoadingView : ViewBase
{
    TermLabel loadingTerm = null!;
    LoadingComponent loadingComponent = null!;
    Node vpnWarning = null!;
    bool _isTimeoutStarted;
    float _timeoutTime;
    string? _timeoutText;

    protected override int DrawOrder => ScreenLayers.Loading;

    public bool IsClosable => closeButton!.Node.ActiveSelf;

    protected override void OnEnable() => InstantHide();

    public void ShowLoading(string text, bool closable)
    {
        SetData(text, closable);
        Show();
    }

    public void SetData(string? text, bool closable)
    {
        if (!string.IsNullOrEmpty(text)) loadingTerm.Term = text;
        loadingComponent.Node.SetActive(true);
        loadingComponent.AnimateDots();
        closeButton!.Node.SetActive(closable);
    }

    public void SetTimeout(float timeout, string text)
    {
        _timeoutTime = timeout;
        _timeoutText = text;
        _isTimeoutStarted = true;
    }

    public void HideLoading()
    {
        Hide();
        loadingComponent.StopAnimation(null);
    }

    // Closed by its own button, the overlay stops its dots as well: nothing pulses behind a hidden screen.
    protected override void OnHide()
    {
        base.OnHide();
        loadingComponent.StopAnimation(null);
    }

    public void SetVPNTextActive(bool canShowVPNWarning) => vpnWarning.SetActive(canShowVPNWarning);

    protected override void UpdateScore()
    {
        base.UpdateScore();
        _timeoutTime = 0;
        _isTimeoutStarted = false;
        _timeoutText = null;
    }

    protected override void OnUpdate()
    {
        if (!_isTimeoutStarted) return;
        _timeoutTime -= Time.UnscaledDeltaTime;
        if (_timeoutTime > 0) return;
        SetData(_timeoutText, true);
        _isTimeoutStarted = false;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SetData(_timeoutText, true);
    }
}
