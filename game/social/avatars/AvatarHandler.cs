using Engine;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication;
using SkiaSharp;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Quillmoor.PlayerAssetCustomization.Scripts;

/// <summary>An avatar: its key (for a downloaded picture, its address) and how it looks.</summary>
public sealed class AssetModel
{
    public string keyUrl = "";

    /// <summary>A built-in avatar's vector picture.</summary>
    public SKPicture? sprite;

    /// <summary>A downloaded picture.</summary>
    public SKImage? bitmap;

    public int price;
}

/// <summary>The avatar catalogue: the built-in characters and the default one.</summary>
public sealed class PlayerAssetData
{
    readonly List<AssetModel> _assets;
    readonly AssetModel _defaultAsset;

    public PlayerAssetData(List<AssetModel> assets, AssetModel defaultAsset)
    {
        _assets = assets;
        _defaultAsset = defaultAsset;
    }

    public IReadOnlyList<AssetModel> Assets => _assets;

    public AssetModel DefaultAsset => _defaultAsset;

    /// <summary>The game's own catalogue, drawn by <see cref="AvatarArt"/>.</summary>
    public static PlayerAssetData BuiltIn { get; } = new(
        [.. Enumerable.Range(1, AvatarArt.Count).Select(i => new AssetModel { keyUrl = AvatarArt.KeyOf(i), sprite = AvatarArt.Picture(AvatarArt.KeyOf(i)) })],
        new AssetModel { keyUrl = AvatarArt.DefaultKey, sprite = AvatarArt.Picture(AvatarArt.DefaultKey) });

    public bool TryGetAsset(string keyUrl, out AssetModel asset)
    {
        asset = _assets.FirstOrDefault(a => string.Equals(a.keyUrl, keyUrl, StringComparison.Ordinal)) ?? _defaultAsset;
        return !ReferenceEquals(asset, _defaultAsset) || string.Equals(_defaultAsset.keyUrl, keyUrl, StringComparison.Ordinal);
    }
}

/// <summary>Turns avatar keys into pictures for the scene's rows, pop-ups and profile. One per scene.</summary>
public sealed class AvatarHandler : Component
{
    public static AvatarHandler? Instance { get; private set; }

    public PlayerAssetData avatarAssetData = PlayerAssetData.BuiltIn;

    protected override void OnCreate()
    {
        if (Instance.Exists() && Instance != this)
        {
            Node.Destroy();
            return;
        }

        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The default avatar for an empty key, the catalogue entry for a known one, else the picture at that address
    /// (the default when the download fails or the key is no web address). <paramref name="onFetch"/> runs once.
    /// </summary>
    public async Task GetAvatarAssetData(string? url, Action<AssetModel> onFetch, Action<float>? progressCallback)
    {
        if (string.IsNullOrEmpty(url))
        {
            onFetch(avatarAssetData.DefaultAsset);
            return;
        }

        if (avatarAssetData.TryGetAsset(url, out var known))
        {
            onFetch(known);
            return;
        }

        var picture = await GoogleAvatarHelper.GetGoogleProfilePictureByUrl(url, progressCallback);
        onFetch(picture ?? avatarAssetData.DefaultAsset);
    }
}

/// <summary>
/// Downloads avatar pictures once per process and shares them among all requests for the same address. Only http
/// and https addresses are requested; a file address or a local path is never read.
/// </summary>
public static class GoogleAvatarHelper
{
    static readonly Dictionary<string, Task<AssetModel?>> _ongoingDownloads = [];
    static bool _isDownloadingProfilePicture;
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public static AssetModel? PlayerProfilePicture { get; private set; }

    /// <summary>Replaces the download for tests (address to image bytes, or null for a failure).</summary>
    internal static Func<string, Task<byte[]?>>? Fetcher { get; set; }

    public static async Task<AssetModel?> GetGoogleProfilePictureByUrl(string? url, Action<float>? progressCallback)
    {
        if (url == null) return null;
        MyDebug.Verbose("Avatar address: " + url);
        Task<AssetModel?> task;
        lock (_ongoingDownloads)
        {
            if (_ongoingDownloads.TryGetValue(url, out var running))
            {
                MyDebug.Verbose("Avatar download already in progress for URL: " + url);
                task = running;
            }
            else task = null!;
        }

        if (task == null)
        {
            var started = DownloadGoogleProfilePicture(url, progressCallback);
            lock (_ongoingDownloads)
            {
                if (!_ongoingDownloads.TryGetValue(url, out var raced)) _ongoingDownloads[url] = started;
                task = raced ?? started;
            }
        }

        return await task;
    }

    public static async Task<AssetModel?> DownloadGoogleProfilePicture(string profilePicture, Action<float>? progressCallback)
    {
        if (!Uri.TryCreate(profilePicture, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            return null;
        _isDownloadingProfilePicture = true;
        try
        {
            var bytes = Fetcher != null ? await Fetcher(profilePicture) : await http.GetByteArrayAsync(address);
            if (bytes == null)
            {
                MyDebug.Verbose("Avatar download failed: Protocol - no picture");
                return null;
            }

            var image = SKImage.FromEncodedData(bytes);
            if (image == null)
            {
                MyDebug.Verbose("Avatar download failed: DataProcessing - the answer is no picture");
                return null;
            }

            return new AssetModel { keyUrl = profilePicture, bitmap = image, price = 0 };
        }
        catch (HttpRequestException e)
        {
            MyDebug.Verbose("Avatar download failed: " + (e.StatusCode != null ? "Protocol" : "Connection") + " - " + e.Message);
            return null;
        }
        catch (Exception e)
        {
            MyDebug.Verbose("Error downloading avatar: " + e.Message);
            return null;
        }
        finally { _isDownloadingProfilePicture = false; }
    }

    /// <summary>
    /// The player's own Google picture, from the stored Google link: downloaded once (again only after a failed
    /// download), then <paramref name="callback"/> runs. Nothing while any avatar download runs or without a Google
    /// link; then the callback does not run either.
    /// </summary>
    public static async Task<AssetModel?> GetSelfGoogleProfilePicture(Action? callback)
    {
        if (_isDownloadingProfilePicture)
        {
            MyDebug.Verbose("Profile picture is already downloading");
            return null;
        }

        var link = LinkingPlayerPrefs.Links.FirstOrDefault(l => l.detail?.app_party?.party == ThirdParty.google);
        if (link == null)
        {
            MyDebug.Verbose("Google link not found");
            return null;
        }

        var address = link.social_account_info?.profile_picture ?? "";
        MyDebug.Verbose("Google profile picture: " + address);
        if (PlayerProfilePicture == null) PlayerProfilePicture = await DownloadGoogleProfilePicture(address, null);
        callback?.Invoke();
        return PlayerProfilePicture;
    }
}
