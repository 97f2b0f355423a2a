using System.Globalization;
using Engine;
using Glintrow.UI;

namespace UI.Scripts;

/// <summary>The countdown label of a time-limited offer: d:hh:mm:ss, hh:mm:ss, mm:ss or ss, in game time.</summary>
public sealed class OfferTimer : Component
{
    TimeSpan left;
    bool running;

    public event Action? onTimerEnded;

    public TermLabel Label => Node.Get<TermLabel>()!;

    public bool IsRunning => running;

    public void EnableTimer(TimeSpan timeSpan)
    {
        left = timeSpan;
        running = true;
        Node.SetActive(true);
        Label.SetLiteral(Format(left));
    }

    public void DisableTimer()
    {
        running = false;
        Node.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!running) return;
        left -= TimeSpan.FromSeconds(Time.DeltaTime);
        if (left <= TimeSpan.Zero)
        {
            DisableTimer();
            onTimerEnded?.Invoke();
            return;
        }

        Label.SetLiteral(Format(left));
    }

    public static string Format(TimeSpan t)
    {
        var c = CultureInfo.InvariantCulture;
        if (t.Days > 0) return string.Format(c, "{0}:{1:00}:{2:00}:{3:00}", t.Days, t.Hours, t.Minutes, t.Seconds);
        if (t.Hours > 0) return string.Format(c, "{0:00}:{1:00}:{2:00}", t.Hours, t.Minutes, t.Seconds);
        if (t.Minutes > 0) return string.Format(c, "{0:00}:{1:00}", t.Minutes, t.Seconds);
        return string.Format(c, "{0:00}", Math.Max(0, t.Seconds));
    }
}
