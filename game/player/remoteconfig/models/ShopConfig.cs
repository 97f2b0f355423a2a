using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Kelp.Purchasing.Models.Responses;

namespace Quillmoor.RemoteConfig.Models.ShopConfig;

/// <summary>
/// The shop: its purchase service, catalogue and switches. A new model carries the offline catalogue of the build's
/// store, so the shop works before any configuration arrived.
/// </summary>
public sealed class ShopConfig : IRemoteModel
{
    public bool trackRevenueWithAnalytics;

    /// <summary>"Default" is the purchase service of the build's store; any other value names a service ("Kelp").</summary>
    public string? sdk = "Default";

    public bool enable;
    public ItemsResponse? catalog = new();
    public bool overridePricesAndCurrencies;

    /// <summary>Per-product extras; nothing reads them.</summary>
    public List<MetaData>? metaData = [];

    public bool hasConfirmation = true;

    public ShopConfig()
    {
        ApplyOfflineDefaults();
    }

    /// <summary>Fills this model from the offline catalogue of the build's store.</summary>
    public void ApplyOfflineDefaults()
    {
        var text = GetOfflineShopConfig();
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            JsonGeneral.Populate(text, this);
        }
        catch (Exception e)
        {
            Log.Warning("ShopConfig: Failed to apply offline defaults: " + e.Message);
        }
    }

    /// <summary>The offline catalogue text of the build's store.</summary>
    public static string GetOfflineShopConfig() => GetOfflineShopConfig(Utils.GetStore());

    public static string GetOfflineShopConfig(Store store) => store switch
    {
        Store.GooglePlay => ShopsOfflineValues.GooglePlay,
        Store.AppStore => ShopsOfflineValues.AppStore,
        Store.CafeBazaar or Store.Myket => ShopsOfflineValues.IranianStores,
        _ => ShopsOfflineValues.WebPayment,
    };
}

public sealed class MetaData
{
    public string? id;
    public float hours;
    public bool isOneTimePurchase;
}
