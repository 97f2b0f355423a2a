namespace Quillmoor.PlayerInfo;

/// <summary>
/// The services that the player record reports to but does not own: analytics, the ad layer, the warning toast and the
/// weekly leaderboard's reset times. The composition joins each one; an unjoined link is skipped.
/// </summary>
public static class PlayerInfoLinks
{
    /// <summary>A gem source event: amount, reason, source.</summary>
    public static Action<int, string, string>? GemSourceEvent { get; set; }

    /// <summary>A gem sink event: amount, reason, source.</summary>
    public static Action<int, string, string>? GemSinkEvent { get; set; }

    /// <summary>A no-ads source event: amount, reason, source.</summary>
    public static Action<int, string, string>? NoAdsSourceEvent { get; set; }

    /// <summary>A design event with custom fields and its steps.</summary>
    public static Action<IReadOnlyDictionary<string, object>, string[]>? DesignEvent { get; set; }

    /// <summary>The removal of ads was bought: the ad layer stores it and stops its ads.</summary>
    public static Action? AdsPurchased { get; set; }

    /// <summary>Shows a warning toast for a localisation term (empty title).</summary>
    public static Action<string>? ShowWarningTerm { get; set; }

    /// <summary>Unix second of the coming weekly leaderboard reset.</summary>
    public static Func<long>? ComingWeeklyReset { get; set; }

    /// <summary>Unix second of the next weekly reset known from the cached server leaderboards, 0 when none is known.</summary>
    public static Func<long>? CachedServerWeeklyReset { get; set; }
}
