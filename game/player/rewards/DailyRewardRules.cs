/// <summary>
/// The calendar rules of the daily reward, on local dates: one claim per calendar day, and a streak that survives
/// one whole day without a claim and is lost after two.
/// </summary>
public static class DailyRewardRules
{
    public static readonly IReadOnlyList<int> DefaultPrizes = [50, 75, 100, 150, 200];

    /// <summary>A reward waits when the last claim's calendar date is before today's.</summary>
    public static bool IsReady(DateTime lastClaim, DateTime now) => lastClaim.Date < now.Date;

    /// <summary>The streak is lost when the day after the missed day has passed too.</summary>
    public static bool StreakLost(DateTime lastClaim, DateTime now) => lastClaim.Date.AddDays(2) < now.Date;

    /// <summary>The prize of a streak position; after the last entry the last amount repeats.</summary>
    public static int PrizeFor(int strike, IReadOnlyList<int> prizes) =>
        prizes.Count == 0 ? 0 : prizes[Math.Clamp(strike, 0, prizes.Count - 1)];

    /// <summary>The local midnight at which the next reward can be claimed.</summary>
    public static DateTime NextClaim(DateTime lastClaim) => lastClaim.Date.AddDays(1);
}
