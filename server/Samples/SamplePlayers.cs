/*
 * Fills the database with made-up players who share the boards with real ones. SeedOnce writes
 * each player, a best score and a public profile in one transaction; EnsureWeeklyScores adds merge
 * counts for a given week. The weekly scores refer to the player rows, so the schema must exist
 * and SeedOnce must have run before it. Names, uuids and scores are computed from the index
 * through Unit and SampleUuid, and both steps rely on arriving at the same uuid for the same
 * index.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Glintrow.Server.Leaderboards;
using Glintrow.Server.Players;
using Glintrow.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Samples;

/// <summary>
/// 150 made-up players, so that a new player's boards are not empty: Latin and Persian names, avatars, public profiles and
/// best scores from a few dozen points (soon passed) to millions. Everything derives from the player's index, so every data
/// folder gets the same samples; each leaderboard week they post new merge counts.
/// </summary>
internal sealed class SamplePlayers(Database database, KelpServerOptions options)
{
    /// <summary>
    /// Raising this adds nobody to a folder already seeded, because SeedOnce stops when it finds a
    /// sample, while EnsureWeeklyScores would post for the extra indexes too and break the foreign
    /// key on scores.uuid.
    /// </summary>
    public const int Count = 150;

    private static readonly string[] LatinNames =
    [
        "Liam", "Olivia", "Noah", "Emma", "Lucas", "Mia", "Leo", "Sofia", "Hugo", "Clara", "Felix", "Nora", "Oscar", "Ella",
        "Theo", "Ivy", "Jonas", "Lena", "Elias", "Ada", "Milo", "Zoe", "Arthur", "Alice", "Max", "Luna", "Victor", "Rosa",
        "Daniel", "Sara", "Adam", "Maya", "Oliver", "Iris", "Leon", "Anna", "Marco", "Julia", "Sam", "Eva",
    ];

    private static readonly string[] PersianNames =
    [
        "آرش", "سارا", "نیما", "مریم", "علی", "زهرا", "رضا", "فاطمه", "امیر", "نگار", "کیان", "مهسا", "پارسا", "یاسمن",
        "سینا", "الهام", "بهراد", "شیرین", "آرمان", "ترانه", "محمد", "ستاره", "دانیال", "هستی", "کوروش", "پریسا", "مهدی",
        "رویا", "حسین", "نازنین", "بردیا", "مهتاب", "پویا", "لیلا", "سهیل", "آیدا", "فرهاد", "غزل", "بابک", "نرگس",
    ];

    private static readonly DateTimeOffset JoinedFrom = new(2025, 3, 21, 8, 0, 0, TimeSpan.Zero);

    private readonly Lock _weekLock = new();
    /// <summary>
    /// The last week known to be posted, guarded by _weekLock. It only saves queries: for any other
    /// week the database is asked.
    /// </summary>
    private long _seededWeek = -1;

    /// <summary>Adds the samples with their best scores and public profiles unless the data folder has them already.</summary>
    public void SeedOnce()
    {
        using var connection = database.Open();
        if (connection.Scalar<long>("SELECT COUNT(*) FROM players WHERE is_sample = 1") > 0)
            return;
        // The samples go in together or not at all, which is why one sample row is proof enough
        // for the check above.
        using var transaction = connection.BeginTransaction();
        var samples = Enumerable.Range(0, Count).Select(Sample).ToList();
        // Ranks count among the samples alone and are fixed in the stored profiles; equal scores
        // keep index order, as the sort is stable.
        var ranked = samples.OrderByDescending(s => s.BestScore).Select((s, position) => (s, Rank: position + 1)).ToDictionary(p => p.s.Index, p => p.Rank);
        foreach (var sample in samples)
        {
            // The player row goes first, since scores and cloud_saves hold foreign keys to it.
            PlayerStore.Insert(connection, sample.Player, isSample: true, weeklyIteration: long.MaxValue);
            InsertScore(connection, Boards.Global, 0, sample.Player.Uuid, sample.BestScore, sample.Joined);
            connection.Execute(
                "INSERT INTO cloud_saves (uuid, key, value, is_public, updated_at) VALUES ($uuid, 'PublicProfile', $value, 1, $at)",
                ("$uuid", sample.Player.Uuid), ("$value", Profile(sample, ranked[sample.Index]).ToJsonString()),
                ("$at", sample.Player.CreatedAt));
        }
        transaction.Commit();
    }

    /// <summary>Posts the samples' merge counts of the given week once; the game's week starts empty otherwise.</summary>
    public void EnsureWeeklyScores(long iteration)
    {
        lock (_weekLock)
        {
            if (iteration == _seededWeek)
                return;
            using var connection = database.Open();
            using var transaction = connection.BeginTransaction();
            // _seededWeek does not survive a restart, so rows posted by an earlier run are looked
            // for here.
            var seeded = connection.Scalar<long>(
                "SELECT COUNT(*) FROM scores s JOIN players p ON p.uuid = s.uuid WHERE s.board = $board AND s.iteration = $week AND p.is_sample = 1",
                ("$board", Boards.Weekly), ("$week", iteration));
            if (seeded == 0)
            {
                // A week begins when the one before it resets. Adding one minute per index gives
                // each sample its own time, which orders equal scores in scores_by_rank.
                var weekStart = DateTimeOffset.FromUnixTimeSeconds(WeeklyClock.ResetOf(iteration - 1));
                for (var index = 0; index < Count; index++)
                {
                    // About 35 in 100 samples sit a week out, and the set changes because the week
                    // is part of the purpose.
                    var roll = Unit(index, 1000 + iteration);
                    if (roll < 0.35)
                        continue;
                    // The spread is exponential, from 3 to 600, so low counts are common: a draw
                    // of 0.5 gives 3 * 14.14, rounded to 42.
                    var merges = (long)Math.Round(3 * Math.Pow(200, Unit(index, 2000 + iteration)));
                    InsertScore(connection, Boards.Weekly, iteration, SampleUuid(index), merges, weekStart.AddMinutes(index));
                }
            }
            transaction.Commit();
            // Set only after the commit, so that a failed attempt is made again on the next call.
            _seededWeek = iteration;
        }
    }

    /// <summary>
    /// The seeding methods do not look at this themselves; the decision is left to their caller.
    /// </summary>
    public bool Enabled => options.SeedSamplePlayers;

    private static SampleData Sample(int index)
    {
        var persian = index % 2 == 1;
        var names = persian ? PersianNames : LatinNames;
        var baseName = names[(index / 2) % names.Length];
        // Both lists hold 40 names and alternate by index, so the first 80 players use each entry
        // once. From 80 on a number tells repeats apart: index 0 is "Liam", index 80 "Liam 30".
        var name = index < 2 * names.Length ? baseName : baseName + " " + Suffix(index, persian);
        // Best scores climb from about 60 to about 6,000,000, a little scattered.
        var bestScore = (long)Math.Round(60 * Math.Pow(10, 5.0 * index / (Count - 1)) * (0.8 + 0.4 * Unit(index, 1)));
        var joined = JoinedFrom.AddHours(index * 37);
        var uuid = SampleUuid(index);
        var player = new PlayerRow(
            uuid,
            Username: "sample_" + uuid.Replace("-", "", StringComparison.Ordinal)[..12],
            Name: name,
            AvatarAsset: "avatar_" + (1 + (int)(Unit(index, 2) * 12)).ToString("00", CultureInfo.InvariantCulture),
            Country: persian ? "IR" : null,
            Bundle: "com.Quillmoor.Glintrow",
            CurrentBuild: null,
            CreatedAt: PlayerStore.Timestamp(joined),
            Properties: "{}",
            CustomProperties: "{}");
        return new SampleData(index, player, bestScore, joined);
    }

    private static JsonObject Profile(SampleData sample, int rank)
    {
        // A score of 60 gives 5 - 3 = 2, lifted to 3; one of 6,000,000 gives 22 - 3 = 19.
        var topLevel = Math.Max(3, (int)Math.Log2(sample.BestScore) - 3);
        var moves = (int)(sample.BestScore / 40) + 25 + (int)(Unit(sample.Index, 3) * 200);
        return new JsonObject
        {
            ["name"] = sample.Player.Name,
            ["email"] = null,
            ["rank"] = rank,
            ["photoUrl"] = sample.Player.AvatarAsset,
            ["TopScore"] = new JsonObject { ["Mantissa"] = (double)sample.BestScore, ["Exponent"] = 0 },
            ["PlayerMoveCount"] = moves,
            ["blocksMergeCount"] = moves * 3,
            ["MergeCountWeeklyData"] = null,
            ["TopLevel"] = topLevel,
            ["_longestStreak"] = 1 + (int)(Unit(sample.Index, 4) * 30),
        };
    }

    /// <summary>
    /// OR IGNORE keeps a row that already exists for the board, iteration and player, but it does
    /// not cover a missing player, which still fails on the foreign key.
    /// </summary>
    private static void InsertScore(SqliteConnection connection, string board, long iteration, string uuid, long value, DateTimeOffset reachedAt)
    {
        ScientificScore.TryParse(value.ToString(CultureInfo.InvariantCulture), out var score);
        connection.Execute(
            "INSERT OR IGNORE INTO scores (board, iteration, uuid, mantissa, exponent, sort_exponent, sort_mantissa, reached_at) " +
            "VALUES ($board, $iteration, $uuid, $m, $e, $se, $sm, $at)",
            ("$board", board), ("$iteration", iteration), ("$uuid", uuid), ("$m", score.Mantissa), ("$e", score.Exponent),
            ("$se", score.SortExponent), ("$sm", score.SortMantissa), ("$at", reachedAt.ToUnixTimeMilliseconds()));
    }

    private static string Suffix(int index, bool persian)
    {
        // The remainder is taken before the addition, so the number runs from 10 to 99: index 81
        // gives 567 % 90 = 27, hence 37.
        var digits = (10 + index * 7 % 90).ToString(CultureInfo.InvariantCulture);
        return persian ? string.Concat(digits.Select(d => (char)('۰' + (d - '0')))) : digits;
    }

    /// <summary>
    /// The hashed text must stay as it is: weekly posting recomputes the uuid and has to meet the
    /// row that SeedOnce stored.
    /// </summary>
    private static string SampleUuid(int index) =>
        new Guid(SHA256.HashData(Encoding.UTF8.GetBytes("glintrow-sample-player-" + index.ToString(CultureInfo.InvariantCulture)))[..16]).ToString();

    /// <summary>A fixed pseudo-random number in [0, 1) for a sample and a purpose.</summary>
    private static double Unit(int index, long purpose)
    {
        // Separate odd multipliers keep index and purpose from standing in for each other; the
        // wraparound is part of the mixing, hence unchecked.
        var x = unchecked((ulong)index * 0x9E3779B97F4A7C15UL + (ulong)purpose * 0xBF58476D1CE4E5B9UL + 0x94D049BB133111EBUL);
        x = unchecked((x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL);
        x = unchecked((x ^ (x >> 27)) * 0x94D049BB133111EBUL);
        x ^= x >> 31;
        // The top 53 bits fit a double exactly, so the largest result is just below 1 and (int)(u
        // * 12) stops at 11.
        return (x >> 11) * (1.0 / (1UL << 53));
    }

    private sealed record SampleData(int Index, PlayerRow Player, long BestScore, DateTimeOffset Joined);
}
