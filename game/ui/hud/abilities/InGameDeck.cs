/*
 * Moves and scales the ability bar with two tween sequences, one for each direction, each tagged
 * with its own id so that the opposite call can stop it. The instant variants set the scale
 * directly and animate nothing.
 */
using System.Numerics;
using Engine;
using Engine.Scheduling;

/// <summary>The ability bar: it drops away while an ability waits for its target and comes back after.</summary>
public sealed class InGameDeck : Component
{
    public Node rectTransform => Node;
    readonly object showId = new(), hideId = new();

    public void Show()
    {
        Tweens.Kill(hideId);
        var y = rectTransform.Position.Y;
        Tween.Sequence().SetId(showId)
            .Append(SlideTweens.MoveY(rectTransform, 200, 0.2f))
            .Join(SlideTweens.Scale(rectTransform, 1, 0.1f).SetDelay(0.1f))
            .Join(SlideTweens.BackTo(rectTransform, y, 0.3f));
    }

    public void Hide()
    {
        Tweens.Kill(showId);
        rectTransform.Scale = Vector2.Zero;
        var y = rectTransform.Position.Y;
        Tween.Sequence().SetId(hideId)
            .Append(SlideTweens.MoveY(rectTransform, -200, 0.2f))
            .Join(SlideTweens.Scale(rectTransform, 0, 0.1f))
            .Join(SlideTweens.BackTo(rectTransform, y, 0.3f));
    }

    public void InstantShow()
    {
        Tweens.Kill(showId);
        rectTransform.Scale = Vector2.One;
    }

    public void InstantHide()
    {
        Tweens.Kill(hideId);
        rectTransform.Scale = Vector2.Zero;
    }

    /// <summary>
    /// Read from the scale, with no flag kept. Hide zeroes the scale at once, so this is false from
    /// that call on; after Show it turns true only once the scale tween passes 0.5.
    /// </summary>
    public bool IsShown => rectTransform.Scale.X > 0.5f;
}
