using System.Numerics;

namespace Engine;

public enum PointerPhase { Down, Move, Up, Wheel }

/// <summary>One event from the host's pointer, in screen pixels with y up.</summary>
public readonly record struct PointerSample(PointerPhase Phase, Vector2 Position, float Wheel = 0);

/// <summary>
/// The pointer (mouse or one finger). The host queues every sample; at the start of the frame each one is
/// delivered on its own, to the input-action maps first and then to the widgets, so a fast drag reports every
/// point it passed. A release outside the window still arrives, since the host captures the pointer while pressed.
/// </summary>
public static class Pointer
{
    static readonly Queue<PointerSample> queue = new();
    static readonly object gate = new();
    static long pressFrame = -1, releaseFrame = -1;

    public static Vector2 Position { get; private set; }
    public static bool IsPressed { get; private set; }
    public static bool WasPressedThisFrame => pressFrame == Time.FrameCount;
    public static bool WasReleasedThisFrame => releaseFrame == Time.FrameCount;

    /// <summary>Raised for every sample, before the widgets see it.</summary>
    public static event Action<PointerSample>? Sampled;

    public static void Enqueue(PointerSample s)
    {
        lock (gate) queue.Enqueue(s);
    }

    public static bool HasPending
    {
        get { lock (gate) return queue.Count > 0; }
    }

    internal static void Pump()
    {
        while (true)
        {
            PointerSample s;
            lock (gate)
            {
                if (queue.Count == 0) return;
                s = queue.Dequeue();
            }
            if (s.Phase != PointerPhase.Wheel) Position = s.Position;
            if (s.Phase == PointerPhase.Down)
            {
                IsPressed = true;
                pressFrame = Time.FrameCount;
            }
            else if (s.Phase == PointerPhase.Up)
            {
                IsPressed = false;
                releaseFrame = Time.FrameCount;
            }
            try
            {
                InputSystem.Deliver(s);
                Sampled?.Invoke(s);
                EventSystem.Deliver(s);
            }
            catch (Exception e) { Log.Exception(e, "pointer"); }
        }
    }
}
