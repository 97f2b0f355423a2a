namespace Glintrow.Server.Leaderboards;

/// <summary>The leaderboards the service keeps: the all-time best score, the weekly merge count and the demos' board.</summary>
internal static class Boards
{
    public const string Global = "Global";
    public const string Weekly = "GlobalWeekly2";

    public static bool Exists(string id) => id is Global or Weekly or Samples.DemoData.Board;

    public static bool ResetsWeekly(string id) => id == Weekly;

    /// <summary>The iteration that receives scores now; boards without resets have only iteration 0.</summary>
    public static long CurrentIteration(string id, WeeklyClock clock) => ResetsWeekly(id) ? clock.CurrentIteration : 0;
}
