using Engine;

namespace Quillmoor.Analytics;

/// <summary>
/// Where log lines end up: standard output for plain lines, standard error for warnings and errors. The module's own
/// diagnostics about failing providers are written here directly, never through <see cref="MyDebug"/>, so that a
/// failing provider cannot feed on its own reports. Safe to call from any thread.
/// </summary>
public static class LogConsole
{
    static readonly object gate = new();
    static Action<LogLevel, string> sink = WriteToStandardStreams;

    /// <summary>Replaces the destination of every line (a test listens here); null restores the standard streams.</summary>
    public static Action<LogLevel, string>? Sink
    {
        get => sink;
        set => sink = value ?? WriteToStandardStreams;
    }

    /// <summary>Raised with every line, on the thread that wrote it, after the line has gone to its destination.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Write(LogLevel level, string line)
    {
        try
        {
            sink(level, line);
            Written?.Invoke(level, line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    static void WriteToStandardStreams(LogLevel level, string line)
    {
        lock (gate)
        {
            if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
    }
}
