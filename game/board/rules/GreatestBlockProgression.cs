using System.Numerics;

namespace Components;

/// <summary>What a created block means for the run's progress.</summary>
public enum BlockCreationOutcome
{
    /// <summary>No new greatest block and no double-block case: the turn ends at once.</summary>
    GreatestBlockDontChanged,

    /// <summary>The block is one level below a greatest block above level 10: the double-block offer.</summary>
    GreatestBlockCreateAgain,

    /// <summary>A new greatest block: the current level rises and, a second later, the level is announced.</summary>
    NewGreatestBlock,
}

/// <summary>The plain arithmetic of greatest-block progress: the crown, the wave, the double-block case and level-up reports.</summary>
public static class GreatestBlockProgression
{
    /// <summary>Greatest levels from here on are announced (unlock flow, confetti) and carry the crown.</summary>
    public const long AnnouncedFrom = 10;

    public static BlockCreationOutcome ObserveBlockCreation(long currentLevel, long newBlockLevel)
    {
        if (newBlockLevel > currentLevel)
        {
            return BlockCreationOutcome.NewGreatestBlock;
        }

        return currentLevel > 10 && newBlockLevel == currentLevel - 1
            ? BlockCreationOutcome.GreatestBlockCreateAgain
            : BlockCreationOutcome.GreatestBlockDontChanged;
    }

    /// <summary>Whether a new greatest level is announced a second later; otherwise the turn ends then.</summary>
    public static bool AnnouncesGreatestBlock(long newGreatestLevel) => newGreatestLevel > 9;

    /// <summary>
    /// The levels passed by a new greatest block, ascending: each pair is the level completed and the level started.
    /// A merge from level 5 to level 8 passes (5, 6), (6, 7) and (7, 8).
    /// </summary>
    public static IEnumerable<(long Completed, long Started)> LevelsPassed(long currentLevel, long newBlockLevel)
    {
        for (var level = currentLevel; level < newBlockLevel; level++)
        {
            yield return (level, level + 1);
        }
    }

    /// <summary>A block carries the crown when it holds the run's greatest level, from level 10 on.</summary>
    public static bool CarriesCrown(long level, long currentLevel) => level == currentLevel && level > 9;

    /// <summary>Whether a merge into <paramref name="newLevel"/> plays the greatest-block wave (the current level is not yet updated).</summary>
    public static bool PlaysMexicanWave(long currentLevel, long newLevel) => currentLevel < newLevel && newLevel >= AnnouncedFrom;

    /// <summary>The extra delay of a block's ripple: 0.15 s per cell of distance from the wave's origin.</summary>
    public static float WaveDelay(Vector2 origin, Vector2 cell) => 0.15f * Vector2.Distance(origin, cell);

    /// <summary>
    /// How a block shakes around a smashed cell: away from it, with a range of 20 x (1 - d2 / 12) for a squared distance
    /// d2 (0 for the smashed block itself; negative beyond d2 = 12).
    /// </summary>
    public static (Vector3 Direction, float Range) ShakeAround(Vector2 index, Vector2 center)
    {
        var d = index - center;
        var length = d.Length();
        var direction = length <= 0.00001f ? Vector3.Zero : new Vector3(d / length, 0);
        var squared = d.LengthSquared();
        return (direction, squared == 0 ? 0 : 20 * (1 - squared / 12));
    }
}
