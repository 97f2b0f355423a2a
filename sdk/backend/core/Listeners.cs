using Quillmoor.Analytics;

namespace Quillmoor.Kelp.Core;

/// <summary>
/// Raises an event one listener at a time: the listeners present when it starts, in the order they joined.
/// A listener that throws is logged and the others still hear the event.
/// </summary>
public static class Listeners
{
    public static void Raise(Action? handlers)
    {
        foreach (var d in handlers?.GetInvocationList() ?? [])
            Guard(() => ((Action)d)());
    }

    public static void Raise<T>(Action<T>? handlers, T argument)
    {
        foreach (var d in handlers?.GetInvocationList() ?? [])
            Guard(() => ((Action<T>)d)(argument));
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second)
    {
        foreach (var d in handlers?.GetInvocationList() ?? [])
            Guard(() => ((Action<T1, T2>)d)(first, second));
    }

    static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { MyDebug.LogWarning("A listener failed: " + e); }
    }
}
