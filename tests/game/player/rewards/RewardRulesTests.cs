/*
 * Checks the date and prize arithmetic of DailyRewardRules and NotificationSchedule without
 * starting a game. The times are passed in as plain values, so no clock, scene or saved state
 * takes part and the tests can run in any order.
 */
namespace Glintrow.Tests.Game.Player.Rewards;

public class RewardRulesTests
{
    static readonly DateTime Monday = new(2026, 12, 21, 22, 30, 0);

    [Theory]
    [InlineData(0, 0, false, false)] // the same day, even just before midnight
    [InlineData(1, 0, true, false)] // the next day
    [InlineData(2, 0, true, false)] // one whole day missed: the streak holds
    [InlineData(3, 0, true, true)] // two days missed: the streak is lost
    [InlineData(-1, 0, false, false)] // a clock set back before the claim
    public void A_claim_is_ready_once_per_calendar_day_and_the_streak_survives_one_missed_day(int days, int _, bool ready, bool lost)
    {
        // One minute past midnight on the chosen day. With days = 1 that is just 91 minutes after
        // the 22:30 claim and still ready, because calendar days count and not 24-hour spans.
        var now = Monday.Date.AddDays(days).AddMinutes(1);
        Assert.Equal(ready, DailyRewardRules.IsReady(Monday, now));
        Assert.Equal(lost, DailyRewardRules.StreakLost(Monday, now));
    }

    /// <summary>
    /// A strike past the end of the table takes its last entry, so 7 pays the same 200 as 4.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(2, 100)]
    [InlineData(4, 200)]
    [InlineData(7, 200)]
    public void The_prize_grows_with_the_streak_up_to_the_last_entry(int strike, int prize) =>
        Assert.Equal(prize, DailyRewardRules.PrizeFor(strike, DailyRewardRules.DefaultPrizes));

    [Fact]
    public void The_next_reward_waits_for_the_local_midnight_after_the_claim() =>
        Assert.Equal(new DateTime(2026, 12, 22), DailyRewardRules.NextClaim(Monday));

    /// <summary>
    /// 125 and 375 lie halfway between two steps and go up, to 150 and 400. A cost of 0 gives 0
    /// even when there is a surcharge.
    /// </summary>
    [Theory]
    [InlineData(125, 250, 0, 150)]
    [InlineData(250, 250, 0, 250)]
    [InlineData(375, 250, 0, 400)]
    [InlineData(750, 250, 0, 750)]
    [InlineData(125, 250, 70, 200)]
    [InlineData(125, 0, 0, 0)] // a free Smash: no finite ratio, no prize
    [InlineData(125, 0, 50, 0)]
    public void A_reminder_prize_follows_the_smash_price_in_steps_of_fifty(int amount, int cost, int surcharge, int prize) =>
        Assert.Equal(prize, NotificationSchedule.GemPrize(amount, cost, surcharge));

    [Fact]
    public void A_rebuild_within_twenty_hours_keeps_the_series_and_a_later_one_restarts_it()
    {
        var setup = new DateTime(2026, 12, 21, 8, 0, 0);
        Assert.Equal(setup, NotificationSchedule.SetupDateAt(setup, setup.AddHours(10)));
        Assert.Equal(setup.AddHours(21), NotificationSchedule.SetupDateAt(setup, setup.AddHours(21)));
        // Day 5 counts from the setup, of which 10 hours are gone: 120 - 10 = 110 hours, or 4 days
        // and 14. The next line shows that a fraction of a day is dropped, 1.9 becoming 1.
        Assert.Equal(TimeSpan.FromHours(4 * 24 + 14), NotificationSchedule.DelayFromNow(5, setup, setup.AddHours(10)));
        Assert.Equal(TimeSpan.FromDays(1), NotificationSchedule.DelayFromNow(1.9, setup, setup));
    }

    [Fact]
    public void The_daily_reminder_comes_a_day_and_an_hour_after_setup_unless_the_reward_is_not_ready_by_then()
    {
        var claimedToday = new DateTime(2026, 12, 21, 7, 0, 0);
        // 8:00 plus 25 hours is 9:00 on the 22nd, after the midnight that frees the next reward.
        // In the second case 20:00 on the 20th plus 25 hours is 21:00 on the 21st, before that
        // midnight, so there is no reminder.
        Assert.Equal(new DateTime(2026, 12, 22, 9, 0, 0), NotificationSchedule.DailyReminderAt(new DateTime(2026, 12, 21, 8, 0, 0), claimedToday));
        Assert.Null(NotificationSchedule.DailyReminderAt(new DateTime(2026, 12, 20, 20, 0, 0), claimedToday));
    }
}
