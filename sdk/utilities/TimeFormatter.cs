using System.Globalization;

namespace DefaultNamespace;

public static class TimeFormatter
{
    /// <summary>
    /// The remaining time of a countdown: "2D 5H" (or the whole days with the Persian word for day when the interface
    /// reads right to left) from one day on, else "HH:MM:SS". <paramref name="textIsRightToLeft"/> is the flag the
    /// text showing it must take: the interface's direction for day texts, left to right for clock texts.
    /// </summary>
    public static string FormatTicks(long ticks, bool interfaceIsRightToLeft, out bool textIsRightToLeft)
    {
        var span = TimeSpan.FromTicks(Math.Max(0, ticks));
        if (span.TotalDays >= 1)
        {
            textIsRightToLeft = interfaceIsRightToLeft;
            return interfaceIsRightToLeft
                ? string.Format(CultureInfo.InvariantCulture, "{0} روز", span.Days)
                : string.Format(CultureInfo.InvariantCulture, "{0}D {1}H", span.Days, span.Hours);
        }

        textIsRightToLeft = false;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
    }
}
