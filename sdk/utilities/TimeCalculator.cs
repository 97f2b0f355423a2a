namespace Quillmoor.Utilities.ScientificAlphabeticNotation;

public static class TimeCalculator
{
    /// <summary>Seconds (with fraction) from a moment stored as UTC ticks to now.</summary>
    public static float CalculateTimeDifferenceFromNowInSeconds(long startTimeInTicks, TimeProvider? clock = null)
    {
        var now = (clock ?? TimeProvider.System).GetUtcNow().UtcTicks;
        return (float)TimeSpan.FromTicks(now - startTimeInTicks).TotalSeconds;
    }
}
