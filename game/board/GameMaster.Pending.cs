/*
 * Gives the ability code a board to compile and run against: a static grid, its size, its events
 * and scene references, beside board operations that leave the grid as it is.
 */
using Abilities;
using Engine;
using Engine.Audio;
using Input;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

// Stand-in for the members of the board controller that the ability code calls, until the board controller itself
// is merged. Delete this file on that merge.
public partial class GameMaster : Component
{
    public static BlockController[] block = [];
    public static BlockController[,] blocks = new BlockController[0, 0];
    static int _width = 5;
    static int _height = 7;

    public static event Action<HugeNumber>? onMergeStart;
    public static event Action<long, BlockController, int>? onBlockCreated;
    public static event Action<AbilityName>? onAbilityUsed;

    public InputHandler inputHandler = null!;
    public Node actionMenu = null!;
    public AudioClip? rocketSfx;
    public AudioClip? smashSfx;

    public IEnumerator<object?> DisappearBlocks(List<int> indecies)
    {
        yield break;
    }

    /// <summary>
    /// Ends on its first step, so a routine that yields it goes straight on, with the blocks
    /// neither moved nor refilled.
    /// </summary>
    public IEnumerator<object?> EliminateBlock(List<int> indecies)
    {
        yield break;
    }

    public void SaveGridState()
    {
    }

    public void HandleGameFinish()
    {
    }

    public GameSnapshot CreateSnapshot() => new();

    public void ApplySnapShot(GameSnapshot snapshot)
    {
    }

    internal static void RaisePending(HugeNumber value, long level, BlockController b)
    {
        // Raised in the order of a real move, start before result; the 1 is the chain length, as
        // for a block changed alone.
        onMergeStart?.Invoke(value);
        onBlockCreated?.Invoke(level, b, 1);
        onAbilityUsed?.Invoke(AbilityName.None);
    }
}
