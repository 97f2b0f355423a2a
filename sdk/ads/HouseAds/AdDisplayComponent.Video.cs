/*
 * Carries a video ad from its address to the screen through a chain of routines and player
 * callbacks. BeginVideo starts the fetch routine, which points the player at a source and starts
 * the preparation routine. The Prepared callback then sets the target texture and, except for
 * banners, starts playback; the Started callback shows the picture and starts the sync watchdog.
 * SetUpVideoPlayer must have joined the callbacks before, or the chain ends after preparation. The
 * steps share _isVideoAd, _videoLoaded and _videoStarted; StopVideo ends the routines, and
 * ResetVideoState clears the flags.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Network;
using Engine.Scheduling;
using Engine.Video;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Kelp.Advertisement.Data;

namespace Quillmoor.Kelp.Advertisement.Models.AdPlacements;

// The video side: fetch (cache up to 15 MiB, else stream), prepare into a render texture, play with sound, watch
// drift and dropped frames, and fall back to the cached image whenever the video cannot be played.
public sealed partial class AdDisplayComponent
{
    /// <summary>
    /// Equals 15,728,640 bytes and is inclusive: a video of exactly this size is cached, one byte
    /// more is streamed.
    /// </summary>
    public const long MaxCachedVideoBytes = 15 * 1024 * 1024;
    /// <summary>
    /// With one check a second, the watchdog covers about the first ten seconds of playback;
    /// JudgeSync passes over the first two checks, so at most eight are judged.
    /// </summary>
    const int SyncChecks = 10;

    public VideoPlayer? mainAssetVideoPlayer;
    public RenderTexture? videoRenderTexture;
    public int maxRenderTextureSize = 1024;
    /// <summary>
    /// When false, OnVideoPrepared uses the texture already in videoRenderTexture, whatever its
    /// size.
    /// </summary>
    public bool useDynamicRenderTexture = true;
    public bool dropFramesToMaintainSync = true;

    /// <summary>
    /// _isVideoAd turns true only once a source is chosen and false again on a fallback or error,
    /// which also ends the wait in PrepareVideoDelayed.
    /// </summary>
    bool _isVideoAd, _videoLoaded, _videoStarted, _shouldMuteAudio, _forceMutedDueToSync, _isVideoBuffering;
    int _frameDropCount, _consecutiveSyncIssues;
    Routine? _prepareRoutine, _fetchRoutine, _syncRoutine;
    AssetCacheEntry? _videoEntry;

    public bool IsVideoAd() => _isVideoAd;

    public bool IsVideoPlaying() => _isVideoAd && mainAssetVideoPlayer is { IsPlaying: true };

    public double GetVideoDuration() => _isVideoAd && _videoLoaded && mainAssetVideoPlayer != null ? mainAssetVideoPlayer.Length : 0;

    void SetUpVideoPlayer()
    {
        var player = mainAssetVideoPlayer;
        if (player == null)
        {
            // A banner may do without a player, so only the other formats log an error.
            if (adFormat != Constants.AdFormat.banner) MyDebug.LogError("[AdDisplayComponent] A video player is required for video ads");
            return;
        }
        // Removing before adding keeps each handler joined once when this runs again; removing one
        // that is not joined does nothing.
        player.Prepared -= OnVideoPrepared;
        player.Prepared += OnVideoPrepared;
        player.Started -= OnVideoStarted;
        player.Started += OnVideoStarted;
        player.LoopPointReached -= OnVideoFinished;
        player.LoopPointReached += OnVideoFinished;
        player.ErrorReceived -= OnVideoError;
        player.ErrorReceived += OnVideoError;
        player.FrameDropped -= OnVideoFrameDropped;
        player.FrameDropped += OnVideoFrameDropped;
        player.PlayOnAwake = false;
        player.WaitForFirstFrame = true;
        player.SkipOnDrop = dropFramesToMaintainSync;
        UpdateAudioMuteState();
        if (rawAssetImage != null)
        {
            // Hides the previous picture; OnVideoStarted shows the image again once the player
            // runs.
            rawAssetImage.Texture = null;
            rawAssetImage.Node.SetActive(false);
        }
    }

    void TearDownVideoPlayer()
    {
        if (rawAssetImage != null)
        {
            rawAssetImage.Texture = null;
            rawAssetImage.RenderTexture = null;
        }
        var player = mainAssetVideoPlayer;
        if (player == null) return;
        player.Prepared -= OnVideoPrepared;
        player.Started -= OnVideoStarted;
        player.LoopPointReached -= OnVideoFinished;
        player.ErrorReceived -= OnVideoError;
        player.FrameDropped -= OnVideoFrameDropped;
    }

    /// <summary>Stops the fetch, the preparation, the watchdog and the player.</summary>
    void StopVideo()
    {
        StopRoutine(_fetchRoutine);
        StopRoutine(_prepareRoutine);
        StopRoutine(_syncRoutine);
        _fetchRoutine = _prepareRoutine = _syncRoutine = null;
        var player = mainAssetVideoPlayer;
        if (player == null) return;
        player.Stop();
        player.TargetTexture = null;
        player.Url = null;
        player.Enabled = false;
        player.Node.SetActive(false);
    }

    /// <summary>
    /// Leaves _shouldMuteAudio alone because UpdateAudioMuteState recomputes it. Clearing
    /// _videoStarted lets StartVideoPlayback act again and ends the watchdog's loop.
    /// </summary>
    void ResetVideoState()
    {
        _isVideoAd = _videoLoaded = _videoStarted = _isVideoBuffering = _forceMutedDueToSync = false;
        _frameDropCount = _consecutiveSyncIssues = 0;
        _videoEntry = null;
    }

    /// <summary>
    /// Unlike StopVideo, this keeps the address, the target texture and the routines.
    /// </summary>
    void HideVideoPlayer()
    {
        if (mainAssetVideoPlayer == null) return;
        mainAssetVideoPlayer.Enabled = false;
        mainAssetVideoPlayer.Node.SetActive(false);
    }

    void BeginVideo(string? id, string url, bool hasCachedImage)
    {
        // An earlier fetch is stopped first, so it cannot point the player at an old address
        // later.
        StopRoutine(_fetchRoutine);
        _fetchRoutine = StartRoutine(DownloadAndCacheVideoAndContinue(id, url, hasCachedImage));
    }

    /// <summary>Whether the address names a usual video container; an empty one fails.</summary>
    public static bool ValidateVideoCompatibility(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            MyDebug.LogWarning("[AdDisplayComponent] Video URL is empty or null");
            return false;
        }
        // The markers may stand anywhere in the address, so text after ".mp4" does no harm. An
        // address without one, such as a .webm file, is reported but still passes.
        var lower = url.ToLowerInvariant();
        if (!new[] { ".mp4", ".m4v", ".mov", "video/mp4", "video/quicktime" }.Any(lower.Contains))
            Report(QuillmoorErrorSeverity.WarningSeverity, "AdVideoFormatNotOptimal");
        return true;
    }

    IEnumerator<object?> DownloadAndCacheVideoAndContinue(string? id, string url, bool hasCachedImage)
    {
        if (!ValidateVideoCompatibility(url))
        {
            Report(QuillmoorErrorSeverity.WarningSeverity, "AdVideoCompatibilityValidationFailed");
            LoadImageAsset();
            yield break;
        }
        long size = -1;
        var headOk = false;
        using (var head = new WebRequest("HEAD", url))
        {
            var sent = head.Send();
            yield return Wait.For(sent);
            if (head.Result == WebRequestResult.Success)
            {
                headOk = true;
                var length = head.GetResponseHeader("Content-Length");
                // A missing header gives -1 and an unreadable or overflowing one 0. Both fall
                // outside the range for caching, so the video is streamed, as it is when the HEAD
                // request fails.
                size = length == null ? -1 : long.TryParse(length, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
                MyDebug.Verbose($"[AdDisplayComponent] Video HEAD: {size} bytes, {head.GetResponseHeader("Content-Type")}");
            }
            else Report(QuillmoorErrorSeverity.InfoSeverity, "AdVideoHeadRequestFailed");
        }
        _videoEntry = new AssetCacheEntry { Id = id, AssetType = Constants.AssetType.video, AdFormat = adFormat, OriginalUrl = url };
        if (headOk && size is >= 1 and <= MaxCachedVideoBytes)
        {
            string? path = null;
            var done = false;
            // The callback may come after this step, hence the wait on done; the flag tells a
            // failed download, where path is null, from an answer that has not come yet.
            yield return Advertisement.DownloadAndCacheVideoAsync(id, url, size, p => { path = p; done = true; });
            while (!done) yield return null;
            if (path == null)
            {
                Report(QuillmoorErrorSeverity.ErrorSeverity, "AdVideoDownloadCacheFailed");
                LoadImageAsset();
                yield break;
            }
            _videoEntry.LocalPath = path;
            // Set only after the download succeeded, so a failed one leaves the ad an image ad.
            _isVideoAd = true;
            if (hasCachedImage) ShowFallbackImageDuringVideoLoad(_currentMainAsset);
            if (mainAssetVideoPlayer != null)
                PointPlayer(path.StartsWith("http", StringComparison.OrdinalIgnoreCase) || path.StartsWith("file://", StringComparison.Ordinal) ? path : "file://" + path);
        }
        else if (mainAssetVideoPlayer != null)
        {
            // For a streamed video the entry's LocalPath holds the remote address.
            _videoEntry.LocalPath = url;
            _isVideoAd = true;
            if (hasCachedImage) ShowFallbackImageDuringVideoLoad(_currentMainAsset);
            PointPlayer(url);
        }
        else LoadImageAsset();
        _fetchRoutine = null;
    }

    /// <summary>
    /// The caller must have checked that the player exists. It is enabled and activated before the
    /// preparation starts, because PrepareVideoDelayed falls back to the image for an inactive
    /// player.
    /// </summary>
    void PointPlayer(string url)
    {
        var player = mainAssetVideoPlayer!;
        player.Url = url;
        player.Enabled = true;
        player.Node.SetActive(true);
        StopRoutine(_prepareRoutine);
        _prepareRoutine = StartRoutine(PrepareVideoDelayed());
    }

    IEnumerator<object?> PrepareVideoDelayed()
    {
        // Waits in real time, so a changed time scale does not stretch the delay; the player is
        // read afterwards because it may have gone or been disabled meanwhile.
        yield return Wait.RealSeconds(0.1);
        var player = mainAssetVideoPlayer;
        if (player == null || !player.IsActiveAndEnabled)
        {
            Report(QuillmoorErrorSeverity.ErrorSeverity, "AdVideoPlayerNotReady");
            FallBackToImage();
            _prepareRoutine = null;
            yield break;
        }
        UpdateAudioMuteState();
        try { player.Prepare(); }
        catch (Exception e)
        {
            MyDebug.LogError("[AdDisplayComponent] " + e.Message);
            Report(QuillmoorErrorSeverity.ErrorSeverity, "AdVideoPlayerPreparationFailed");
            FallBackToImage();
            _prepareRoutine = null;
            yield break;
        }
        while (!player.IsPrepared && _isVideoAd) yield return null;
        // Reached once the player is prepared or _isVideoAd has turned false, as OnVideoError
        // makes it. Playback is started by OnVideoPrepared, not here.
        _prepareRoutine = null;
    }

    void FallBackToImage()
    {
        _isVideoAd = false;
        LoadImageAsset();
    }

    void OnVideoPrepared(VideoPlayer player)
    {
        if (useDynamicRenderTexture)
        {
            // A player that reports a size of 0 still gets a texture of at least 2 by 2.
            var w = Math.Max(2, player.Width);
            var h = Math.Max(2, player.Height);
            var (tw, th) = RenderTextureSize(w, h, maxRenderTextureSize);
            if (videoRenderTexture == null || videoRenderTexture.Width != tw || videoRenderTexture.Height != th)
            {
                // The image lets go of the old texture before its release, so it does not go on
                // drawing a released one.
                if (rawAssetImage != null && rawAssetImage.RenderTexture == videoRenderTexture) rawAssetImage.RenderTexture = null;
                videoRenderTexture?.Release();
                videoRenderTexture = new RenderTexture(tw, th, "VideoAd_RenderTexture_RGBA32");
                MyDebug.Verbose($"[AdDisplayComponent] Render texture {tw}x{th} for a {w}x{h} video");
            }
        }
        player.TargetTexture = videoRenderTexture;
        // Must be set before StartVideoPlayback, which returns while it is false.
        _videoLoaded = true;
        if (videoRenderTexture != null && rawAssetImage != null)
            FitRawImageToParentPreserveAspect(videoRenderTexture.Width, videoRenderTexture.Height);
        UpdateAudioMuteState();
        // A banner is only made ready here and plays when StartVideoPlayback is called for it.
        if (adFormat != Constants.AdFormat.banner) StartVideoPlayback();
    }

    /// <summary>The render texture's size for a video: the longer side at most <paramref name="limit"/> (none at 0 or less), both sides even.</summary>
    public static (int Width, int Height) RenderTextureSize(int width, int height, int limit)
    {
        double w = width, h = height;
        // With a limit of 1024, a 1920x1080 video gives 1024 by 1024 / 1.778 = 576, and a
        // 1080x1920 one gives 576x1024. A video within the limit keeps its size apart from the
        // evening below.
        if (limit > 0 && (width > limit || height > limit))
        {
            if (height < width)
            {
                w = limit;
                h = Math.Round(limit / ((double)width / height), MidpointRounding.ToEven);
            }
            else
            {
                h = limit;
                w = Math.Round((double)width / height * limit, MidpointRounding.ToEven);
            }
        }
        // Drops any fraction and raises an odd side by one, so 563 becomes 564.
        static int Even(double v) => (int)v % 2 == 0 ? (int)v : (int)v + 1;
        return (Even(w), Even(h));
    }

    public void StartVideoPlayback()
    {
        var player = mainAssetVideoPlayer;
        // Ignores calls before preparation or after the start; _videoStarted is set by the Started
        // callback, not here.
        if (player == null || !_videoLoaded || _videoStarted) return;
        UpdateAudioMuteState();
        player.Play();
        MyDebug.Verbose($"[AdDisplayComponent] Starting video playback for {adFormat} ad");
    }

    void OnVideoStarted(VideoPlayer player)
    {
        _videoStarted = true;
        // A watchdog from an earlier start is stopped, so two never count sync issues at once.
        StopRoutine(_syncRoutine);
        _syncRoutine = StartRoutine(MonitorAudioVideoSync());
        if (rawAssetImage != null && player.TargetTexture != null)
        {
            rawAssetImage.Texture = null;
            rawAssetImage.RenderTexture = player.TargetTexture;
            rawAssetImage.Node.SetActive(true);
        }
    }

    void OnVideoFinished(VideoPlayer player)
    {
        // The cached image takes the place of the finished video; a rewarded ad also gets its
        // close button now that it has been watched to the end.
        ShowFallbackImageDuringVideoLoad(Advertisement.GetCachedAsset(adFormat, Constants.AssetType.image));
        if (adFormat == Constants.AdFormat.rewarded) EnableCloseButton();
    }

    void OnVideoError(VideoPlayer player, string message)
    {
        MyDebug.LogWarning("[AdDisplayComponent] Video error: " + message);
        Report(QuillmoorErrorSeverity.ErrorSeverity, "AdVideoError");
        // The words only decide on an extra log line; with or without a match, the ad goes on as
        // an image.
        if (new[] { "audio", "sync", "timing", "decode" }.Any(w => message.Contains(w, StringComparison.Ordinal)))
            MyDebug.LogWarning("[AdDisplayComponent] Detected potential sync-related video error, attempting recovery");
        _isVideoAd = false;
        ShowFallbackImageDuringVideoLoad(Advertisement.GetCachedAsset(adFormat, Constants.AssetType.image));
    }

    void OnVideoFrameDropped(VideoPlayer player)
    {
        // The first 20 drops pass silently; the 21st is reported and restarts the count, which
        // gives one report per 21 drops.
        if (++_frameDropCount <= 20) return;
        Report(QuillmoorErrorSeverity.InfoSeverity, "AdVideoFrameDrops");
        _frameDropCount = 0;
    }

    /// <summary>
    /// Recomputes the mute from both causes, master volume and sync trouble, so the end of one does
    /// not unmute while the other lasts. The volume is read only when this is called.
    /// </summary>
    void UpdateAudioMuteState()
    {
        var player = mainAssetVideoPlayer;
        if (player == null) return;
        var system = AudioMixer.MasterVolume <= 0;
        _shouldMuteAudio = system || _forceMutedDueToSync;
        player.Mute = _shouldMuteAudio;
        MyDebug.Verbose($"[AdDisplayComponent] Audio mute state updated: {_shouldMuteAudio} (System: {system}, Sync: {_forceMutedDueToSync})");
    }

    IEnumerator<object?> MonitorAudioVideoSync()
    {
        var player = mainAssetVideoPlayer;
        if (!_isVideoAd || player == null) yield break;
        double lastVideo = 0, lastCheck = Time.UnscaledNow;
        var count = 0;
        _consecutiveSyncIssues = 0;
        while (_videoStarted && player.IsPlaying && count < SyncChecks)
        {
            yield return Wait.RealSeconds(1);
            var video = player.Time;
            var now = Time.UnscaledNow;
            // Passes the differences since the last sample, not totals, so each check judges its
            // own second.
            JudgeSync(count, video - lastVideo, now - lastCheck);
            lastVideo = video;
            lastCheck = now;
            count++;
        }
        _syncRoutine = null;
    }

    /// <summary>One watchdog check: <paramref name="progress"/> seconds of video over <paramref name="wall"/> seconds of real time.</summary>
    internal void JudgeSync(int check, double progress, double wall)
    {
        // Early checks are skipped while playback settles. A stalled video, or one whose time
        // jumped back, is not judged either and leaves the issue counter as it was.
        if (check < 2 || progress <= 0) return;
        // For example, 0.05 s of video in 1 s counts as buffering, not as drift, and neither adds
        // to the issue counter nor resets it.
        if (progress < 0.1 && wall > 0.5)
        {
            _isVideoBuffering = true;
            MyDebug.Verbose("[AdDisplayComponent] Video is buffering");
            return;
        }
        _isVideoBuffering = false;
        var drift = Math.Abs(wall - progress);
        // With 0.6 s of video in 1 s the drift is 0.4 and counts as an issue; the third without a
        // good check between them mutes the sound. At 0.4 s of video the drift of 0.6 also sends
        // the second report below.
        if (drift > 0.3)
        {
            _consecutiveSyncIssues++;
            Report(QuillmoorErrorSeverity.InfoSeverity, "AdVideoSyncDriftMajor");
            if (_consecutiveSyncIssues >= 3 && !_forceMutedDueToSync) ForceMuteAudioDueToSync();
        }
        else if (_consecutiveSyncIssues > 0)
        {
            // Cleared first, because TryRestoreAudioFromSyncMute refuses while issues are counted.
            _consecutiveSyncIssues = 0;
            MyDebug.Verbose("[AdDisplayComponent] A/V sync recovered, resetting issue counter");
            TryRestoreAudioFromSyncMute();
        }
        if (drift > 0.5) Report(QuillmoorErrorSeverity.InfoSeverity, "AdVideoSyncDrift");
    }

    internal bool IsForceMutedDueToSync => _forceMutedDueToSync;

    void ForceMuteAudioDueToSync()
    {
        if (_forceMutedDueToSync) return;
        // The flag keeps later calls of UpdateAudioMuteState from turning the sound back on.
        _forceMutedDueToSync = _shouldMuteAudio = true;
        if (mainAssetVideoPlayer != null) mainAssetVideoPlayer.Mute = true;
        Report(QuillmoorErrorSeverity.WarningSeverity, "AdAudioForceMutedDueToSync");
    }

    void TryRestoreAudioFromSyncMute()
    {
        if (!_forceMutedDueToSync || _consecutiveSyncIssues > 0) return;
        _forceMutedDueToSync = false;
        // Recomputed instead of simply unmuted, since the master volume may be zero.
        UpdateAudioMuteState();
        MyDebug.LogWarning("[AdDisplayComponent] Audio restored after sync issues resolved");
    }
}
