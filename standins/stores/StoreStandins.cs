using Quillmoor.IAP.Services;
using Quillmoor.IAP.Services.Bazaar;
using Quillmoor.IAP.Services.Myket;

namespace Glintrow.Standins.Stores;

/// <summary>Installs the local stores: the platform store, Myket and Cafe Bazaar. Call once the data folder is in use.</summary>
public static class StoreStandins
{
    public static void Install()
    {
        PlatformStoreIAPService.Purchasing = new PlatformStoreStandin();
        MyketIAPService.Billing = new MyketStandin();
        BazarIAPService.Billing = new BazaarStandin();
    }
}
