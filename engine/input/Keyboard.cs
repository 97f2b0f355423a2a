namespace Engine;

public enum KeyCode { None, Backspace, Enter, Escape, Left, Right, Delete, Home, End, A, C, V, X }

/// <summary>The modifier keys held with a key.</summary>
[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2 }

/// <summary>Typed text and the editing keys from the host, delivered to the focused text field each frame.</summary>
public static class Keyboard
{
    static readonly Queue<(string? text, KeyCode key, KeyModifiers modifiers)> queue = new();
    static readonly object gate = new();
    static ITextReceiver? focus;

    /// <summary>The receiver of typed text; a text field sets itself while focused.</summary>
    public static ITextReceiver? Focus
    {
        get => focus;
        set
        {
            if (focus == value) return;
            var had = focus != null;
            focus = value;
            if (had != (value != null)) TextInputSwitch?.Invoke(value != null);
        }
    }

    /// <summary>
    /// Set by the host: asked to deliver text events (true) while a field has the focus, and to stop (false) after.
    /// </summary>
    public static Action<bool>? TextInputSwitch { get; set; }

    public static event Action<KeyCode>? KeyPressed;

    public static void EnqueueText(string text)
    {
        lock (gate) queue.Enqueue((text, KeyCode.None, KeyModifiers.None));
    }

    public static void EnqueueKey(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (key == KeyCode.None) return;
        lock (gate) queue.Enqueue((null, key, modifiers));
    }

    internal static void Pump()
    {
        while (true)
        {
            (string? text, KeyCode key, KeyModifiers modifiers) item;
            lock (gate)
            {
                if (queue.Count == 0) return;
                item = queue.Dequeue();
            }
            if (item.text != null) Focus?.ReceiveText(item.text);
            else
            {
                Focus?.ReceiveKey(item.key, item.modifiers);
                KeyPressed?.Invoke(item.key);
            }
        }
    }
}

public interface ITextReceiver
{
    void ReceiveText(string text);
    void ReceiveKey(KeyCode key, KeyModifiers modifiers);
}
