using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quillmoor.PlayerInfo.Scripts;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// Reads the stored text of the player record, and the cloud copy of an account's progress, so that a damaged part
/// costs only itself: a member that cannot be read keeps its new-record value, an entry of a list that cannot be read
/// is dropped from the list, a board snapshot whose size does not match its cells is dropped, and a balance below zero or a
/// price that is no sum of money reads as none. Each loss is named in the list of damage the reader fills.
/// </summary>
static class StoredRecord
{
    /// <summary>
    /// The record in <paramref name="text"/>, with the names of the parts that were dropped added to
    /// <paramref name="damage"/>; null for the text "null". Throws <see cref="JsonException"/> when the text is no
    /// JSON object at all.
    /// </summary>
    public static PlayerInfo? Read(string text, List<string> damage)
    {
        var record = Read(text, RecordContracts.PlayerInfo, damage);
        if (record == null) return null;
        DropImpossibleBoards(record.Snapshots, damage);
        record.Currency = Balance(record.Currency, nameof(PlayerInfo.Currency), damage);
        if (record.PurchaseHistory is { } purchases)
        {
            for (var i = 0; i < purchases.Count; i++)
            {
                if (purchases[i] is not { } purchase || PriceText.IsSumOfMoney(purchase.price)) continue;
                damage.Add($"{nameof(PlayerInfo.PurchaseHistory)}[{i}].{nameof(PurchaseHistory.price)} ({purchase.price})");
                purchase.price = 0;
            }
        }

        return record;
    }

    /// <summary>
    /// A cloud copy of the account's progress as the service gave it, checked as the stored record is; null for the
    /// text "null". Throws <see cref="JsonException"/> when the text is no JSON object at all.
    /// </summary>
    public static CloudPlayerInfo? ReadCloudCopy(string text, List<string> damage)
    {
        var copy = Read(text, RecordContracts.CloudCopy, damage);
        if (copy == null) return null;
        if (copy.LastSnapshot is { } snapshot && !IsPossible(snapshot))
        {
            damage.Add($"{nameof(CloudPlayerInfo.LastSnapshot)} ({SizeOf(snapshot)})");
            copy.LastSnapshot = null;
        }

        copy.Currency = Balance(copy.Currency, nameof(CloudPlayerInfo.Currency), damage);
        return copy;
    }

    static T? Read<T>(string text, JsonTypeInfo<T> contract, List<string> damage) where T : class
    {
        try { return JsonSerializer.Deserialize(text, contract); }
        catch (Exception e) when (IsUnreadable(e))
        {
            // Some part is damaged: read the record again member by member.
            return ReadByParts(text, contract, damage);
        }
    }

    static T ReadByParts<T>(string text, JsonTypeInfo<T> contract, List<string> damage) where T : class
    {
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions
        {
            AllowTrailingCommas = contract.Options.AllowTrailingCommas,
            CommentHandling = contract.Options.ReadCommentHandling,
            MaxDepth = contract.Options.MaxDepth,
        });
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"The stored record is {document.RootElement.ValueKind}, not an object.");

        var record = contract.CreateObject!();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            var property = contract.Properties.FirstOrDefault(p => p.Name == member.Name);
            if (property?.Set == null) continue;
            try { property.Set(record, ReadMember(contract.Options, property, member.Value, damage)); }
            catch (Exception e) when (IsUnreadable(e))
            {
                damage.Add($"{member.Name} ({e.Message})");
            }
        }
        return record;
    }

    // A list member keeps every entry that can be read.
    static object? ReadMember(JsonSerializerOptions options, JsonPropertyInfo property, JsonElement value, List<string> damage)
    {
        var type = property.PropertyType;
        if (value.ValueKind != JsonValueKind.Array || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>))
            return value.Deserialize(options.GetTypeInfo(type));

        var entryContract = options.GetTypeInfo(type.GetGenericArguments()[0]);
        var list = (IList)Activator.CreateInstance(type)!;
        var index = 0;
        foreach (var entry in value.EnumerateArray())
        {
            try { list.Add(entry.Deserialize(entryContract)); }
            catch (Exception e) when (IsUnreadable(e))
            {
                damage.Add($"{property.Name}[{index}] ({e.Message})");
            }
            index++;
        }
        return list;
    }

    static void DropImpossibleBoards(List<GameSnapshot>? snapshots, List<string> damage)
    {
        if (snapshots == null) return;
        for (var i = snapshots.Count - 1; i >= 0; i--)
        {
            if (snapshots[i] is not { } snapshot || IsPossible(snapshot)) continue;
            damage.Add($"{nameof(PlayerInfo.Snapshots)}[{i}] ({SizeOf(snapshot)})");
            snapshots.RemoveAt(i);
        }
    }

    // A board is the cells of its width times its height; one that claims another size would have the board build
    // (and allocate) that size. A snapshot without cells is no board and builds none.
    static bool IsPossible(GameSnapshot snapshot) =>
        snapshot.values is not { Count: > 0 } values
        || (snapshot.width >= 1 && snapshot.height >= 1 && (long)snapshot.width * snapshot.height == values.Count);

    static string SizeOf(GameSnapshot snapshot) => $"a board of {snapshot.width} x {snapshot.height} with {snapshot.values?.Count ?? 0} cells";

    // No balance lies below zero: one that does is damaged and reads as none, as the game shows and spends it, rather
    // than as a new record's gems, which nothing paid for.
    static int Balance(int stored, string member, List<string> damage)
    {
        if (stored >= 0) return stored;
        damage.Add($"{member} ({stored})");
        return 0;
    }

    // What reading a number or a member that is out of its range or of the wrong kind throws.
    static bool IsUnreadable(Exception e) =>
        e is JsonException or InvalidOperationException or FormatException or OverflowException or ArgumentException or NotSupportedException;
}
