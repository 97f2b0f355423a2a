/*
 * Checks the player record behind PlayerInfoHandler: how it is saved, read back and repaired, and
 * the rules for gems, scores, snapshots, offers, purchases and weekly counts. Game state is
 * exercised inside FreshGame.Run; a test that needs a restart runs several steps in turn, with the
 * preferences carrying the saved record from one to the next. The steps are static lambdas, so
 * inputs reach them through Prefs and results come back as return values of framework types.
 * Fixture and the two reflection helpers serve the member-by-member round trip.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Engine;
using Engine.Storage;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Player;

[Collection(PreferencesCollection.Name)]
public sealed class PlayerRecordTests
{
    /// <summary>
    /// Runs before each test case, so each starts without a stored record unless it writes one
    /// itself.
    /// </summary>
    public PlayerRecordTests() => Prefs.DeleteAll();

    [Fact]
    public void A_record_survives_a_restart_member_for_member()
    {
        FreshGame.Run(static () =>
        {
            var fixture = Fixture();
            var record = PlayerInfoHandler.CurrentPlayerInfo;
            // Copies the values into the live record instead of replacing it, because the live
            // record is what the handler saves.
            foreach (var field in typeof(PlayerInfo).GetFields()) field.SetValue(record, field.GetValue(fixture));
            // Setting fields by reflection saves nothing; this call does. The fixture already has
            // the tutorial passed, so the call triggers the write without changing a value.
            PlayerInfoHandler.SetTutorialPassingState(true);
        });

        FreshGame.Run(static () =>
        {
            var fixture = Fixture();
            // Comes before the comparison: a member the fixture left at its default would match
            // even if it had never been stored.
            AssertEveryMemberSet(fixture);
            AssertSameMembers(fixture, PlayerInfoHandler.CurrentPlayerInfo, nameof(PlayerInfo));
        });

        using var stored = JsonDocument.Parse(Prefs.GetString(PlayerInfoHandler.SaveKey));
        var names = stored.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The stored names are the field names themselves, in the same order, so renaming a field
        // would change the format of existing saves.
        Assert.Equal(typeof(PlayerInfo).GetFields().Select(f => f.Name), names);
        Assert.Equal(["mantissa", "exponent"], stored.RootElement.GetProperty("TopScore").EnumerateObject().Select(p => p.Name));
        // The number is far above 2^53 (about 9.0e15), so a detour through a double would lose its
        // last digits.
        Assert.Equal(637_000_000_000_000_123, stored.RootElement.GetProperty("unlimitGemExpireDate").GetInt64());
    }

    /// <summary>
    /// The mantissas use all the digits a double can hold, and 4,000,000,000 is larger than an int,
    /// so rounding or a narrowed exponent would show.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0L)]
    [InlineData(1.2345678901234567, 52L)]
    [InlineData(9.999999999999998, 4_000_000_000L)]
    public void Scores_keep_their_exact_value_through_both_json_forms(double mantissa, long exponent)
    {
        var score = new HugeNumber(mantissa, exponent);
        var snapshot = new GameSnapshot { score = score };

        Assert.Equal(score, JsonRecord.FromJson<GameSnapshot>(JsonRecord.ToJson(snapshot))!.score);
        Assert.Equal(score, JsonGeneral.FromJson<GameSnapshot>(JsonGeneral.ToJson(snapshot))!.score);
        // Text from the record writer must also be readable by the general reader, so the two
        // forms can be mixed.
        Assert.Equal(score, JsonGeneral.FromJson<GameSnapshot>(JsonRecord.ToJson(snapshot))!.score);
    }

    /// <summary>
    /// The rows fall into three groups: nothing stored is only information; text that gives no
    /// usable record is an error and starts a new one; a single bad member is dropped by name while
    /// the rest is kept.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info, "No saved player data found")]
    [InlineData("", LogLevel.Info, "No saved player data found")]
    [InlineData("null", LogLevel.Error, "Loaded player data appears to be invalid")]
    [InlineData("{\"CurrentLevel\": 4, \"Currency\": ", LogLevel.Error, "Failed to load player info")]
    [InlineData("[1, 2]", LogLevel.Error, "Failed to load player info")]
    [InlineData("{\"Currency\": \"lots\"}", LogLevel.Error, "Dropped the damaged parts of the stored player data and kept the rest: Currency")]
    [InlineData("{\"TopScore\": {\"mantissa\": \"NaN\", \"exponent\": 3}}", LogLevel.Error, "Dropped the damaged parts of the stored player data and kept the rest: TopScore")]
    public void A_missing_or_unreadable_record_starts_a_new_one_and_says_so(string? stored, LogLevel level, string line)
    {
        if (stored != null) Prefs.SetString(PlayerInfoHandler.SaveKey, stored);

        // Only strings leave the step. A PlayerInfo from the fresh copy would be a different type
        // from the PlayerInfo known out here.
        var (record, lines) = FreshGame.Run(static () =>
        {
            // Must be listening before the first call to PlayerInfoHandler, or the line logged
            // while the record loads would be missed.
            using var seen = new Observed();
            var record = $"{PlayerInfoHandler.GetBalance()} {PlayerInfoHandler.GetCurrentLevel()} {PlayerInfoHandler.GetNextBonusLevel()} {PlayerInfoHandler.GetTopScore()}";
            return (record, seen.Lines.ToArray());
        });

        // The values of a new record: 300 gems, level 1, next bonus level 10 and a best score of
        // 0.
        Assert.Equal("300 1 10 0", record);
        Assert.Contains(lines, l => l.StartsWith($"{level} [Quillmoor]:-[PlayerInfoHandler] [PlayerPublicProfileSaveDataKey] {line}", StringComparison.Ordinal));
        // Reading alone leaves the stored text as it was, damaged or not.
        Assert.Equal(stored, Prefs.Raw(PlayerInfoHandler.SaveKey));
    }

    [Fact]
    public void Empty_entries_in_a_stored_record_are_dropped_and_the_rest_kept()
    {
        Prefs.SetString(PlayerInfoHandler.SaveKey, "{\"Currency\": 12, \"Snapshots\": [null, {\"currentLevel\": 4}], \"occasionalOfferHistory\": null, \"PurchaseHistory\": [null]}");

        // In order: 12 gems, one snapshot left of two, its level 4, no purchases, and no offer
        // entry, for which the fallback gives 0.
        Assert.Equal("12 1 4 0 0", FreshGame.Run(static () => string.Join(" ",
            PlayerInfoHandler.GetBalance(), PlayerInfoHandler.GetSnapShotCount(), PlayerInfoHandler.GetLatestSnapshot().currentLevel,
            PlayerInfoHandler.GetTotalPurchaseTimes(), PlayerInfoHandler.GetOccasionalOfferHistory(0)?.campaignId ?? 0)));
    }

    [Fact]
    public void A_new_record_reaches_storage_with_its_first_change_and_reads_back_the_same()
    {
        FreshGame.Run(static () =>
        {
            // A credit of zero moves no number and is not counted as an earning, yet it is enough
            // to write the new record to storage.
            PlayerInfoHandler.EarnCurrency(0, "test", "test");
            Assert.Equal(0, PlayerInfoHandler.TotalGemEarnTimes());
        });
        Assert.True(Prefs.HasKey(PlayerInfoHandler.SaveKey));

        FreshGame.Run(static () =>
        {
            Assert.Equal(0, PlayerInfoHandler.GetTotalPurchaseTimes());
            Assert.Equal(0, PlayerInfoHandler.GetTotalPurchaseAmount("IRR"));
            Assert.Equal(0, PlayerInfoHandler.GetMergeCountWeeklyData());
            Assert.Null(PlayerInfoHandler.CurrentPlayerInfo.Name);
            Assert.Equal(300, PlayerInfoHandler.GetBalance());
        });
    }

    [Fact]
    public void The_board_keeps_its_last_three_snapshots_and_undo_walks_back_through_them() => FreshGame.Run(static () =>
    {
        var counts = new List<int>();
        PlayerInfoHandler.OnSnapshotsChange += counts.Add;
        // The fourth snapshot pushes out the first, so the count is announced as 3 a second time
        // and levels 2, 3 and 4 remain.
        for (var i = 1; i <= 4; i++) PlayerInfoHandler.AddSnapShot(Snapshot(i));

        Assert.Equal([1, 2, 3, 3], counts);
        Assert.Equal([2L, 3L, 4L], PlayerInfoHandler.CurrentPlayerInfo.Snapshots.Select(s => s.currentLevel));

        // A rewind drops the latest snapshot and returns the one before it: from 2, 3, 4 it gives
        // 3 and then 2.
        Assert.Equal(3, PlayerInfoHandler.RewindToPreviousSnapshot().currentLevel);
        Assert.Equal(2, PlayerInfoHandler.RewindToPreviousSnapshot().currentLevel);
        // With one snapshot left there is nothing to go back to: the call returns an empty 7 by 5
        // board without values, keeps the last snapshot and announces no change.
        var none = PlayerInfoHandler.RewindToPreviousSnapshot();
        Assert.Equal((7, 5, (List<long>?)null), (none.height, none.width, none.values));
        Assert.Equal(1, PlayerInfoHandler.GetSnapShotCount());
        Assert.Equal([1, 2, 3, 3, 2, 1], counts);

        PlayerInfoHandler.ResetProgress();
        Assert.Equal(0, PlayerInfoHandler.GetSnapShotCount());
        // The reset empties the list without raising OnSnapshotsChange, so a listener does not
        // hear of it through this event.
        Assert.Equal(6, counts.Count);
        // Asking for the latest snapshot of an empty list gives one at level 0 and does not add it
        // to the list.
        Assert.Equal(0, PlayerInfoHandler.GetLatestSnapshot().currentLevel);
        Assert.Equal(0, PlayerInfoHandler.GetSnapShotCount());
    });

    [Fact]
    public void Reshaping_the_stored_board_replaces_the_latest_snapshot_instead_of_adding_an_undo_step() => FreshGame.Run(static () =>
    {
        PlayerInfoHandler.AddSnapShot(Snapshot(1));
        PlayerInfoHandler.AddSnapShot(Snapshot(2));
        var reshaped = Snapshot(2);
        reshaped.width = 6;

        PlayerInfoHandler.ReplaceLatestSnapshot(reshaped);
        // The second call shows that repeating the replacement does not lengthen the undo list
        // either.
        PlayerInfoHandler.ReplaceLatestSnapshot(reshaped);

        Assert.Equal(2, PlayerInfoHandler.GetSnapShotCount());
        // The handler keeps the very object it was given, so changing that object later changes
        // the record too.
        Assert.Same(reshaped, PlayerInfoHandler.GetLatestSnapshot());
        // Undo goes to level 1 and not to the level 2 board as it was before reshaping.
        Assert.Equal(1, PlayerInfoHandler.RewindToPreviousSnapshot().currentLevel);
    });

    [Fact]
    public void Scores_carry_the_best_into_the_next_game_and_levels_never_fall_below_one() => FreshGame.Run(static () =>
    {
        var events = new List<string>();
        PlayerInfoHandler.OnTopScoreIncrease += (o, n) => events.Add($"top {o}->{n}");
        PlayerInfoHandler.OnScoreChange += (o, n) => events.Add($"score {o}->{n}");
        PlayerInfoHandler.OnCurrentLevelChanged += (o, n) => events.Add($"level {o}->{n}");

        PlayerInfoHandler.SetScore(500);
        PlayerInfoHandler.SetScore(50);
        PlayerInfoHandler.IncreaseScore(14);
        PlayerInfoHandler.SetCurrentLevel(12);
        PlayerInfoHandler.SetCurrentLevel(12);
        // The recorder covers just this call, so the error it finds comes from the request for
        // level 0.
        using (var seen = new Observed())
        {
            PlayerInfoHandler.SetCurrentLevel(0);
            Assert.Contains(seen.Errors, e => e.StartsWith("Error CriticalSeverity Level can't be less than 1", StringComparison.Ordinal));
        }

        PlayerInfoHandler.ResetProgress();

        // A new best is announced before the score that caused it. Setting level 12 twice gives
        // one event. The reset moves the score from 64 to the best of 500, so the next game starts
        // from there.
        Assert.Equal(
            ["top 0->500", "score 0->500", "score 500->50", "score 50->64", "level 1->12", "level 12->1", "score 64->500"],
            events);
        Assert.Equal((1L, 12L), (PlayerInfoHandler.GetCurrentLevel(), PlayerInfoHandler.GetTopLevel()));
        Assert.Equal(PlayerInfoHandler.GetTopScore(), PlayerInfoHandler.GetScore());
    });

    [Fact]
    public void Spending_more_gems_than_the_balance_warns_and_changes_nothing() => FreshGame.Run(static () =>
    {
        using var seen = new Observed();
        var warnings = new List<string>();
        PlayerInfoLinks.ShowWarningTerm = warnings.Add;
        // Leaves 299 gems, so the charge of 300 below is over the balance by exactly one.
        PlayerInfoHandler.SpendCurrency(1, "test", "test");
        var saves = 0;
        // Subscribed after the first charge, so a save counted here could come only from the
        // refused one.
        PlayerInfoHandler.OnPlayerInfoUpdate += () => saves++;
        var ran = false;

        Assert.False(PlayerInfoHandler.SpendCurrency(300, "ability", "Smash", () => ran = true));

        Assert.Equal(["Msg/NotEnoughGems"], warnings);
        // The refused charge leaves the balance at 299, does not run its callback and saves
        // nothing; the one counted spend is the earlier charge.
        Assert.Equal((299, false, 0, 1), (PlayerInfoHandler.GetBalance(), ran, saves, PlayerInfoHandler.TotalGemSpendTimes()));
        Assert.Equal(["Resource SinkFlow Gem 1 test test"], seen.Events);
    });

    [Fact]
    public void Spending_nothing_reports_nothing_but_still_announces_the_balance() => FreshGame.Run(static () =>
    {
        using var seen = new Observed();
        var changes = new List<(int, int)>();
        PlayerInfoHandler.OnCurrencyChange += (o, n) => changes.Add((o, n));

        // A charge of zero succeeds and raises OnCurrencyChange with equal old and new values, so
        // listeners must cope with a change that changes nothing.
        Assert.True(PlayerInfoHandler.SpendCurrency(0, "test", "test"));

        Assert.Empty(seen.Events);
        Assert.Equal(0, PlayerInfoHandler.TotalGemSpendTimes());
        Assert.Equal([(300, 300)], changes);
    });

    [Fact]
    public void Unlimited_gems_pay_for_everything_until_their_end_which_a_new_purchase_replaces() => FreshGame.Run(static () =>
    {
        using var seen = new Observed();
        var started = new List<TimeSpan>();
        PlayerInfoHandler.onUnlimitGemStarted += started.Add;

        PlayerInfoHandler.SetUnlimitGemExpireDate(Clock.Now.AddHours(3));
        // This end is earlier than the one just set and still takes its place: the later date does
        // not win and the two spans are not added.
        PlayerInfoHandler.SetUnlimitGemExpireDate(Clock.Now.AddMinutes(90.5));
        var ran = false;

        Assert.True(PlayerInfoHandler.SpendCurrency(10_000, "ability", "Hint", () => ran = true));
        Assert.True(ran);
        // The charge of 10,000 succeeded with 300 gems in hand, took none of them and was not
        // counted as a spend.
        Assert.Equal((300, 0), (PlayerInfoHandler.GetBalance(), PlayerInfoHandler.TotalGemSpendTimes()));
        Assert.InRange((PlayerInfoHandler.GetUnlimitGemExpireDate() - Clock.Now).TotalMinutes, 89, 91);
        // Durations are whole minutes, rounded down: slightly under 180 minutes remain of three
        // hours, giving 179, while 90.5 leaves enough margin to give 90.
        Assert.Equal(["Design unlimited_gems/start duration:179", "Design unlimited_gems/start duration:90"], seen.Events);
        Assert.Equal(2, started.Count);

        // Once the end has passed the ordinary balance rule is back, and 301 is one more than the
        // 300 held.
        PlayerInfoHandler.SetUnlimitGemExpireDate(Clock.Now.AddSeconds(-1));
        Assert.False(PlayerInfoHandler.IsUnlimitGem());
        Assert.False(PlayerInfoHandler.SpendCurrency(301, "ability", "Hint"));
    });

    /// <summary>
    /// A stored balance, a credit (+) or a charge (-), whether it went through and the balance after it: sums stop at 0
    /// and at the largest balance instead of wrapping, a charge below zero pays nothing out, and a stored balance below
    /// zero is none.
    /// </summary>
    static readonly (int Stored, char Operation, int Amount, bool Done, int After)[] ExtremeBalances =
    [
        (int.MaxValue - 10, '+', 100, true, int.MaxValue),
        (int.MaxValue, '+', int.MaxValue, true, int.MaxValue),
        (-500, '+', 0, true, 0),
        (-500, '+', 100, true, 100),
        (300, '+', -1000, true, 0),
        (300, '-', -1000, true, 300),
        (-500, '-', 1, false, 0),
        (-500, '-', 0, true, 0),
        (int.MaxValue, '-', int.MaxValue, true, 0),
    ];

    [Fact]
    public void A_balance_at_its_extremes_stops_at_its_limits() => FreshGame.Run(static () =>
    {
        PlayerInfoLinks.ShowWarningTerm = _ => { };
        var changes = new List<(int, int)>();
        PlayerInfoHandler.OnCurrencyChange += (o, n) => changes.Add((o, n));
        foreach (var row in ExtremeBalances)
        {
            // Written straight into the record, past the handler's limits, so that each row starts
            // from its own balance, even one below zero.
            PlayerInfoHandler.CurrentPlayerInfo.Currency = row.Stored;
            Assert.Equal(Math.Max(0, row.Stored), PlayerInfoHandler.GetBalance());
            var done = row.Operation == '+'
                ? Do(() => PlayerInfoHandler.EarnCurrency(row.Amount, "test", "test"))
                : PlayerInfoHandler.SpendCurrency(row.Amount, "test", "test");

            Assert.Equal((row.Done, row.After), (done, PlayerInfoHandler.GetBalance()));
            // A refused charge does not save, so after such a row the storage need not match and
            // is not compared.
            if (row.Done) Assert.Equal(row.After, JsonRecord.FromJson<PlayerInfo>(Prefs.GetString(PlayerInfoHandler.SaveKey))!.Currency);
        }

        // The old balance in an announcement is held to the limit as well: a stored -500 must be
        // announced as 0.
        Assert.All(changes, c => Assert.True(c.Item1 >= 0 && c.Item2 >= 0, $"The balance was announced as {c}."));

        // EarnCurrency returns no result, so this wrapper supplies true and both branches yield a
        // bool.
        static bool Do(Action action)
        {
            action();
            return true;
        }
    });

    [Fact]
    public void Earning_counts_only_positive_credits_and_reports_every_one() => FreshGame.Run(static () =>
    {
        using var seen = new Observed();

        PlayerInfoHandler.EarnCurrency(0, "reward", "daily");
        PlayerInfoHandler.EarnCurrency(25, "combo", "reward");

        // The zero credit is reported to analytics but left out of the earn count. Spending
        // differs: a charge of zero is not reported at all.
        Assert.Equal(["Resource SourceFlow Gem 0 reward daily", "Resource SourceFlow Gem 25 combo reward"], seen.Events);
        Assert.Equal((325, 1), (PlayerInfoHandler.GetBalance(), PlayerInfoHandler.TotalGemEarnTimes()));
    });

    [Fact]
    public void Campaign_flags_are_only_ever_set_and_an_unchanged_entry_saves_nothing() => FreshGame.Run(static () =>
    {
        var saves = 0;
        PlayerInfoHandler.OnPlayerInfoUpdate += () => saves++;

        PlayerInfoHandler.SetOccasionalOfferHistory(new OccasionalOfferHistory { campaignId = 7, popUpSeen = true });
        // Leaves popUpSeen unset, yet the entry keeps it from the first call: flags are merged in,
        // not overwritten.
        PlayerInfoHandler.SetOccasionalOfferHistory(new OccasionalOfferHistory { campaignId = 7, isPurchased = true });
        // From here on nothing new is set: both flags are already there, an entry without flags
        // clears nothing, and null is ignored. The save count therefore stays at 2.
        PlayerInfoHandler.SetOccasionalOfferHistory(new OccasionalOfferHistory { campaignId = 7, isPurchased = true, popUpSeen = true });
        PlayerInfoHandler.SetOccasionalOfferHistory(new OccasionalOfferHistory { campaignId = 7 });
        PlayerInfoHandler.SetOccasionalOfferHistory(null);

        var entry = PlayerInfoHandler.GetOccasionalOfferHistory(7)!;
        Assert.Equal((true, true, 2), (entry.isPurchased, entry.popUpSeen, saves));
        Assert.Null(PlayerInfoHandler.GetOccasionalOfferHistory(8));
        Assert.Single(PlayerInfoHandler.CurrentPlayerInfo.occasionalOfferHistory);
    });

    [Fact]
    public void Offer_windows_and_countdowns_follow_their_shown_times() => FreshGame.Run(static () =>
    {
        // Before the offer has been shown there is no time remaining, and a starter offer never
        // shown does not count as passed.
        Assert.Equal(TimeSpan.Zero, PlayerInfoHandler.GetRemainingNoAdsSpecialTime());
        Assert.False(PlayerInfoHandler.IsStarterTimePassed());

        PlayerInfoHandler.SetNoAdsSpecialCountDown(1);
        PlayerInfoHandler.SetLastNoAdsProductShowed(Clock.Now.AddMinutes(-30).Ticks);
        // Shown 30 minutes ago, the offer still has about 30 minutes to run, and while it runs the
        // countdown stays at 1.
        PlayerInfoHandler.DecrementNoAdsSpecialCountDown();
        Assert.Equal(1, PlayerInfoHandler.GetNoAdsSpecialCountDown());
        Assert.InRange(PlayerInfoHandler.GetRemainingNoAdsSpecialTime().TotalMinutes, 29, 31);

        // A shown time of 0 puts the offer outside its window: the first call takes the countdown
        // from 1 to 0 and the second leaves it there.
        PlayerInfoHandler.SetLastNoAdsProductShowed(0);
        PlayerInfoHandler.DecrementNoAdsSpecialCountDown();
        PlayerInfoHandler.DecrementNoAdsSpecialCountDown();
        Assert.Equal(0, PlayerInfoHandler.GetNoAdsSpecialCountDown());

        // 169 hours is one hour more than seven days. The remaining span turns negative instead of
        // stopping at zero.
        PlayerInfoHandler.SetLastStarterProductShowed(Clock.Now.AddHours(-169).Ticks);
        Assert.True(PlayerInfoHandler.IsStarterTimePassed());
        Assert.True(PlayerInfoHandler.GetStarterKitTimeSpan() < TimeSpan.Zero);

        // This is more ticks than a DateTime can hold, so turning it straight into a date would
        // throw; the handler has to cope with such a stored value.
        PlayerInfoHandler.SetLastSpecialGemsProductShowed(long.MaxValue);
        Assert.True(PlayerInfoHandler.GetRemainingSpecialGemsProductTime() > TimeSpan.Zero);

        PlayerInfoHandler.SetNextBonusLevel(5);
        // Reads back 15 and not the 5 passed in: the call does not store its argument as it is.
        Assert.Equal(15, PlayerInfoHandler.GetNextBonusLevel());
    });

    [Fact]
    public void The_special_gem_countdown_counts_one_session_per_start_outside_its_window()
    {
        FreshGame.Run(static () =>
        {
            PlayerInfoHandler.SetSessionsToShowSpecialGemsProduct(3);
            PlayerInfoHandler.SetLastSpecialGemsProductShowed(Clock.Now.Ticks);
        });
        // A second start while the offer is still in its window leaves the count at 3.
        Assert.Equal(3, FreshGame.Run(static () => PlayerInfoHandler.GetRemainingSessionsToShowSpecialGemsProduct()));
        // This start also loads with the window open and closes it afterwards, so the first
        // session to be counted is the next one, taking 3 to 2.
        FreshGame.Run(static () => PlayerInfoHandler.SetLastSpecialGemsProductShowed(0));
        Assert.Equal(2, FreshGame.Run(static () => PlayerInfoHandler.GetRemainingSessionsToShowSpecialGemsProduct()));
    }

    /// <summary>
    /// Commas may separate thousands and exponents are accepted; a price in parentheses or in words
    /// is recorded as 0. The purchase itself is counted in each of these cases.
    /// </summary>
    [Theory]
    [InlineData("12,000", 12000)]
    [InlineData(" (4.99) ", 0)] // reads as below zero, which no one paid
    [InlineData("1.5e3", 1500)]
    [InlineData("free", 0)]
    public void Purchases_are_recorded_with_their_price_read_leniently(string price, double recorded)
    {
        var (times, total) = RecordOne(price);
        Assert.Equal((1, recorded), (times, total));
    }

    [Fact]
    public void A_purchase_without_a_price_or_product_records_nothing()
    {
        Assert.Equal((0, 0.0), RecordOne(""));
        // The call above left a saved record behind, which has to go before the null case can
        // start from zero purchases.
        Prefs.DeleteAll();
        Assert.Equal(0, FreshGame.Run(static () =>
        {
            PlayerInfoHandler.RecordPurchase(null);
            return PlayerInfoHandler.GetTotalPurchaseTimes();
        }));
    }

    /// <summary>
    /// Records the given price and then a second purchase that works as a control. Subtracting 1
    /// from the count removes the control, and its currency in lower case keeps its 10 out of the
    /// IRR total, as codes are matched by exact case. For "12,000" the result is 1 and 12000.
    /// </summary>
    static (int, double) RecordOne(string price)
    {
        Prefs.SetString("test.price", price);
        return FreshGame.Run(static () =>
        {
            PlayerInfoHandler.RecordPurchase(new Product("special_starter_kit", Prefs.GetString("test.price"), "IRR"));
            PlayerInfoHandler.RecordPurchase(new Product("other", "10", "irr"));
            return (PlayerInfoHandler.GetTotalPurchaseTimes() - 1, PlayerInfoHandler.GetTotalPurchaseAmount("IRR"));
        });
    }

    [Fact]
    public void The_weekly_merge_count_lasts_until_the_later_of_the_device_and_server_week_ends() => FreshGame.Run(static () =>
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The lambdas below capture these variables, so assigning to them later changes the reset
        // times the handler sees.
        long coming = now - 10, server = 0;
        PlayerInfoLinks.ComingWeeklyReset = () => coming;
        PlayerInfoLinks.CachedServerWeeklyReset = () => server;

        PlayerInfoHandler.RecordMergeCount(3);
        Assert.Equal(0, PlayerInfoHandler.GetMergeCountWeeklyData());
        // The stored week is already over, so the count starts again at 4 instead of growing to 7.
        // It reads as 0 for the same reason, though the record holds the 4.
        PlayerInfoHandler.RecordMergeCount(4);
        Assert.Equal(0, PlayerInfoHandler.GetMergeCountWeeklyData());
        Assert.Equal(4, PlayerInfoHandler.CurrentPlayerInfo.MergeCountWeeklyData!.mergeCount);

        // A server reset one hour after the stored one makes the 4 readable again; one a whole day
        // after it does not.
        server = coming + 3600;
        Assert.Equal(4, PlayerInfoHandler.GetMergeCountWeeklyData());
        server = coming + 86_400;
        Assert.Equal(0, PlayerInfoHandler.GetMergeCountWeeklyData());

        // With the device's reset in the future the count starts afresh and then adds up, 5 + 2 =
        // 7. The lifetime count ignores weeks: 3 + 4 + 5 + 2 = 14.
        coming = now + 600;
        PlayerInfoHandler.RecordMergeCount(5);
        PlayerInfoHandler.RecordMergeCount(2);
        Assert.Equal(7, PlayerInfoHandler.GetMergeCountWeeklyData());
        Assert.Equal(14, PlayerInfoHandler.CurrentPlayerInfo.blocksMergeCount);
    });

    [Fact]
    public void Play_time_counts_each_second_once_across_recordings() => FreshGame.Run(static () =>
    {
        var start = Time.UnscaledNow - 90;
        PlayerInfoHandler.RecordGameplayTime(start);
        // The same start again adds next to nothing, as the handler counts from where the last
        // recording ended; otherwise the total would be near 180.
        PlayerInfoHandler.RecordGameplayTime(start);
        Assert.InRange(PlayerInfoHandler.GetTotalGameplayTime(), 89, 90);
    });

    sealed record Product(string Id, string? Price, string? CurrencyCode) : IRecordedProduct;

    /// <summary>
    /// A full board of 35 cells (7 by 5) that all hold the level, with a score of 2^level, so that
    /// a snapshot can be recognised by its level alone.
    /// </summary>
    static GameSnapshot Snapshot(long level) => new()
    {
        values = [.. Enumerable.Repeat(level, 35)],
        score = HugeNumber.Pow2(level),
        currentLevel = level,
    };

    [Fact]
    public void The_kept_save_buffers_write_the_same_text_and_make_no_new_text_when_it_is_unchanged()
    {
        var record = Fixture();
        // Non-Latin letters, quotes and a control character make both writers go through their
        // escaping.
        record.Name = "پارسا \"quoted\" \u0007";
        var text = new RecordText<PlayerInfo>(RecordContracts.PlayerInfo);
        var expected = JsonRecord.ToJson(record);

        Assert.Equal(expected, text.IfChanged(record, null));
        // The earlier text is the same but for its missing last character, so comparing only the
        // shared beginning would wrongly report no change.
        Assert.Equal(expected, text.IfChanged(record, expected[..^1]));
        // A warm-up call, so that one-time allocations fall outside the measurement. Null in the
        // measured call means that nothing changed.
        text.IfChanged(record, expected);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(text.IfChanged(record, expected));
        // The serialiser's own few bytes (a list's enumerator) remain; a new text would take twice its length.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, expected.Length);

        // A shorter name gives a shorter text; leftovers of the longer one in the reused buffer
        // would show up here.
        record.Name = "x";
        Assert.Equal(JsonRecord.ToJson(record), text.IfChanged(record, expected));
    }

    /// <summary>
    /// The rows use forms that strict JSON reading rejects or that need special care: numbers in
    /// quotes, a comment, trailing commas, unknown members and NaN.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Currency\":\"77\",\"CurrentLevel\":\"12\",/* a note */\"Snapshots\":[{\"values\":[\"3\",4],\"width\":\"5\"},],}")]
    [InlineData("{\"unknown\":{\"deep\":[1,2]},\"PurchaseHistory\":[{\"productId\":\"p\",\"price\":\"NaN\"}],\"Name\":null}")]
    [InlineData("{\"MergeCountWeeklyData\":{\"nextReset\":638700000000000001,\"mergeCount\":3},\"TopScore\":{\"mantissa\":1.5,\"exponent\":400},\"CurrentScore\":\"12.5e3\"}")]
    public void The_record_contract_reads_stored_text_as_the_general_record_reader_does(string stored)
    {
        // Both readers' results are written out by the same writer and compared as text, which
        // covers the whole record without an equality method on PlayerInfo.
        var general = JsonRecord.ToJson(JsonRecord.FromJson<PlayerInfo>(stored));
        Assert.Equal(general, JsonRecord.ToJson(System.Text.Json.JsonSerializer.Deserialize(stored, RecordContracts.PlayerInfo)));
        Assert.Equal(general, new RecordText<PlayerInfo>(RecordContracts.PlayerInfo).IfChanged(JsonRecord.FromJson<PlayerInfo>(stored)!, null));
    }

    [Fact]
    public void Saves_in_a_batch_are_written_once_when_the_outermost_scope_ends_even_after_a_throw() => FreshGame.Run(static () =>
    {
        var saves = 0;
        PlayerInfoHandler.OnPlayerInfoUpdate += () => saves++;
        var stored = Prefs.Raw(PlayerInfoHandler.SaveKey);

        // The lambda ends in a throw and would also fit a delegate that returns a value; the
        // explicit void selects the overload taking an Action.
        Assert.Throws<InvalidOperationException>(void () =>
        {
            using (PlayerInfoHandler.BatchSaves())
            {
                PlayerInfoHandler.EarnCurrency(25, "combo", "reward");
                using (PlayerInfoHandler.BatchSaves()) PlayerInfoHandler.RecordMergeCount(3);
                // The inner scope has already ended, but the outer one is still open, so neither
                // the event nor the storage has seen the two changes.
                Assert.Equal((0, stored), (saves, Prefs.Raw(PlayerInfoHandler.SaveKey)));
                throw new InvalidOperationException();
            }
        });

        // Two changes give one save, made while the exception unwinds the outer scope: changes
        // made before the throw are kept, not rolled back.
        Assert.Equal(1, saves);
        Assert.Equal(JsonRecord.ToJson(PlayerInfoHandler.CurrentPlayerInfo), Prefs.Raw(PlayerInfoHandler.SaveKey));
        Assert.Equal(325, JsonRecord.FromJson<PlayerInfo>(Prefs.Raw(PlayerInfoHandler.SaveKey)!)!.Currency);
        // Outside a scope each change saves at once again, which shows that the throw did not
        // leave batching switched on.
        PlayerInfoHandler.EarnCurrency(5, "combo", "reward");
        Assert.Equal(2, saves);
    });

    /// <summary>
    /// A record with values that differ from a new one's, as AssertEveryMemberSet demands; a field
    /// added to PlayerInfo needs a value here too. Many values are hard to carry on purpose: tick
    /// counts with odd last digits, long.MaxValue, an empty list, quotes and non-Latin text. The
    /// special gems date follows the clock, cut to the whole minute so that fixtures built within
    /// the same minute agree.
    /// </summary>
    static PlayerInfo Fixture() => new()
    {
        CurrentLevel = 17,
        TopLevel = 23,
        CurrentScore = new HugeNumber(1.2345678901234567, 52),
        TopScore = new HugeNumber(9.87654321, 301),
        Currency = 4321,
        Snapshots =
        [
            new GameSnapshot { values = [1, 2, 3, long.MaxValue], score = new HugeNumber(3.3, 3), timeStamp = 59, currentLevel = 9, height = 2, width = 2 },
            new GameSnapshot { values = [], score = HugeNumber.Pow2(120), timeStamp = 1, currentLevel = 120, height = 0, width = 0 },
        ],
        LastDailyRewardClaimDate = 638_700_000_000_000_001,
        DailyRewardStrike = 4,
        LongestStreak = 9,
        noAdsPurchased = true,
        lastNoAdsProductShowedDate = 638_700_000_000_000_002,
        lastStarterProductShowedDate = 638_700_000_000_000_003,
        lastSpecialGemsProductShowedDate = Clock.Now.AddMinutes(-10).Ticks / TimeSpan.TicksPerMinute * TimeSpan.TicksPerMinute,
        IsTutorialPassed = true,
        isStarterProductExpired = true,
        unlimitGemExpireDate = 637_000_000_000_000_123,
        playerMoveCount = 1234,
        blocksMergeCount = 5678,
        BonusTempCurrency = 55,
        nextBonusLevel = 25,
        RemainingInterstitialToShowNoAdsSpecial = 6,
        RemainingSessionsToShowSpecialGems = 4,
        GamePlayTimeToShowSpecialGemsProduct = 9_000_000_000,
        occasionalOfferHistory = [new OccasionalOfferHistory { campaignId = 12, isPurchased = true, popUpSeen = true }],
        TotalGamePlayTime = 86_400_123,
        SpecialGemsPurchased = true,
        Name = "نگار \"N\" ۷",
        Email = "player@example.org",
        Rank = 314,
        PhotoUrl = "avatar_07",
        TotalGemSpendTimes = 77,
        TotalGemEarnTimes = 88,
        PurchaseHistory = [new PurchaseHistory { productId = "product_gem_7", purchaseDateTicks = 638_700_000_000_000_009, price = 7000000.5, currency = "IRR" }],
        MergeCountWeeklyData = new MergeCountWeeklyData { nextReset = 1_767_225_600, mergeCount = 42 },
        creditedPurchases = ["Myket:TOKEN-7"],
        earnedAdReward = new EarnedAdReward { placement = "freeGem", gems = 83 },
    };

    /// <summary>
    /// Compares each field with that of a new record. Two separate lists are never equal by
    /// reference, so an empty list would slip through and is tested for on its own.
    /// </summary>
    static void AssertEveryMemberSet(PlayerInfo fixture)
    {
        var fresh = new PlayerInfo();
        foreach (var field in typeof(PlayerInfo).GetFields())
            Assert.False(Equals(field.GetValue(fresh), field.GetValue(fixture)) || field.GetValue(fixture) is IList { Count: 0 }, $"The fixture leaves {field.Name} at its new-record value.");
    }

    /// <summary>
    /// Walks both objects together, with path naming the spot where they differ, such as
    /// PlayerInfo.Snapshots[0].score.
    /// </summary>
    static void AssertSameMembers(object? expected, object? actual, string path)
    {
        // The null tests come first because GetType would throw on null; with a null on one side
        // Equals passes only if both are null. HugeNumber is compared whole, not field by field.
        if (expected is null || actual is null || expected is string || expected.GetType().IsPrimitive || expected is HugeNumber)
        {
            Assert.True(Equals(expected, actual), $"{path}: expected {expected}, got {actual}");
            return;
        }

        // Lists must be caught before the field loop: List<T> has no public instance fields, so
        // the loop would find nothing to compare and accept any two lists.
        if (expected is IList list)
        {
            var other = (IList)actual;
            Assert.True(list.Count == other.Count, $"{path}: expected {list.Count} entries, got {other.Count}");
            for (var i = 0; i < list.Count; i++) AssertSameMembers(list[i], other[i], $"{path}[{i}]");
            return;
        }

        foreach (var field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            AssertSameMembers(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
    }
}
