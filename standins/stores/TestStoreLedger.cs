using System.Text.Json;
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

    public Entry Add(string productId, string state = "Purchased")
    {
        var n = entries.Count + 1;
        var entry = new Entry(productId, $"TEST-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}", Guid.NewGuid().ToString("N"), state, false);
        entries.Add(entry);
        Save();
        return entry;
    }

    /// <summary>Consumes the owned purchase with that token or product; false when there is none left to consume.</summary>
    public bool TryConsume(Func<Entry, bool> match, out Entry? consumed)
    {
        var at = entries.FindIndex(e => !e.Consumed && match(e));
        if (at < 0)
        {
            consumed = null;
            return false;
        }

        consumed = entries[at] with { Consumed = true };
        entries[at] = consumed;
        Save();
        return true;
    }

    List<Entry> Load()
    {
        if (file == null || !File.Exists(file)) return [];
        try { return JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(file)) ?? []; }
        catch (JsonException) { return []; }
    }

    void Save()
    {
        if (file == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temp = file + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(entries));
        File.Move(temp, file, overwrite: true);
    }
}
