using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Audio;
using Engine.Scheduling;
using SkiaSharp;

namespace Engine.Video;

/// <summary>
/// Plays a video file or http(s) stream through the system's ffmpeg: <see cref="Prepare"/> probes the source,
/// decodes its sound into a clip for the engine's mixer and starts decoding frames off the main thread; once the
/// first frame is there <see cref="Prepared"/> is raised. <see cref="Play"/> shows each frame when its time has come,
/// by the sound's clock (the wall clock without sound), into <see cref="TargetTexture"/>; frames whose time passed
/// unseen are dropped and reported. Any failure (no ffmpeg, a refused or unplayable source) raises
/// <see cref="ErrorReceived"/> and leaves the player stopped. Events are raised on the main thread.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>The longest side frames are decoded at.</summary>
    public const int MaxDecodeSide = 1024;

    const int BufferedFrames = 12;

    /// <summary>The decoder programs; replaceable for hosts that ship their own.</summary>
    public static string FfmpegPath { get => ffmpegPath; set { ffmpegPath = value; available = null; } }
    public static string FfprobePath { get => ffprobePath; set { ffprobePath = value; available = null; } }

    static string ffmpegPath = "ffmpeg", ffprobePath = "ffprobe";
    static bool? available;

    /// <summary>Whether the decoder can be started on this machine (asked once).</summary>
    public static bool IsAvailable => available ??= CanRun(FfprobePath) && CanRun(FfmpegPath);

    Session? session;
    AudioSource? audio;

    public string? Url { get; set; }

    /// <summary>Frames go here once playing; a texture of another size gets them scaled.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public bool SkipOnDrop { get; set; } = true;
    public bool WaitForFirstFrame { get; set; } = true;
    public bool PlayOnAwake { get; set; }

    bool mute;

    /// <summary>Silences the video's sound without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (audio != null) audio.Mute = value;
        }
    }

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds played.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of the prepared video, 0 before.</summary>
    public double Length { get; private set; }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool HasAudio => audio?.Clip != null;

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? Started;
    public event Action<VideoPlayer>? LoopPointReached;
    public event Action<VideoPlayer, string>? ErrorReceived;
    public event Action<VideoPlayer>? FrameDropped;

    /// <summary>Probes and starts decoding <see cref="Url"/>; a preparation under way is replaced.</summary>
    public void Prepare()
    {
        Stop();
        var input = VideoSource.ToInput(Url, out var refusal);
        if (input == null)
        {
            RaiseErrorLater(refusal!);
            return;
        }
        if (!IsAvailable)
        {
            RaiseErrorLater("ffmpeg is not available");
            return;
        }
        var s = session = new Session(input);
        _ = Task.Run(() => s.Open()).ContinueWith(t => MainThread.Run(() => Opened(s, t.Exception?.InnerException)), TaskScheduler.Default);
    }

    void Opened(Session s, Exception? failure)
    {
        if (s != session || IsDestroyed) return;
        if (failure != null)
        {
            Fail(failure.Message);
            return;
        }
        Width = s.Width;
        Height = s.Height;
        Length = s.Duration;
        audio ??= Node.Add<AudioSource>();
        audio.Clip = s.Sound;
        audio.Mute = mute;
        audio.Priority = 0;
        IsPrepared = true;
        Prepared?.Invoke(this);
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (!IsPrepared || IsPlaying || session == null) return;
        IsPlaying = true;
        session.StartedAt = Engine.Time.UnscaledNow;
        if (audio?.Clip != null) audio.Play();
    }

    /// <summary>Stops playing and decoding; the player must be prepared again to play.</summary>
    public void Stop()
    {
        session?.Dispose();
        session = null;
        audio?.Stop();
        IsPrepared = false;
        IsPlaying = false;
        Time = 0;
    }

    protected override void OnUpdate()
    {
        var s = session;
        if (s == null) return;
        if (s.Failure is { } failure)
        {
            Fail(failure);
            return;
        }
        if (!IsPlaying) return;
        Time = Engine.Time.UnscaledNow - s.StartedAt;
        SKImage? show = null;
        while (s.Frames.TryPeek(out var next) && next.At <= Time)
        {
            s.Take(out var frame);
            if (show != null)
            {
                show.Dispose();
                if (SkipOnDrop) FrameDropped?.Invoke(this);
            }
            show = frame.Image;
            if (!SkipOnDrop) break;
        }
        if (show != null)
        {
            TargetTexture?.Write(show);
            show.Dispose();
            if (!s.AnnouncedStart)
            {
                s.AnnouncedStart = true;
                Started?.Invoke(this);
            }
        }
        if (s.DecodingDone && s.Frames.IsEmpty && Time >= Math.Min(Length, s.LastFrameAt + s.FrameSeconds))
        {
            IsPlaying = false;
            LoopPointReached?.Invoke(this);
        }
    }

    void Fail(string message)
    {
        Stop();
        ErrorReceived?.Invoke(this, message);
    }

    void RaiseErrorLater(string message) => MainThread.Run(() =>
    {
        if (!IsDestroyed) ErrorReceived?.Invoke(this, message);
    });

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    static bool CanRun(string program)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, "-version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            if (p == null) return false;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (Exception) { return false; }
    }

    readonly record struct Frame(double At, SKImage Image);

    /// <summary>One opened source: the probe, the decoded sound and the frame decoder with its queue.</summary>
    sealed class Session(string input) : IDisposable
    {
        readonly CancellationTokenSource cancel = new();
        readonly SemaphoreSlim room = new(BufferedFrames, BufferedFrames);
        Process? decoder;

        public ConcurrentQueue<Frame> Frames { get; } = new();
        public int Width { get; private set; }
        public int Height { get; private set; }
        public double Duration { get; private set; }
        public double FrameSeconds { get; private set; } = 1 / 30.0;
        public double LastFrameAt { get; private set; }
        public AudioClip? Sound { get; private set; }
        public volatile bool DecodingDone;
        public volatile string? Failure;
        public double StartedAt;
        public bool AnnouncedStart;

        /// <summary>Runs off the main thread; throws with a readable reason when the source cannot be played.</summary>
        public void Open()
        {
            var (width, height, fps, duration, hasAudio) = Probe();
            var scale = Math.Min(1.0, (double)MaxDecodeSide / Math.Max(width, height));
            Width = Math.Max(2, (int)Math.Round(width * scale / 2) * 2);
            Height = Math.Max(2, (int)Math.Round(height * scale / 2) * 2);
            FrameSeconds = fps > 0 ? 1 / fps : 1 / 30.0;
            Duration = duration;
            if (hasAudio) Sound = DecodeSound();
            decoder = Start(["-i", input, "-an", "-vf", $"scale={Width}:{Height}", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
            var reader = new Thread(ReadFrames) { IsBackground = true, Name = "video frames" };
            reader.Start();
            var waited = Stopwatch.StartNew();
            while (Frames.IsEmpty && !DecodingDone && Failure == null && !cancel.IsCancellationRequested)
            {
                if (waited.Elapsed.TotalSeconds > 30) throw new IOException("The video gave no frame");
                Thread.Sleep(2);
            }
            if (Failure != null) throw new IOException(Failure);
            if (Frames.IsEmpty && !cancel.IsCancellationRequested) throw new IOException("The video has no frames");
        }

        (int, int, double, double, bool) Probe()
        {
            using var p = Start(["-v", "error", "-print_format", "json", "-show_streams", "-show_format", input], FfprobePath);
            var text = p.StandardOutput.ReadToEnd();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new IOException("The video cannot be opened: " + FirstLine(errors));
            using var json = JsonDocument.Parse(text);
            int width = 0, height = 0;
            double fps = 0, duration = 0;
            var hasAudio = false;
            foreach (var stream in json.RootElement.GetProperty("streams").EnumerateArray())
            {
                var kind = stream.TryGetProperty("codec_type", out var k) ? k.GetString() : null;
                if (kind == "video" && width == 0)
                {
                    width = stream.GetProperty("width").GetInt32();
                    height = stream.GetProperty("height").GetInt32();
                    if (stream.TryGetProperty("avg_frame_rate", out var rate)) fps = Rate(rate.GetString());
                    if (fps <= 0 && stream.TryGetProperty("r_frame_rate", out rate)) fps = Rate(rate.GetString());
                }
                else if (kind == "audio") hasAudio = true;
            }
            if (json.RootElement.TryGetProperty("format", out var format) && format.TryGetProperty("duration", out var d))
                double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out duration);
            if (width <= 0 || height <= 0) throw new IOException("The source has no video stream");
            return (width, height, fps, duration, hasAudio);
        }

        static double Rate(string? text)
        {
            var parts = (text ?? "").Split('/');
            if (parts.Length == 2 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out var n) && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var m) && m > 0) return n / m;
            return 0;
        }

        AudioClip? DecodeSound()
        {
            using var p = Start(["-i", input, "-vn", "-ac", "1", "-ar", "48000", "-f", "f32le", "pipe:1"]);
            using var buffer = new MemoryStream();
            var errors = p.StandardError.ReadToEndAsync();
            p.StandardOutput.BaseStream.CopyTo(buffer);
            p.WaitForExit();
            if (p.ExitCode != 0 || buffer.Length < 4) return null;
            var samples = new float[buffer.Length / 4];
            Buffer.BlockCopy(buffer.GetBuffer(), 0, samples, 0, samples.Length * 4);
            _ = errors;
            return AudioClip.Create("video sound", samples, 48000);
        }

        void ReadFrames()
        {
            var p = decoder!;
            var size = Width * Height * 4;
            var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var stream = p.StandardOutput.BaseStream;
            var errors = p.StandardError.ReadToEndAsync();
            var index = 0;
            try
            {
                var bytes = new byte[size];
                while (!cancel.IsCancellationRequested)
                {
                    var read = 0;
                    while (read < size)
                    {
                        var n = stream.Read(bytes, read, size - read);
                        if (n == 0) break;
                        read += n;
                    }
                    if (read < size) break;
                    room.Wait(cancel.Token);
                    var image = SKImage.FromPixelCopy(info, bytes);
                    if (image == null) break;
                    LastFrameAt = index * FrameSeconds;
                    Frames.Enqueue(new Frame(index++ * FrameSeconds, image));
                }
                if (!cancel.IsCancellationRequested)
                {
                    p.WaitForExit();
                    if (p.ExitCode != 0 && index == 0) Failure = "The video cannot be decoded: " + FirstLine(errors.Result);
                }
            }
            catch (OperationCanceledException) { }
            catch (Exception e) when (!cancel.IsCancellationRequested) { Failure = "The video cannot be decoded: " + e.Message; }
            finally { DecodingDone = true; }
        }

        public void Take(out Frame frame)
        {
            Frames.TryDequeue(out frame);
            try { room.Release(); } catch (SemaphoreFullException) { }
        }

        public void Release()
        {
            while (Frames.TryDequeue(out var f))
            {
                f.Image.Dispose();
                try { room.Release(); } catch (SemaphoreFullException) { }
            }
        }

        static Process Start(IEnumerable<string> arguments, string? program = null)
        {
            var start = new ProcessStartInfo(program ?? FfmpegPath)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            if (program == null) start.ArgumentList.Add("-nostdin");
            start.ArgumentList.Add("-hide_banner");
            start.ArgumentList.Add("-protocol_whitelist");
            start.ArgumentList.Add("file,http,https,tcp,tls,crypto");
            foreach (var a in arguments) start.ArgumentList.Add(a);
            return Process.Start(start) ?? throw new IOException("The decoder did not start");
        }

        static string FirstLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "unknown error";

        public void Dispose()
        {
            cancel.Cancel();
            try { if (decoder is { HasExited: false }) decoder.Kill(); } catch (Exception) { }
            decoder?.Dispose();
            Release();
        }
    }
}
