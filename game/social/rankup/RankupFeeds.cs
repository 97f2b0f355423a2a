using Quillmoor.Leaderboard;

namespace DefaultNamespace;

/// <summary>
/// Where the rank-up detection hears of the relative board around the player. The cloud synchronisation raises
/// this with every relative board it synchronises (cached or freshly fetched); the composition joins the two.
/// </summary>
public static class RankupFeeds
{
    public static event Action<List<PlayerModel>>? OnRelativeLeaderboardSynced;

    public static void RaiseRelativeLeaderboardSynced(List<PlayerModel> rows) => OnRelativeLeaderboardSynced?.Invoke(rows);
}
