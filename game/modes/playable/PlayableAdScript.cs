using System.Numerics;

// The playable advertisement's script: the tutorial boards, one scripted board whose refills are queued per column so
// that each next guided chain appears on it, and the three guided chains.
public partial class PlayableAdManager
{
    /// <summary>One block of a scripted board: (column, row), row 0 at the bottom, and its level.</summary>
    public readonly record struct BlockData(Vector2 Pos, long BlockLevel);

    /// <summary>One tutorial board: its blocks in tracing order and its size.</summary>
    public sealed record TutorialStepData(List<BlockData> Pattern, int GridWith, int GridHeight, int GridSpacing, string GuideMessage = "");

    /// <summary>The scripted board, its refill queues (the class table itself, consumed in place) and its guided chains.</summary>
    public sealed record PredeterminedGrid(int GridWith, int GridHeight, int GridSpacing, List<BlockData> Pattern,
        List<string> GuideMessages, List<List<int>> PredeterminedNewBlocks, List<List<Vector2>> DesiredBlocksToConnect);

    static List<BlockData> Tutorial(int step) =>
        [.. TutorialManager.blocksPattern[step].Select(b => new BlockData(b.Pos, b.BlockLevel))];

    /// <summary>The tutorial scene's three boards, block for block.</summary>
    public static readonly List<BlockData> TutorialPatterns0 = Tutorial(0), TutorialPatterns1 = Tutorial(1), TutorialPatterns2 = Tutorial(2);

    /// <summary>Levels by row, row 0 first, each row from column 0 to 4.</summary>
    static readonly int[][] GridRows =
    [
        [1, 2, 6, 2, 6],
        [3, 3, 3, 3, 1],
        [6, 5, 6, 3, 6],
        [1, 3, 3, 3, 1],
        [6, 3, 6, 5, 6],
        [1, 3, 3, 3, 3],
        [6, 2, 5, 2, 1],
    ];

    public static readonly List<BlockData> GridPattern =
        [.. GridRows.SelectMany((row, r) => row.Select((level, c) => new BlockData(new Vector2(c, r), level)))];

    static List<Vector2> Path(params (int c, int r)[] cells) => [.. cells.Select(x => new Vector2(x.c, x.r))];

    /// <summary>The guided chains in drawing order; the merged block stays on the last cell.</summary>
    public static readonly List<List<Vector2>> DesiredBlockPath =
    [
        Path((4, 5), (3, 5), (2, 5), (1, 5), (1, 4), (1, 3), (2, 3), (3, 3), (3, 2), (3, 1), (2, 1), (1, 1), (0, 1)),
        Path((3, 4), (3, 5), (3, 6), (2, 6), (1, 6), (1, 5), (1, 4), (1, 3), (2, 3), (2, 2), (2, 1), (2, 0)),
        Path((1, 4), (1, 5), (2, 6), (3, 5), (3, 4), (3, 3), (2, 2), (2, 1), (2, 0)),
    ];

    /// <summary>The levels that drop into each column, front first; consumed for the whole process and never refilled.</summary>
    public static readonly List<List<int>> PredeterminedNewBlocks =
    [
        [1],
        [4, 4, 4, 3, 4, 7, 7, 2],
        [9, 8, 3, 1, 3, 1, 8],
        [8, 2, 2, 3, 8, 8, 2],
        [6],
    ];
}
