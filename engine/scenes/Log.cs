using System.Runtime.CompilerServices;

namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error, Exception }

/// <summary>
/// The engine's own log: where callbacks that throw are reported, and the log that the game's lower layers write to.
/// The game's logging facade listens to <see cref="Written"/>; without a listener lines go to standard error.
/// <para>Every line carries the source file of the code that wrote it (the compiler fills it in, so it costs
/// nothing), from which the listener names the writing class. A helper that writes for its callers takes the same
/// argument and passes its caller's file on.</para>
/// </summary>
public static class Log
{
    /// <summary>A line: its level, its text, the exception it reports (if any) and the source file that wrote it.</summary>
    public static event Action<LogLevel, string, Exception?, string>? Written;

    /// <summary>Counts exceptions caught by the frame loop and by work off the main thread; the test rig and the smoke run fail on them.</summary>
    public static int ExceptionCount => exceptionCount;

    static int exceptionCount;

    public static void Info(string message, [CallerFilePath] string source = "") => Write(LogLevel.Info, message, null, source);
    public static void Warning(string message, [CallerFilePath] string source = "") => Write(LogLevel.Warning, message, null, source);
    public static void Error(string message, [CallerFilePath] string source = "") => Write(LogLevel.Error, message, null, source);

    public static void Exception(Exception e, object? context = null, [CallerFilePath] string source = "")
    {
        Interlocked.Increment(ref exceptionCount);
        Write(LogLevel.Exception, context == null ? e.ToString() : $"{context}: {e}", e, source);
    }

    static void Write(LogLevel level, string message, Exception? e, string source)
    {
        var w = Written;
        if (w == null)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        w(level, message, e, source);
    }
}
