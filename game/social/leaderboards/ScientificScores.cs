using Quillmoor.Kelp.Leaderboard;
using Quillmoor.Utilities;

namespace Quillmoor.Leaderboard;

/// <summary>The backend's scores as the game's big numbers.</summary>
public static class ScientificScores
{
    /// <summary>Mantissa times ten to the exponent; a missing score fails with a null-reference error, which callers catch.</summary>
    public static HugeNumber ToHugeNumber(this ScientificScore? score)
    {
        if (score == null) throw new NullReferenceException("The row has no score.");
        return score.mantissa == 0 ? HugeNumber.Zero : new HugeNumber(score.mantissa) * HugeNumber.Pow10(score.exponent);
    }

    public static ScientificScore Zero() => new() { mantissa = 0, exponent = 0 };

    public static ScientificScore? Copy(this ScientificScore? score) =>
        score == null ? null : new ScientificScore { mantissa = score.mantissa, exponent = score.exponent };
}
