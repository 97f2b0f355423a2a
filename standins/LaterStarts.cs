using System.Globalization;
using Engine;
using Engine.Device;
using Glintrow.Standins.Notifications;

namespace Glintrow.Standins;

/// <summary>
/// A later start on the data folder of a running game gives way to it and hands it what it was started with: its
/// link and the reminder it was started from, which the running game takes as a start would. The message is one
/// line for each ("link URL", "reminder N").
/// </summary>
public static class LaterStarts
{
    const string LinkWord = "link ";
    const string ReminderWord = "reminder ";

    /// <summary>What a start with <paramref name="link"/> and <paramref name="reminder"/> hands over; empty for neither.</summary>
    public static string Message(string? link, int? reminder)
    {
        var lines = new List<string>();
        // A link is one line: what might break it is not part of any address.
        if (!string.IsNullOrWhiteSpace(link)) lines.Add(LinkWord + link.Trim().ReplaceLineEndings(""));
        if (reminder is { } n) lines.Add(ReminderWord + n.ToString(CultureInfo.InvariantCulture));
        return string.Join('\n', lines);
    }

    /// <summary>The words for what was handed over, as the later start reports it ("the link X and reminder 2").</summary>
    public static string Describe(string? link, int? reminder)
    {
        var parts = new List<string>();
        if (!string.IsNullOrWhiteSpace(link)) parts.Add("the link " + link.Trim());
        if (reminder is { } n) parts.Add("reminder " + n.ToString(CultureInfo.InvariantCulture));
        return string.Join(" and ", parts);
    }

    /// <summary>From now on what later starts hand to <paramref name="instance"/> reaches this game.</summary>
    public static void Hear(SingleInstance instance)
    {
        instance.MessageReceived -= Take;
        instance.MessageReceived += Take;
    }

    /// <summary>Takes one hand-over, on the main thread: the link as a link opened from outside, the reminder as one tapped.</summary>
    static void Take(string message)
    {
        foreach (var line in message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith(LinkWord, StringComparison.Ordinal)) Social.SocialServices.DeliverLink(line[LinkWord.Length..].Trim());
            else if (line.StartsWith(ReminderWord, StringComparison.Ordinal)
                && int.TryParse(line[ReminderWord.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) TapReminder(n);
            // A start of another build handed over only its link, as the whole message.
            else if (Uri.TryCreate(line, UriKind.Absolute, out _)) Social.SocialServices.DeliverLink(line);
            else Log.Warning("A later start handed over something this game does not know: " + line);
        }
    }

    static void TapReminder(int n)
    {
        if (NotificationController.Service is not NotificationsStandin reminders)
        {
            Log.Warning($"Reminder {n} was handed over, but this game keeps no reminders.");
            return;
        }
        string data;
        // The schedule may have been rebuilt since the later start read it.
        try { data = reminders.Tap(n); }
        catch (ArgumentException e)
        {
            Log.Warning("A handed-over reminder was not taken: " + e.Message);
            return;
        }
        Log.Info($"Reminder {n} was handed over by a later start.");
        if (data.Length > 0) NotificationController.instance?.HandleUnlockAndRewards(data);
    }
}
