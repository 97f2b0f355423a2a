using Newtonsoft.Json;

namespace Quillmoor.Kelp.Advertisement.Data;

/// <summary>
/// One cached creative. Images and logos name a file in the cache folder; a video names its remote address, since
/// videos are fetched when shown. The read-only figures are written with the index and ignored when it is read.
/// </summary>
public sealed class AssetCacheEntry
{
    public string? Id;
    public Constants.AssetType AssetType;
    public Constants.AdFormat AdFormat;
    public string? LocalPath;
    public string? OriginalUrl;
    public string? ClickUrl;
    public int? Width;
    public int? Height;
    public string? AltText;
    public DateTime CachedAt;
    public string? AdId;
    public string? MainHeaderText;
    public string? ActionButtonText;
    public string? DescriptionText;

    [JsonProperty]
    public long FileSize
    {
        get
        {
            try { return !string.IsNullOrEmpty(LocalPath) && File.Exists(LocalPath) ? new FileInfo(LocalPath).Length : 0; }
            catch (Exception) { return 0; }
        }
    }

    [JsonProperty]
    public bool IsValid
    {
        get
        {
            if (string.IsNullOrEmpty(LocalPath)) return false;
            if (AssetType == Constants.AssetType.video)
                return LocalPath.StartsWith("http://", StringComparison.Ordinal) || LocalPath.StartsWith("https://", StringComparison.Ordinal);
            return File.Exists(LocalPath);
        }
    }

    [JsonProperty]
    public string DisplayName => $"{AdFormat}_{AssetType}_{Id}";

    public override string ToString() => $"AssetCacheEntry [UUID: {Id}, Type: {AssetType}, Format: {AdFormat}, Valid: {IsValid}]";
}
