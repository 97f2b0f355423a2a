using System.Globalization;
using Newtonsoft.Json;

namespace Quillmoor.RemoteConfig.Models.DifficultyConfig;

/// <summary>What applies past the spawn schedule: shifting the last pool up, or repeating it.</summary>
public sealed class TailPolicyConfig
{
    public TailPolicyConfig()
    {
    }

    public TailPolicyConfig(TailPolicyConfig other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Mode = other.Mode;
        EveryLevels = other.EveryLevels;
        KeepPoolSize = other.KeepPoolSize;
        MaxValueCap = other.MaxValueCap;
    }

    /// <summary>A new policy that never applies.</summary>
    public static TailPolicyConfig Disabled => new();

    [JsonIgnore]
    public TailMode Mode { get; set; } = TailMode.Disabled;

    /// <summary>
    /// <see cref="Mode"/> as text: written as the mode's name; read from a name in any letter case or the mode's number,
    /// anything else reading as <see cref="TailMode.Disabled"/>.
    /// </summary>
    [JsonProperty("mode", Order = 0)]
    public string ModeString
    {
        get => Mode.ToString();
        set => Mode = ParseMode(value);
    }

    /// <summary>The pool shifts once every this many levels.</summary>
    [JsonProperty("everyLevels", Order = 1)]
    public int EveryLevels { get; set; } = 1;

    [JsonProperty("keepPoolSize", Order = 2)]
    public bool KeepPoolSize { get; set; } = true;

    /// <summary>No shifted level exceeds it; null: no cap.</summary>
    [JsonProperty("maxValueCap", Order = 3)]
    public int? MaxValueCap { get; set; }

    static TailMode ParseMode(string? text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            return (TailMode)number;
        }

        foreach (var mode in Enum.GetValues<TailMode>())
        {
            if (string.Equals(mode.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                return mode;
            }
        }

        return TailMode.Disabled;
    }
}
