using System.Numerics;
using Engine;
using Glintrow.UI;
using SkiaSharp;

/// <summary>
/// Fires the confetti cannons when a new greatest block from level 10 on is announced and when a bonus level is won.
/// </summary>
public sealed class ConfettiManager : Component
{
    const int PiecesPerCannon = 90;

    public List<Particles> confettiCannonParticleSystems = [];

    protected override void OnCreate()
    {
        if (confettiCannonParticleSystems.Count == 0) BuildCannons();
    }

    protected override void OnEnable()
    {
        PlayerMatchProgressRecorder.onGreatestBlockChanged -= PlayConfettiCannon;
        PlayerMatchProgressRecorder.onGreatestBlockChanged += PlayConfettiCannon;
    }

    protected override void OnDisable() => PlayerMatchProgressRecorder.onGreatestBlockChanged -= PlayConfettiCannon;

    public void PlayConfettiCannon()
    {
        foreach (var cannon in confettiCannonParticleSystems)
        {
            if (cannon.Exists()) cannon.Burst(PiecesPerCannon, spreadDegrees: 34, direction: AimOf(cannon.Node));
        }
    }

    /// <summary>Up and towards the middle: a cannon on the left shoots up-right, one on the right up-left.</summary>
    static float AimOf(Node cannon) => cannon.AnchorMin.X < 0.5f ? 62 : cannon.AnchorMin.X > 0.5f ? 118 : 90;

    /// <summary>A new greatest block was announced; the level does not matter.</summary>
    public void PlayConfettiCannon(long level) => PlayConfettiCannon();

    /// <summary>A bonus level was won; the prize does not matter.</summary>
    public void PlayConfettiCannon(int prize) => PlayConfettiCannon();

    /// <summary>Two cannons in the bottom corners of this node, aimed up and inwards, shooting the blocks' colours.</summary>
    void BuildCannons()
    {
        SKColor[] colours = [.. Palette.Blocks, Palette.Gold, SKColors.White];
        foreach (var anchor in new[] { new Vector2(0.04f, 0), new Vector2(0.96f, 0) })
        {
            var node = new Node("Cannon", Node) { SortingOrder = 180 };
            node.Anchor(anchor, new Vector2(0.5f));
            var p = node.Add<Particles>();
            p.Speed = 5200;
            p.Gravity = -1100;
            p.Lifetime = 2.6f;
            p.SparkSize = 26;
            p.Stars = false;
            p.Palette = colours;
            confettiCannonParticleSystems.Add(p);
        }
    }
}
