namespace Quillmoor.Kelp.Core;

/// <summary>
/// Where the backend client writes its log lines. Lines never carry tokens or secrets. Verbose lines are written
/// only while <see cref="VerboseEnabled"/> is set.
/// </summary>
public static class KelpLog
{
    public static bool VerboseEnabled { get; set; }

    public static void Verbose(string message)
    {
        if (VerboseEnabled) Engine.Log.Info(message);
    }

    public static void Info(string message) => Engine.Log.Info(message);

    public static void Warning(string message) => Engine.Log.Warning(message);

    public static void Error(string message) => Engine.Log.Error(message);

    /// <summary>An exception with an extra text, for analytics rather than the console.</summary>
    public static void Exception(Exception e, string extra) => Engine.Log.Error(e.Message + " " + extra);
}
