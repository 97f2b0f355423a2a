using System.Numerics;
using Engine.Scheduling;
using SkiaSharp;

namespace Engine.Device;

/// <summary>
/// Runs the game without a window: a manual clock and a manual pointer, drawing into an off-screen surface that
/// can be saved as PNG. Tests and tools drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    SKSurface surface;

    // The context the host's thread had before the host made it the main thread, given back when the host is disposed:
    // waits after that must not resume on a frame loop that no longer runs.
    readonly SynchronizationContext? replaced;

    public HeadlessHost(int width = 540, int height = 960, double frameRate = 60)
    {
        FrameTime = 1 / frameRate;
        Renderer.BoundLibraryCache();
        surface = CreateSurface(width, height);
        Display.SetPixelSize(width, height);
        replaced = SynchronizationContext.Current;
        MainThread.Install();
    }

    /// <summary>Seconds per frame.</summary>
    public double FrameTime { get; set; }

    /// <summary>
    /// While an exchange with a server runs (<see cref="Network.WebRequest.Exchanges"/>), no frame starts sooner after
    /// the last one than its own length of real time. Headless frames outrun the wall clock, and the game times its
    /// waits for an answer in frame time, so without this a slow answer would be given up sooner than on a device.
    /// </summary>
    public bool KeepsPaceWithExchanges { get; set; }

    long lastFrame;

    /// <summary>When false, frames are laid out (for hits) but not painted, which is faster.</summary>
    public bool Paint { get; set; } = true;

    /// <summary>
    /// After every frame that repainted only what changed, paints the whole frame again apart and throws where the two
    /// differ: a graphic changed without repainting, or painted outside its bounds.
    /// </summary>
    public bool CheckRepaints { get; set; } = CheckRepaintsByDefault;

    /// <summary>What <see cref="CheckRepaints"/> starts as in every new host: a test run checks every frame it paints.</summary>
    public static bool CheckRepaintsByDefault { get; set; }

    SKSurface? check;

    static SKSurface CreateSurface(int w, int h) =>
        SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));

    public void Resize(int width, int height)
    {
        surface.Dispose();
        surface = CreateSurface(width, height);
        check?.Dispose();
        check = null;
        Display.SetPixelSize(width, height);
    }

    /// <summary>Runs one frame, drawing it if anything changed.</summary>
    public void Step(double? seconds = null)
    {
        var length = seconds ?? FrameTime;
        if (KeepsPaceWithExchanges && Network.WebRequest.Exchanges > 0)
        {
            var early = length - System.Diagnostics.Stopwatch.GetElapsedTime(lastFrame).TotalSeconds;
            if (early > 0) Thread.Sleep(TimeSpan.FromSeconds(early));
        }
        lastFrame = System.Diagnostics.Stopwatch.GetTimestamp();
        Loop.Tick(length);
        if (Display.IsDirty) Draw(Paint);
    }

    void Draw(bool paint)
    {
        if (!paint)
        {
            Renderer.Render(null);
            return;
        }
        var changed = Renderer.Render(surface.Canvas);
        if (changed && CheckRepaints) CompareWithWholeFrame();
    }

    void CompareWithWholeFrame()
    {
        check ??= CreateSurface(surface.Canvas.DeviceClipBounds.Width, surface.Canvas.DeviceClipBounds.Height);
        Renderer.PaintEverything(check.Canvas);
        using var kept = surface.PeekPixels();
        using var whole = check.PeekPixels();
        var a = kept.GetPixelSpan<uint>();
        var b = whole.GetPixelSpan<uint>();
        var at = FirstDifference(a, b);
        if (at < 0) return;
        var (x, y) = (at % kept.Width, at / kept.Width);
        throw new InvalidOperationException(
            $"The repainted frame differs from a whole one at ({x}, {y}): #{a[at]:X8} kept, #{b[at]:X8} painted anew; last changed {Renderer.ChangedArea}; painting there: {string.Join(", ", Renderer.GraphicsAt(x, y))}");
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Steps(Math.Max(frames, 1));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ----- the manual pointer (screen pixels, y up) -----

    public void PointerDown(Vector2 screen) => Pointer.Enqueue(new PointerSample(PointerPhase.Down, screen));
    public void PointerMove(Vector2 screen) => Pointer.Enqueue(new PointerSample(PointerPhase.Move, screen));
    public void PointerUp(Vector2 screen) => Pointer.Enqueue(new PointerSample(PointerPhase.Up, screen));
    public void Wheel(Vector2 screen, float amount) => Pointer.Enqueue(new PointerSample(PointerPhase.Wheel, screen, amount));

    /// <summary>Presses and releases at a point, a frame apart.</summary>
    public void Click(Vector2 screen)
    {
        PointerMove(screen);
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Drags through the points, moving in small steps between them so that nothing in between is skipped.</summary>
    public void Drag(params Vector2[] points)
    {
        if (points.Length == 0) return;
        PointerMove(points[0]);
        PointerDown(points[0]);
        Step();
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 12));
            for (var s = 1; s <= steps; s++) PointerMove(Vector2.Lerp(a, b, s / (float)steps));
            Step();
        }
        PointerUp(points[^1]);
        Step();
    }

    /// <summary>The screen position of the centre of a node, as laid out in the last frame.</summary>
    public static Vector2 CenterOf(Node node)
    {
        var r = node.LocalRect;
        return Renderer.ToScreen(node, r.Center);
    }

    public void SavePng(string path)
    {
        Draw(paint: true);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data.ToArray());
    }

    // Skia anti-aliases an edge that crosses the edge of a clip a little differently in the pixels next to it, so a
    // repainted frame's seams may stray from a whole frame's, a few pixels at a time, and keep straying until painted
    // over. A graphic left stale, or one that paints beyond its bounds, leaves more.
    static int FirstDifference(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b)
    {
        const int Stray = 40, SeamPixels = 16;
        var first = -1;
        var count = 0;
        for (var at = a.CommonPrefixLength(b); at < a.Length; at++)
        {
            var (p, q) = (a[at], b[at]);
            for (var shift = 0; shift < 32; shift += 8)
            {
                if (Math.Abs((int)((p >> shift) & 0xFF) - (int)((q >> shift) & 0xFF)) <= Stray) continue;
                if (first < 0) first = at;
                count++;
                break;
            }
        }
        return count > SeamPixels ? first : -1;
    }

    public void Dispose()
    {
        surface.Dispose();
        check?.Dispose();
        if (SynchronizationContext.Current == MainThread.Context) SynchronizationContext.SetSynchronizationContext(replaced);
    }

    /// <summary>A copy of the last drawn frame (x right, y down), for reading many pixels at once.</summary>
    public SKBitmap Frame()
    {
        using var image = surface.Snapshot();
        return SKBitmap.FromImage(image);
    }

    /// <summary>The colour of one pixel of the last drawn frame (x right, y down).</summary>
    public SKColor PixelAt(int x, int y)
    {
        using var image = surface.Snapshot();
        using var bmp = SKBitmap.FromImage(image);
        return bmp.GetPixel(x, y);
    }
}
