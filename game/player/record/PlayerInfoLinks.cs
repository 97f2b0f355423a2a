namespace Quillmoor.PlayerInfo;

/// <summary>
/// The services that the player record reports to but that start later: the ad layer, the warning toast and the
/// weekly leaderboard's reset times. The composition joins each one; an unjoined link is skipped.
/// </summary>
public static class PlayerInfoLinks
{
    /// <summary>The removal of ads was bought: the ad layer stores it and stops its ads.</summary>
    public static Action? AdsPurchased { get; set; }

    /// <summary>Shows a warning toast for a localisation term (empty title).</summary>
    public static Action<string>? ShowWarningTerm { get; set; }

    /// <summary>Unix second of the coming weekly leaderboard reset.</summary>
    public static Func<long>? ComingWeeklyReset { get; set; }

    /// <summary>Unix second of the next weekly reset known from the cached server leaderboards, 0 when none is known.</summary>
    public static Func<long>? CachedServerWeeklyReset { get; set; }
}
