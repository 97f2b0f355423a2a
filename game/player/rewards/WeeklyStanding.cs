/// <summary>
/// What the weekly reminder needs of the weekly leaderboard's cache: whether the own row belongs to this week,
/// its rank and the coming reset. The social layer sets <see cref="Current"/> when the game boots; unset, the player
/// counts as unranked, so the reminder is sent only in debug mode.
/// </summary>
public sealed class WeeklyStanding
{
    public static WeeklyStanding Current { get; set; } = new();

    public Func<bool> IsCachedWeeklyPlayerValid { get; init; } = () => false;
    public Func<int> Rank { get; init; } = () => 0;

    /// <summary>Unix seconds of the coming weekly reset.</summary>
    public Func<long> ComingResetTime { get; init; } = () => 0;
}
