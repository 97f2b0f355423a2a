/*
 * Copies a system time zone into a flat record of public fields, with the offset turned into
 * culture-independent text.
 */
using System.Globalization;

namespace Quillmoor.Kelp.Core.Data;

/// <summary>The device's time zone as the backend receives it: exactly these six members.</summary>
public sealed class TimeZoneInfo
{
    public string? ID;
    public string? DisplayName;
    public string? DaylightName;
    public string? StandardName;
    public bool SupportsDaylightSavingTime;
    /// <summary>
    /// Written in the constant "c" format: an offset of five and a half hours gives "05:30:00",
    /// five hours behind UTC gives "-05:00:00".
    /// </summary>
    public string? BaseUtcOffset;

    public static TimeZoneInfo From(System.TimeZoneInfo zone) => new()
    {
        ID = zone.Id,
        DisplayName = zone.DisplayName,
        DaylightName = zone.DaylightName,
        StandardName = zone.StandardName,
        SupportsDaylightSavingTime = zone.SupportsDaylightSavingTime,
        BaseUtcOffset = zone.BaseUtcOffset.ToString("c", CultureInfo.InvariantCulture),
    };
}
