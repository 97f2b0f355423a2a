using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Glintrow.Standins.Notifications;

/// <summary>
/// Local notifications on a machine without a notification centre: the schedule is kept in "notifications.json"
/// in the data folder, so that it can be read after the game closes, and a start "as if entry N had been tapped"
/// hands that entry's custom data to the game. Nothing is ever shown while the game is closed.
/// </summary>
public sealed class NotificationsStandin : ILocalNotifications
{
    public const string FileName = "notifications.json";

    // Generated rather than reflected: the schedule is read before the first frame, where reflection costs most.
    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = NotificationsJson.Default,
    };

    readonly string path;
    // Read on a worker while the window opens; the first use waits for it.
    readonly Task<List<ScheduledNotification>> reading;
    string opening = "";

    public NotificationsStandin(string folder)
    {
        path = Path.Combine(folder, FileName);
        reading = Task.Run(() => Read(path));
    }

    List<ScheduledNotification> Entries => reading.Result;

    /// <summary>Makes <see cref="Initialize"/> fail, as a device that refuses notifications would.</summary>
    public bool Failing { get; set; }

    public bool Initialized { get; private set; }

    public IReadOnlyList<ScheduledNotification> Scheduled => Entries;

    public string OpeningNotificationData => Initialized ? opening : "";

    /// <summary>
    /// Installs the stand-in. With <paramref name="tapped"/> (counted from 1) the game starts as if that entry of
    /// the stored schedule had been tapped; a number outside the schedule is refused.
    /// </summary>
    public static NotificationsStandin Install(string folder, int? tapped = null)
    {
        var standin = new NotificationsStandin(folder);
        if (tapped is { } n) standin.opening = DataOf(standin.Entries, n);

        NotificationController.Service = standin;
        return standin;
    }

    /// <summary>
    /// Refuses, with an <see cref="ArgumentException"/>, a reminder number that the schedule stored in
    /// <paramref name="folder"/> lacks: what a later start checks before it hands the number to the running game.
    /// </summary>
    public static void CheckReminder(string folder, int tapped) => DataOf(Read(Path.Combine(folder, FileName)), tapped);

    /// <summary>
    /// Reminder <paramref name="tapped"/> (counted from 1) of the schedule, tapped while the game runs: the game takes
    /// it as it takes the reminder it was started from. A number the schedule lacks is refused with an
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public string Tap(int tapped) => DataOf(Entries, tapped);

    static string DataOf(List<ScheduledNotification> entries, int tapped) =>
        tapped >= 1 && tapped <= entries.Count
            ? entries[tapped - 1].Data ?? ""
            : throw new ArgumentException($"--notification: there is no reminder {tapped}; {entries.Count} are scheduled (see {FileName}).");

    public void Initialize()
    {
        if (Failing) throw new InvalidOperationException("the notification stand-in is set to fail");
        Initialized = true;
    }

    public void CancelAll()
    {
        Entries.Clear();
        Write();
    }

    public void Send(string title, string text, TimeSpan delay, string smallIcon, string largeIcon, string? customData)
    {
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        Entries.Add(new ScheduledNotification(title, text, Clock.UtcNow + delay, smallIcon, largeIcon, customData));
        Write();
    }

    void Write()
    {
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(Entries, Json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not keep the reminder schedule: " + e.Message);
        }
    }

    static List<ScheduledNotification> Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return [];
            return JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(path), Json) ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning("The reminder schedule could not be read and starts empty: " + e.Message);
            return [];
        }
    }
}

/// <summary>One scheduled reminder as the stand-in keeps it.</summary>
public sealed record ScheduledNotification(string Title, string Text, DateTime DueUtc, string SmallIcon, string LargeIcon, string? Data);

[JsonSerializable(typeof(List<ScheduledNotification>))]
partial class NotificationsJson : JsonSerializerContext;
