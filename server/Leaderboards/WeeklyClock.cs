namespace Glintrow.Server.Leaderboards;

/// <summary>
/// The leaderboard week: it ends on Saturday at 00:00 Iran time, as the game's own clock expects. Weeks are numbered from 1,
/// the week that began on Saturday 6 January 2024.
/// </summary>
internal sealed class WeeklyClock(TimeProvider time)
{
    private static readonly DateOnly FirstWeek = new(2024, 1, 6);
    private static readonly TimeZoneInfo Iran = FindIranTime();

    public long CurrentIteration => IterationAt(time.GetUtcNow());

    public static long IterationAt(DateTimeOffset instant)
    {
        var local = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(instant, Iran).DateTime);
        return (WeekStart(local).DayNumber - FirstWeek.DayNumber) / 7 + 1;
    }

    /// <summary>Unix seconds at which the given week ends.</summary>
    public static long ResetOf(long iteration)
    {
        var end = FirstWeek.AddDays(checked((int)(iteration * 7)));
        var localMidnight = end.ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        while (Iran.IsInvalidTime(localMidnight))
            localMidnight = localMidnight.AddMinutes(30);
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(localMidnight, Iran)).ToUnixTimeSeconds();
    }

    private static DateOnly WeekStart(DateOnly day) => day.AddDays(-(((int)day.DayOfWeek - (int)DayOfWeek.Saturday + 7) % 7));

    private static TimeZoneInfo FindIranTime()
    {
        foreach (var id in new[] { "Asia/Tehran", "Iran Standard Time" })
        {
            if (TimeZoneInfo.TryFindSystemTimeZoneById(id, out var zone))
                return zone;
        }
        // Iran has kept +03:30 all year since 2022.
        return TimeZoneInfo.CreateCustomTimeZone("Iran", TimeSpan.FromMinutes(210), "Iran", "Iran");
    }
}
