namespace Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// The base of every control: hover, press and disabled states, and the switch <see cref="Interactable"/>. A
/// control under a node whose <see cref="Node.Interactable"/> is off behaves as disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true, hovered, pressed;

    /// <summary>How the control shows its state; the theme sets one for every control it builds.</summary>
    public Action<Selectable, SelectionState>? Transition { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            Refresh();
        }
    }

    public SelectionState State => !IsInteractable() ? SelectionState.Disabled : pressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>Interactable itself and under interactable groups.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var n = Node; n != null; n = n.Parent) if (!n.Interactable) return false;
        return true;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        hovered = pressed = false;
        Refresh();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        Refresh();
    }

    public void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        Refresh();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        hovered = true;
        Refresh();
    }

    public void OnPointerExit(PointerEventData e)
    {
        hovered = false;
        Refresh();
    }

    protected void Refresh()
    {
        if (!IsCreated) return;
        Transition?.Invoke(this, State);
        Display.Invalidate();
    }
}

/// <summary>A clickable control; <see cref="onClick"/> fires on a release over it that began on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? onClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Click();
    }

    /// <summary>Presses the button from code, as a click would.</summary>
    public void Click()
    {
        var handlers = onClick;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    public void RemoveAllListeners() => onClick = null;
}

/// <summary>An on/off switch; <see cref="onValueChanged"/> reports each change.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool on;

    public event Action<bool>? onValueChanged;

    /// <summary>Draws the state; set by the theme.</summary>
    public Action<Toggle>? Render { get; set; }

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        Render?.Invoke(this);
        Display.Invalidate();
        if (notify) onValueChanged?.Invoke(value);
    }

    protected override void OnStart() => Render?.Invoke(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
