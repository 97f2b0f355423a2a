using System.Globalization;
using System.Numerics;
using Engine;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

/// <summary>
/// Shows the best score in the in-game top bar and, given a toast template and a particle effect, greets every climb
/// on the leaderboard with a rising "+n" toast.
/// </summary>
public sealed class TopScoreDisplay : ScoreDisplay
{
    public Particles? scoreParticle;
    public Label? rankUpToastText;

    bool CanShowRankUps => rankUpToastText != null && scoreParticle != null;

    protected override void OnEnable()
    {
        PlayerInfoHandler.OnTopScoreIncrease += ChangeScore;
        // Without its toast and sparks the display shows the best score only; they are set before it is enabled.
        if (CanShowRankUps) DefaultNamespace.PlayerRankupHandler.OnRankUpReady += ShowRankUpText;
        SetScoreText(PlayerInfoHandler.GetTopScore());
    }

    protected override void OnDisable()
    {
        PlayerInfoHandler.OnTopScoreIncrease -= ChangeScore;
        DefaultNamespace.PlayerRankupHandler.OnRankUpReady -= ShowRankUpText;
        StopCountUp();
    }

    protected override void OnDestroy()
    {
        PlayerInfoHandler.OnTopScoreIncrease -= ChangeScore;
        DefaultNamespace.PlayerRankupHandler.OnRankUpReady -= ShowRankUpText;
    }

    // Kept: the text changes on every frame while the score counts up.
    readonly List<LayoutGroup> groups = [];

    protected override void OnScoreTextChanged()
    {
        Node.GetAllInChildren(groups);
        foreach (var group in groups) group.Rebuild();
    }

    /// <summary>Listener of the leaderboard's rank-up event, with the places gained; only gains show a toast.</summary>
    internal void ShowRankUpText(int rankGain)
    {
        if (CanShowRankUps && rankGain > 0) ShowFeedback(rankGain);
    }

    public void ShowFeedback(int rankGain)
    {
        if (rankUpToastText != null) RankUpToast.Show(rankUpToastText, scoreParticle, rankGain, this, fadeOutAt: 2);
    }
}
