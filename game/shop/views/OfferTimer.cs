using System.Globalization;

namespace UI.Scripts;

/// <summary>The short countdown of the offer button, which drops the parts that have run out: d:hh:mm:ss, hh:mm:ss, mm:ss or ss.</summary>
public static class OfferTimer
{
    public static string Format(TimeSpan t)
    {
        var c = CultureInfo.InvariantCulture;
        if (t.Days > 0) return string.Format(c, "{0}:{1:00}:{2:00}:{3:00}", t.Days, t.Hours, t.Minutes, t.Seconds);
        if (t.Hours > 0) return string.Format(c, "{0:00}:{1:00}:{2:00}", t.Hours, t.Minutes, t.Seconds);
        if (t.Minutes > 0) return string.Format(c, "{0:00}:{1:00}", t.Minutes, t.Seconds);
        return string.Format(c, "{0:00}", Math.Max(0, t.Seconds));
    }
}
