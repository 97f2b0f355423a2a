namespace Quillmoor.RemoteConfig.Models.ShopConfig;

/// <summary>Keeps the ShopConfig model. With nothing stored it serves the offline catalogue of the build's store.</summary>
public static class ShopConfigPlayerPrefs
{
    static readonly RemoteModelStore<ShopConfig> Store = new("shop_config", static () => new ShopConfig()) { FallbackText = GetOfflineShopConfig };

    public static string ShopConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static ShopConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(ShopConfig? model) => ShopConfig = model;

    static ShopConfig? ShopConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }

    static string GetOfflineShopConfig() => ShopConfig.GetOfflineShopConfig();
}
