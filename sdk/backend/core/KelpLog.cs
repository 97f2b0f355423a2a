using System.Runtime.CompilerServices;

namespace Quillmoor.Kelp.Core;

/// <summary>
/// Where the backend client writes its log lines. Lines never carry tokens or secrets. Verbose lines are written
/// only while <see cref="VerboseEnabled"/> is set. Each line is named after the class that called here.
/// </summary>
public static class KelpLog
{
    public static bool VerboseEnabled { get; set; }

    public static void Verbose(string message, [CallerFilePath] string source = "")
    {
        if (VerboseEnabled) Engine.Log.Info(message, source);
    }

    public static void Info(string message, [CallerFilePath] string source = "") => Engine.Log.Info(message, source);

    public static void Warning(string message, [CallerFilePath] string source = "") => Engine.Log.Warning(message, source);

    public static void Error(string message, [CallerFilePath] string source = "") => Engine.Log.Error(message, source);

    /// <summary>An exception with an extra text, for analytics rather than the console.</summary>
    public static void Exception(Exception e, string extra, [CallerFilePath] string source = "") => Engine.Log.Error(e.Message + " " + extra, source);
}
