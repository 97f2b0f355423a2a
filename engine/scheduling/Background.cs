namespace Engine.Scheduling;

/// <summary>
/// The one way the engine, the SDK and the game start work off the main thread, or leave a task unwatched. What such
/// work throws is written to the engine's log, which the game's log listens to, and goes no further: nothing started
/// here can end the process. A stop (<see cref="OperationCanceledException"/>) is no failure and is not written.
/// Work whose caller awaits or keeps its task, and so meets its failure, may use <see cref="Task.Run(Action)"/>.
/// </summary>
public static class Background
{
    /// <summary>Runs <paramref name="work"/> on the thread pool; the task completes, never faults.</summary>
    public static Task Run(string what, Action work) => Task.Run(() => Guard(what, work));

    /// <inheritdoc cref="Run(string, Action)"/>
    public static Task Run(string what, Func<Task> work) => Task.Run(async () =>
    {
        try { await work().ConfigureAwait(false); }
        catch (Exception e) { Report(e, what); }
    });

    /// <summary>Runs <paramref name="work"/> on the thread pool once <paramref name="delay"/> has passed.</summary>
    public static void After(TimeSpan delay, string what, Action work) => Run(what, async () =>
    {
        await Task.Delay(delay).ConfigureAwait(false);
        work();
    });

    /// <summary>
    /// Starts a thread of its own, named <paramref name="name"/>, for work that blocks for long (reading a pipe). It is
    /// a background thread: it never holds the process open.
    /// </summary>
    public static Thread Start(string name, Action work)
    {
        var thread = new Thread(() => Guard(name, work)) { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }

    /// <summary>Lets <paramref name="task"/> go on unwatched; a failure is written when it comes.</summary>
    public static void Forget(this Task task, string what)
    {
        if (task.IsCompletedSuccessfully) return;
        task.ContinueWith(static (t, w) => Report(t.Exception!.InnerException ?? t.Exception, (string)w!), what,
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="work"/> on this thread and writes what it throws.</summary>
    public static void Guard(string what, Action work)
    {
        try { work(); }
        catch (Exception e) { Report(e, what); }
    }

    /// <summary>Writes what work off the main thread threw; writing never throws, whatever the log's listeners do.</summary>
    public static void Report(Exception e, string what)
    {
        if (e is OperationCanceledException) return;
        try { Log.Exception(e, what); }
        catch (Exception) { WriteToConsole(what + ": " + e); }
    }

    /// <summary>
    /// For a program's entry, once: a failed task that nobody watched is written when the runtime finds it, and an
    /// exception that ends the process all the same is written before it does. Disposing gives the handlers back.
    /// </summary>
    public static IDisposable CatchStrays()
    {
        static void Unobserved(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            e.SetObserved();
            // Found by the collector, long after and on its thread: written as an error, so that when it is found
            // never decides whether a run counts an exception.
            var failure = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerException! : e.Exception;
            try { Log.Error("A task nobody watched failed: " + failure); }
            catch (Exception) { WriteToConsole("A task nobody watched failed: " + failure); }
        }
        static void Unhandled(object sender, UnhandledExceptionEventArgs e)
        {
            if (e.ExceptionObject is Exception failure) Report(failure, "The game is ending on an exception nobody caught");
        }
        TaskScheduler.UnobservedTaskException += Unobserved;
        AppDomain.CurrentDomain.UnhandledException += Unhandled;
        return new Strays(() =>
        {
            TaskScheduler.UnobservedTaskException -= Unobserved;
            AppDomain.CurrentDomain.UnhandledException -= Unhandled;
        });
    }

    sealed class Strays(Action release) : IDisposable
    {
        public void Dispose() => release();
    }

    static void WriteToConsole(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { }
    }
}
