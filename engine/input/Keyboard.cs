namespace Engine;

public enum KeyCode { None, Backspace, Enter, Escape, Left, Right, Delete }

/// <summary>Typed text and a few editing keys from the host, delivered to the focused text field each frame.</summary>
public static class Keyboard
{
    static readonly Queue<(string? text, KeyCode key)> queue = new();
    static readonly object gate = new();

    /// <summary>The receiver of typed text; a text field sets itself while focused.</summary>
    public static ITextReceiver? Focus { get; set; }

    public static event Action<KeyCode>? KeyPressed;

    public static void EnqueueText(string text)
    {
        lock (gate) queue.Enqueue((text, KeyCode.None));
    }

    public static void EnqueueKey(KeyCode key)
    {
        if (key == KeyCode.None) return;
        lock (gate) queue.Enqueue((null, key));
    }

    internal static void Pump()
    {
        while (true)
        {
            (string? text, KeyCode key) item;
            lock (gate)
            {
                if (queue.Count == 0) return;
                item = queue.Dequeue();
            }
            if (item.text != null) Focus?.ReceiveText(item.text);
            else
            {
                Focus?.ReceiveKey(item.key);
                KeyPressed?.Invoke(item.key);
            }
        }
    }
}

public interface ITextReceiver
{
    void ReceiveText(string text);
    void ReceiveKey(KeyCode key);
}
