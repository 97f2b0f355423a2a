using System.Text;
using SkiaSharp;
using Svg.Skia;

namespace Glintrow.UI;

/// <summary>
/// The pictures made from SVG text (icons, avatars, shop art), one per text. Parsing SVG is slow and the parser takes
/// one text at a time, so the pictures are also kept between runs in a file of the data folder: a start reads them back
/// instead of parsing them again. Safe on any thread; a stored file that cannot be read is passed over and made anew.
/// </summary>
public static class SvgPictures
{
    public const string FileName = "pictures.bin";

    // The stored pictures are Skia's own serialisation, readable by the Skia that wrote them.
    static readonly string header = "glintrow-pictures-1 skia " + SkiaSharpVersion.Native;
    static readonly Dictionary<string, SKPicture> pictures = new(StringComparer.Ordinal);
    static int madeSinceStored;

    /// <summary>The picture of <paramref name="svg"/>; <paramref name="what"/> names it in the error when it draws nothing.</summary>
    public static SKPicture Get(string svg, string what)
    {
        lock (pictures)
            if (pictures.TryGetValue(svg, out var known)) return known;
        // Made outside the lock: a thread asking for a stored picture does not wait for one being parsed.
        var document = new SKSvg();
        document.FromSvg(svg);
        var made = document.Picture ?? throw new InvalidOperationException($"{what} did not render.");
        lock (pictures)
        {
            if (pictures.TryGetValue(svg, out var first)) return first;
            pictures[svg] = made;
            madeSinceStored++;
            return made;
        }
    }

    /// <summary>Reads the pictures stored in <paramref name="folder"/> by an earlier run; what is known already is kept.</summary>
    public static void Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            if (reader.ReadString() != header)
            {
                // Written by another Skia (or damaged): replaced by the next save.
                lock (pictures) madeSinceStored++;
                return;
            }
            for (var n = reader.ReadInt32(); n > 0; n--)
            {
                var svg = reader.ReadString();
                var bytes = reader.ReadBytes(reader.ReadInt32());
                if (SKPicture.Deserialize(bytes) is not { } picture) continue;
                lock (pictures) pictures.TryAdd(svg, picture);
            }
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or UnauthorizedAccessException)
        {
            // A damaged or foreign file: the pictures it held are made again, and stored again by the next save.
            lock (pictures) madeSinceStored++;
        }
    }

    /// <summary>Stores every picture in <paramref name="folder"/> when any was made since the last load or save.</summary>
    public static void Save(string folder)
    {
        KeyValuePair<string, SKPicture>[] all;
        lock (pictures)
        {
            if (madeSinceStored == 0) return;
            madeSinceStored = 0;
            all = [.. pictures];
        }
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        try
        {
            using (var writer = new BinaryWriter(File.Create(temp), Encoding.UTF8))
            {
                writer.Write(header);
                writer.Write(all.Length);
                foreach (var (svg, picture) in all)
                {
                    using var data = picture.Serialize();
                    writer.Write(svg);
                    writer.Write((int)data.Size);
                    writer.Write(data.AsSpan());
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not stored: the next start parses the pictures again.
        }
    }
}
