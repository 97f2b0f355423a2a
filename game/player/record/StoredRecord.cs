using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// Reads the stored text of the player record so that a damaged part costs only itself: a member that cannot be read
/// keeps its new-record value, an entry of a list that cannot be read is dropped from the list, and a board snapshot
/// whose size does not match its cells is dropped. Each loss is named in the list of damage the reader fills.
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
        PlayerInfo? record;
        try { record = JsonSerializer.Deserialize(text, RecordContracts.PlayerInfo); }
        catch (Exception e) when (IsUnreadable(e))
        {
            // Some part is damaged: read the record again member by member.
            record = ReadByParts(text, damage);
        }

        if (record != null) DropImpossibleBoards(record, damage);
        return record;
    }

    static PlayerInfo ReadByParts(string text, List<string> damage)
    {
        var contract = RecordContracts.PlayerInfo;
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
            try { property.Set(record, ReadMember(property, member.Value, damage)); }
            catch (Exception e) when (IsUnreadable(e))
            {
                damage.Add($"{member.Name} ({e.Message})");
            }
        }
        return (PlayerInfo)record;
    }

    // A list member keeps every entry that can be read.
    static object? ReadMember(JsonPropertyInfo property, JsonElement value, List<string> damage)
    {
        var options = RecordContracts.PlayerInfo.Options;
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

    // A board is the cells of its width times its height; one that claims another size would have the board build
    // (and allocate) that size.
    static void DropImpossibleBoards(PlayerInfo record, List<string> damage)
    {
        var snapshots = record.Snapshots;
        if (snapshots == null) return;
        for (var i = snapshots.Count - 1; i >= 0; i--)
        {
            if (snapshots[i] is not { values: { Count: > 0 } values } snapshot) continue;
            if (snapshot.width >= 1 && snapshot.height >= 1 && (long)snapshot.width * snapshot.height == values.Count) continue;
            damage.Add($"{nameof(PlayerInfo.Snapshots)}[{i}] (a board of {snapshot.width} x {snapshot.height} with {values.Count} cells)");
            snapshots.RemoveAt(i);
        }
    }

    // What reading a number or a member that is out of its range or of the wrong kind throws.
    static bool IsUnreadable(Exception e) =>
        e is JsonException or InvalidOperationException or FormatException or OverflowException or ArgumentException or NotSupportedException;
}
