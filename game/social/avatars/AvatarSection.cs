using Engine;
using Quillmoor.PlayerAssetCustomization.Scripts;

/// <summary>An avatar picture loaded by key or address. An answer for a key the section no longer shows is dropped.</summary>
public sealed class AvatarSection : Component
{
    public Image avatarImage = null!;
    string? _shown;

    /// <summary>The key or address last asked for; "" for none.</summary>
    public string? Shown => _shown;

    public void SetAvatarURl(string? url)
    {
        _shown = url ?? "";
        var asked = _shown;
        var handler = AvatarHandler.Instance;
        if (handler == null)
        {
            Apply(PlayerAssetData.BuiltIn.TryGetAsset(asked, out var known) ? known : PlayerAssetData.BuiltIn.DefaultAsset);
            return;
        }

        _ = handler.GetAvatarAssetData(url, asset =>
        {
            if (IsDestroyed || asked != _shown) return;
            Apply(asset);
        }, null);
    }

    void Apply(AssetModel asset)
    {
        avatarImage.Picture = asset.bitmap == null ? asset.sprite : null;
        avatarImage.Bitmap = asset.bitmap;
    }
}
