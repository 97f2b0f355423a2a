namespace Engine.Scheduling;

/// <summary>
/// The main thread's synchronisation context: awaits resume here, and whatever is posted runs at the next
/// pump of the frame loop, never inline (posting always defers, also from the main thread).
/// </summary>
public sealed class MainThread : SynchronizationContext
{
    static readonly object gate = new();
    static List<(SendOrPostCallback, object?)> queue = [];
    static List<(SendOrPostCallback, object?)> draining = [];
    static int mainThreadId = -1;

    public static MainThread Context { get; } = new();

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Makes the calling thread the main thread.</summary>
    public static void Install()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(Context);
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    public static void Run(Action a) => Context.Post(static s => ((Action)s!)(), a);

    internal static bool HasWork
    {
        get { lock (gate) return queue.Count > 0; }
    }

    /// <summary>Runs what was posted before this call; later posts wait for the next pump.</summary>
    internal static void Pump()
    {
        lock (gate)
        {
            if (queue.Count == 0) return;
            (queue, draining) = (draining, queue);
        }
        foreach (var (d, s) in draining)
        {
            try { d(s); }
            catch (Exception e) { Log.Exception(e); }
        }
        draining.Clear();
    }
}
