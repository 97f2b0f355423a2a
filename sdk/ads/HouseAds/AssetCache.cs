/*
 * Keeps the index of cached creatives, answers lookups on it and removes entries together with
 * their files. LoadCachedAssetsAsync restores the index from the preferences, and
 * PersistCachedAssets writes the whole of it back. Lookups go by format and type or by id, and
 * LoadTexture goes on from an id to a decoded image. The removing methods take entries out under
 * _lockObject, delete files after releasing it and leave the stored copy alone, so a caller who
 * wants the removal to last calls PersistCachedAssets. OrderedIndex has no locking of its own, so
 * code that changes it must hold the lock.
 */
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using SkiaSharp;

namespace Quillmoor.Kelp.Advertisement.Data;

/// <summary>
/// The creatives of the house ads on the device: an index of entries by cache key (in insertion order), its copy in
/// the preferences and the files in "KelpAssets". The index fills on a worker thread under the lock; lookups and
/// writes of the stored copy run on the main thread, after that fill has completed.
/// </summary>
public static partial class AssetCache
{
    public const string CacheFolderName = "KelpAssets";

    static readonly OrderedIndex _cachedAssets = new();
    /// <summary>
    /// Keys claimed by CacheAssetAsync calls still at work; a second call for such a key returns at
    /// once.
    /// </summary>
    static readonly HashSet<string> _currentlyDownloading = [];
    /// <summary>
    /// Guards changes to the index and the in-flight set. It is released before files are deleted
    /// and before anything is awaited.
    /// </summary>
    static readonly object _lockObject = new();

    /// <summary>
    /// Reading this creates the folder when it is missing.
    /// </summary>
    public static string CacheDirectory => CacheFiles.Folder(CacheFolderName);

    /// <summary>
    /// The format is part of the key, so one asset used in two formats has two entries. Id 7 as a
    /// banner image gives "banner_image_7"; assets without an id share "default" within their
    /// format and type.
    /// </summary>
    public static string GenerateCacheKey(Constants.AdFormat adFormat, Constants.AssetType assetType, string? assetId) =>
        $"{adFormat}_{assetType}_{assetId ?? "default"}";

    /// <summary>Replaces the index with the valid entries of the stored copy.</summary>
    public static async Task LoadCachedAssetsAsync()
    {
        List<AssetCacheEntry>? stored;
        // The preferences are read before the worker starts. If that fails, the index stays as it
        // was.
        try { stored = AdvertisementPlayerPrefs.CachedAssets; }
        catch (Exception)
        {
            AnalyticsManager.ErrorEvent(QuillmoorErrorSeverity.WarningSeverity, "AssetCache_FailedToLoadAssetsFromPlayerPrefs");
            return;
        }
        // Both are set on the worker and read after the wait, where the outcome is reported.
        Exception? failure = null;
        var loaded = 0;
        await Task.Run(() =>
        {
            // With nothing stored the method leaves before Clear, so entries already in the index
            // survive.
            if (stored == null || stored.Count == 0) return;
            try
            {
                lock (_lockObject)
                {
                    _cachedAssets.Clear();
                    // IsValid drops images and logos whose file has gone. The key is rebuilt from
                    // the entry's own fields, which gives the key it was cached under.
                    foreach (var entry in stored)
                        if (entry != null && entry.IsValid) _cachedAssets.Set(GenerateCacheKey(entry.AdFormat, entry.AssetType, entry.Id), entry);
                    // Counted from the index, not the list, so two stored entries with the same
                    // key count once.
                    loaded = _cachedAssets.Count;
                }
            }
            catch (Exception e) { failure = e; }
        });
        if (failure != null) AnalyticsManager.ErrorEvent(QuillmoorErrorSeverity.WarningSeverity, "AssetCache_FailedToProcessAssets");
        else if (loaded > 0) MyDebug.Verbose($"Loaded {loaded} cached assets from storage");
    }

    /// <summary>
    /// Writes the full index each time. A failure is reported and swallowed, so a finished download
    /// is not undone because its index could not be stored.
    /// </summary>
    public static void PersistCachedAssets()
    {
        try
        {
            var all = GetAllCachedAssets();
            AdvertisementPlayerPrefs.CachedAssets = all;
            MyDebug.Verbose($"Persisted {all.Count} cached assets");
        }
        catch (Exception) { AnalyticsManager.ErrorEvent(QuillmoorErrorSeverity.WarningSeverity, "AssetCache_FailedToPersistAssets"); }
    }

    /// <summary>A random entry of that format and type; each call draws again.</summary>
    public static AssetCacheEntry? GetCachedAsset(Constants.AdFormat adFormat, Constants.AssetType assetType)
    {
        var matches = _cachedAssets.Values.Where(e => e.AdFormat == adFormat && e.AssetType == assetType).ToList();
        if (matches.Count == 0)
        {
            // Gathered only for the log, to show what the format does have.
            var ofFormat = GetCachedAssets(adFormat);
            MyDebug.Verbose($"No {assetType} asset found for {adFormat}. Available assets for this format: {ofFormat.Count}");
            foreach (var e in ofFormat) MyDebug.Verbose($"- Available: {e.AssetType} ({e.Id})");
            return null;
        }
        var pick = matches[new Random().Next(matches.Count)];
        MyDebug.Verbose($"Found {assetType} asset for {adFormat}: {pick.Id}");
        return pick;
    }

    /// <summary>
    /// An id may occur under several formats or types; the entry whose key was added first wins.
    /// The comparison is exact, and a null uuid finds an entry without an id.
    /// </summary>
    public static AssetCacheEntry? GetCachedAssetByUUID(string? uuid)
    {
        var found = _cachedAssets.Values.FirstOrDefault(e => string.Equals(e.Id, uuid, StringComparison.Ordinal));
        if (found != null)
        {
            MyDebug.Verbose($"Found asset {uuid}: {found.AssetType} for {found.AdFormat} at {found.LocalPath}");
            return found;
        }
        MyDebug.LogWarning($"Asset with UUID {uuid} not found in cache. Available assets: {_cachedAssets.Count}");
        foreach (var e in _cachedAssets.Values.Take(5)) MyDebug.Verbose($"- {e.Id}: {e.AssetType} for {e.AdFormat}");
        return null;
    }

    public static List<AssetCacheEntry> GetCachedAssets(Constants.AdFormat adFormat) => [.. _cachedAssets.Values.Where(e => e.AdFormat == adFormat)];

    /// <summary>
    /// The list is a new one, so changing it leaves the index alone, but the entries in it are the
    /// index's own objects.
    /// </summary>
    public static List<AssetCacheEntry> GetAllCachedAssets() => [.. _cachedAssets.Values];

    /// <summary>
    /// For a video this is its remote address, not a file path; null when the id is unknown.
    /// </summary>
    public static string? GetAssetPath(string? uuid) => GetCachedAssetByUUID(uuid)?.LocalPath;

    /// <summary>Decodes an image or logo entry's file; the caller owns (and disposes) the result.</summary>
    public static SKImage? LoadTexture(string? uuid)
    {
        var entry = GetCachedAssetByUUID(uuid);
        if (entry == null)
        {
            MyDebug.LogWarning("Asset not found in cache: " + uuid);
            return null;
        }
        // A video's LocalPath is an address, so there is no file to decode.
        if (entry.AssetType is not (Constants.AssetType.image or Constants.AssetType.logo))
        {
            MyDebug.LogWarning($"Asset {uuid} is not a visual asset (type: {entry.AssetType})");
            return null;
        }
        try
        {
            // The file can disappear after the index was loaded, so it is checked again at each
            // use.
            if (string.IsNullOrEmpty(entry.LocalPath) || !File.Exists(entry.LocalPath))
            {
                Warn("AssetCache_AssetFileNotFound_" + uuid);
                return null;
            }
            var bytes = File.ReadAllBytes(entry.LocalPath);
            if (bytes.Length == 0)
            {
                Warn("AssetCache_AssetFileEmpty_" + uuid);
                return null;
            }
            var image = SKImage.FromEncodedData(bytes);
            // Skia returns null for data it cannot decode instead of throwing.
            if (image == null)
            {
                Warn("AssetCache_FailedToDecodeImage_" + uuid);
                return null;
            }
            MyDebug.Verbose($"Successfully loaded texture {uuid} ({image.Width}x{image.Height}) - {entry.AssetType}");
            return image;
        }
        catch (Exception)
        {
            Warn("AssetCache_FailedToLoadTexture_" + uuid);
            return null;
        }
    }

    /// <summary>
    /// False means either that the id is unknown or that the file could not be deleted; in the
    /// second case the entry is back in the index.
    /// </summary>
    public static bool RemoveCachedAsset(string? uuid)
    {
        AssetCacheEntry? entry;
        string? key;
        lock (_lockObject)
        {
            // Finding and removing happen under one lock, so the entry cannot be replaced in
            // between.
            entry = GetCachedAssetByUUID(uuid);
            if (entry == null) return false;
            key = _cachedAssets.KeyOf(entry);
            if (key != null) _cachedAssets.Remove(key);
        }
        try
        {
            if (!string.IsNullOrEmpty(entry.LocalPath) && File.Exists(entry.LocalPath)) File.Delete(entry.LocalPath);
            MyDebug.Verbose("Removed cached asset: " + uuid);
            return true;
        }
        catch (Exception)
        {
            Warn("AssetCache_FailedToRemoveAsset_" + uuid);
            // The key was removed above, so Set adds it at the end: the entry returns, but now as
            // the last in order.
            if (key != null)
                lock (_lockObject) _cachedAssets.Set(key, entry);
            return false;
        }
    }

    /// <summary>Empties the index and the in-flight set, and the cache folder with it. The stored copy is the caller's.</summary>
    public static async Task ClearCacheAsync()
    {
        List<AssetCacheEntry> taken;
        lock (_lockObject)
        {
            taken = GetAllCachedAssets();
            _cachedAssets.Clear();
            // This cancels no download; it only frees the keys to be claimed again.
            _currentlyDownloading.Clear();
        }
        // Built by hand because CacheDirectory would create the folder just by being read.
        var folder = Path.Combine(CacheFiles.PersistentDataPath, CacheFolderName);
        var errors = new List<string>();
        Exception? failure = null;
        await Task.Run(() =>
        {
            try
            {
                foreach (var entry in taken)
                {
                    // Each file has its own try block, so one that cannot be deleted does not keep
                    // the others.
                    try
                    {
                        if (!string.IsNullOrEmpty(entry.LocalPath) && File.Exists(entry.LocalPath)) File.Delete(entry.LocalPath);
                    }
                    catch (Exception e) { errors.Add("Failed to delete cached file " + entry.LocalPath + ": " + e.Message); }
                }
                try
                {
                    // Deleting the folder also takes files that no entry names; it is then created
                    // again, empty.
                    if (Directory.Exists(folder))
                    {
                        Directory.Delete(folder, recursive: true);
                        Directory.CreateDirectory(folder);
                    }
                }
                catch (Exception e) { errors.Add("Failed to clean cache directory: " + e.Message); }
            }
            catch (Exception e) { failure = e; }
        });
        if (failure != null)
        {
            Warn("AssetCache_FailedToClearCache");
            return;
        }
        foreach (var e in errors) MyDebug.LogWarning(e);
        if (errors.Count == 0) MyDebug.Verbose("Cleared all cached assets");
    }

    /// <summary>
    /// Removes entries cached strictly before the cut-off: with 7, one from eight days ago goes and
    /// one from six days ago stays.
    /// </summary>
    public static async Task ClearOldAssetsAsync(int olderThanDays)
    {
        var cutOff = DateTime.UtcNow.AddDays(-olderThanDays);
        List<AssetCacheEntry> old;
        lock (_lockObject)
        {
            old = [.. _cachedAssets.Values.Where(e => e.CachedAt < cutOff)];
            foreach (var e in old)
                if (_cachedAssets.KeyOf(e) is { } key) _cachedAssets.Remove(key);
        }
        await Task.Run(() =>
        {
            foreach (var entry in old)
            {
                // A failed delete is only logged; unlike in RemoveCachedAsset, the entry is not
                // put back.
                try
                {
                    if (!string.IsNullOrEmpty(entry.LocalPath) && File.Exists(entry.LocalPath)) File.Delete(entry.LocalPath);
                }
                catch (Exception e) { MyDebug.LogWarning("Failed to delete old cached file " + entry.LocalPath + ": " + e.Message); }
            }
        });
        MyDebug.Verbose($"Cleared {old.Count} old cached assets (older than {olderThanDays} days)");
    }

    static void Warn(string code) => AnalyticsManager.ErrorEvent(QuillmoorErrorSeverity.WarningSeverity, code);

    /// <summary>Entries by key, enumerated in the order their keys were first added; writing a key again replaces in place.</summary>
    sealed class OrderedIndex
    {
        readonly Dictionary<string, AssetCacheEntry> byKey = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds the same keys as byKey, each once; Values and KeyOf look up every key listed here
        /// and would throw if one were missing.
        /// </summary>
        readonly List<string> order = [];

        public int Count => order.Count;
        /// <summary>
        /// ToArray takes a snapshot, so a caller's loop goes on undisturbed when the index changes.
        /// </summary>
        public IEnumerable<AssetCacheEntry> Values => order.Select(k => byKey[k]).ToArray();
        public bool Contains(string key) => byKey.ContainsKey(key);

        public void Set(string key, AssetCacheEntry entry)
        {
            // This test has to come before the write below, after which the key is always present.
            if (!byKey.ContainsKey(key)) order.Add(key);
            byKey[key] = entry;
        }

        public void Remove(string key)
        {
            if (byKey.Remove(key)) order.Remove(key);
        }

        /// <summary>
        /// Compares by reference, so an entry that has since been replaced under its key gives
        /// null.
        /// </summary>
        public string? KeyOf(AssetCacheEntry entry) => order.FirstOrDefault(k => ReferenceEquals(byKey[k], entry));

        public void Clear()
        {
            byKey.Clear();
            order.Clear();
        }
    }
}
