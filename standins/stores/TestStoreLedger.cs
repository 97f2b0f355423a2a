using System.Text.Json;
using Engine;
using Engine.Storage;

namespace Glintrow.Standins.Stores;

/// <summary>
/// What a test store owes the player: every paid purchase until the game consumes it. Kept in the data folder, so
/// that a purchase paid just before the game closed is delivered again on the next run; a consumed purchase can
/// never be consumed twice.
/// </summary>
public sealed class TestStoreLedger
{
    public sealed record Entry(string ProductId, string OrderId, string Token, string State, bool Consumed);

    readonly string? file;
    readonly List<Entry> entries;

    /// <summary>The ledger of <paramref name="storeName"/>; in memory when no data folder is in use.</summary>
    public TestStoreLedger(string storeName)
    {
        if (!string.IsNullOrEmpty(DataFolder.Path)) file = DataFolder.File(Path.Combine("stores", storeName + ".json"));
        entries = Load();
    }

    public IReadOnlyList<Entry> Owned => entries.Where(e => !e.Consumed).ToList();

    /// <summary>
    /// Records a purchase of <paramref name="productId"/>; none when it cannot be written (a full disk), and then the
    /// store takes no money and answers that the purchase failed.
    /// </summary>
    public Entry? Add(string productId, string state = "Purchased")
    {
        var n = entries.Count + 1;
        var entry = new Entry(productId, $"TEST-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}", Guid.NewGuid().ToString("N"), state, false);
        entries.Add(entry);
        if (Save()) return entry;
        entries.Remove(entry);
        return null;
    }

    /// <summary>
    /// Consumes the owned purchase with that token or product; false when there is none left to consume, or when the
    /// consumption cannot be written (it stays owned).
    /// </summary>
    public bool TryConsume(Func<Entry, bool> match, out Entry? consumed)
    {
        var at = entries.FindIndex(e => !e.Consumed && match(e));
        if (at < 0)
        {
            consumed = null;
            return false;
        }

        var owned = entries[at];
        entries[at] = owned with { Consumed = true };
        if (Save())
        {
            consumed = entries[at];
            return true;
        }

        entries[at] = owned;
        consumed = null;
        return false;
    }

    List<Entry> Load()
    {
        if (file == null || !File.Exists(file)) return [];
        try { return JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(file)) ?? []; }
        catch (JsonException) { return []; }
    }

    // False, with the reason logged, when the ledger cannot be written; the file on disk keeps what it had.
    bool Save()
    {
        if (file == null) return true;
        var temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(temp, JsonSerializer.Serialize(entries));
            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The test store could not write its ledger " + Path.GetFileName(file) + ": " + e.Message);
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
