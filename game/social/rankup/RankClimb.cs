using Quillmoor.Haptic;
using Quillmoor.Utilities;
using UI.Scripts;
using UI.UIV2.Scripts.Components;

/// <summary>
/// The player's row climbing a leaderboard list: the row moves up, every row it passes takes the rank it had, its own
/// rank counts down by one per row, and it gets its own background back when it settles.
/// </summary>
public static class RankClimb
{
    /// <summary>
    /// Starts the climb of <paramref name="card"/> to <paramref name="target"/>, counting down from
    /// <paramref name="startRank"/>; once <paramref name="gone"/> holds, the callbacks do nothing.
    /// </summary>
    public static void Start(LeaderboardElement card, VerticalLayoutMover mover, int target, int startRank, HugeNumber score, Func<bool> gone, Action onSettled)
    {
        mover.MoveUp(target);
        card.SetScore(score);
        var shown = card.isShown;
        mover.onAnimateSetpComplete += (_, passed) =>
        {
            if (gone()) return;
            if (shown) HapticManager.Instance?.PlayLightHaptic();
            passed.Node.Get<LeaderboardElement>()?.SetRank(startRank, false);
            startRank--;
            card.SetRank(startRank, true);
        };
        mover.onAnimateComplete += () =>
        {
            if (gone()) return;
            card.SetSelfBackground();
            mover.onAnimateComplete = null;
            mover.onAnimateSetpComplete = null;
            onSettled();
            if (shown) HapticManager.Instance?.PlayHeavyHaptic();
        };
    }
}
