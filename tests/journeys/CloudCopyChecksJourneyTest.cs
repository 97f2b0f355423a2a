using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Kelp.Core;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.PlayerInfo.Scripts;
using UI.Scripts;
using KelpCloudSave = Quillmoor.Kelp.CloudSave.CloudSave;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// A cloud copy from the service passes the checks a stored record passes: a damaged part of it costs only that part
/// when the player restores it, and its week of merges ends by the service's reset, not by the phone's clock.
/// </summary>
public class CloudCopyChecksJourneyTest : GameTest
{
    const string Email = "reza.karimi@example.com";

    // Neighbours (diagonals too) differ in every 2 x 2 square but for the two 8s at the foot of the first two columns:
    // the board has one move, so it is no game over.
    static readonly long[] CopiedBoard = [.. Enumerable.Range(0, 35).Select(i => i == 7 ? 8L : 8L + (i / 7 % 2 * 2) + (i % 7 % 2))];

    static string Snapshot(string score = "{\"mantissa\": 4, \"exponent\": 3}", int width = 5, int height = 7) =>
        $"{{\"values\": [{string.Join(", ", CopiedBoard)}], \"score\": {score}, \"currentLevel\": 20, \"height\": {height}, \"width\": {width}}}";

    static string Copy(string topScore = "{\"mantissa\": 5, \"exponent\": 3}", int currency = 1200, string? snapshot = null, string week = "null") =>
        $"{{\"TopLevel\": 20, \"CurrentScore\": {{\"mantissa\": 4, \"exponent\": 3}}, \"TopScore\": {topScore}, \"Currency\": {currency},"
        + $" \"IsTutorialPassed\": true, \"IsNoAdsPurchased\": true, \"MergeCountWeeklyData\": {week}, \"LastSnapshot\": {snapshot ?? Snapshot()}}}";

    /// <summary>A copy with one damaged part; the gems and best score the restore gives, and whether the copy's board comes in.</summary>
    public static TheoryData<string, string, int, double, bool> DamagedCopies => new()
    {
        { "a whole copy", Copy(), 1200, 5000, true },
        { "a board of 70,000 x 70,000", Copy(snapshot: Snapshot(width: 70_000, height: 70_000)), 1200, 5000, false },
        { "a board's score of NaN", Copy(snapshot: Snapshot("{\"mantissa\": \"NaN\", \"exponent\": 3}")), 1200, 5000, false },
        { "a best score of NaN", Copy(topScore: "{\"mantissa\": \"NaN\", \"exponent\": 3}"), 1200, 4000, true },
        { "a balance of -500", Copy(currency: -500), 0, 5000, true },
    };

    [Theory]
    [MemberData(nameof(DamagedCopies))]
    public void A_damaged_part_of_a_restored_cloud_copy_costs_only_itself(string damage, string copy, int gems, double best, bool board)
    {
        _ = damage;
        Play(new GameSetup { Desktop = true }, (copy, gems, best, board), static (game, row) =>
        {
            Assert.True(game.AnswerConsent(20), "No consent form came up.");
            OfferCopy(game, row.copy);
            Assert.Contains(game.All<Label>(), l => l.Text.Contains("level 20", StringComparison.Ordinal) && l.Text.Contains(GameText.Number(row.gems) + " gems", StringComparison.Ordinal));
            game.ClickText("Restore");
            Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetTopLevel() == 20, 10), "Restore never took the cloud copy.");
            Assert.Equal((row.gems, row.best, true), (PlayerInfoHandler.GetBalance(), PlayerInfoHandler.GetTopScore().ToDouble(), PlayerInfoHandler.GetIsNoAdsPurchased()));

            game.ClickTerm("Button/Play", 2);
            Assert.True(game.WaitUntil(() => GameMaster.block is { Length: 35 } blocks && blocks.All(b => b.Exists()), 10), "The board was never built.");
            game.Wait(1);
            Assert.Equal(row.board, GameMaster.block.Select(b => b.level).SequenceEqual(CopiedBoard));
            Assert.Equal(0, Log.ExceptionCount);
        });
    }

    /// <summary>
    /// The end of the copy's week and the phone's clock, each in seconds from the end of the service's week, and the
    /// week's merges after the restore: the device had 6 this week, the copy 40.
    /// </summary>
    public static TheoryData<string, long, long, int> Weeks => new()
    {
        // The copy's week is the one before this; the phone's clock, set back a week, still places it ahead.
        { "a week the service has closed", -7 * 86_400, -7 * 86_400 - 1_800, 6 },
        // The copy's phone ended this week an hour before the service does; this phone is past that hour.
        { "this week, ended early on the copy's phone", -3_600, -1_800, 40 },
    };

    [Theory]
    [MemberData(nameof(Weeks))]
    public void A_restored_copys_week_of_merges_ends_by_the_services_reset(string week, long copyEnds, long clockAt, int merges)
    {
        _ = week;
        Play(new GameSetup { Desktop = true, Scene = "Game" }, (copyEnds, clockAt, merges), static (game, row) =>
        {
            Assert.True(game.AnswerConsent(), "No consent form came up.");
            var weekEnds = WeeklyLeaderboardPlayerPrefs.GetComingResetTimeFor(Clock.UtcNow, null);
            Assert.True(game.WaitUntil(() => PlayerInfoLinks.CachedServerWeeklyReset!() == weekEnds, 20), "The service never named the week's end.");
            PlayerInfoHandler.CurrentPlayerInfo.MergeCountWeeklyData = new MergeCountWeeklyData { nextReset = weekEnds, mergeCount = 6 };
            var now = Clock.UtcNow.Subtract(DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond;
            Clock.Provider = new FrameClock { Shift = TimeSpan.FromSeconds(weekEnds + row.clockAt - now) };
            SceneManager.LoadScene("Menu");

            OfferCopy(game, Copy(week: $"{{\"nextReset\": {weekEnds + row.copyEnds}, \"mergeCount\": 40}}"));
            Assert.True(game.WaitUntil(() => PlayerInfoLinks.CachedServerWeeklyReset!() == weekEnds, 20), "The service's week's end was forgotten.");
            game.ClickText("Restore");
            Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetTopLevel() == 20, 10), "Restore never took the cloud copy.");
            Assert.Equal(row.merges, PlayerInfoHandler.GetMergeCountWeeklyData());
        });
    }

    /// <summary>Puts <paramref name="copy"/> up as the account's cloud copy, links the account and waits for the question.</summary>
    static void OfferCopy(GameDriver game, string copy)
    {
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
        var saved = KelpCloudSave.SaveAsync(CloudSaveMiddleware.PlayerSaveDataKey, copy, false);
        Assert.True(game.WaitUntil(() => saved.IsCompleted, 10));
        saved.GetAwaiter().GetResult();
        AccountJourneyTest.LinkGoogle(game, Email);
        Assert.True(game.WaitUntil(() => game.All<RestoreSaveView>().Any(v => v.View!.IsVisible), 20), "The restore question never came.");
        game.Wait(0.5);
    }
}
