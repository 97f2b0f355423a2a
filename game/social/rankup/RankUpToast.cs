using System.Globalization;
using System.Numerics;
using Engine;
using Quillmoor.Analytics;

/// <summary>
/// The "+n" that rises from a score when the player climbs: a copy of a template label that fades and grows in, rises,
/// and shrinks away after a moment, with a burst of sparks.
/// </summary>
public static class RankUpToast
{
    const float Rise = -140;

    /// <summary>Plays the toast over <paramref name="template"/>; its tweens belong to <paramref name="owner"/>.</summary>
    public static void Show(Label template, Particles? sparks, int rankGain, object owner, float fadeOutAt)
    {
        sparks?.Burst(24);
        var source = template.Node;
        var toast = new Node(source.Name + " toast", source.Parent)
        {
            AnchorMin = source.AnchorMin,
            AnchorMax = source.AnchorMax,
            Pivot = source.Pivot,
            Size = source.Size,
        };
        var at = source.WorldPosition;
        if (float.IsNaN(at.X) || float.IsNaN(at.Y))
        {
            MyDebug.LogError("[LeaderboardElement] Invalid toast target position: " + at + ". Using fallback.");
            at = source.Parent?.WorldPosition ?? Vector2.Zero;
        }
        toast.WorldPosition = at;
        var label = toast.Add<Label>();
        label.FontSize = template.FontSize;
        label.Weight = template.Weight;
        label.Align = template.Align;
        label.Color = template.Color;
        label.Outline = template.Outline;
        label.OutlineWidth = template.OutlineWidth;
        label.Text = Glintrow.UI.GameText.Figures(rankGain > 0 ? "+" + Glintrow.UI.GameText.Number(rankGain) : Glintrow.UI.GameText.Number(rankGain));
        toast.SetActive(true);
        toast.Scale = Vector2.Zero;
        toast.Alpha = 0;

        var top = new Vector2(toast.Position.X, Rise);
        Tween.Sequence()
            .Append(Tween.To(() => toast.Alpha, a => toast.Alpha = a, 1, 0.05f))
            .Join(Tween.To(() => toast.Scale, s => toast.Scale = s, Vector2.One, 0.2f).SetEase(Ease.OutBack))
            .Join(Tween.To(() => toast.Position, p => toast.Position = p, top, 0.45f).SetEase(Ease.InOutSine))
            .Insert(fadeOutAt, Tween.To(() => toast.Alpha, a => toast.Alpha = a, 0, 0.1f))
            .Insert(fadeOutAt, Tween.To(() => toast.Scale, s => toast.Scale = s, Vector2.Zero, 0.2f).SetEase(Ease.OutBack))
            .SetTarget(owner)
            .OnKill(() => Destroy(toast))
            .OnComplete(() => Destroy(toast));
    }

    static void Destroy(Node toast)
    {
        if (!toast.IsDestroyed) toast.Destroy();
    }
}
