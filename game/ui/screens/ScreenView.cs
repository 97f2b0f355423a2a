using System.Numerics;
using Engine;

namespace UI.Scripts;

/// <summary>
/// The animated container of a screen: it fades the whole screen in while its window scales up with a little
/// overshoot, and fades it out again. Hiding is not deactivating: a hidden screen keeps its components enabled and
/// subscribed, but from the moment it starts to hide its controls take no tap, while it still covers what lies
/// under it until it has faded out: a second tap on a closing pop-up reaches nothing, neither the pop-up nor the
/// board beneath. Animations run on unscaled time and so play while the game is slowed.
/// </summary>
public sealed class ScreenView : Component
{
    public enum Phase { Hidden, Showing, Visible, Hiding }

    const float ShowSeconds = 0.28f, HideSeconds = 0.16f;

    /// <summary>The part that scales in (a pop-up's window); none for a full screen that only fades.</summary>
    public Node? Window { get; set; }

    public Phase State { get; private set; } = Phase.Hidden;

    // A window taller than the screen rests smaller (see FitToChild).
    float RestScale => Window?.Get<Glintrow.UI.FitToChild>()?.FitScale ?? 1;

    public bool IsHidden => State == Phase.Hidden;
    public bool IsHiding => State == Phase.Hiding;
    public bool IsVisible => State is Phase.Showing or Phase.Visible;

    protected override void OnCreate() => InstantHide();

    public void Show()
    {
        if (IsVisible) return;
        Stop();
        State = Phase.Showing;
        TakeInput(true);
        var s = Tween.Sequence().SetId(this).SetUpdate(true);
        s.Append(Tween.To(() => Node.Alpha, a => Node.Alpha = a, 1, ShowSeconds * 0.6f).SetEase(Ease.OutQuad));
        if (Window is { } w)
        {
            w.Scale = new Vector2(0.82f * RestScale);
            s.Join(Tween.To(() => w.Scale, v => w.Scale = v, new Vector2(RestScale), ShowSeconds).SetEase(Ease.OutBack));
        }
        s.OnComplete(() => State = Phase.Visible);
    }

    public void Hide()
    {
        if (State is Phase.Hidden or Phase.Hiding) return;
        Stop();
        State = Phase.Hiding;
        Node.Interactable = false;
        var s = Tween.Sequence().SetId(this).SetUpdate(true);
        s.Append(Tween.To(() => Node.Alpha, a => Node.Alpha = a, 0, HideSeconds).SetEase(Ease.InQuad));
        if (Window is { } w) s.Join(Tween.To(() => w.Scale, v => w.Scale = v, new Vector2(0.9f * RestScale), HideSeconds).SetEase(Ease.InQuad));
        s.OnComplete(() =>
        {
            State = Phase.Hidden;
            TakeInput(false);
        });
    }

    public void InstantHide()
    {
        Stop();
        State = Phase.Hidden;
        Node.Alpha = 0;
        TakeInput(false);
    }

    public void InstantShow()
    {
        Stop();
        State = Phase.Visible;
        Node.Alpha = 1;
        if (Window != null) Window.Scale = new Vector2(RestScale);
        TakeInput(true);
    }

    void TakeInput(bool on)
    {
        Node.Interactable = on;
        Node.BlocksRaycasts = on;
        if (on) RedrawControls();
    }

    // A control switched on while the screen was hidden drew itself disabled, since the screen took no input then;
    // now that it does, each control draws its real state.
    void RedrawControls()
    {
        foreach (var control in Node.GetAllInChildren<Selectable>(true))
        {
            control.Interactable = !control.Interactable;
            control.Interactable = !control.Interactable;
        }
    }

    void Stop() => Engine.Scheduling.Tweens.Kill(this);

    protected override void OnDestroy() => Stop();
}
