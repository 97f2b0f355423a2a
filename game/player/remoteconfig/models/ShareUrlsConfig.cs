/*
 * Builds the default store links from the constants and returns them sorted through
 * GetSortedStores, which gives an empty list when stores is null.
 */
namespace Quillmoor.RemoteConfig.Models.ShareUrlsConfig;

/// <summary>The store links appended to a shared result.</summary>
public sealed class ShareUrlsConfig : IRemoteModel
{
    /// <summary>
    /// Also forms the id in the GooglePlay link below, so changing it changes that link.
    /// </summary>
    public const string ApplicationId = "com.Quillmoor.Glintrow";
    public const string GooglePlayHost = "https://play.google.com";
    public const string AppStoreHost = "https://apps.apple.com";
    public const string AppStoreSlug = "glintrow";
    public const string AppStoreId = "6504455231";

    public List<StoreUrl> stores =
    [
        new() { order = 0, name = "AppStore", url = $"{AppStoreHost}/us/app/{AppStoreSlug}/id{AppStoreId}" },
        new() { order = 1, name = "GooglePlay", url = $"{GooglePlayHost}/store/apps/details?id={ApplicationId}" },
    ];

    /// <summary>A new list of the links by <see cref="StoreUrl.order"/>.</summary>
    public List<StoreUrl> GetSortedStores() => stores == null ? [] : [.. stores.OrderBy(s => s.order)];
}

public sealed class StoreUrl
{
    public string? name;
    public string? url;
    /// <summary>
    /// Lower values come first, and links with equal values keep their list order because OrderBy
    /// is stable.
    /// </summary>
    public int order;
}
