/*
 * Starts the game on player records written straight into its storage and checks what survives
 * loading. Each test writes a JSON record under the save key in a new data folder and then plays a
 * session on that folder, so the write has to come before Play. The first two expect a damaged
 * snapshot or price to be lost alone, with the balance and the rest of the record intact. The
 * third expects levels too large for 32 bits to load, merge and save unharmed.
 */
using Engine;
using Engine.Storage;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>A stored record with a damaged part, or with levels past 2^31, as an edited or restored record can be.</summary>
public class StoredRecordJourneyTest : GameTest
{
    // Neighbours (diagonals too) differ in every 2 x 2 square: the board has only the moves a test adds.
    static long[] Board(long lowest) => [.. Enumerable.Range(0, 35).Select(i => lowest + (i / 7 % 2 * 2) + (i % 7 % 2))];

    /// <summary>
    /// Seven values make a column, so index 7 is the first cell of the second one. Board(8) gives
    /// 10 there and 8 at indexes 0 and 14; writing 8 makes three equal blocks in a row, which gives
    /// this board a move.
    /// </summary>
    static long[] KeptBoard()
    {
        var values = Board(8);
        values[7] = 8;
        return values;
    }

    /// <summary>
    /// Values and score are pasted in as raw JSON, so a case can pass a token that does not parse
    /// to a usable number. The size is independent of the cells: 35 values stay 35 whatever width
    /// and height a case claims.
    /// </summary>
    static string Snapshot(string values, string score = "{\"mantissa\": 1.6, \"exponent\": 6}", int width = 5, int height = 7) =>
        $"{{\"values\": [{values}], \"score\": {score}, \"timeStamp\": 3, \"currentLevel\": 20, \"height\": {height}, \"width\": {width}}}";

    /// <summary>
    /// The intact board comes first and the one under test second, so a damaged board is both
    /// Snapshots[1] and the latest.
    /// </summary>
    static string Record(string latest) =>
        "{\"CurrentLevel\": 20, \"TopLevel\": 20, \"CurrentScore\": {\"mantissa\": 1.6, \"exponent\": 6}, \"TopScore\": {\"mantissa\": 1.6, \"exponent\": 6},"
        + $" \"Currency\": 12345, \"Snapshots\": [{Snapshot(string.Join(", ", KeptBoard()))}, {latest}], \"noAdsPurchased\": true, \"IsTutorialPassed\": true}}";

    /// <summary>
    /// Starts at 9 where the kept board starts at 8, so the cells of the damaged board cannot pass
    /// for the kept ones.
    /// </summary>
    static readonly string Cells = string.Join(", ", Board(9));

    /// <summary>
    /// 1e400 is beyond the largest double (about 1.8e308) and 1e30 beyond the largest 64-bit
    /// integer (about 9.2e18). 70,000 x 70,000 is 4,900,000,000, which wraps to a positive
    /// 605,032,704 in 32 bits, while 1 x 2,147,483,647 just fits. None of the sizes matches the 35
    /// values.
    /// </summary>
    public static TheoryData<string, string> DamagedBoards => new()
    {
        { "a score of NaN", Snapshot(Cells, "{\"mantissa\": \"NaN\", \"exponent\": 6}") },
        { "a score of Infinity", Snapshot(Cells, "{\"mantissa\": \"Infinity\", \"exponent\": 6}") },
        { "a score of 1e400", Snapshot(Cells, "{\"mantissa\": 1e400, \"exponent\": 6}") },
        { "a score's exponent of 1e30", Snapshot(Cells, "{\"mantissa\": 1.6, \"exponent\": 1e30}") },
        { "a board of 1 x 2,147,483,647", Snapshot(Cells, width: 1, height: int.MaxValue) },
        { "a board of 70,000 x 70,000", Snapshot(Cells, width: 70_000, height: 70_000) },
        { "a board of 0 x 7", Snapshot(Cells, width: 0) },
    };

    [Theory]
    [MemberData(nameof(DamagedBoards))]
    public void A_damaged_board_costs_only_itself_and_the_stored_text_is_kept_aside(string damage, string latest)
    {
        _ = damage;
        var folder = NewDataFolder();
        var stored = Record(latest);
        StoredPrefs.Write(folder, PlayerInfoHandler.SaveKey, stored);
        Play(new GameSetup { Desktop = true, Scene = "Game", DataFolder = folder }, KeptBoard(), static (game, kept) =>
        {
            game.WaitUntil(() => GameMaster.block.Length == 35 && GameMaster.block.All(b => b.Exists()), 5);
            game.Wait(1);
            Assert.Equal((12345, 20L, true, true), (PlayerInfoHandler.GetBalance(), PlayerInfoHandler.GetTopLevel(),
                PlayerInfoHandler.CurrentPlayerInfo.noAdsPurchased, PlayerInfoHandler.GetTutorialPassingState()));
            Assert.Equal("1.6e6", $"{PlayerInfoHandler.GetTopScore().Mantissa}e{PlayerInfoHandler.GetTopScore().Exponent}");
            // The board is the one stored before the damaged one.
            Assert.Equal(kept, GameMaster.block.Select(b => b.level));
            Assert.Contains(game.LogLines, l => l.Contains("Dropped the damaged parts of the stored player data and kept the rest: Snapshots[1]", StringComparison.Ordinal));
            Assert.Equal(0, global::Engine.Log.ExceptionCount);
        });
        var aside = Directory.GetFiles(folder, "prefs.db.User0.damaged-*.txt");
        // Exactly one copy may be set aside, and it must equal the record as first written,
        // character for character.
        Assert.Equal(stored, File.ReadAllText(Assert.Single(aside)));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_stored_or_recorded_price_that_is_no_sum_of_money_counts_as_none_and_costs_only_itself()
    {
        var folder = NewDataFolder();
        string Purchase(string price) => $"{{\"productId\": \"gems_1000\", \"purchaseDateTicks\": 1, \"price\": {price}, \"currency\": \"IRR\"}}";
        // NaN and the infinities are quoted because JSON has no number tokens for them.
        StoredPrefs.Write(folder, PlayerInfoHandler.SaveKey, "{\"Currency\": 12345, \"IsTutorialPassed\": true, \"PurchaseHistory\": ["
            + string.Join(", ", new[] { "\"NaN\"", "500000", "\"-Infinity\"", "-5", "\"Infinity\"" }.Select(Purchase)) + "]}");
        Play(new GameSetup { Desktop = true, DataFolder = folder }, static game =>
        {
            // All five purchases still count, but only the 500000 adds to the total. A single NaN
            // left among the prices would turn the whole sum into NaN.
            Assert.Equal((12345, 5, 500000d), (PlayerInfoHandler.GetBalance(), PlayerInfoHandler.GetTotalPurchaseTimes(), PlayerInfoHandler.GetTotalPurchaseAmount("IRR")));
            Assert.Contains(game.LogLines, l => l.Contains("Dropped the damaged parts of the stored player data and kept the rest: PurchaseHistory[0].price (NaN)", StringComparison.Ordinal));

            // A product's price text that names no sum is recorded as none, and shown as none.
            foreach (var price in new[] { "NaN", "Infinity", "-250000" })
            {
                var product = new Quillmoor.IAP.Models.ProductModel { id = "gems_1000", price = price, currency = "IRR" };
                PlayerInfoHandler.RecordPurchase(product);
                Assert.Equal((0d, 0d, "0 Toman"), (PlayerInfoHandler.CurrentPlayerInfo.PurchaseHistory![^1].price, product.PriceValue, global::UI.Scripts.ShopPrice.Format(global::UI.Scripts.ShopPrice.Amount(product), "IRR")));
            }

            Assert.Equal(500000d, PlayerInfoHandler.GetTotalPurchaseAmount("IRR"));
        });
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Blocks_past_level_two_to_the_31st_merge_one_level_up()
    {
        // Above 2^31 (2,147,483,648), so a level squeezed through a 32-bit int on its way would
        // come out changed.
        const long Level = 3_000_000_000;
        var folder = NewDataFolder();
        var values = Board(Level + 1);
        // These are blocks[0, 0] and blocks[1, 0]. Board(Level + 1) holds nothing below Level + 1,
        // so they are the only two cells at Level; the greatest cell is Level + 4.
        values[0] = values[7] = Level;
        var snapshot = $"{{\"values\": [{string.Join(", ", values)}], \"score\": {{\"mantissa\": 1, \"exponent\": 9}}, \"currentLevel\": {Level + 5}, \"height\": 7, \"width\": 5}}";
        StoredPrefs.Write(folder, PlayerInfoHandler.SaveKey,
            $"{{\"CurrentLevel\": {Level + 5}, \"TopLevel\": {Level + 5}, \"Snapshots\": [{snapshot}], \"IsTutorialPassed\": true}}");
        Play(new GameSetup { Desktop = true, Scene = "Game", DataFolder = folder }, static game =>
        {
            Assert.True(game.AnswerConsent(), "No consent form came up.");
            game.WaitUntil(() => GameMaster.block.Length == 35 && GameMaster.blocks[0, 0].level == Level, 5);
            game.Wait(1);
            // Every cell spawned anew lies in the range below the greatest block, as the level table gives it there.
            game.Drag(GameMaster.blocks[0, 0].Node, GameMaster.blocks[1, 0].Node);
            game.WaitUntilIdle();
            Assert.Equal(Level + 1, GameMaster.blocks[1, 0].level);
            Assert.All(GameMaster.block, b => Assert.InRange(b.level, Level + 5 - 13, Level + 5));
            // Parsed from the stored text rather than taken from memory, which shows that the move
            // was saved with its levels whole.
            var latest = JsonRecord.FromJson<PlayerInfo>(Prefs.Raw(PlayerInfoHandler.SaveKey)!)!.Snapshots[^1];
            Assert.Equal(GameMaster.block.Select(b => b.level), latest.values!);
            Assert.Equal(0, global::Engine.Log.ExceptionCount);
        });
        Directory.Delete(folder, recursive: true);
    }
}
