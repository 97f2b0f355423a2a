using System.Buffers;
using System.Text.Json;
using Engine.Scheduling;

namespace Glintrow.Standins.Analytics;

/// <summary>
/// The stand-ins' record of what the game reported: one JSON object a line in "analytics.jsonl" in the data folder.
/// When the file reaches <see cref="MaxBytes"/> it becomes "analytics.1.jsonl" (replacing the older one) and a new
/// file starts, so the two together never exceed twice the bound. Without a folder nothing is written.
/// Safe to call from any thread; lines keep the order of the calls.
/// </summary>
public sealed class AnalyticsJournal : IThreadPoolWorkItem
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";

    static readonly JsonSerializerOptions json = new() { WriteIndented = false };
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

    // The line is made in kept buffers by the writer alone, so that a line costs the game no garbage but its fields.
    readonly System.Buffers.ArrayBufferWriter<byte> line = new(512);
    Utf8JsonWriter? writer;

    // Lines wait here for the writer, which takes them one at a time in the order they were given: a report costs
    // its caller neither the JSON nor the file, which matters on a frame that reports several events at once.
    readonly Queue<Entry> pending = new();
    bool writing;

    readonly record struct Entry(DateTime At, string Service, string Call, (string Name, object? Value)[] Fields);

    /// <summary>
    /// Appends one line: the time, the service, the call and the given fields in order. The line is written soon
    /// after, on a worker (see <see cref="Flush"/>); a map among the fields is copied, so that it is written as it
    /// was at the call.
    /// </summary>
    public void Write(string service, string call, params (string Name, object? Value)[] fields)
    {
        if (path == null) return;
        for (var i = 0; i < fields.Length; i++)
            if (fields[i].Value is IDictionary<string, object?> map) fields[i].Value = new Dictionary<string, object?>(map);
        Enqueue(service, call, fields);
    }

    /// <summary>
    /// As <see cref="Write"/>, for fields made for this line alone that nobody changes afterwards: a map among them
    /// is written as it is, with no copy.
    /// </summary>
    public void WriteOwned(string service, string call, params (string Name, object? Value)[] fields)
    {
        if (path == null) return;
        Enqueue(service, call, fields);
    }

    void Enqueue(string service, string call, (string Name, object? Value)[] fields)
    {
        lock (pending)
        {
            pending.Enqueue(new Entry(DateTime.UtcNow, service, call, fields));
            if (writing) return;
            writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until every line given so far is in the file.</summary>
    public void Flush()
    {
        lock (pending)
            while (writing) Monitor.Wait(pending);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            Entry entry;
            lock (pending)
            {
                if (!pending.TryDequeue(out entry))
                {
                    writing = false;
                    Monitor.PulseAll(pending);
                    return;
                }
            }
            // A line that cannot be made is reported and the next one written: the writer must not stop, nor its
            // failure end the process it runs in.
            try { Append(entry); }
            catch (Exception e) { Background.Report(e, "the analytics journal"); }
        }
    }

    void Append(Entry entry)
    {
        var record = new Dictionary<string, object?>
        {
            ["t"] = entry.At.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["service"] = entry.Service,
            ["call"] = entry.Call,
        };
        foreach (var (name, value) in entry.Fields) record[name] = value;
        try { Serialize(record); }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or JsonException) { Serialize(new { service = entry.Service, call = entry.Call, error = e.Message }); }
        try
        {
            var size = File.Exists(path) ? new FileInfo(path!).Length : 0;
            if (size > 0 && size + line.WrittenCount > MaxBytes) File.Move(path!, olderPath!, overwrite: true);
            // Unbuffered: the line goes in one write, and no buffer is made for it.
            using var file = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            file.Write(line.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A journal that cannot be written must not take the game down; the next line tries again.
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
