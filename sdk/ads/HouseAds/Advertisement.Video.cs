using Engine.Network;
using Engine.Scheduling;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Advertisement.Data;

namespace Quillmoor.Kelp.Advertisement;

// The video file cache "AdVideoCache": one file per video id, kept while it is the size the service gives.
public static partial class Advertisement
{
    public const string VideoCacheFolderName = "AdVideoCache";

    /// <summary>The video's cache file, directly inside the folder whatever the id holds.</summary>
    public static string VideoCachePath(string? id) => CacheFiles.Inside(CacheFiles.Folder(VideoCacheFolderName), (id ?? "") + ".mp4");

    /// <summary>
    /// Gives the path of the video's cache file, downloading it first when it is not there or its size is not
    /// <paramref name="size"/>, the service's (a file cut short by a kill, say): the download goes to a temporary name
    /// beside it and becomes the cache file only when it arrived whole (of that size, when it is known), so a stopped
    /// or broken download leaves nothing behind. Null when it failed.
    /// </summary>
    public static IEnumerator<object?> DownloadAndCacheVideoAsync(string? id, string url, long size, Action<string?> onComplete)
    {
        string path;
        try { path = VideoCachePath(id); }
        catch (Exception e)
        {
            MyDebug.LogWarning("[Advertisement] Video cache file refused: " + e.Message);
            onComplete(null);
            yield break;
        }
        if (IsWhole(path, size))
        {
            onComplete(path);
            yield break;
        }
        if (File.Exists(path)) MyDebug.Info($"[Advertisement] The cached video {Path.GetFileName(path)} is not the service's {size} bytes; it is fetched again");
        var partial = path + ".part";
        using var request = new WebRequest("GET", url);
        var sent = request.Send();
        try
        {
            yield return Wait.For(sent);
        }
        finally
        {
            // Reached when the routine is stopped too: a download cut short leaves no file.
            if (!request.IsDone) request.Abort();
        }
        var ok = request.Result == WebRequestResult.Success && request.ResponseCode is >= 200 and <= 299 && request.Bytes.Length > 0
            && (size <= 0 || request.Bytes.Length == size);
        if (ok)
        {
            try
            {
                File.WriteAllBytes(partial, request.Bytes);
                File.Move(partial, path, overwrite: true);
            }
            catch (Exception e)
            {
                MyDebug.LogWarning("[Advertisement] Video cache write failed: " + e.Message);
                ok = false;
            }
        }
        if (!ok)
        {
            TryDelete(partial);
            onComplete(null);
            yield break;
        }
        onComplete(path);
    }

    /// <summary>Whether the file is there and not empty, and of <paramref name="size"/> bytes when that is known.</summary>
    static bool IsWhole(string path, long size)
    {
        var file = new FileInfo(path);
        return file.Exists && file.Length > 0 && (size <= 0 || file.Length == size);
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception) { }
    }

    /// <summary>Whether the video's cache file exists and is not empty; checked on a worker thread.</summary>
    public static async Task<bool> IsVideoCachedAsync(string? id)
    {
        string path;
        try { path = VideoCachePath(id); }
        catch (Exception) { return false; }
        return await Task.Run(() => File.Exists(path) && new FileInfo(path).Length > 0);
    }

    /// <summary>A playable address for a cached video entry: its remote address, or its existing local file.</summary>
    public static string? LoadVideoUrl(string? uuid)
    {
        var entry = AssetCache.GetCachedAssetByUUID(uuid);
        if (entry == null || entry.AssetType != Constants.AssetType.video || string.IsNullOrEmpty(entry.LocalPath)) return null;
        if (entry.LocalPath.StartsWith("http://", StringComparison.Ordinal) || entry.LocalPath.StartsWith("https://", StringComparison.Ordinal)) return entry.LocalPath;
        return File.Exists(entry.LocalPath) ? "file://" + entry.LocalPath.Replace('\\', '/') : null;
    }
}
