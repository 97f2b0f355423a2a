using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>
/// Lays out and draws the active scene, then the persistent scene above it. Sorted subtrees
/// (<see cref="Node.SortingOrder"/>) are drawn after everything else, lowest order first. Each drawn graphic is
/// remembered, in drawing order, for pointer hits. Nothing here allocates once the lists have grown.
/// </summary>
/// <remarks>
/// A frame first lists what it would paint: each graphic with its matrix, group alpha, clip and the pixels it
/// covers. On a canvas that keeps its pixels it then repaints only the pixels that changed: those of every graphic
/// that moved, faded, changed its look (<see cref="Graphic.Repaint"/>), came, went or has another graphic under it
/// than before, where it was and where it is; everything that overlaps them is painted again there, in order.
/// </remarks>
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
        public Vector2 ParentSize;
    }

    /// <summary>One graphic to paint this frame.</summary>
    struct Item
    {
        public Graphic Graphic;
        public Matrix3x2 Draw;
        public DrawContext Context;
        public SKRect Bounds, Clip;
        public bool Clipped;
    }

    static HitEntry[] hits = new HitEntry[256];
    static int lastHitCount;
    static int hitCount;
    static Item[] items = new Item[256];
    static int itemCount, lastItemCount;
    static Graphic[] painted = new Graphic[256];
    static int paintedCount;
    static readonly List<Deferred> deferred = [];
    static readonly Comparison<Deferred> byOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    static Matrix3x2 worldToScreen;
    static SKRect screen;

    // What the kept pixels show: painted on this canvas, at this size, over this colour, in this frame.
    static SKCanvas? keptOn;
    static Vector2 keptSize;
    static SKColor keptClear;
    static long frame;
    static bool repaintAll = true;
    static readonly SKRegion changed = new();

    /// <summary>Counts the frames painted; a graphic drawn twice in one frame is drawn the same way both times.</summary>
    public static long Frame => frame;

    /// <summary>How many frames were laid out or painted: a still screen has none.</summary>
    public static long FramesDrawn { get; private set; }

    /// <summary>The pixels the last painted frame changed (all of them on a canvas that does not keep its pixels).</summary>
    public static SKRectI ChangedArea { get; private set; }

    public static SKColor ClearColor { get; set; } = new(12, 10, 38);

    /// <summary>
    /// Bounds the drawing library's own cache of decoded pictures, their smaller copies and blurred masks, which a
    /// host calls before its first frame. At the library's default it fills over a long session towards 32 MB, a
    /// little with every pop-up of a new size; what it lets go is made again when it is next drawn.
    /// </summary>
    public static void BoundLibraryCache() => SKGraphics.SetResourceCacheTotalByteLimit(LibraryCacheBytes);

    const long LibraryCacheBytes = 8 << 20;

    /// <summary>Makes the next frame paint every pixel, for a canvas whose pixels were lost.</summary>
    public static void RepaintAll() => repaintAll = true;

    /// <summary>
    /// Lays out and records hits; paints into <paramref name="target"/> when one is given: only what changed when it
    /// still holds the last frame painted here (<paramref name="keepsPixels"/>), else everything. Whether any pixel
    /// was painted.
    /// </summary>
    public static bool Render(SKCanvas? target, bool keepsPixels = true)
    {
        SceneManager.FitToCanvas();
        worldToScreen = Matrix3x2.CreateScale(Display.Scale, -Display.Scale) * Matrix3x2.CreateTranslation(0, Display.PixelSize.Y);
        hitCount = 0;
        itemCount = 0;
        deferred.Clear();
        screen = new SKRect(0, 0, Display.PixelSize.X, Display.PixelSize.Y);
        if (SceneManager.ActiveScene is { } scene) Visit(scene.Root, Matrix3x2.Identity, Vector2.Zero, 1, true, screen, false, root: true);
        Visit(SceneManager.Persistent.Root, Matrix3x2.Identity, Vector2.Zero, 1, true, screen, false, root: true);
        // Sorted subtrees, lowest order first; one nested in another is deferred again and sorted in.
        while (deferred.Count > 0)
        {
            deferred.Sort(byOrder);
            var d = deferred[0];
            deferred.RemoveAt(0);
            Visit(d.Node, d.ParentWorld, d.ParentSize, d.ParentAlpha, d.ParentBlocks, screen, false, root: true);
        }
        // Entries past this frame's count would keep graphics (and a scene that is gone) alive.
        if (hitCount < lastHitCount) Array.Clear(hits, hitCount, lastHitCount - hitCount);
        lastHitCount = hitCount;
        Display.ClearDirty();

        var paintedAny = false;
        if (target == null) repaintAll = true;
        else
        {
            var all = repaintAll || !keepsPixels || target != keptOn || Display.PixelSize != keptSize || ClearColor != keptClear;
            frame++;
            FindChanges(all);
            paintedAny = !changed.IsEmpty;
            if (paintedAny) Paint(target, changed, all);
            ChangedArea = changed.Bounds;
            keptOn = target;
            keptSize = Display.PixelSize;
            keptClear = ClearColor;
            repaintAll = false;
        }
        if (itemCount < lastItemCount) Array.Clear(items, itemCount, lastItemCount - itemCount);
        lastItemCount = itemCount;
        if (target == null || paintedAny) FramesDrawn++;
        return paintedAny;
    }

    /// <summary>
    /// Compares each listed graphic with what was painted of it last frame and gathers into <see cref="changed"/> the
    /// pixels to paint again (the whole screen when <paramref name="all"/>); then remembers this frame's.
    /// </summary>
    static void FindChanges(bool all)
    {
        changed.SetEmpty();
        if (all) changed.SetRect(Pixels(screen));
        var lastFrame = frame - 1;
        Graphic? below = null;
        for (var i = 0; i < itemCount; i++)
        {
            ref var item = ref items[i];
            ref var was = ref item.Graphic.Painted;
            var version = item.Graphic.LookVersion;
            if (!all && !(was.Frame == lastFrame && was.Draw == item.Draw && was.Context.SameAs(item.Context) && was.Bounds == item.Bounds
                && was.Clip == item.Clip && was.Version == version && ReferenceEquals(was.Below, below)))
            {
                if (was.Frame == lastFrame) Add(was.Bounds);
                Add(item.Bounds);
            }
            was = new PaintRecord { Frame = frame, Draw = item.Draw, Context = item.Context, Bounds = item.Bounds, Clip = item.Clip, Version = version, Below = below };
            below = item.Graphic;
        }
        // Graphics painted last frame and not in this one: hidden, faded out, destroyed, or gone with their scene.
        for (var i = 0; i < paintedCount; i++)
        {
            ref var was = ref painted[i].Painted;
            if (was.Frame != lastFrame) continue;
            if (!all) Add(was.Bounds);
            was = default;
        }
        if (painted.Length < itemCount) painted = new Graphic[items.Length];
        for (var i = 0; i < itemCount; i++) painted[i] = items[i].Graphic;
        if (itemCount < paintedCount) Array.Clear(painted, itemCount, paintedCount - itemCount);
        paintedCount = itemCount;
    }

    static void Add(SKRect r)
    {
        if (!r.IsEmpty) changed.Op(Pixels(r, Margin), SKRegionOperation.Union);
    }

    // Anti-aliasing softens an edge into the next pixel, and kept pixels are copied onto the nearest whole pixel
    // from images a pixel wider than their area: what a graphic paints stays within this many pixels of its bounds.
    const int Margin = 2;

    // The whole pixels a rectangle touches, and as many more all round as the margin.
    static SKRectI Pixels(SKRect r, int margin = 0) =>
        new((int)MathF.Floor(r.Left) - margin, (int)MathF.Floor(r.Top) - margin, (int)MathF.Ceiling(r.Right) + margin, (int)MathF.Ceiling(r.Bottom) + margin);

    static void Paint(SKCanvas canvas, SKRegion area, bool all)
    {
        canvas.ResetMatrix();
        canvas.Save();
        var box = all ? Pixels(screen) : area.Bounds;
        if (!all) canvas.ClipRegion(area);
        // Under a first graphic that covers all of it opaquely (the sky), the background colour would never show.
        if (!(itemCount > 0 && !items[0].Clipped && Covers(items[0].Bounds, box) && items[0].Graphic.PaintsOpaque(items[0].Context)))
            canvas.Clear(ClearColor);
        for (var i = 0; i < itemCount; i++)
        {
            ref var item = ref items[i];
            if (item.Bounds.IsEmpty) continue;
            if (!all)
            {
                var pixels = Pixels(item.Bounds, Margin);
                // The box answers most graphics without asking the region.
                if (!Overlaps(pixels, box) || !area.Intersects(pixels)) continue;
            }
            if (item.Clipped)
            {
                canvas.Save();
                canvas.ClipRect(item.Clip);
            }
            canvas.SetMatrix(ToSk(item.Draw));
            try { item.Graphic.Draw(canvas, item.Context); }
            catch (Exception e) { Log.Exception(e, item.Graphic); }
            canvas.ResetMatrix();
            if (item.Clipped) canvas.Restore();
        }
        canvas.Restore();
    }

    /// <summary>Paints every graphic of the last frame onto <paramref name="canvas"/>, as a frame that changed everywhere would.</summary>
    internal static void PaintEverything(SKCanvas canvas) => Paint(canvas, changed, all: true);

    /// <summary>The graphics of the last frame that paint over a pixel (x right, y down), lowest first, by node path.</summary>
    internal static IEnumerable<string> GraphicsAt(int x, int y)
    {
        for (var i = 0; i < itemCount; i++)
            if (Pixels(items[i].Bounds, Margin).Contains(x, y)) yield return items[i].Graphic.GetType().Name + " on " + PathOf(items[i].Graphic.Node);
    }

    static string PathOf(Node node) => node.Parent == null ? node.Name : PathOf(node.Parent) + "/" + node.Name;

    static int sequence;

    static void Visit(Node node, Matrix3x2 parentWorld, Vector2 parentSize, float parentAlpha, bool parentBlocks, SKRect clip, bool clipped, bool root)
    {
        if (!node.ActiveInHierarchy) return;
        if (!root && node.SortingOrder is { } order)
        {
            deferred.Add(new Deferred { Order = order, Sequence = sequence++, Node = node, ParentWorld = parentWorld, ParentAlpha = parentAlpha, ParentBlocks = parentBlocks, ParentSize = parentSize });
            return;
        }
        foreach (var c in node.Components)
            if (c is LayoutGroup { IsActiveAndEnabled: true } g) g.Arrange();

        var alpha = parentAlpha * node.Alpha;
        if (alpha <= 0.001f) return;
        var world = node.LocalMatrixWithin(parentSize) * parentWorld;
        var size = node.RectSizeWithin(parentSize);
        var rect = new Rect(-node.Pivot.X * size.X, -node.Pivot.Y * size.Y, size.X, size.Y);
        var toScreen = world * worldToScreen;
        var blocks = parentBlocks && node.BlocksRaycasts;

        if (rect.Width > 0 && rect.Height > 0 && !Intersects(ScreenBounds(rect, toScreen), clip) && node.Parent?.ClipChildren == true) return;

        var drawLocal = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(rect.X, rect.Top);
        var draw = drawLocal * toScreen;
        var ppu = new Vector2(draw.M11, draw.M12).Length();

        foreach (var c in node.Components)
        {
            if (c is not Graphic { IsActiveAndEnabled: true } g) continue;
            List(g, draw, new DrawContext(rect.Width, rect.Height, alpha, ppu), clip, clipped);
            if (g.RaycastTarget) AddHit(g, world, clip, blocks);
        }

        var childClip = clip;
        var childClipped = clipped;
        if (node.ClipChildren)
        {
            // Clips are kept as screen rectangles: exact for the unrotated panels and lists that clip.
            childClip = Intersect(clip, ScreenBounds(rect, toScreen));
            childClipped = true;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], world, size, alpha, blocks, childClip, childClipped, root: false);
    }

    static void List(Graphic g, Matrix3x2 draw, DrawContext context, SKRect clip, bool clipped)
    {
        SKRect bounds;
        try { bounds = ScreenBounds(g.PaintBounds(context), draw); }
        catch (Exception e)
        {
            Log.Exception(e, g);
            bounds = screen;
        }
        // A graphic wholly inside its clip is painted without it: a clip on a canvas already clipped to what changed costs.
        clipped &= !Contains(clip, bounds);
        bounds = Intersect(bounds, clipped ? clip : screen);
        if (bounds.Width <= 0 || bounds.Height <= 0) bounds = SKRect.Empty;
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new Item { Graphic = g, Draw = draw, Context = context, Bounds = bounds, Clip = clip, Clipped = clipped };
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

    static bool Overlaps(SKRectI a, SKRectI b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    static bool Covers(SKRect r, SKRectI pixels) =>
        r.Left <= pixels.Left && r.Top <= pixels.Top && r.Right >= pixels.Right && r.Bottom >= pixels.Bottom;

    static bool Contains(SKRect outer, SKRect inner) =>
        inner.Left >= outer.Left && inner.Top >= outer.Top && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    static SKRect ScreenBounds(SKRect r, Matrix3x2 toScreen) => ScreenBounds(new Rect(r.Left, r.Top, r.Width, r.Height), toScreen);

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

/// <summary>What the renderer last painted of a graphic: where, how, and over which other graphic.</summary>
struct PaintRecord
{
    public long Frame;
    public Matrix3x2 Draw;
    public DrawContext Context;
    public SKRect Bounds, Clip;
    public long Version;
    public Graphic? Below;
}
