using System.Numerics;
using Engine;

/// <summary>The moves of the ability bar and its guides: a hop up or down and back, and a scale in or out.</summary>
static class SlideTweens
{
    public static Tween MoveY(Node node, float by, float seconds) =>
        Tween.To(() => node.Position, p => node.Position = p, new Vector2(0, by), seconds).SetRelative();

    public static Tween BackTo(Node node, float y, float seconds) =>
        Tween.To(() => node.Position, p => node.Position = p, new Vector2(node.Position.X, y), seconds);

    public static Tween Scale(Node node, float scale, float seconds) =>
        Tween.To(() => node.Scale, v => node.Scale = v, new Vector2(scale), seconds).SetEase(Ease.Linear);
}
