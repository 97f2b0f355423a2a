using System.Buffers;
using System.Text.Json;

namespace Glintrow.Standins.Analytics;

/// <summary>
/// The stand-ins' record of what the game reported: one JSON object a line in "analytics.jsonl" in the data folder.
/// When the file reaches <see cref="MaxBytes"/> it becomes "analytics.1.jsonl" (replacing the older one) and a new
/// file starts, so the two together never exceed twice the bound. Without a folder nothing is written.
/// Safe to call from any thread.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";

    static readonly JsonSerializerOptions json = new() { WriteIndented = false };
    readonly object gate = new();
    readonly string? path;
    readonly string? olderPath;

    public AnalyticsJournal(string? folder, long maxBytes = 1 << 20)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        MaxBytes = maxBytes;
        if (string.IsNullOrEmpty(folder)) return;
        path = Path.Combine(folder, FileName);
        olderPath = Path.Combine(folder, OlderFileName);
    }

    public long MaxBytes { get; }

    /// <summary>
    /// Writes a line of the usual field types to nowhere, so that the serialiser has met them: a host does it on a
    /// worker thread while it starts, before the first lines of the first frame.
    /// </summary>
    public static void Prepare() =>
        JsonSerializer.Serialize(new Dictionary<string, object?> { ["s"] = "", ["i"] = 0, ["l"] = 0L, ["f"] = 0f, ["d"] = 0.0, ["b"] = false, ["n"] = null }, json);

    public string? FilePath => path;

    // The line is made in kept buffers, under the gate, so that a line costs the game no garbage but its fields.
    readonly System.Buffers.ArrayBufferWriter<byte> line = new(512);
    Utf8JsonWriter? writer;

    /// <summary>Appends one line: the time, the service, the call and the given fields in order.</summary>
    public void Write(string service, string call, params (string Name, object? Value)[] fields)
    {
        if (path == null) return;
        var record = new Dictionary<string, object?>
        {
            ["t"] = DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["service"] = service,
            ["call"] = call,
        };
        foreach (var (name, value) in fields) record[name] = value;
        lock (gate)
        {
            try { Serialize(record); }
            catch (Exception e) when (e is NotSupportedException or ArgumentException or JsonException) { Serialize(new { service, call, error = e.Message }); }
            try
            {
                var size = File.Exists(path) ? new FileInfo(path).Length : 0;
                if (size > 0 && size + line.WrittenCount > MaxBytes) File.Move(path, olderPath!, overwrite: true);
                // Unbuffered: the line goes in one write, and no buffer is made for it.
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
                file.Write(line.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A journal that cannot be written must not take the game down; the next line tries again.
            }
        }
    }

    /// <summary>Makes <paramref name="value"/> the line to write: its JSON and a line break.</summary>
    void Serialize<T>(T value)
    {
        line.Clear();
        if (writer == null) writer = new Utf8JsonWriter(line);
        else writer.Reset(line);
        try { JsonSerializer.Serialize(writer, value, json); }
        finally { writer.Flush(); }
        line.Write("\n"u8);
    }
}
