using Engine;
using Engine.Storage;
using Microsoft.Extensions.Time.Testing;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Leaderboard;
using Quillmoor.Leaderboard;

namespace Glintrow.Tests.Game.Social;

/// <summary>
/// Empty preferences, a backend player "me" called Ada, a manual clock (local time = UTC) and scripted leaderboard
/// backends in place of the real client, for the leaderboard and rank-up tests.
/// </summary>
public abstract class SocialFixture : IDisposable
{
    protected readonly FakeTimeProvider Time = new(new DateTimeOffset(2026, 12, 28, 12, 0, 0, TimeSpan.Zero)) { };
    protected readonly ScriptedLeaderboard Global = new();
    protected readonly ScriptedLeaderboard Weekly = new();

    protected SocialFixture()
    {
        Prefs.DeleteAll();
        UserPlayerPrefs.ResetSetInMemoryCache();
        Time.SetLocalTimeZone(TimeZoneInfo.Utc);
        Clock.Provider = Time;
        UserPlayerPrefs.UserInfo = new UserInfo { uuid = "me", name = "Ada", avatar_asset = "fox" };
        LeaderboardServiceProvider.Service = Global;
        WeeklyLeaderboardServiceProvider.Service = Weekly;
        LeaderboardServiceProvider.ForgetRequestsInFlight();
        WeeklyLeaderboardServiceProvider.ForgetRequestsInFlight();
    }

    public void Dispose()
    {
        // The wall clock, whatever an earlier test left: later tests of the player record compare it with the system's.
        Clock.Provider = TimeProvider.System;
        LeaderboardServiceProvider.Service = new KelpLeaderboardService();
        WeeklyLeaderboardServiceProvider.Service = new KelpLeaderboardService();
        Prefs.DeleteAll();
        UserPlayerPrefs.ResetSetInMemoryCache();
    }

    protected static ScientificScore Score(long mantissa, long exponent = 0) => new() { mantissa = mantissa, exponent = exponent };

    protected static PlayerModel Row(string id, int rank, long score) => new() { playerId = id, rank = rank, name = id, scientificScore = Score(score) };

    /// <summary>A board of <paramref name="count"/> rows ranked 1.. with falling scores; the row of "me" at <paramref name="ownRank"/>.</summary>
    protected static List<PlayerModel> Board(int count, int ownRank = 0) =>
        [.. Enumerable.Range(1, count).Select(r => Row(r == ownRank ? "me" : "p" + r, r, 100_000 - r))];
}

/// <summary>A leaderboard backend whose requests wait until the test answers them.</summary>
public sealed class ScriptedLeaderboard : LeaderboardService
{
    public bool Ready = true;
    public readonly List<(bool relative, Action<LeaderboardModel>? ok, Action<LeaderboardException>? failed)> Fetches = [];
    public readonly List<string> Reports = [];
    public PlayerModel ReportAnswer;

    public override bool IsInitialized => Ready;

    public override void Initialize() { }

    public override void GetLeaderboard(string leaderboardID, Action<LeaderboardModel>? onSuccess, Action<LeaderboardException>? onFailed) =>
        Fetches.Add((false, onSuccess, onFailed));

    public override void GetRelativeLeaderboard(string leaderboardID, Action<LeaderboardModel>? onSuccess, Action<LeaderboardException>? onFailed) =>
        Fetches.Add((true, onSuccess, onFailed));

    public override void UpdateScore(string leaderboardID, double score, Action<PlayerModel>? onSuccess, Action<LeaderboardException>? onFailed, bool force) =>
        UpdateScore(leaderboardID, score.ToString(System.Globalization.CultureInfo.InvariantCulture), onSuccess, onFailed);

    public override void UpdateScore(string leaderboardID, string scoreInFullString, Action<PlayerModel>? onSuccess, Action<LeaderboardException>? onFailed)
    {
        Reports.Add(scoreInFullString);
        onSuccess?.Invoke(ReportAnswer);
    }

    /// <summary>What the next deletions fail with; none lets them succeed.</summary>
    public Exception? DeleteFailure;

    public override Task DeleteScore(string leaderboardID) => DeleteFailure is { } e ? Task.FromException(e) : Task.CompletedTask;

    public void Answer(List<PlayerModel>? rows, long? nextReset = null)
    {
        var (_, ok, _) = Fetches[0];
        Fetches.RemoveAt(0);
        ok?.Invoke(new LeaderboardModel { players = rows, nextReset = nextReset });
    }

    public void Fail(LeaderboardException code)
    {
        var (_, _, failed) = Fetches[0];
        Fetches.RemoveAt(0);
        failed?.Invoke(code);
    }
}
