using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Storage;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// Writes a record's stored text into buffers kept from one save to the next, so that a save makes no garbage but
/// the new text itself, and none at all when the text has not changed. The text is exactly
/// <see cref="JsonRecord.ToJson{T}(T)"/>'s.
/// </summary>
sealed class RecordText<T>
{
    readonly JsonTypeInfo<T> contract;
    readonly ArrayBufferWriter<byte> utf8 = new(4096);
    readonly Utf8JsonWriter writer;
    char[] chars = new char[4096];

    public RecordText(JsonTypeInfo<T> contract)
    {
        this.contract = contract;
        var options = contract.Options;
        writer = new Utf8JsonWriter(utf8, new JsonWriterOptions
        {
            Encoder = options.Encoder,
            Indented = options.WriteIndented,
            MaxDepth = options.MaxDepth,
        });
    }

    /// <summary>The text of <paramref name="value"/>, or null when it is the same as <paramref name="stored"/>.</summary>
    public string? IfChanged(T value, string? stored)
    {
        utf8.ResetWrittenCount();
        writer.Reset();
        JsonSerializer.Serialize(writer, value, contract);
        var bytes = utf8.WrittenSpan;
        var most = Encoding.UTF8.GetMaxCharCount(bytes.Length);
        if (chars.Length < most) chars = new char[Math.Max(most, chars.Length * 2)];
        var text = chars.AsSpan(0, Encoding.UTF8.GetChars(bytes, chars));
        return stored != null && text.SequenceEqual(stored) ? null : new string(text);
    }
}
