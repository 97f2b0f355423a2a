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
        string line;
        try { line = JsonSerializer.Serialize(record, json) + "\n"; }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or JsonException) { line = JsonSerializer.Serialize(new { service, call, error = e.Message }, json) + "\n"; }
        var bytes = System.Text.Encoding.UTF8.GetBytes(line);
        lock (gate)
        {
            try
            {
                var size = File.Exists(path) ? new FileInfo(path).Length : 0;
                if (size > 0 && size + bytes.Length > MaxBytes) File.Move(path, olderPath!, overwrite: true);
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A journal that cannot be written must not take the game down; the next line tries again.
            }
        }
    }
}
