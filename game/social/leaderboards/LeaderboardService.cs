namespace Quillmoor.Leaderboard;

/// <summary>
/// The leaderboard backend as plain callbacks: a success callback and a failure callback with a
/// <see cref="LeaderboardException"/>; only deleting a score is awaited.
/// </summary>
public abstract class LeaderboardService
{
    /// <summary>The printable ASCII characters that are neither letters, digits nor space, and the tatweel.</summary>
    public static readonly IReadOnlySet<char> SpecialChars = BuildSpecialChars();

    public const int RangeLimit = 100;
    const int MaxNameLength = 20;

    public abstract bool IsInitialized { get; }

    public abstract void Initialize();

    public abstract void GetLeaderboard(string leaderboardID, Action<LeaderboardModel>? onSuccess, Action<LeaderboardException>? onFailed);

    public abstract void GetRelativeLeaderboard(string leaderboardID, Action<LeaderboardModel>? onSuccess, Action<LeaderboardException>? onFailed);

    public abstract void UpdateScore(string leaderboardID, double score, Action<PlayerModel>? onSuccess, Action<LeaderboardException>? onFailed, bool force);

    public abstract void UpdateScore(string leaderboardID, string scoreInFullString, Action<PlayerModel>? onSuccess, Action<LeaderboardException>? onFailed);

    public abstract Task DeleteScore(string leaderboardID);

    /// <summary>The name without punctuation, symbols and tatweel, cut to 20 UTF-16 code units.</summary>
    public static string NormalizeName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var kept = new string(name.Where(c => !SpecialChars.Contains(c)).ToArray());
        return kept.Length > MaxNameLength ? kept[..MaxNameLength] : kept;
    }

    static HashSet<char> BuildSpecialChars()
    {
        var set = new HashSet<char> { '\u0640' };
        for (var c = '\u0021'; c <= '\u007E'; c++)
            if (!char.IsAsciiLetterOrDigit(c)) set.Add(c);
        return set;
    }
}
