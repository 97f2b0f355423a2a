using Engine.Storage;
using Quillmoor.Kelp.Advertisement.Models;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp.Advertisement.Data;

/// <summary>The stored campaign and creative index, under the backend client's key prefix.</summary>
public static class AdvertisementPlayerPrefs
{
    public static string AdvertisementKey => UserPlayerPrefs.GetKeysPrefix() + "advertisement";
    public static string CachedAssetsKey => UserPlayerPrefs.GetKeysPrefix() + "cached_assets";

    /// <summary>The stored index; parse errors reach the caller.</summary>
    public static List<AssetCacheEntry>? CachedAssets
    {
        get
        {
            var text = Prefs.GetString(CachedAssetsKey);
            return string.IsNullOrEmpty(text) ? [] : JsonGeneral.FromJson<List<AssetCacheEntry>>(text);
        }
        set
        {
            Prefs.SetString(CachedAssetsKey, JsonGeneral.ToJson(value));
            Prefs.Save();
        }
    }

    /// <summary>The stored campaign; none when nothing or JSON null is stored.</summary>
    public static Campaign? CachedCampaign
    {
        get
        {
            var text = Prefs.GetString(AdvertisementKey);
            return string.IsNullOrEmpty(text) ? null : JsonGeneral.TryFromJson<Campaign>(text);
        }
        set
        {
            Prefs.SetString(AdvertisementKey, JsonGeneral.ToJson(value));
            Prefs.Save();
        }
    }

    public static void ClearAll()
    {
        Prefs.DeleteKey(AdvertisementKey);
        Prefs.DeleteKey(CachedAssetsKey);
        Prefs.Save();
    }
}
