/*
 * Pins down the weekly board: when the week ends, how long a cached board may be used, what is
 * sent, and what remains once the week is over or switched off. State passes through the static
 * WeeklyLeaderboardPlayerPrefs, which the tests fill directly and the service provider then reads.
 * Time from the fixture moves the clock, so order matters: values are stored first, the clock
 * advanced next, and the result read last.
 */
using Quillmoor.Leaderboard;
using Quillmoor.RemoteConfig.Models.LeaderboardCondig;

namespace Glintrow.Tests.Game.Social.Leaderboards;

/// <summary>
/// The tests write shared static preferences. Sharing one xUnit collection keeps them from running
/// in parallel with the other classes in it.
/// </summary>
[Collection(Player.PreferencesCollection.Name)]
public sealed class WeeklyLeaderboardTests : SocialFixture
{
    static long Unix(int year, int month, int day, int hour, int minute, int second) =>
        new DateTimeOffset(year, month, day, hour, minute, second, TimeSpan.Zero).ToUnixTimeSeconds();

    [Fact]
    public void The_week_ends_on_saturday_midnight_in_tehran_unless_the_backend_said_otherwise()
    {
        // Tehran is 3:30 ahead of UTC, so Saturday 00:00 there is Friday 20:30 UTC. One second
        // earlier the reset is that same evening; at 20:30:00 exactly it is already the next one,
        // a week later on 1 January.
        var friday = new DateTime(2026, 12, 25, 20, 29, 59, DateTimeKind.Utc);
        Assert.Equal(Unix(2026, 12, 25, 20, 30, 0), WeeklyLeaderboardPlayerPrefs.GetComingResetTimeFor(friday, null));
        Assert.Equal(Unix(2027, 1, 1, 20, 30, 0), WeeklyLeaderboardPlayerPrefs.GetComingResetTimeFor(friday.AddSeconds(1), null));

        var now = friday.AddDays(-3);
        var nowUnix = new DateTimeOffset(now).ToUnixTimeSeconds();
        // A reset given by the backend is kept even when it is 240 seconds past, but at 360
        // seconds past it is dropped and the Saturday rule takes over. A reset still to come is
        // taken as it is.
        Assert.Equal(nowUnix - 240, WeeklyLeaderboardPlayerPrefs.GetComingResetTimeFor(now, nowUnix - 240));
        Assert.Equal(Unix(2026, 12, 25, 20, 30, 0), WeeklyLeaderboardPlayerPrefs.GetComingResetTimeFor(now, nowUnix - 360));
        Assert.Equal(nowUnix + 3600, WeeklyLeaderboardPlayerPrefs.GetComingResetTimeFor(now, nowUnix + 3600));
    }

    [Fact]
    public void The_coming_reset_follows_the_cached_boards_as_they_are_stored_again()
    {
        var soon = global::Engine.Clock.UtcNow.ToUnixSeconds() + 3600;
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(new LeaderboardModel { players = [], nextReset = soon }, isRelative: false);
        Assert.Equal(soon, WeeklyLeaderboardPlayerPrefs.GetComingResetTime());
        // The board around the player comes first once it is stored; a later answer moves the reset again.
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(new LeaderboardModel { players = [], nextReset = soon + 60 }, isRelative: true);
        Assert.Equal(soon + 60, WeeklyLeaderboardPlayerPrefs.GetComingResetTime());
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(new LeaderboardModel { players = [], nextReset = soon + 120 }, isRelative: true);
        Assert.Equal(soon + 120, WeeklyLeaderboardPlayerPrefs.GetComingResetTime());
        // Removing the stored text directly goes round the setter, so the answer must follow what
        // is stored: without the relative board, the other board's reset counts again.
        global::Engine.Storage.Prefs.DeleteKey(WeeklyLeaderboardPlayerPrefs.WeeklyCacheKey(true));
        Assert.Equal(soon, WeeklyLeaderboardPlayerPrefs.GetComingResetTime());
    }

    [Fact]
    public void A_board_with_its_texts_made_where_the_page_was_read_is_stored_as_one_written_here()
    {
        // Reads the raw stored texts of both boards, so the two ways of writing are compared
        // character by character and not by their parsed content.
        static (string, string) Stored() => (global::Engine.Storage.Prefs.GetString(WeeklyLeaderboardPlayerPrefs.WeeklyCacheKey(false)),
            global::Engine.Storage.Prefs.GetString(LeaderboardPlayerPrefs.CacheKey(false)));
        var board = new LeaderboardModel { players = Board(3), nextReset = 99 };
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(board, false);
        LeaderboardPlayerPrefs.SetCachedLeaderboard(board.players, false);
        var written = Stored();
        Assert.DoesNotContain("Text", written.Item1, StringComparison.Ordinal);
        // Overwrites both entries in between; otherwise the first write would still be there and
        // the final comparison would pass even if the second stored nothing.
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(default, false);
        LeaderboardPlayerPrefs.SetCachedLeaderboard([], false);

        // The prepared board carries its texts with it. The weekly setter takes them from the
        // model, while the other setter has to be handed rowsText as an argument.
        var prepared = board.WithStoredTexts();
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(prepared, false);
        LeaderboardPlayerPrefs.SetCachedLeaderboard(prepared.players, false, prepared.rowsText);
        Assert.Equal(written, Stored());
        Assert.Null(WeeklyLeaderboardPlayerPrefs.CachedWeeklyLeaderboard(false).boardText);
    }

    /// <summary>
    /// At rank 150 a board lives 35 minutes, so 2100 seconds is fresh and 2101 is not. At rank 7 an
    /// age of 60 seconds is within its life, and the reset decides: 119 seconds before it the cache
    /// is refused, at 121 it is used.
    /// </summary>
    [Theory]
    [InlineData(150, 35 * 60, 3600, true)]
    [InlineData(150, 35 * 60 + 1, 3600, false)]
    [InlineData(7, 60, 119, false)]
    [InlineData(7, 60, 121, true)]
    public void A_cached_week_is_fresh_within_its_life_and_never_just_before_the_reset(int rank, int ageSeconds, int secondsToReset, bool fresh)
    {
        // This is the moment after the clock has been advanced, so secondsToReset counts from when
        // the cache is judged and not from when it is stored.
        var now = Time.GetUtcNow().ToUnixTimeSeconds() + ageSeconds;
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(new LeaderboardModel { players = Board(3), nextReset = now + secondsToReset }, false);
        WeeklyLeaderboardPlayerPrefs.LastWeeklyLeaderboardUpdate = Time.GetUtcNow().UtcDateTime;
        WeeklyLeaderboardPlayerPrefs.CachedWeeklyPlayerRank = rank;
        WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer = new PlayerModel { playerId = "me", rank = rank };
        Time.Advance(TimeSpan.FromSeconds(ageSeconds));
        Assert.Equal(fresh, WeeklyLeaderboardServiceProvider.CanUseCachedLeaderboard(false));
    }

    [Fact]
    public void An_unchanged_count_is_not_sent_and_a_lower_one_is()
    {
        WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer = new PlayerModel { playerId = "me", rank = 2, scientificScore = Score(40) };
        Weekly.ReportAnswer = new PlayerModel { playerId = "me", rank = 5, scientificScore = Score(30) };
        var done = 0;
        // 40 equals the held score, so nothing is sent, yet the success callback still runs. 30
        // differs and is sent although it is lower; hence one report but two callbacks.
        WeeklyLeaderboardServiceProvider.UpdateScore("GlobalWeekly2", 40, () => done++, null);
        WeeklyLeaderboardServiceProvider.UpdateScore("GlobalWeekly2", 30, () => done++, null);
        Assert.Equal(["30"], Weekly.Reports);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Last_weeks_own_row_reads_as_the_empty_row_of_the_backend_player()
    {
        WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer = new PlayerModel { playerId = "me", rank = 2, scientificScore = Score(40) };
        // Eight days is longer than a week, so a reset has passed whatever day the clock started
        // on.
        Time.Advance(TimeSpan.FromDays(8));
        var row = WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer;
        // The row was stored without a name, so Ada does not come from it; rank and score are
        // emptied while the player id stays.
        Assert.Equal(("me", "Ada", 0, 0L), (row.playerId, row.name, row.rank, row.scientificScore!.mantissa));
        Assert.False(WeeklyLeaderboardPlayerPrefs.IsCachedWeeklyPlayerValid());
    }

    [Fact]
    public void A_switched_off_week_calls_nobody_back()
    {
        var settings = LeaderboardConfigPlayerPrefs.CurrentInstance.weeklySettings!;
        // The flag sits on the shared config instance, so the finally block must turn it on again
        // even when an assertion throws.
        settings.isEnabled = false;
        try
        {
            var called = false;
            WeeklyLeaderboardServiceProvider.GetLeaderboard("GlobalWeekly2", _ => called = true, _ => called = true);
            WeeklyLeaderboardServiceProvider.UpdateScore("GlobalWeekly2", 5, () => called = true, _ => called = true);
            Assert.False(called);
            // With the week off, a delete still hands back a finished task, so a caller that
            // awaits it is not left hanging.
            Assert.True(WeeklyLeaderboardServiceProvider.DeleteScore("GlobalWeekly2").IsCompleted);
            Assert.Empty(Weekly.Fetches);
        }
        finally { settings.isEnabled = true; }
    }
}
