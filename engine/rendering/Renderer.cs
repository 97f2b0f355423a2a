using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>
/// Lays out and draws the active scene, then the persistent scene above it. Sorted subtrees
/// (<see cref="Node.SortingOrder"/>) are drawn after everything else, lowest order first. Each drawn graphic is
/// remembered, in drawing order, for pointer hits. Nothing here allocates once the lists have grown.
/// </summary>
public static class Renderer
{
    struct HitEntry
    {
        public Graphic Graphic;
        public Matrix3x2 WorldToLocal;
        public SKRect Clip;
        public bool Blocks;
    }

    struct Deferred
    {
        public int Order;
        public int Sequence;
        public Node Node;
        public Matrix3x2 ParentWorld;
        public float ParentAlpha;
        public bool ParentBlocks;
    }

    static HitEntry[] hits = new HitEntry[256];
    static int lastHitCount;
    static int hitCount;
    static readonly List<Deferred> deferred = [];
    static readonly Comparison<Deferred> byOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    static SKCanvas? canvas;
    static Matrix3x2 worldToScreen;

    /// <summary>How many frames were actually drawn: a still screen draws none.</summary>
    public static long FramesDrawn { get; private set; }

    public static SKColor ClearColor { get; set; } = new(12, 10, 38);

    /// <summary>Lays out and records hits; draws into <paramref name="target"/> when one is given.</summary>
    public static void Render(SKCanvas? target)
    {
        canvas = target;
        SceneManager.FitToCanvas();
        worldToScreen = Matrix3x2.CreateScale(Display.Scale, -Display.Scale) * Matrix3x2.CreateTranslation(0, Display.PixelSize.Y);
        hitCount = 0;
        deferred.Clear();
        if (canvas != null)
        {
            canvas.ResetMatrix();
            canvas.Clear(ClearColor);
        }
        var screen = new SKRect(0, 0, Display.PixelSize.X, Display.PixelSize.Y);
        if (SceneManager.ActiveScene is { } scene) Visit(scene.Root, Matrix3x2.Identity, 1, true, screen, root: true);
        var persistentRoot = SceneManager.Persistent.Root;
        Visit(persistentRoot, Matrix3x2.Identity, 1, true, screen, root: true);
        // Sorted subtrees, lowest order first; one nested in another is deferred again and sorted in.
        while (deferred.Count > 0)
        {
            deferred.Sort(byOrder);
            var d = deferred[0];
            deferred.RemoveAt(0);
            Visit(d.Node, d.ParentWorld, d.ParentAlpha, d.ParentBlocks, screen, root: true);
        }
        canvas?.ResetMatrix();
        canvas = null;
        // Entries past this frame's count would keep graphics (and a scene that is gone) alive.
        if (hitCount < lastHitCount) Array.Clear(hits, hitCount, lastHitCount - hitCount);
        lastHitCount = hitCount;
        Display.ClearDirty();
        FramesDrawn++;
    }

    static int sequence;

    static void Visit(Node node, Matrix3x2 parentWorld, float parentAlpha, bool parentBlocks, SKRect clip, bool root)
    {
        if (!node.ActiveInHierarchy) return;
        if (!root && node.SortingOrder is { } order)
        {
            deferred.Add(new Deferred { Order = order, Sequence = sequence++, Node = node, ParentWorld = parentWorld, ParentAlpha = parentAlpha, ParentBlocks = parentBlocks });
            return;
        }
        foreach (var c in node.Components)
            if (c is LayoutGroup { IsActiveAndEnabled: true } g) g.Arrange();

        var alpha = parentAlpha * node.Alpha;
        if (alpha <= 0.001f) return;
        var world = node.LocalMatrix * parentWorld;
        var rect = node.LocalRect;
        var toScreen = world * worldToScreen;
        var blocks = parentBlocks && node.BlocksRaycasts;

        if (rect.Width > 0 && rect.Height > 0 && !Intersects(ScreenBounds(rect, toScreen), clip) && node.Parent?.ClipChildren == true) return;

        var drawLocal = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(rect.X, rect.Top);
        var draw = drawLocal * toScreen;
        var ppu = new Vector2(draw.M11, draw.M12).Length();

        foreach (var c in node.Components)
        {
            if (c is not Graphic { IsActiveAndEnabled: true } g) continue;
            if (canvas != null)
            {
                canvas.SetMatrix(ToSk(draw));
                try { g.Draw(canvas, new DrawContext(rect.Width, rect.Height, alpha, ppu)); }
                catch (Exception e) { Log.Exception(e, g); }
            }
            if (g.RaycastTarget) AddHit(g, world, clip, blocks);
        }

        var childClip = clip;
        var clipped = node.ClipChildren;
        if (clipped)
        {
            childClip = Intersect(clip, ScreenBounds(rect, toScreen));
            if (canvas != null)
            {
                canvas.Save();
                canvas.SetMatrix(ToSk(draw));
                canvas.ClipRect(new SKRect(0, 0, rect.Width, rect.Height));
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], world, alpha, blocks, childClip, root: false);
        if (clipped) canvas?.Restore();
    }

    static void AddHit(Graphic g, Matrix3x2 world, SKRect clip, bool blocks)
    {
        if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
        Matrix3x2.Invert(world, out var inv);
        hits[hitCount++] = new HitEntry { Graphic = g, WorldToLocal = inv, Clip = clip, Blocks = blocks };
    }

    static SKRect ScreenBounds(Rect r, Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), toScreen);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), toScreen);
        var c = Vector2.Transform(new Vector2(r.X, r.Top), toScreen);
        var d = Vector2.Transform(new Vector2(r.Right, r.Top), toScreen);
        return new SKRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    static bool Intersects(SKRect a, SKRect b) => a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;

    static SKRect Intersect(SKRect a, SKRect b) =>
        new(MathF.Max(a.Left, b.Left), MathF.Max(a.Top, b.Top), MathF.Min(a.Right, b.Right), MathF.Min(a.Bottom, b.Bottom));

    static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    /// <summary>
    /// Every graphic under the screen point <paramref name="screenPoint"/> (pixels from the bottom-left corner, y up),
    /// topmost first, as drawn in the last frame. Graphics under a group that does not block raycasts are left out.
    /// </summary>
    public static void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        var screen = new Vector2(screenPoint.X, Display.PixelSize.Y - screenPoint.Y);
        var world = Vector2.Transform(screen, Invert(worldToScreen));
        for (var i = hitCount - 1; i >= 0; i--)
        {
            ref var h = ref hits[i];
            if (!h.Blocks || h.Graphic.IsDestroyed || !h.Graphic.IsActiveAndEnabled) continue;
            if (screen.X < h.Clip.Left || screen.X > h.Clip.Right || screen.Y < h.Clip.Top || screen.Y > h.Clip.Bottom) continue;
            var local = Vector2.Transform(world, h.WorldToLocal);
            if (h.Graphic.HitTest(local)) results.Add(h.Graphic);
        }
    }

    static Matrix3x2 Invert(Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>The screen position (pixels, y up) of a node's local point.</summary>
    public static Vector2 ToScreen(Node node, Vector2 local) => Vector2.Transform(local, node.WorldMatrix) * Display.Scale;

    /// <summary>The world position (canvas units) of a screen point (pixels, y up).</summary>
    public static Vector2 ScreenToWorld(Vector2 screen) => screen / Display.Scale;
}
