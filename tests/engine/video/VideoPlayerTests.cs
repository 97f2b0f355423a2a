using System.Diagnostics;
using Engine;
using Engine.Device;
using Engine.Video;
using Glintrow.Tests.Sdk.Diagnostics;

namespace Glintrow.Tests.Runtime.Video;

/// <summary>A test that needs the system's ffmpeg; skipped, with the reason, where it is not installed.</summary>
public sealed class NeedsFfmpegFactAttribute : FactAttribute
{
    public NeedsFfmpegFactAttribute()
    {
        if (!VideoPlayer.IsAvailable) Skip = "ffmpeg is not installed on this machine";
    }
}

/// <summary>A table of cases that needs the system's ffmpeg; skipped, with the reason, where it is not installed.</summary>
public sealed class NeedsFfmpegTheoryAttribute : TheoryAttribute
{
    public NeedsFfmpegTheoryAttribute()
    {
        if (!VideoPlayer.IsAvailable) Skip = "ffmpeg is not installed on this machine";
    }
}

public sealed class VideoPlayerTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("glintrow-video-").FullName;

    [Theory]
    [InlineData("https://cdn.example.test/ad.mp4", "https://cdn.example.test/ad.mp4")]
    [InlineData("http://127.0.0.1:5813/media/a.mp4", "http://127.0.0.1:5813/media/a.mp4")]
    [InlineData("ftp://cdn.example.test/ad.mp4", null)]
    [InlineData("concat:/etc/passwd|/etc/hosts", null)]
    [InlineData("data:video/mp4;base64,AAAA", null)]
    [InlineData("subfolder/ad.mp4", null)]
    [InlineData("-i /etc/passwd", null)]
    [InlineData("", null)]
    public void Only_files_and_http_addresses_reach_the_decoder(string url, string? input)
    {
        Assert.Equal(input, VideoSource.ToInput(url, out var error));
        Assert.Equal(input == null, error != null);
    }

    /// <summary>Where frames that run out fall short of a source's known length: a file cut short, which fails.</summary>
    [Theory]
    [InlineData(1.3, 4.0, true)]
    [InlineData(3.4, 4.0, true)]
    [InlineData(3.5, 4.0, false)]
    [InlineData(4.0, 4.0, false)]
    [InlineData(53.9, 60.0, true)]
    [InlineData(54.0, 60.0, false)]
    [InlineData(0.1, 0.0, false)]
    public void Frames_that_end_well_before_the_known_length_end_short(double played, double length, bool endsShort) =>
        Assert.Equal(endsShort, VideoPlayer.EndsShort(played, length));

    [Fact]
    public void A_local_file_is_handed_over_as_a_file_and_a_missing_one_is_refused()
    {
        var path = Path.Combine(folder, "clip:-1.mp4");
        File.WriteAllBytes(path, [0]);
        Assert.Equal("file:" + path, VideoSource.ToInput(path, out _));
        Assert.Equal("file:" + path, VideoSource.ToInput(new Uri(path).AbsoluteUri, out _));
        Assert.Null(VideoSource.ToInput(Path.Combine(folder, "gone.mp4"), out var error));
        Assert.Contains("not found", error, StringComparison.Ordinal);
    }

    [NeedsFfmpegFact]
    public void A_video_prepares_plays_its_frames_and_sound_and_ends() =>
        FreshProcess.Run(typeof(VideoPlayerScenarios), nameof(VideoPlayerScenarios.Plays), MakeClip(folder));

    /// <summary>Every point a session passes on its way from the probe to its last frame, in order.</summary>
    public static TheoryData<string, string> Stops()
    {
        var cases = new TheoryData<string, string>();
        foreach (var point in new[] { "probing", "decoding sound", "starting the decoder", "decoder started", "opened", "reading", "frame read", "frames ended" })
            foreach (var how in new[] { "stopped", "replaced" }) cases.Add(point, how);
        return cases;
    }

    // The ad closed, or another put in its place, while its video opens or plays: the game goes on, the player
    // raises nothing for the old video, and no decoder of it is left running.
    [NeedsFfmpegTheory]
    [MemberData(nameof(Stops))]
    public void A_video_stopped_or_replaced_at_any_point_ends_its_decoders_and_throws_nowhere(string point, string how) =>
        FreshProcess.Run(typeof(VideoPlayerScenarios), nameof(VideoPlayerScenarios.StopsAt), MakeClip(folder), point, how);

    [Fact]
    public void Unplayable_files_and_a_missing_decoder_raise_the_error_event() =>
        FreshProcess.Run(typeof(VideoPlayerScenarios), nameof(VideoPlayerScenarios.Errors), folder);

    /// <summary>One second of a test pattern with a tone, 64 × 48 at 20 frames a second.</summary>
    static string MakeClip(string folder)
    {
        var path = Path.Combine(folder, "clip.mp4");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=20:duration=1",
                     "-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", path })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class VideoPlayerScenarios
{
    static (HeadlessHost host, VideoPlayer player, List<string> seen) Open()
    {
        var host = new HeadlessHost(270, 480, 60) { Paint = false };
        SceneManager.Register("Video", static _ => { });
        SceneManager.LoadScene("Video");
        host.Step();
        global::Engine.Scheduling.MainThread.Install();
        var player = new Node("Player", SceneManager.ActiveScene!.Root).Add<VideoPlayer>();
        var seen = new List<string>();
        player.Prepared += _ => seen.Add("prepared");
        player.Started += _ => seen.Add("started");
        player.LoopPointReached += _ => seen.Add("ended");
        player.ErrorReceived += (_, m) => seen.Add("error " + m);
        return (host, player, seen);
    }

    /// <summary>Frames at the pace of the wall clock, since the decoder works in real time.</summary>
    static void Until(HeadlessHost host, Func<bool> condition, double seconds = 15, Func<string>? because = null)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, because?.Invoke() ?? "The condition did not hold in time.");
            Thread.Sleep(2);
            var now = clock.Elapsed;
            host.Step((now - last).TotalSeconds);
            last = now;
        }
    }

    public static void Plays(string clip)
    {
        var (host, player, seen) = Open();
        using var _ = host;
        var texture = new RenderTexture(32, 24);
        player.TargetTexture = texture;
        player.Url = clip;
        player.Prepare();
        Until(host, () => seen.Count > 0);
        Assert.Equal(["prepared"], seen);
        Assert.Equal((64, 48), (player.Width, player.Height));
        Assert.InRange(player.Length, 0.9, 1.1);
        Assert.True(player.HasAudio);
        Assert.Null(texture.Current);

        player.Play();
        Until(host, () => seen.Contains("ended"));
        Assert.Equal(["prepared", "started", "ended"], seen);
        Assert.NotNull(texture.Current);
        Assert.Equal((32, 24), (texture.Current!.Width, texture.Current.Height));
        Assert.False(player.IsPlaying);
    }

    public static void StopsAt(string clip, string point, string how)
    {
        var (host, player, seen) = Open();
        using var _ = host;
        using var held = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        object? first = null;
        var passed = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Only the first session is held, on its own thread, at the point; a replacing one goes its way.
        VideoPlayer.SessionReached = (session, reached) =>
        {
            Interlocked.CompareExchange(ref first, session, null);
            if (session != first) return;
            passed.Enqueue(reached);
            if (reached != point || held.IsSet) return;
            held.Set();
            go.Wait(TimeSpan.FromSeconds(30));
        };
        try
        {
            player.Url = clip;
            player.Prepare();
            // The points of the reading past the first frames are reached only while the video plays.
            Until(host, () =>
            {
                if (player.IsPrepared && !player.IsPlaying) player.Play();
                return held.IsSet;
            });
            seen.Clear();
            if (how == "stopped") player.Stop();
            else player.Prepare();
            go.Set();
            if (how == "replaced")
            {
                Until(host, () => player.IsPrepared);
                player.Play();
                Until(host, () => seen.Contains("ended"));
                Assert.Equal(["prepared", "started", "ended"], seen);
            }
            // The stopped session's threads go on from the point to their ends.
            Until(host, () => passed.Contains("opened") && (!passed.Contains("reading") || passed.Contains("reading ended")),
                because: () => "The stopped session passed only " + string.Join(", ", passed));
            if (how == "stopped") Assert.Empty(seen);
            player.Stop();
            Until(host, () => DecodersOf(clip).Count == 0, seconds: 5, because: () => "Decoders still running: " + string.Join("; ", DecodersOf(clip)));
            Assert.Equal(0, Log.ExceptionCount);
        }
        finally
        {
            VideoPlayer.SessionReached = null;
            go.Set();
        }
    }

    /// <summary>The command lines of the live programs on this machine that read <paramref name="clip"/>.</summary>
    static List<string> DecodersOf(string clip)
    {
        var found = new List<string>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out _)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The state follows the name, which is in parentheses and may hold spaces; an ended child awaiting
                // its reaping is no running decoder.
                if (stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z')) continue;
                var command = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                if (command.Contains(clip, StringComparison.Ordinal)) found.Add(command.Trim());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    public static void Errors(string folder)
    {
        var (host, player, seen) = Open();
        using var _ = host;
        var junk = Path.Combine(folder, "junk.mp4");
        File.WriteAllBytes(junk, new byte[2048]);
        player.Url = junk;
        player.Prepare();
        Until(host, () => seen.Count > 0);
        Assert.StartsWith("error ", seen[0], StringComparison.Ordinal);
        Assert.False(player.IsPrepared);

        seen.Clear();
        player.Url = "ftp://cdn.example.test/ad.mp4";
        player.Prepare();
        Until(host, () => seen.Count > 0);
        Assert.Equal(["error Unsupported video source scheme 'ftp'"], seen);

        seen.Clear();
        VideoPlayer.FfmpegPath = Path.Combine(folder, "no-such-ffmpeg");
        player.Url = junk;
        player.Prepare();
        Until(host, () => seen.Count > 0);
        Assert.Equal(["error ffmpeg is not available"], seen);
    }
}
