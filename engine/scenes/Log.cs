namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error, Exception }

/// <summary>
/// The engine's own log: where callbacks that throw are reported. The game's logging facade listens to
/// <see cref="Written"/>; without a listener lines go to standard error.
/// </summary>
public static class Log
{
    public static event Action<LogLevel, string, Exception?>? Written;

    /// <summary>Counts exceptions caught by the frame loop and by work off the main thread; the test rig and the smoke run fail on them.</summary>
    public static int ExceptionCount => exceptionCount;

    static int exceptionCount;

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception e, object? context = null)
    {
        Interlocked.Increment(ref exceptionCount);
        Write(LogLevel.Exception, context == null ? e.ToString() : $"{context}: {e}", e);
    }

    static void Write(LogLevel level, string message, Exception? e)
    {
        var w = Written;
        if (w == null)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        w(level, message, e);
    }
}
