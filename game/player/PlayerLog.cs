using Engine;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// Where the player-data classes write their diagnostic lines. Verbose lines are kept out of the console; the others go
/// to the engine log, named after the class that wrote them.
/// </summary>
internal static class PlayerLog
{
    public static void Verbose(string source, string message) => _ = (source, message);

    public static void Info(string source, string message) => Log.Info(message, source);

    public static void Warning(string source, string message) => Log.Warning(message, source);

    public static void Error(string source, string message) => Log.Error(message, source);

    /// <summary>A fault in a caller's input that the operation repaired and went on.</summary>
    public static void Exception(string source, string message) => Log.Error(message, source);
}
