/*
 * Shows one day of the streak on its card and animates it. SetUpItem rewrites the whole card on
 * each call, so one card can be refilled for another day, while Claim only plays a pop and leaves
 * IsClaimed and IsReady unchanged. Both methods tween the same node's scale, so each first kills
 * the tween before it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;

/// <summary>One day card of the daily reward pop-up.</summary>
public sealed class DailyRewardItem : Component
{
    public TermLabel dayParam = null!;
    public TermLabel rewardAmountText = null!;
    public Node isReadyOutLine = null!;
    public Node claimedBackground = null!;
    public Image mainBackground = null!;

    public int Day { get; private set; }
    public int Reward { get; private set; }
    public bool IsClaimed { get; private set; }
    public bool IsReady { get; private set; }

    public void SetUpItem(int day, int reward, bool isClaimed, bool isReadyToClaim)
    {
        Day = day;
        Reward = reward;
        IsClaimed = isClaimed;
        IsReady = isReadyToClaim;
        dayParam.SetParameter("day", day.ToString(CultureInfo.InvariantCulture));
        rewardAmountText.SetText(GameText.Number(reward));
        claimedBackground.SetActive(isClaimed);
        mainBackground.Color = isClaimed ? Palette.PanelLow : Palette.PanelHigh;
        isReadyOutLine.SetActive(isReadyToClaim);
        // A tween left from an earlier fill or claim would go on writing Scale, so it is stopped
        // and the size reset even on cards that are not ready.
        Tweens.KillTarget(Node);
        Node.Scale = Vector2.One;
        if (!isReadyToClaim) return;
        Node.Scale = new Vector2(0.85f);
        Tween.To(() => Node.Scale, s => Node.Scale = s, Vector2.One, 0.4f).SetEase(Ease.OutBack).SetTarget(Node);
    }

    /// <summary>The card's claim feedback: a short pop.</summary>
    public void Claim()
    {
        Tweens.KillTarget(Node);
        Node.Scale = new Vector2(1.25f);
        Tween.To(() => Node.Scale, s => Node.Scale = s, Vector2.One, 0.35f).SetEase(Ease.OutBack).SetTarget(Node);
    }

    protected override void OnDestroy() => Tweens.KillTarget(Node);
}
