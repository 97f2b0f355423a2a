/*
 * Draws the campaign's pictures with SkiaSharp and has ffmpeg encode the video, then answers names
 * with paths. The first FindAsync goes through EnsurePicturesAsync, which writes four PNGs under a
 * gate and starts the video as a background task; later calls skip straight to the lookup. The set
 * of made names, guarded by locking it, decides what may be served, and a file enters it only once
 * complete. Board and the video's frames share Frame, which draws the tile board at a given moment
 * of the animation.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Glintrow.Server.HouseAds;

/// <summary>
/// The sample campaign's creatives, drawn here on first request into the data folder's "house-ads-media": a banner
/// strip, a picture for each full-screen format, a logo and a four-second video with a chime, made by the system's
/// ffmpeg from frames drawn here and a tone synthesised here. Without ffmpeg there is no video (it answers 404).
/// Files other than those made here are never served.
/// </summary>
internal sealed class HouseAdMedia(string folder, ILogger<HouseAdMedia> log)
{
    public const string FolderName = "house-ads-media";
    const int VideoWidth = 480, VideoHeight = 440, VideoFps = 30;
    const double VideoSeconds = 4;

    static readonly SKColor[] Tiles =
    [
        new(0xFF, 0xB5, 0x47), new(0xFF, 0x7A, 0x59), new(0xF2, 0x5C, 0x9A), new(0x9B, 0x6C, 0xFF),
        new(0x4F, 0x8C, 0xFF), new(0x2C, 0xC7, 0xB5), new(0x7B, 0xD6, 0x6B),
    ];

    static readonly SKColor Deep = new(0x14, 0x1B, 0x3A), Dusk = new(0x3B, 0x25, 0x6E);

    const string VideoName = "promo.mp4";

    readonly SemaphoreSlim gate = new(1, 1);
    readonly HashSet<string> made = [];
    volatile bool picturesMade;
    /// <summary>
    /// Set before picturesMade turns true, so it is not null once EnsurePicturesAsync has returned.
    /// </summary>
    Task? video;

    public string Folder { get; } = folder;

    /// <summary>
    /// The file's path once made, or null when this service does not make such a file. The pictures are drawn on the
    /// first request of any file and take a moment; the video follows them in the background, so that only a request
    /// for the video itself waits for its encoding.
    /// </summary>
    public async Task<string?> FindAsync(string name, CancellationToken cancellation)
    {
        await EnsurePicturesAsync(cancellation);
        // Cancelling ends this request's wait, not the encoding, which others may be waiting for.
        // A failed encoding leaves the name out of made, so the answer is null.
        if (name == VideoName) await video!.WaitAsync(cancellation);
        lock (made) return made.Contains(name) ? Path.Combine(Folder, name) : null;
    }

    async Task EnsurePicturesAsync(CancellationToken cancellation)
    {
        if (picturesMade) return;
        await gate.WaitAsync(cancellation);
        try
        {
            if (picturesMade) return;
            Directory.CreateDirectory(Folder);
            Write("banner.png", Banner());
            Write("interstitial.png", Board(960, 880, seed: 3));
            Write("rewarded.png", Board(960, 880, seed: 8));
            Write("logo.png", Logo());
            // Made once whoever asked: a request given up on must not leave the video half made for the next one.
            video = Task.Run(async () =>
            {
                // A video from an earlier run is used again, while the pictures are redrawn. A
                // failure is not retried by this instance, because picturesMade stays true.
                if (File.Exists(Path.Combine(Folder, VideoName)) || await MakeVideoAsync(CancellationToken.None))
                    lock (made) made.Add(VideoName);
            }, CancellationToken.None);
            // Set last: calls that see true skip the gate and rely on the pictures being written
            // and video being assigned. If drawing throws, it stays false and the next request
            // starts over.
            picturesMade = true;
        }
        finally { gate.Release(); }
    }

    void Write(string name, SKImage image)
    {
        using (image)
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(Path.Combine(Folder, name), data.ToArray());
        lock (made) made.Add(name);
    }

    static SKImage Banner()
    {
        using var surface = SKSurface.Create(new SKImageInfo(1080, 200));
        var c = surface.Canvas;
        Backdrop(c, 1080, 200, horizontal: true);
        // A three by three block: i % 3 is the column, i / 3 the row, and each row sits 58 lower
        // and 20 further left. Tile 8 ends at y 186, within the strip's 200.
        for (var i = 0; i < 9; i++)
            Tile(c, new SKRect(780 + i % 3 * 90 - (i / 3) * 20, 18 + i / 3 * 58, 850 + i % 3 * 90 - (i / 3) * 20, 70 + i / 3 * 58), Tiles[i % Tiles.Length], 0.28f);
        return surface.Snapshot();
    }

    static SKImage Board(int width, int height, int seed) => Frame(width, height, seed, 1);

    static SKImage Logo()
    {
        using var surface = SKSurface.Create(new SKImageInfo(256, 256));
        var c = surface.Canvas;
        using var paint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new(0, 0), new(256, 256), [Dusk, Deep], SKShaderTileMode.Clamp) };
        c.DrawRoundRect(new SKRect(0, 0, 256, 256), 56, 56, paint);
        Tile(c, new SKRect(40, 40, 122, 122), Tiles[0], 1);
        Tile(c, new SKRect(134, 40, 216, 122), Tiles[2], 1);
        Tile(c, new SKRect(40, 134, 122, 216), Tiles[4], 1);
        Tile(c, new SKRect(134, 134, 216, 216), Tiles[5], 1);
        return surface.Snapshot();
    }

    /// <summary>A board of tiles; <paramref name="progress"/> 0 to 1 drops the columns in and grows a glowing chain.</summary>
    static SKImage Frame(int width, int height, int seed, double progress)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var c = surface.Canvas;
        Backdrop(c, width, height, horizontal: false);
        const int columns = 5, rows = 4;
        // The smaller limit keeps the square cells within 80% of both sides: 960 by 880 gives
        // min(153.6, 176) = 153.6, leaving margins of 96 and 132.8.
        var cell = Math.Min(width * 0.8f / columns, height * 0.8f / rows);
        var left = (width - cell * columns) / 2;
        var top = (height - cell * rows) / 2;
        // The seed and the fixed drawing order give each tile the same colour in every frame;
        // otherwise the video would flicker.
        var random = new Random(seed);
        var centres = new List<SKPoint>();
        for (var x = 0; x < columns; x++)
        {
            // Later columns start later: column 0 lands at progress 0.45, column 4 at (1 + 0.72) /
            // 2.2, about 0.78. The cubic easing slows each fall towards its end.
            var drop = Math.Clamp(progress * 2.2 - x * 0.18, 0, 1);
            var eased = 1 - Math.Pow(1 - drop, 3);
            for (var y = 0; y < rows; y++)
            {
                var colour = Tiles[random.Next(Tiles.Length)];
                // At eased 0 the tile is wholly above the picture, at 1 in its cell; lower rows
                // have a shorter way to fall.
                var yy = top + y * cell - (float)((1 - eased) * (height + cell * (rows - y)));
                var r = new SKRect(left + x * cell + 8, yy + 8, left + (x + 1) * cell - 8, yy + cell - 8);
                Tile(c, r, colour, 1);
                if (y == (x % 2 == 0 ? 1 : 2)) centres.Add(new SKPoint(r.MidX, r.MidY));
            }
        }
        // Grows from progress 0.45 to 0.85. At 0.65 chain is 0.5 and shown is 1 + 2, so three of
        // the five centres are joined.
        var chain = Math.Clamp((progress - 0.45) / 0.4, 0, 1);
        if (chain > 0)
        {
            using var builder = new SKPathBuilder();
            var shown = 1 + (int)Math.Round(chain * (centres.Count - 1));
            builder.MoveTo(centres[0]);
            for (var i = 1; i < shown; i++) builder.LineTo(centres[i]);
            using var path = builder.Detach();
            using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = cell * 0.22f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White.WithAlpha(220), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
            c.DrawPath(path, glow);
            using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White };
            foreach (var p in centres.Take(shown)) c.DrawCircle(p, cell * 0.12f, dot);
        }
        return surface.Snapshot();
    }

    static void Backdrop(SKCanvas c, int width, int height, bool horizontal)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new(0, 0), horizontal ? new SKPoint(width, 0) : new SKPoint(0, height), [Deep, Dusk], SKShaderTileMode.Clamp),
        };
        c.DrawRect(new SKRect(0, 0, width, height), paint);
    }

    /// <summary>
    /// Alpha runs from 0 to 1, since a larger value would not fit the byte: 0.28 gives 71 for the
    /// fill and 19 for the shine.
    /// </summary>
    static void Tile(SKCanvas c, SKRect r, SKColor colour, float alpha)
    {
        var radius = r.Width * 0.22f;
        using var fill = new SKPaint { IsAntialias = true, Color = colour.WithAlpha((byte)(255 * alpha)) };
        c.DrawRoundRect(r, radius, radius, fill);
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha((byte)(70 * alpha)) };
        var top = new SKRect(r.Left + r.Width * 0.12f, r.Top + r.Height * 0.1f, r.Right - r.Width * 0.12f, r.Top + r.Height * 0.42f);
        c.DrawRoundRect(top, radius * 0.7f, radius * 0.7f, shine);
    }

    async Task<bool> MakeVideoAsync(CancellationToken cancellation)
    {
        var tone = Path.Combine(Folder, "promo-tone.wav");
        var partial = Path.Combine(Folder, "promo.part.mp4");
        try
        {
            File.WriteAllBytes(tone, Chime(48000, VideoSeconds));
            var start = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
            // Raw video has no header, so the size, rate and rgba order given here must match the
            // bytes written below.
            foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{VideoWidth}x{VideoHeight}",
                         "-r", VideoFps.ToString(System.Globalization.CultureInfo.InvariantCulture), "-i", "pipe:0", "-i", tone,
                         "-c:v", "libx264", "-pix_fmt", "yuv420p", "-preset", "veryfast", "-c:a", "aac", "-b:a", "96k", "-shortest", "-movflags", "+faststart", partial })
                start.ArgumentList.Add(a);
            using var ffmpeg = Process.Start(start)!;
            // Read while the frames are written, so that a full error pipe cannot stall ffmpeg.
            var errors = ffmpeg.StandardError.ReadToEndAsync(cancellation);
            var frames = (int)(VideoSeconds * VideoFps);
            var stdin = ffmpeg.StandardInput.BaseStream;
            for (var i = 0; i < frames; i++)
            {
                // With 120 frames the divisor is 119, so the last progress is exactly 1 and shows
                // the finished board.
                using var frame = Frame(VideoWidth, VideoHeight, seed: 3, progress: (double)i / (frames - 1));
                var bytes = new byte[VideoWidth * VideoHeight * 4];
                using var rgba = new SKBitmap(new SKImageInfo(VideoWidth, VideoHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                frame.ReadPixels(rgba.Info, rgba.GetPixels(), rgba.RowBytes, 0, 0);
                System.Runtime.InteropServices.Marshal.Copy(rgba.GetPixels(), bytes, 0, bytes.Length);
                await stdin.WriteAsync(bytes, cancellation);
            }
            // End of input; without it ffmpeg would wait for more frames and never exit.
            stdin.Close();
            await ffmpeg.WaitForExitAsync(cancellation);
            if (ffmpeg.ExitCode != 0)
            {
                log.LogWarning("The sample video could not be made: {Errors}", (await errors).Trim());
                return false;
            }
            // Moved into place only after ffmpeg exits with 0, so that the check for an existing
            // promo.mp4 does not meet a half-written one.
            File.Move(partial, Path.Combine(Folder, VideoName), overwrite: true);
            return true;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or IOException)
        {
            // Win32Exception is what Process.Start throws when it finds no ffmpeg; IOException
            // covers the files and a pipe broken by ffmpeg quitting early.
            log.LogWarning("The sample video could not be made: {Message}", error.Message);
            return false;
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
            if (File.Exists(tone)) File.Delete(tone);
        }
    }

    /// <summary>A rising four-note chime as 16-bit mono WAV.</summary>
    static byte[] Chime(int rate, double seconds)
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        var count = (int)(rate * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of headers and two per sample, 384,036 for four
        // seconds at 48,000.
        w.Write(36 + count * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(count * 2);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var sample = 0.0;
            for (var n = 0; n < notes.Length; n++)
            {
                // Note n starts at n * 0.6 seconds, so the last comes in at 1.8, and each fades by
                // its own age. Four notes at 0.25 keep the sum within 1.
                var since = t - n * 0.6;
                if (since < 0) continue;
                sample += Math.Sin(2 * Math.PI * notes[n] * since) * Math.Exp(-since * 3) * 0.25;
            }
            w.Write((short)(Math.Clamp(sample, -1, 1) * short.MaxValue));
        }
        return stream.ToArray();
    }
}
