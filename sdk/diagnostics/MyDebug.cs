using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Scheduling;
using Engine.Storage;
using Quillmoor.Analytics.Constants.ErrorSeverity;

namespace Quillmoor.Analytics;

/// <summary>
/// The game's one logging facade. A line passes a severity gate (debug mode on, or the stored threshold at or below
/// the line's severity), is written to the console as "[Quillmoor]:-[CallingClass] message", and its message is sent
/// to analytics as an error event of the same severity. Exceptions go to analytics only.
/// <para>The calling class is the name of the source file that made the call (one main type per file), so no stack
/// is walked. Any thread may log: off the main thread the gate reads the settings as the main thread last saw them,
/// and the analytics event is posted to the main thread.</para>
/// </summary>
public static class MyDebug
{
    public static readonly string LogTag = "[Quillmoor]:";

    static readonly ConcurrentDictionary<string, string> classNames = new(StringComparer.Ordinal);
    static volatile Settings seen = new(QuillmoorErrorSeverity.InfoSeverity, false);
    static volatile bool mainThreadSeen;
    static int listening;

    static MyDebug()
    {
        // Changes arrive on the thread that writes the preferences, so reading them here is safe.
        Prefs.Changed += key =>
        {
            if (key is AnalyticsPlayerPrefs.SavedLogLevelKey or AnalyticsPlayerPrefs.UserDebugModeKey) seen = ReadStored();
        };
        ListenToEngineLog();
    }

    public static void Verbose(object? message, [CallerFilePath] string callerFile = "")
    {
        if (!Passes(QuillmoorErrorSeverity.DebugSeverity)) return;
        var text = TextOf(message);
        Forward(QuillmoorErrorSeverity.DebugSeverity, text);
        LogConsole.Write(LogLevel.Debug, GetPrefix(callerFile) + text);
    }

    /// <summary>A verbose line written as an interpolated string: its text is made only when verbose lines pass.</summary>
    public static void Verbose(ref VerboseText message, [CallerFilePath] string callerFile = "")
    {
        if (message.Enabled) Verbose(message.ToStringAndClear(), callerFile);
    }

    /// <summary>Whether verbose lines pass the gate now.</summary>
    public static bool VerboseEnabled => Passes(QuillmoorErrorSeverity.DebugSeverity);

    public static void Info(object? message, [CallerFilePath] string callerFile = "") =>
        Line(QuillmoorErrorSeverity.InfoSeverity, LogLevel.Info, message, callerFile);

    public static void LogWarning(object? message, [CallerFilePath] string callerFile = "") =>
        Line(QuillmoorErrorSeverity.WarningSeverity, LogLevel.Warning, message, callerFile);

    public static void LogError(object? message, [CallerFilePath] string callerFile = "") =>
        Line(QuillmoorErrorSeverity.ErrorSeverity, LogLevel.Error, message, callerFile);

    /// <summary>Sends the exception to analytics at critical severity: message, extra text and stack trace. No console line.</summary>
    public static void LogException(Exception? exception, string? extraMessage = "")
    {
        if (!Passes(QuillmoorErrorSeverity.CriticalSeverity)) return;
        var text = $"{exception?.Message} {extraMessage} {exception?.StackTrace}";
        Forward(QuillmoorErrorSeverity.CriticalSeverity, text);
    }

    /// <summary>Logs at the given severity; these lines carry this class's name. A critical message must be an exception.</summary>
    public static void Log(object? message, QuillmoorErrorSeverity severity)
    {
        switch (severity)
        {
            case QuillmoorErrorSeverity.UndefinedSeverity: return;
            case QuillmoorErrorSeverity.DebugSeverity: Verbose(message); return;
            case QuillmoorErrorSeverity.InfoSeverity: Info(message); return;
            case QuillmoorErrorSeverity.WarningSeverity: LogWarning(message); return;
            case QuillmoorErrorSeverity.ErrorSeverity: LogError(message); return;
            case QuillmoorErrorSeverity.CriticalSeverity: LogException((Exception?)message, ""); return;
            default: throw new ArgumentOutOfRangeException(nameof(severity), severity, null);
        }
    }

    public static void SetLogLevel(QuillmoorErrorSeverity severity) => AnalyticsPlayerPrefs.SavedLogLevel = (int)severity;

    /// <summary><see cref="QuillmoorErrorSeverity.DebugSeverity"/> while debug mode is on, else the stored threshold.</summary>
    public static QuillmoorErrorSeverity GetLogLevel()
    {
        var s = ReadSettings();
        return s.DebugMode ? QuillmoorErrorSeverity.DebugSeverity : s.Threshold;
    }

    /// <summary>The tag and calling class that begin a console line, for example "[Quillmoor]:-[GameMaster] ".</summary>
    public static string GetPrefix([CallerFilePath] string callerFile = "")
    {
        try
        {
            var name = ClassName(callerFile);
            return name.Length == 0 ? "" : LogTag + "-[" + name + "] ";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    /// <summary>Routes the engine's own log (callbacks that threw, storage trouble) through this facade. Idempotent.</summary>
    public static void ListenToEngineLog()
    {
        if (Interlocked.Exchange(ref listening, 1) == 1) return;
        Engine.Log.Written += OnEngineLog;
    }

    // The engine names the source file of the code that wrote each line: the writing class, as for this facade's own callers.
    static void OnEngineLog(LogLevel level, string message, Exception? exception, string source)
    {
        switch (level)
        {
            case LogLevel.Debug: Verbose(message, source); break;
            case LogLevel.Info: Info(message, source); break;
            case LogLevel.Warning: LogWarning(message, source); break;
            case LogLevel.Error: LogError(message, source); break;
            default:
                // A crash in a callback: the developer sees it on the console, analytics gets it as an exception.
                if (Passes(QuillmoorErrorSeverity.ErrorSeverity)) LogConsole.Write(LogLevel.Error, GetPrefix(source) + message);
                if (exception == null) LogError(message, source);
                else LogException(exception, ContextOf(message, exception));
                break;
        }
    }

    static string ContextOf(string message, Exception exception)
    {
        var full = exception.ToString();
        return message.EndsWith(full, StringComparison.Ordinal) ? message[..^full.Length].TrimEnd(' ', ':') : "";
    }

    static void Line(QuillmoorErrorSeverity severity, LogLevel level, object? message, string callerFile)
    {
        if (!Passes(severity)) return;
        var text = TextOf(message);
        LogConsole.Write(level, GetPrefix(callerFile) + text);
        Forward(severity, text);
    }

    static bool Passes(QuillmoorErrorSeverity severity)
    {
        var s = ReadSettings();
        return s.DebugMode || s.Threshold <= severity;
    }

    static Settings ReadSettings()
    {
        if (!OwnsMainState) return seen;
        try
        {
            var threshold = (QuillmoorErrorSeverity)AnalyticsPlayerPrefs.SavedLogLevel;
            var debugMode = AnalyticsPlayerPrefs.UserDebugMode;
            var last = seen;
            // Logging on every frame makes nothing new while the settings stay the same.
            if (last.Threshold != threshold || last.DebugMode != debugMode) seen = last = new(threshold, debugMode);
            return last;
        }
        catch (InvalidOperationException)
        {
            return seen;
        }
    }

    static Settings ReadStored() => new((QuillmoorErrorSeverity)AnalyticsPlayerPrefs.SavedLogLevel, AnalyticsPlayerPrefs.UserDebugMode);

    static void Forward(QuillmoorErrorSeverity severity, string text)
    {
        if (OwnsMainState) AnalyticsManager.ErrorEvent(severity, text);
        else MainThread.Run(() => AnalyticsManager.ErrorEvent(severity, text));
    }

    /// <summary>
    /// Whether this thread may read the preferences and call the providers: the main thread, or any thread while no
    /// main thread has shown itself (tools and tests that never install one).
    /// </summary>
    internal static bool OwnsMainState
    {
        get
        {
            if (MainThread.IsMainThread) return mainThreadSeen = true;
            return !mainThreadSeen;
        }
    }

    // A message whose text cannot be made still logs: logging never fails its caller.
    static string TextOf(object? message)
    {
        try { return message?.ToString() ?? ""; }
        catch (Exception e) when (e is not OutOfMemoryException) { return $"({message!.GetType().Name}: {e.Message})"; }
    }

    /// <summary>The type a source file holds: its name up to the first dot ("PauseView.Layout.cs" holds PauseView).</summary>
    static string ClassName(string callerFile) => classNames.GetOrAdd(callerFile, static path =>
    {
        var start = path.LastIndexOfAny(['/', '\\']) + 1;
        var dot = path.IndexOf('.', start);
        return dot < 0 ? path[start..] : path[start..dot];
    });

    sealed record Settings(QuillmoorErrorSeverity Threshold, bool DebugMode);
}

/// <summary>The text of a verbose line, made only when <see cref="MyDebug.VerboseEnabled"/>.</summary>
[InterpolatedStringHandler]
public ref struct VerboseText
{
    DefaultInterpolatedStringHandler text;

    public VerboseText(int literalLength, int formattedCount, out bool enabled)
    {
        Enabled = enabled = MyDebug.VerboseEnabled;
        text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    internal bool Enabled { get; }

    public void AppendLiteral(string value) => text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment, string? format = null) => text.AppendFormatted(value, alignment, format);

    internal string ToStringAndClear() => text.ToStringAndClear();
}
