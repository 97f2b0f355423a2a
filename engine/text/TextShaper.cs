using HarfBuzzSharp;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Engine.Text;

public enum FontWeight { Regular, Bold, Black }

/// <summary>The game's typefaces, registered by weight. The first registered is the fallback for every weight.</summary>
public static class Fonts
{
    static readonly Dictionary<FontWeight, Face> faces = [];

    // The blob and face are kept with the font: their memory must live as long as the font reads it.
    internal sealed class Face
    {
        readonly Blob blob;
        readonly HarfBuzzSharp.Face hbFace;

        public Face(SKTypeface typeface, Blob blob)
        {
            Typeface = typeface;
            this.blob = blob;
            hbFace = new HarfBuzzSharp.Face(blob, 0);
            HbFont = new HbFont(hbFace);
            HbFont.SetScale(hbFace.UnitsPerEm, hbFace.UnitsPerEm);
            HbFont.SetFunctionsOpenType();
            UnitsPerEm = typeface.UnitsPerEm;
        }

        public SKTypeface Typeface { get; }
        public HbFont HbFont { get; }
        public int UnitsPerEm { get; }
        public Blob Blob => blob;
    }

    /// <summary>A font read and made ready for drawing and shaping, to be registered later; made on any thread.</summary>
    public sealed class Loaded
    {
        internal Loaded(Face face) => Face = face;

        internal Face Face { get; }
    }

    /// <summary>Reads a font file's bytes: the slow part of registering it, safe on a worker thread.</summary>
    public static Loaded Load(byte[] data)
    {
        var typeface = SKTypeface.FromData(SKData.CreateCopy(data)) ?? throw new InvalidDataException("Unreadable font.");
        // HarfBuzz copies the bytes into memory of its own, freed with the blob. A callback of ours to free them
        // would stay registered with the native library for as long as the font lives, and with it this whole
        // engine, which then could never be unloaded.
        Blob blob;
        unsafe
        {
            fixed (byte* bytes = data) blob = new Blob((IntPtr)bytes, data.Length, MemoryMode.Duplicate);
        }
        return new Loaded(new Face(typeface, blob));
    }

    public static void Register(FontWeight weight, Loaded font) => faces[weight] = font.Face;

    public static void Register(FontWeight weight, byte[] data) => Register(weight, Load(data));

    internal static Face Get(FontWeight weight)
    {
        if (faces.TryGetValue(weight, out var f)) return f;
        if (faces.Count == 0)
        {
            var t = SKTypeface.Default;
            using var stream = t.OpenStream(out _);
            var bytes = new byte[stream.Length];
            stream.Read(bytes, bytes.Length);
            Register(weight, bytes);
            return faces[weight];
        }
        return faces.Values.First();
    }
}

/// <summary>
/// One shaped line: glyphs and their x positions, ready to draw, and its advance width. A value, not an object: a
/// label whose text changes on every frame shapes a line on every frame.
/// </summary>
public readonly struct ShapedLine : IDisposable
{
    internal ShapedLine(SKTextBlob? blob, float width)
    {
        Blob = blob;
        Width = width;
    }

    public SKTextBlob? Blob { get; }
    public float Width { get; }

    public void Dispose() => Blob?.Dispose();
}

/// <summary>
/// Shapes text left to right with kerning and mark placement, exactly in the order it is given: right-to-left
/// text arrives already joined and in display order, so nothing is reordered here.
/// </summary>
public static class TextShaper
{
    // Kept between calls, one of each for every thread that shapes: a label whose text changes on every frame (a
    // score counting up) shapes it on every frame. In the runtime's thread-local slots: plain thread-static fields
    // of an engine unloaded while its threads live on (the test rig unloads its copy after every game) came back
    // corrupt in the copy loaded next.
    static readonly ThreadLocal<HbBuffer?> buffer = new();
    static readonly ThreadLocal<SKFont?> shapingFont = new();
    static readonly ThreadLocal<SKTextBlobBuilder?> blobBuilder = new();
    // Asked once: each read of the default makes a new handle object.
    static readonly Language defaultLanguage = Language.Default;

    public static float Measure(string text, float size, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var face = Fonts.Get(weight);
        var b = Prepare(text, face);
        var positions = b.GetGlyphPositionSpan();
        long advance = 0;
        foreach (var p in positions) advance += p.XAdvance;
        return advance * size / face.UnitsPerEm;
    }

    public static ShapedLine Shape(string text, float size, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text)) return new ShapedLine(null, 0);
        var face = Fonts.Get(weight);
        var b = Prepare(text, face);
        var infos = b.GetGlyphInfoSpan();
        var positions = b.GetGlyphPositionSpan();
        var scale = size / face.UnitsPerEm;
        var font = shapingFont.Value ??= new SKFont { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };
        font.Typeface = face.Typeface;
        font.Size = size;
        // Building a blob leaves the builder empty for the next line.
        var builder = blobBuilder.Value ??= new SKTextBlobBuilder();
        var run = builder.AllocateRawPositionedRun(font, infos.Length);
        var glyphs = run.Glyphs;
        var points = run.Positions;
        float x = 0;
        for (var i = 0; i < infos.Length; i++)
        {
            glyphs[i] = (ushort)infos[i].Codepoint;
            points[i] = new SKPoint(x + positions[i].XOffset * scale, -positions[i].YOffset * scale);
            x += positions[i].XAdvance * scale;
        }
        return new ShapedLine(builder.Build(), x);
    }

    static HbBuffer Prepare(string text, Fonts.Face face)
    {
        var b = buffer.Value ??= new HbBuffer();
        b.ClearContents();
        b.AddUtf16(text);
        b.Direction = Direction.LeftToRight;
        b.Script = Script.Common;
        b.Language = defaultLanguage;
        face.HbFont.Shape(b);
        return b;
    }

    /// <summary>Ascent (positive, up) and descent (positive, down) of the font at <paramref name="size"/>.</summary>
    public static (float ascent, float descent) Metrics(float size, FontWeight weight = FontWeight.Regular)
    {
        var face = Fonts.Get(weight);
        if (!unitMetrics.TryGetValue(face, out var unit))
        {
            using var font = new SKFont(face.Typeface, 1000);
            var m = font.Metrics;
            unit = (-m.Ascent / 1000, m.Descent / 1000);
            unitMetrics[face] = unit;
        }
        return (unit.ascent * size, unit.descent * size);
    }

    static readonly Dictionary<Fonts.Face, (float ascent, float descent)> unitMetrics = [];
}
