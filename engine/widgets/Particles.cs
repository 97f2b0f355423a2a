/*
 * Simulates and paints a pool of sparks held in one array shared by all steps. Burst appends
 * sparks, OnUpdate ages and moves them and drops the expired ones, and PaintBounds and Draw read
 * whatever is left. Positions are kept relative to the pivot with y up, and turned into canvas
 * coordinates only when painting. Burst and OnUpdate request the repaints.
 */
using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>
/// Short bursts of sparks drawn around the node's pivot: each flies out, slows, falls and fades. The system runs
/// only while sparks are alive.
/// </summary>
public sealed class Particles : Graphic
{
    struct Spark
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Spin, Angle;
        public SKColor Color;
    }

    /// <summary>
    /// Only the first count entries are live; their order changes as sparks die, so an index does
    /// not identify a spark between updates.
    /// </summary>
    Spark[] sparks = new Spark[64];
    int count;
    readonly SKPaint paint = new() { IsAntialias = true };
    readonly SKPath star = BuildStar();

    public float Speed { get; set; } = 900;
    public float Gravity { get; set; } = -1400;
    public float Lifetime { get; set; } = 0.6f;
    public float SparkSize { get; set; } = 18;
    public bool Stars { get; set; } = true;
    public SKColor[] Palette { get; set; } = [SKColors.White];

    public Particles()
    {
        RaycastTarget = false;
    }

    static SKPath BuildStar()
    {
        using var b = new SKPathBuilder();
        for (var i = 0; i < 8; i++)
        {
            // Radii alternate between 1 and 0.42 every 45 degrees, giving four points; the first,
            // at -90 degrees, is up on a y-down canvas.
            var r = i % 2 == 0 ? 1f : 0.42f;
            var a = MathF.PI / 4 * i - MathF.PI / 2;
            var p = new SKPoint(MathF.Cos(a) * r, MathF.Sin(a) * r);
            if (i == 0) b.MoveTo(p); else b.LineTo(p);
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>Throws <paramref name="n"/> sparks from the pivot, in a cone around <paramref name="direction"/> degrees (360 for all round).</summary>
    public void Burst(int n, float spreadDegrees = 360, float direction = 90)
    {
        for (var i = 0; i < n; i++)
        {
            if (count == sparks.Length) Array.Resize(ref sparks, sparks.Length * 2);
            // With Rng.Value running from 0 to 1, a direction of 90 and a spread of 60 give angles
            // from 60 to 120 degrees.
            var a = (direction + (Rng.Value - 0.5f) * spreadDegrees) * MathF.PI / 180;
            var speed = Speed * (0.45f + 0.55f * Rng.Value);
            sparks[count++] = new Spark
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
                Life = Lifetime * (0.7f + 0.3f * Rng.Value),
                Size = SparkSize * (0.6f + 0.6f * Rng.Value),
                Spin = (Rng.Value - 0.5f) * 720,
                Color = Palette[Rng.Range(0, Palette.Length)],
            };
        }
        Repaint();
    }

    public void Clear() => count = 0;

    protected override void OnUpdate()
    {
        if (count == 0) return;
        var dt = Time.DeltaTime;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var s = ref sparks[i];
            s.Age += dt;
            // The last live spark fills the gap. Walking backwards means that one was already
            // updated this frame, so none is skipped or moved twice.
            if (s.Age >= s.Life) { sparks[i] = sparks[--count]; continue; }
            // Raising to the power of dt makes drag independent of frame rate: 8% of the velocity
            // is left after one second, however it is divided.
            s.Velocity *= MathF.Pow(0.08f, dt);
            s.Velocity.Y += Gravity * dt;
            s.Position += s.Velocity * dt;
            s.Angle += s.Spin * dt;
        }
        // Also reached when the last spark has just died, so its final image is cleared.
        Repaint();
    }

    protected internal override SKRect PaintBounds(in DrawContext ctx)
    {
        if (count == 0) return SKRect.Empty;
        var r = Node.LocalRect;
        var bounds = SKRect.Empty;
        for (var i = 0; i < count; i++)
        {
            ref var s = ref sparks[i];
            var x = s.Position.X - r.X;
            var y = r.Top - s.Position.Y;
            // Size is twice the largest radius drawn, which leaves room for antialiased edges.
            var spark = new SKRect(x - s.Size, y - s.Size, x + s.Size, y + s.Size);
            if (i == 0) bounds = spark;
            else bounds.Union(spark);
        }
        return bounds;
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        if (count == 0) return;
        var r = Node.LocalRect;
        for (var i = 0; i < count; i++)
        {
            ref var s = ref sparks[i];
            var t = s.Age / s.Life;
            // Fades slowly at first: halfway through its life a spark keeps 75% of its alpha.
            paint.Color = ctx.Apply(s.Color.WithAlpha((byte)(s.Color.Alpha * (1 - t * t))));
            var x = s.Position.X - r.X;
            var y = r.Top - s.Position.Y;
            var size = s.Size * (1 - 0.5f * t);
            if (!Stars) { canvas.DrawCircle(x, y, size / 2, paint); continue; }
            canvas.Save();
            canvas.Translate(x, y);
            canvas.RotateDegrees(s.Angle);
            // The star has radius 1, so this gives it the same radius as the circle above.
            canvas.Scale(size / 2);
            canvas.DrawPath(star, paint);
            canvas.Restore();
        }
    }

    protected override void OnDestroy()
    {
        paint.Dispose();
        star.Dispose();
    }
}
