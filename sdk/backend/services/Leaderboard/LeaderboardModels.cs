using System.Globalization;

namespace Quillmoor.Kelp.Leaderboard;

/// <summary>The backend's score: mantissa times ten to the exponent.</summary>
public sealed class ScientificScore
{
    public long mantissa;
    public long exponent;

    /// <summary>
    /// A mantissa of 15 with an exponent of 2 gives 1500.
    /// </summary>
    public double ToDouble() => Math.Pow(10, exponent) * mantissa;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}e{1}", mantissa, exponent);
}

public sealed class UserScore
{
    public string? name;
    public string? uuid;
    public string? avatar_asset;
    public ScientificScore? score_scientific;
    public long rank;
}

public sealed class LeaderboardResponse
{
    public List<UserScore>? user_scores;
    public long iteration;
    public long? next_reset;
}
