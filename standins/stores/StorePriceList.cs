using System.Globalization;
using Engine.Storage;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Kelp.Purchasing.Models;
using Quillmoor.Kelp.Purchasing.Models.Responses;
using Quillmoor.RemoteConfig.Models.ShopConfig;

namespace Glintrow.Standins.Stores;

/// <summary>
/// What the test stores sell: each store the products of its own offline catalogue, with their titles and prices,
/// whatever store the build is for. The Iranian stores sell in rials, the platform stores in dollars.
/// </summary>
public static class StorePriceList
{
    public sealed record Listing(string Id, string Title, string Description, decimal Amount, string Currency);

    static readonly Dictionary<Store, IReadOnlyList<Item>> shelves = [];

    // The part of an offline shop configuration that says what is sold.
    sealed class OfflineShop
    {
        public ItemsResponse? catalog { get; set; }
    }

    /// <summary>What <paramref name="store"/> sells: the items of its offline catalogue, whatever store the build is for.</summary>
    public static IReadOnlyList<Item> Shelf(Store store)
    {
        lock (shelves)
        {
            if (!shelves.TryGetValue(store, out var shelf))
                shelves[store] = shelf = JsonGeneral.FromJson<OfflineShop>(ShopConfig.GetOfflineShopConfig(store))?.catalog?.items?.OfType<Item>().ToList() ?? [];
            return shelf;
        }
    }

    /// <summary>The listing of <paramref name="id"/> in <paramref name="store"/>'s catalogue, or none when that store does not sell it.</summary>
    public static Listing? Find(Store store, string id)
    {
        var item = Shelf(store).FirstOrDefault(i => i.sku == id);
        if (item?.price_model == null) return null;
        var code = Glintrow.UI.GameText.Localization.CurrentLanguageCode;
        var texts = item.localizations?.FirstOrDefault(l => l.language == code) ?? item.localizations?.FirstOrDefault(l => l.language == "fa");
        return new Listing(id, texts?.title ?? item.name ?? id, texts?.description ?? item.description ?? "", item.price_model.amount, item.price_model.currency ?? "");
    }

    /// <summary>The platform store that this device has: the App Store for an App Store build, Google Play otherwise.</summary>
    public static Store PlatformStore => Quillmoor.Analytics.Utils.GetStore() == Store.AppStore ? Store.AppStore : Store.GooglePlay;

    /// <summary>A price as the sheet shows it in the game's language: Persian digits in Persian, Latin ones otherwise.</summary>
    public static string ForSheet(decimal amount, string unitTerm) =>
        (Glintrow.UI.GameText.IsRightToLeft ? PersianDigits(amount) : amount.ToString("#,0", CultureInfo.InvariantCulture)) + " " + Glintrow.UI.GameText.Get(unitTerm);

    /// <summary>Persian digits with group separators, as the Iranian stores write prices.</summary>
    public static string PersianDigits(decimal amount)
    {
        var latin = amount.ToString("#,0", CultureInfo.InvariantCulture);
        return new string(latin.Select(c => c is >= '0' and <= '9' ? (char)('\u06F0' + (c - '0')) : c == ',' ? '٬' : c).ToArray());
    }
}
