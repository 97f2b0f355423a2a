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
    const float ToastRise = -140;

    public Particles? scoreParticle;
    public Label? rankUpToastText;

    bool CanShowRankUps => rankUpToastText != null && scoreParticle != null;

    protected override void OnEnable()
    {
        PlayerInfoHandler.OnTopScoreIncrease += ChangeScore;
        SetScoreText(PlayerInfoHandler.GetTopScore());
    }

    protected override void OnDisable()
    {
        PlayerInfoHandler.OnTopScoreIncrease -= ChangeScore;
        StopCountUp();
    }

    protected override void OnDestroy() => PlayerInfoHandler.OnTopScoreIncrease -= ChangeScore;

    public override void SetScoreText(HugeNumber score)
    {
        base.SetScoreText(score);
        foreach (var group in Node.GetAllInChildren<LayoutGroup>()) group.Rebuild();
    }

    /// <summary>Listener of the leaderboard's rank-up event, with the places gained; only gains show a toast.</summary>
    internal void ShowRankUpText(int rankGain)
    {
        if (CanShowRankUps && rankGain > 0) ShowFeedback(rankGain);
    }

    public void ShowFeedback(int rankGain)
    {
        if (rankUpToastText == null) return;
        scoreParticle?.Burst(24);
        var template = rankUpToastText.Node;
        var toast = new Node(template.Name + " toast", template.Parent)
        {
            AnchorMin = template.AnchorMin,
            AnchorMax = template.AnchorMax,
            Pivot = template.Pivot,
            Size = template.Size,
        };
        toast.WorldPosition = template.WorldPosition;
        var label = toast.Add<Label>();
        label.FontSize = rankUpToastText.FontSize;
        label.Weight = rankUpToastText.Weight;
        label.Align = rankUpToastText.Align;
        label.Color = rankUpToastText.Color;
        label.Text = rankGain > 0 ? "+" + rankGain.ToString(CultureInfo.InvariantCulture) : rankGain.ToString(CultureInfo.InvariantCulture);
        toast.SetActive(true);
        toast.Scale = Vector2.Zero;
        toast.Alpha = 0;

        var toastTop = new Vector2(toast.Position.X, ToastRise);
        Tween.Sequence()
            .Append(Tween.To(() => toast.Alpha, a => toast.Alpha = a, 1, 0.05f))
            .Join(Tween.To(() => toast.Scale, s => toast.Scale = s, Vector2.One, 0.2f).SetEase(Ease.OutBack))
            .Join(Tween.To(() => toast.Position, p => toast.Position = p, toastTop, 0.45f).SetEase(Ease.InOutSine))
            .Insert(2, Tween.To(() => toast.Alpha, a => toast.Alpha = a, 0, 0.1f))
            .Insert(2, Tween.To(() => toast.Scale, s => toast.Scale = s, Vector2.Zero, 0.2f).SetEase(Ease.OutBack))
            .SetTarget(this)
            .OnKill(() => DestroyToast(toast))
            .OnComplete(() => DestroyToast(toast));
    }

    static void DestroyToast(Node toast)
    {
        if (!toast.IsDestroyed) toast.Destroy();
    }
}
