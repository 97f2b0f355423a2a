/*
 * Builds the hidden image nodes for the rocket and hammer effects and works out where a swung
 * hammer's head lies. Both Create methods make a new node per call and return its image inactive,
 * so the caller has to activate, move and turn it. Their pictures come from lazy fields, whose
 * Draw methods record vector shapes on first use in y-down picture coordinates. The rocket node
 * also carries a streak and a RocketTrail as children, which move, turn and hide with it.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;
using SkiaSharp;

/// <summary>
/// The pictures of the board abilities, drawn in code in the theme's colours: the rocket with its flame and spark
/// trail, and the hammer. Each is built once and shared.
/// </summary>
public static class AbilityArt
{
    /// <summary>Where the hammer's head sits above the grip, as a share of the hammer's height.</summary>
    const float HeadHeight = 0.76f;

    /// <summary>
    /// The first read of Value records the picture, and later images get that same SKPicture, so
    /// disposing it through one image would break the others. Palette colours are read at that
    /// moment and stay baked in.
    /// </summary>
    static readonly Lazy<SKPicture> rocket = new(DrawRocket);
    static readonly Lazy<SKPicture> hammer = new(DrawHammer);
    static readonly Lazy<SKPicture> Streak = new(DrawStreak);

    /// <summary>A rocket that points left (rotate it for other headings), hidden until it flies.</summary>
    public static Image CreateRocket(Node parent)
    {
        var node = new Node("Rocket", parent);
        node.Anchor(new Vector2(0.5f));
        node.Size = new Vector2(188);
        var image = node.Add<Image>();
        image.Picture = rocket.Value;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var streakNode = new Node("Streak", node);
        // The pivot is the middle of the left edge, so the streak covers x = 60 to 480 from the
        // rocket's centre, behind a rocket that points left. The 200-wide picture fits the 188
        // square at scale 0.94, which puts the body's end at (160 - 100) * 0.94 = 56.4, just short
        // of the streak.
        streakNode.Anchor(new Vector2(0.5f), new Vector2(0, 0.5f));
        streakNode.Position = new Vector2(60, 0);
        // Matches the bounds recorded in DrawStreak; change both together or the taper is
        // stretched.
        streakNode.Size = new Vector2(420, 44);
        var streak = streakNode.Add<Image>();
        streak.Picture = Streak.Value;
        streak.RaycastTarget = false;
        var trailNode = new Node("Trail", node);
        trailNode.Anchor(new Vector2(0.5f), new Vector2(0.5f));
        trailNode.Position = new Vector2(70, 0);
        trailNode.Add<RocketTrail>();
        node.SetActive(false);
        return image;
    }

    /// <summary>A hammer whose pivot is the end of its grip, hidden until it swings.</summary>
    public static Image CreateHammer(Node parent)
    {
        var node = new Node("Hammer", parent);
        node.Anchor(new Vector2(0.5f), new Vector2(0.5f, 0));
        node.Size = new Vector2(280);
        var image = node.Add<Image>();
        image.Picture = hammer.Value;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        node.SetActive(false);
        return image;
    }

    /// <summary>The head's centre relative to the grip for a hammer of <paramref name="size"/> turned by <paramref name="degrees"/> (counter-clockwise).</summary>
    public static Vector2 HammerHeadOffset(Vector2 size, float degrees)
    {
        // Turns the upright vector (0, reach) about the grip, with y up. For a height of 280 the
        // reach is 212.8: 0 degrees gives (0, 212.8) and 90 degrees gives (-212.8, 0), so a
        // positive turn swings the head left. HeadHeight has to follow the head's place in
        // DrawHammer.
        var radians = degrees * MathF.PI / 180;
        var reach = HeadHeight * size.Y;
        return new Vector2(-MathF.Sin(radians) * reach, MathF.Cos(radians) * reach);
    }

    static SKPicture DrawRocket()
    {
        var bounds = new SKRect(0, 0, 200, 100);
        using var recorder = new SKPictureRecorder();
        var c = recorder.BeginRecording(bounds);
        using var paint = new SKPaint { IsAntialias = true };

        // Flame behind the tail.
        using (var flame = new SKPathBuilder())
        {
            flame.MoveTo(150, 34);
            flame.CubicTo(178, 30, 196, 44, 200, 50);
            flame.CubicTo(196, 56, 178, 70, 150, 66);
            flame.Close();
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(150, 50), new SKPoint(200, 50),
                [Palette.Gold, Palette.Accent, Palette.AccentDeep.WithAlpha(0)], SKShaderTileMode.Clamp);
            using (var shape = flame.Detach()) c.DrawPath(shape, paint);
        }

        // Fins.
        paint.Shader = null;
        paint.Color = Palette.AccentDeep;
        using (var fins = new SKPathBuilder())
        {
            // The two fins mirror each other about y = 50, the rocket's axis. Their inner edges
            // lie within the body's 26 to 74, so the body has to be drawn after them to hide the
            // joints.
            fins.MoveTo(112, 30);
            fins.LineTo(150, 8);
            fins.LineTo(156, 34);
            fins.Close();
            fins.MoveTo(112, 70);
            fins.LineTo(150, 92);
            fins.LineTo(156, 66);
            fins.Close();
            using (var shape = fins.Detach()) c.DrawPath(shape, paint);
        }

        // Body: lighter on top, a darker lip below.
        var body = new SKRoundRect(new SKRect(34, 26, 160, 74), 24);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 26), new SKPoint(0, 74),
            [SKColors.White, Palette.TextSoft, Palette.Disabled], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        c.DrawRoundRect(body, paint);

        // Nose cone.
        using (var nose = new SKPathBuilder())
        {
            // The cone's base at x = 58 is where the body's rounded left end stops (34 + radius
            // 24), so the cone covers that curve and meets the body at full height.
            nose.MoveTo(58, 26);
            nose.CubicTo(30, 26, 12, 40, 4, 50);
            nose.CubicTo(12, 60, 30, 74, 58, 74);
            nose.Close();
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 26), new SKPoint(0, 74),
                [Palette.Danger, Palette.Mix(Palette.Danger, Palette.SkyBottom, 0.35f)], SKShaderTileMode.Clamp);
            using (var shape = nose.Detach()) c.DrawPath(shape, paint);
        }

        // Stripe and window.
        paint.Shader = null;
        paint.Color = Palette.Danger;
        c.DrawRect(new SKRect(132, 26, 142, 74), paint);
        paint.Color = Palette.Well;
        c.DrawCircle(94, 50, 15, paint);
        // The gradient's centre sits up and left of the window's, which places the highlight
        // there. The window's far edge is about 17 from it, beyond the radius of 14, so Clamp
        // fills that rim with the last colour.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(90, 45), 14, [SKColors.White, Palette.Gem, Palette.GemDeep], SKShaderTileMode.Clamp);
        c.DrawCircle(94, 50, 11, paint);
        return recorder.EndRecording();
    }

    /// <summary>A glowing trail that thins and fades away from the rocket's tail.</summary>
    static SKPicture DrawStreak()
    {
        var bounds = new SKRect(0, 0, 420, 44);
        using var recorder = new SKPictureRecorder();
        var c = recorder.BeginRecording(bounds);
        using var paint = new SKPaint { IsAntialias = true };
        using var builder = new SKPathBuilder();
        builder.MoveTo(0, 4);
        builder.LineTo(420, 20);
        builder.LineTo(420, 24);
        builder.LineTo(0, 40);
        builder.Close();
        using var path = builder.Detach();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(420, 0),
            [Palette.Gold.WithAlpha(0xE0), Palette.Accent.WithAlpha(0x70), Palette.Accent.WithAlpha(0)], [0, 0.35f, 1], SKShaderTileMode.Clamp);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.DrawPath(path, paint);
        return recorder.EndRecording();
    }

    static SKPicture DrawHammer()
    {
        var bounds = new SKRect(0, 0, 100, 100);
        using var recorder = new SKPictureRecorder();
        var c = recorder.BeginRecording(bounds);
        using var paint = new SKPaint { IsAntialias = true };

        // Handle, with a grip band at its end.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(44, 0), new SKPoint(56, 0),
            [Palette.Accent, Palette.AccentDeep], SKShaderTileMode.Clamp);
        // Starts at y = 30, inside the head's 8 to 42, so the head drawn later covers the joint.
        c.DrawRoundRect(new SKRoundRect(new SKRect(44, 30, 56, 98), 6), paint);
        paint.Shader = null;
        paint.Color = Palette.PanelLow;
        c.DrawRoundRect(new SKRoundRect(new SKRect(42, 76, 58, 98), 6), paint);

        // Head: raised metal, lighter on top, with bright faces.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 42),
            [SKColors.White, Palette.TextSoft, Palette.Disabled], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRoundRect(new SKRect(12, 8, 88, 42), 9), paint);
        paint.Shader = null;
        paint.Color = Palette.Gold;
        c.DrawRoundRect(new SKRoundRect(new SKRect(8, 12, 18, 38), 4), paint);
        c.DrawRoundRect(new SKRoundRect(new SKRect(82, 12, 92, 38), 4), paint);
        return recorder.EndRecording();
    }
}

/// <summary>Sparks streaming from a flying rocket's tail.</summary>
public sealed class RocketTrail : Component
{
    const float Interval = 0.02f;
    Particles sparks = null!;
    float due;

    protected override void OnCreate()
    {
        sparks = Node.Add<Particles>();
        sparks.Speed = 520;
        sparks.Gravity = 0;
        sparks.Lifetime = 0.35f;
        sparks.SparkSize = 14;
        sparks.Palette = [Palette.Gold, Palette.Accent, SKColors.White];
    }

    /// <summary>
    /// Drops sparks left from an earlier flight, since the same rocket node can be shown again.
    /// </summary>
    protected override void OnEnable() => sparks.Clear();

    protected override void OnUpdate()
    {
        due -= Time.DeltaTime;
        if (due > 0) return;
        // Restarts the full interval instead of adding to the remainder, so a long frame gives one
        // burst and no catch-up. At 60 frames a second, 0.02 falls to about 0.003 and then below
        // zero, which makes a burst every second frame.
        due = Interval;
        sparks.Burst(4, spreadDegrees: 60, direction: 0);
    }
}
