using Quillmoor.Utilities;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// One board state: the level of every cell in the board's cell order (index = column x height + row, row 0 at the
/// bottom), with the score and current level at the time it was taken.
/// </summary>
public sealed class GameSnapshot
{
    public List<long>? values;
    public HugeNumber score;

    /// <summary>The seconds component (0 to 59) of the local time at which the board took it; nothing reads it.</summary>
    public int timeStamp;

    public long currentLevel;
    public int height = 7;
    public int width = 5;
}
