/*
 * Covers equality and JSON of CloudPlayerInfo, the merging of two copies, and the two ways values
 * enter the live record: ReplacePlayerInfo, where identityOnly separates declining a copy from
 * accepting it, and ReplaceForcedInfo. The tests that touch PlayerInfoHandler run inside
 * FreshGame.Run, so each starts from a new record with 300 gems and level 1. Their lambdas are
 * static and cannot capture locals, which is why the theory on forced gems hands its numbers over
 * through Prefs.
 */
using Engine.Storage;
using Quillmoor.PlayerInfo;
using Quillmoor.PlayerInfo.Scripts;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Player.Cloud;

/// <summary>The cloud copy of the progress, and what restoring it, declining it or forcing values does to the record.</summary>
[Collection(PreferencesCollection.Name)]
public sealed class CloudRecordTests
{
    public CloudRecordTests() => Prefs.DeleteAll();

    /// <summary>
    /// Three days ahead in Unix seconds, so a week with this reset is still running. Being static,
    /// the field can be read from the static lambdas.
    /// </summary>
    static readonly long FutureReset = DateTimeOffset.UtcNow.AddDays(3).ToUnixTimeSeconds();

    [Fact]
    public void A_new_cloud_copy_has_the_records_defaults_and_a_new_board_alone_changes_nothing_that_counts()
    {
        var fresh = new CloudPlayerInfo();
        Assert.Equal((1L, 300, 10, 0.0, 0.0), (fresh.TopLevel, fresh.Currency, fresh.NextBonusLevel, fresh.TopScore.ToDouble(), fresh.CurrentScore.ToDouble()));
        var forced = new ForceSyncInfo();
        // These values mean that nothing is forced: -1 for levels and the balance, since 0 is a
        // value one could force, empty text for scores, and 0 for the sum, where adding it changes
        // nothing.
        Assert.Equal((-1L, -1L, -1, "", "", 0, false), (forced.TopLevel, forced.CurrentLevel, forced.Currency, forced.TopScore, forced.CurrentScore, forced.CurrencyToSum, forced.IsAdsPurchased));
        Assert.True(forced.IsEmpty);
        Assert.False(new ForceSyncInfo { CurrencyToSum = 50 }.IsEmpty);

        var withBoard = new CloudPlayerInfo { LastSnapshot = new GameSnapshot { currentLevel = 9 } };
        // Equality leaves the board out, so a copy that differs only in LastSnapshot counts as the
        // same progress; the weekly merge count does take part, as the next check shows.
        Assert.Equal(fresh, withBoard);
        Assert.NotEqual(fresh, new CloudPlayerInfo { MergeCountWeeklyData = new MergeCountWeeklyData { mergeCount = 1 } });
        var text = JsonRecord.ToJson(withBoard);
        Assert.Equal(withBoard, JsonRecord.FromJson<CloudPlayerInfo>(text));
        Assert.Contains("\"TopScore\":{\"mantissa\"", text);
    }

    /// <summary>
    /// This device's gems, another device's copy and the copy this device last took in (none: never saw one), and the
    /// account's gems after the merge: what each added since is kept, and never less than either side has.
    /// </summary>
    [Theory]
    [InlineData(350, 1300, 300, 1350)]     // a gift here, a pack there
    [InlineData(1300, 1300, 300, 2300)]    // a pack on each
    [InlineData(200, 350, 300, 350)]       // spent here while the other earned: never less than either side
    [InlineData(350, 1300, null, 1300)]    // no copy seen: the larger, as "Keep this game"
    [InlineData(5050, 1300, 5000, 5050)]   // both took the account up without a copy: this device keeps its own
    [InlineData(int.MaxValue, int.MaxValue, 0, int.MaxValue)]
    public void A_merge_keeps_what_each_device_added_since_the_copy_seen(int local, int cloud, int? seen, int merged)
    {
        // In the first case 300 gems were seen, 50 were added here and 1000 there, which makes
        // 1350. In the third, this device spent 100 and the other earned 50; the plain sum of 250
        // is less than either may keep, so the result is 350. In the last the sum would pass the
        // int range and stops at int.MaxValue.
        var result = CloudPlayerInfo.Merged(
            new CloudPlayerInfo { Currency = local, TopScore = new HugeNumber(70), TopLevel = 4, IsNoAdsPurchased = true, NextBonusLevel = 12 },
            new CloudPlayerInfo { Currency = cloud, TopScore = new HugeNumber(512), TopLevel = 9, SpecialGemsPurchased = true, NextBonusLevel = 30 },
            seen is { } s ? new CloudPlayerInfo { Currency = s } : null);
        Assert.Equal(merged, result.Currency);
        // The higher score and level win and a purchase on either side counts, but NextBonusLevel
        // comes out as 12, which is both this device's value and the smaller one.
        Assert.Equal((512.0, 9L, true, true, 12), (result.TopScore.ToDouble(), result.TopLevel, result.IsNoAdsPurchased, result.SpecialGemsPurchased, result.NextBonusLevel));
    }

    [Fact]
    public void Accepting_takes_the_cloud_progress_and_keeps_purchases_of_both_sides()
    {
        FreshGame.Run(static () =>
        {
            PlayerInfoHandler.SetScore(new HugeNumber(900));
            PlayerInfoHandler.SetCurrentLevel(14);
            PlayerInfoHandler.SetNoAdsPurchased();
            PlayerInfoHandler.RecordMergeCount(40);
            var localWeek = PlayerInfoHandler.CurrentPlayerInfo.MergeCountWeeklyData;
            PlayerInfoHandler.AddSnapShot(new GameSnapshot { currentLevel = 14 });

            // The copy has no board, and its week ended long ago: nextReset is in Unix seconds, so
            // 1 lies in 1970.
            PlayerInfoHandler.ReplacePlayerInfo(new CloudPlayerInfo
            {
                TopLevel = 0,
                TopScore = new HugeNumber(500),
                CurrentScore = new HugeNumber(200),
                Currency = 50,
                SpecialGemsPurchased = true,
                IsTutorialPassed = false,
                MergeCountWeeklyData = new MergeCountWeeklyData { mergeCount = 3, nextReset = 1 },
            }, identityOnly: false);

            var info = PlayerInfoHandler.CurrentPlayerInfo;
            // A TopLevel of 0 is raised to 1. The best score drops from 900 to 500 and the balance
            // to 50, because accepting takes the cloud values even when they are lower.
            Assert.Equal((1L, 500.0, 200.0, 50), (info.TopLevel, info.TopScore.ToDouble(), info.CurrentScore.ToDouble(), info.Currency));
            Assert.Empty(info.Snapshots);
            // Without a board in the copy, the local one is dropped and play restarts at level 1
            // instead of 14.
            Assert.Equal(1, info.CurrentLevel);
            // The expired cloud week is refused, so the local object itself stays in place.
            Assert.Same(localWeek, info.MergeCountWeeklyData);
            // One purchase was made here and the other came with the copy; neither may get lost.
            Assert.True(info.noAdsPurchased && info.SpecialGemsPurchased);
        });
    }

    [Fact]
    public void Accepting_a_copy_with_a_board_and_a_live_week_takes_both_and_a_higher_current_score_raises_the_best()
    {
        FreshGame.Run(static () =>
        {
            var week = new MergeCountWeeklyData { mergeCount = 12, nextReset = FutureReset };
            PlayerInfoHandler.ReplacePlayerInfo(new CloudPlayerInfo
            {
                TopLevel = 8,
                TopScore = new HugeNumber(100),
                CurrentScore = new HugeNumber(300),
                MergeCountWeeklyData = week,
                LastSnapshot = new GameSnapshot { currentLevel = 6 },
            }, identityOnly: false);

            var info = PlayerInfoHandler.CurrentPlayerInfo;
            // The copy has a best of 100 but a current score of 300, and the best may not be lower
            // than the current score.
            Assert.Equal(300, info.TopScore.ToDouble());
            // The current level is the board's 6, not the copy's TopLevel of 8.
            Assert.Equal(6, info.CurrentLevel);
            Assert.Single(info.Snapshots);
            Assert.Equal(12, PlayerInfoHandler.GetMergeCountWeeklyData());
        });
    }

    [Fact]
    public void Declining_keeps_the_local_progress_and_takes_the_larger_balance_and_the_purchases()
    {
        FreshGame.Run(static () =>
        {
            PlayerInfoHandler.SetScore(new HugeNumber(900));
            PlayerInfoHandler.ReplacePlayerInfo(new CloudPlayerInfo { Currency = 500, TopScore = new HugeNumber(5), TopLevel = 30, IsNoAdsPurchased = true }, identityOnly: true);
            var info = PlayerInfoHandler.CurrentPlayerInfo;
            // From the copy come the 500 gems, more than the 300 at the start, and the purchase;
            // its score of 5 and level of 30 are ignored.
            Assert.Equal((500, 900.0, 1L, true), (info.Currency, info.TopScore.ToDouble(), info.TopLevel, info.noAdsPurchased));

            // A smaller balance takes nothing away: 500 stays.
            PlayerInfoHandler.ReplacePlayerInfo(new CloudPlayerInfo { Currency = 20 }, identityOnly: true);
            Assert.Equal(500, PlayerInfoHandler.GetBalance());
        });
    }

    /// <summary>
    /// The balance starts at 300. With -1 only the sum applies: 300 - 500 stops at 0, and 300 + 50
    /// gives 350. A forced 700 wins outright, and the 50 is not added on top.
    /// </summary>
    [Theory]
    [InlineData(-1, -500, 0)]
    [InlineData(-1, 0, 300)]
    [InlineData(-1, 50, 350)]
    [InlineData(700, 50, 700)]
    public void Forced_gems_set_or_add_to_the_balance_and_never_go_below_zero(int currency, int toSum, int expected)
    {
        Prefs.SetInt("test.currency", currency);
        Prefs.SetInt("test.toSum", toSum);
        Prefs.SetInt("test.expected", expected);
        FreshGame.Run(static () =>
        {
            var changes = 0;
            PlayerInfoHandler.OnCurrencyChange += (_, _) => changes++;
            PlayerInfoHandler.ReplaceForcedInfo(new ForceSyncInfo { Currency = Prefs.GetInt("test.currency"), CurrencyToSum = Prefs.GetInt("test.toSum") });
            Assert.Equal(Prefs.GetInt("test.expected"), PlayerInfoHandler.GetBalance());
            // A result of 300 equals the starting balance, so the event must stay silent;
            // otherwise it is raised exactly once, even where both fields are set.
            Assert.Equal(Prefs.GetInt("test.expected") == 300 ? 0 : 1, changes);
        });
    }

    [Fact]
    public void Forced_levels_or_scores_start_a_new_board_and_a_bad_score_text_is_logged_but_still_clears_it()
    {
        FreshGame.Run(static () =>
        {
            PlayerInfoHandler.AddSnapShot(new GameSnapshot());
            // An empty order leaves the board alone, so the count is still 1.
            PlayerInfoHandler.ReplaceForcedInfo(new ForceSyncInfo());
            Assert.Equal(1, PlayerInfoHandler.GetSnapShotCount());

            using var observed = new Observed();
            // The text cannot be read as a number, yet a score was asked for: the error names the
            // text and the board goes all the same.
            PlayerInfoHandler.ReplaceForcedInfo(new ForceSyncInfo { TopScore = "lots" });
            Assert.Equal(0, PlayerInfoHandler.GetSnapShotCount());
            Assert.Contains(observed.Errors, e => e.Contains("lots"));

            PlayerInfoHandler.AddSnapShot(new GameSnapshot());
            // Score texts may use an exponent: 1.5E+3 is read as 1500. The forced CurrentLevel of
            // 2 holds although no board is left.
            PlayerInfoHandler.ReplaceForcedInfo(new ForceSyncInfo { TopLevel = 3, CurrentLevel = 2, CurrentScore = "1.5E+3", IsAdsPurchased = true });
            var info = PlayerInfoHandler.CurrentPlayerInfo;
            Assert.Equal((3L, 2L, 1500.0, true, 0), (info.TopLevel, info.CurrentLevel, info.CurrentScore.ToDouble(), info.noAdsPurchased, info.Snapshots.Count));
        });
    }
}
