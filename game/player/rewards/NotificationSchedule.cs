/// <summary>The arithmetic of the reminder schedule, on local times.</summary>
public static class NotificationSchedule
{
    /// <summary>A rebuild later than this after the setup date starts the series again from now.</summary>
    public static readonly TimeSpan SetupRenewal = TimeSpan.FromHours(20);

    /// <summary>The setup date after a rebuild at <paramref name="now"/>.</summary>
    public static DateTime SetupDateAt(DateTime setup, DateTime now) => now - setup > SetupRenewal ? now : setup;

    /// <summary>A reminder fires its whole-day delay after the setup date.</summary>
    public static TimeSpan DelayFromNow(double delayDays, DateTime setup, DateTime now) =>
        TimeSpan.FromDays(Math.Truncate(delayDays)) - (now - setup);

    /// <summary>
    /// A gem prize grown with the Smash price the player pays now, rounded up to a multiple of 50. A free Smash
    /// makes every prize 0 (a cost of 0 gives no finite ratio); a prize lies between 0 and the largest balance.
    /// </summary>
    public static int GemPrize(int amount, int smashCost, int surcharge)
    {
        var x = amount / (double)smashCost * ((double)surcharge + smashCost) / 50;
        if (!double.IsFinite(x)) return 0;
        return (int)Math.Clamp(Math.Ceiling(x) * 50, 0, int.MaxValue);
    }

    /// <summary>The daily-reward reminder's time, or none when the next reward becomes claimable after it.</summary>
    public static DateTime? DailyReminderAt(DateTime setup, DateTime lastClaim)
    {
        var target = setup.AddDays(1).AddHours(1);
        return DailyRewardRules.NextClaim(lastClaim) > target ? null : target;
    }
}
