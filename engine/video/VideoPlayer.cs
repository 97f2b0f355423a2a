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
/// unseen are dropped and reported. Any failure (no ffmpeg, a refused or unplayable source, frames that run out well
/// before the source's length) raises <see cref="ErrorReceived"/> and leaves the player stopped. Events are raised on
/// the main thread.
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

    /// <summary>
    /// Called with the session on its own threads at each point of its opening and reading, named, the last being
    /// "opened" and "reading ended"; tests hold it there.
    /// </summary>
    internal static Action<object, string>? SessionReached { get; set; }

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
        Background.Run("opening a video", () =>
        {
            Exception? failure = null;
            try { s.Open(); }
            catch (Exception e) { failure = e; }
            SessionReached?.Invoke(s, "opened");
            MainThread.Run(() => Opened(s, failure));
        });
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
            // A file cut short (a download stopped midway) still names its whole length: its end is a failure.
            var played = s.LastFrameAt + s.FrameSeconds;
            if (EndsShort(played, Length))
            {
                Fail(string.Format(CultureInfo.InvariantCulture, "The video ended after {0:0.0} s of its {1:0.0} s", played, Length));
                return;
            }
            IsPlaying = false;
            LoopPointReached?.Invoke(this);
        }
    }

    /// <summary>Whether frames that end at <paramref name="played"/> seconds end well before a known length (by half a second and a tenth).</summary>
    public static bool EndsShort(double played, double length) => length > 0 && played < length - Math.Max(0.5, length * 0.1);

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

    /// <summary>
    /// One opened source: the probe, the decoded sound and the frame decoder with its queue. Disposing it, at any
    /// moment of its opening or reading and from any thread, ends every decoder program it started and starts no
    /// more; its threads then end quietly, as what they meet is the stop and no failure.
    /// </summary>
    sealed class Session(string input) : IDisposable
    {
        readonly CancellationTokenSource cancel = new();
        readonly SemaphoreSlim room = new(BufferedFrames, BufferedFrames);
        // The decoder programs running now; each is disposed by the thread that started it.
        readonly List<Process> running = [];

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

        /// <summary>
        /// Runs off the main thread; throws with a readable reason when the source cannot be played, and
        /// <see cref="OperationCanceledException"/> once the session is disposed.
        /// </summary>
        public void Open()
        {
            SessionReached?.Invoke(this, "probing");
            var (width, height, fps, duration, hasAudio) = Probe();
            var scale = Math.Min(1.0, (double)MaxDecodeSide / Math.Max(width, height));
            Width = Math.Max(2, (int)Math.Round(width * scale / 2) * 2);
            Height = Math.Max(2, (int)Math.Round(height * scale / 2) * 2);
            FrameSeconds = fps > 0 ? 1 / fps : 1 / 30.0;
            Duration = duration;
            SessionReached?.Invoke(this, "decoding sound");
            if (hasAudio) Sound = DecodeSound();
            SessionReached?.Invoke(this, "starting the decoder");
            var decoder = Start(["-i", input, "-an", "-vf", $"scale={Width}:{Height}", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
            try
            {
                SessionReached?.Invoke(this, "decoder started");
                Background.Start("video frames", () => ReadFrames(decoder));
            }
            catch
            {
                End(decoder);
                throw;
            }
            var waited = Stopwatch.StartNew();
            while (Frames.IsEmpty && !DecodingDone && Failure == null && !cancel.IsCancellationRequested)
            {
                if (waited.Elapsed.TotalSeconds > 30) throw new IOException("The video gave no frame");
                Thread.Sleep(2);
            }
            cancel.Token.ThrowIfCancellationRequested();
            if (Failure != null) throw new IOException(Failure);
            if (Frames.IsEmpty) throw new IOException("The video has no frames");
        }

        (int, int, double, double, bool) Probe()
        {
            var p = Start(["-v", "error", "-print_format", "json", "-show_streams", "-show_format", input], FfprobePath);
            string text, errors;
            try
            {
                text = p.StandardOutput.ReadToEnd();
                errors = p.StandardError.ReadToEnd();
                p.WaitForExit();
                cancel.Token.ThrowIfCancellationRequested();
                if (p.ExitCode != 0) throw new IOException("The video cannot be opened: " + FirstLine(errors));
            }
            finally { End(p); }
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
            var p = Start(["-i", input, "-vn", "-ac", "1", "-ar", "48000", "-f", "f32le", "pipe:1"]);
            using var buffer = new MemoryStream();
            try
            {
                var errors = Drain(p.StandardError);
                p.StandardOutput.BaseStream.CopyTo(buffer);
                p.WaitForExit();
                cancel.Token.ThrowIfCancellationRequested();
                if (p.ExitCode != 0 || buffer.Length < 4) return null;
            }
            finally { End(p); }
            var samples = new float[buffer.Length / 4];
            Buffer.BlockCopy(buffer.GetBuffer(), 0, samples, 0, samples.Length * 4);
            return AudioClip.Create("video sound", samples, 48000);
        }

        // Runs on its own thread and owns the decoder: it ends and disposes it, however the reading ends.
        void ReadFrames(Process p)
        {
            var index = 0;
            try
            {
                SessionReached?.Invoke(this, "reading");
                var size = Width * Height * 4;
                var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                var stream = p.StandardOutput.BaseStream;
                var errors = Drain(p.StandardError);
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
                    SessionReached?.Invoke(this, "frame read");
                }
                SessionReached?.Invoke(this, "frames ended");
                if (!cancel.IsCancellationRequested)
                {
                    p.WaitForExit();
                    if (p.ExitCode != 0 && index == 0) Failure = "The video cannot be decoded: " + FirstLine(errors.Result);
                }
            }
            catch (Exception e)
            {
                // A stopped session has its decoder killed under it: what the reading meets then is the stop.
                if (!cancel.IsCancellationRequested) Failure = "The video cannot be decoded: " + e.Message;
            }
            finally
            {
                End(p);
                // A frame read while the session was being disposed is let go here.
                if (cancel.IsCancellationRequested) Release();
                DecodingDone = true;
                SessionReached?.Invoke(this, "reading ended");
            }
        }

        // The decoder's messages are read as they come, so that it never waits on a full pipe; a killed decoder's
        // reading ends in nothing instead of a failure nobody watches.
        static Task<string> Drain(StreamReader reader) => reader.ReadToEndAsync().ContinueWith(
            static t => t.IsCompletedSuccessfully ? t.Result : "", CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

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

        /// <summary>Starts a decoder program for this session; none once it is disposed.</summary>
        Process Start(IEnumerable<string> arguments, string? program = null)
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
            // Under the lock that Dispose takes: a program is either started before the stop, and ended by it, or
            // never started.
            lock (running)
            {
                cancel.Token.ThrowIfCancellationRequested();
                var p = Process.Start(start) ?? throw new IOException("The decoder did not start");
                running.Add(p);
                return p;
            }
        }

        void End(Process p)
        {
            lock (running) running.Remove(p);
            Kill(p);
            p.Dispose();
        }

        static void Kill(Process p)
        {
            try { if (!p.HasExited) p.Kill(); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
        }

        static string FirstLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "unknown error";

        public void Dispose()
        {
            Process[] ending;
            lock (running)
            {
                cancel.Cancel();
                ending = [.. running];
            }
            foreach (var p in ending) Kill(p);
            Release();
        }
    }
}
