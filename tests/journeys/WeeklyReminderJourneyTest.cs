using Engine;
using Glintrow.Server;
using Glintrow.Standins.Notifications;
using Glintrow.Tests.Rig;
using Microsoft.Extensions.Time.Testing;
using Quillmoor.Kelp.Core;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.NotificationConfig;

namespace Glintrow.Tests.Journeys;

/// <summary>The reminder before the week ends, for a player the local service ranks in the week's top 30.</summary>
public class WeeklyReminderJourneyTest : GameTest
{
    [Fact]
    public async Task A_player_ranked_this_week_is_reminded_six_hours_before_the_week_ends()
    {
        // Within the last hours of a week there is no reminder to send: then the service lives a day ahead.
        var now = DateTimeOffset.UtcNow;
        var reset = DateTimeOffset.FromUnixTimeSeconds(WeeklyLeaderboardPlayerPrefs.GetComingResetTimeFor(now.UtcDateTime, null));
        var clock = new FakeTimeProvider(reset - now < TimeSpan.FromHours(7) ? now.AddDays(1) : now);
        var data = NewDataFolder();
        var server = await KelpServer.StartAsync(data, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false, TimeProvider = clock });
        try
        {
            await Task.Run(() => Play(new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true }, Remind));
        }
        finally { await server.StopAsync(); }
    }

    static void Remind(GameDriver game)
    {
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
        var reminders = (NotificationsStandin)NotificationController.Service!;
        Assert.True(game.WaitUntil(() => reminders.Initialized, 5), "The reminders never started.");
        var message = NotificationPlayerPrefs.Notifications.weeklyLeaderboard.message;

        // Unranked this week: the schedule rebuilt on pause has no weekly reminder.
        Loop.SendPause(true);
        Loop.SendPause(false);
        Assert.NotEmpty(reminders.Scheduled);
        Assert.DoesNotContain(reminders.Scheduled, n => n.Text == message);

        // A week's merges reach the board, which ranks the player first.
        PlayerInfoHandler.RecordMergeCount(7);
        for (var i = 0; i < 20; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
        Assert.True(game.WaitUntil(() => WeeklyLeaderboardPlayerPrefs.GetValidCurrentWeeklyPlayer().rank == 1, 10), "The week's merges never ranked the player.");

        Loop.SendPause(true);
        var weekly = Assert.Single(reminders.Scheduled, n => n.Text == message);
        var due = DateTimeOffset.FromUnixTimeSeconds(WeeklyLeaderboardPlayerPrefs.GetComingResetTime()).UtcDateTime.AddHours(-6);
        Assert.InRange(weekly.DueUtc, due.AddSeconds(-5), due.AddSeconds(5));
        Assert.Null(weekly.Data);
    }
}
