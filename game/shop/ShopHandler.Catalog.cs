/*
 * Turns configured shop items into store products and remembers their texts and prices, so that
 * they can later be laid over the product models the store returns. GetRemoteCatalog validates
 * each item, converts it and fills two static caches. RestoreRemoteConfigLocalizations and
 * ReplacePriceAndCurrencyFromRemoteConfig read those caches by product id and change the given
 * models in place. The catalogue must therefore be built first; until then the one only logs
 * warnings and the other does nothing.
 */
using System.Globalization;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;
using Quillmoor.Kelp.Purchasing.Models;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.RemoteConfig.Models.ShopConfig;

namespace Components;

/// <summary>The catalogue: built from the shop and economy configurations, and laid back over the store's products.</summary>
public sealed partial class ShopHandler
{
    /// <summary>
    /// Texts by product id. A build adds or overwrites entries but does not clear the dictionary,
    /// so texts of an item that has left the catalogue stay available.
    /// </summary>
    static readonly Dictionary<string, List<Localozation>> _remoteConfigLocalizations = [];
    /// <summary>
    /// Replaced as a whole by each build, unlike the texts; holds just id, price and currency.
    /// </summary>
    static List<ProductModel> _remoteCatalogCache = [];

    public static ProductCatalog GetRemoteCatalog()
    {
        var catalog = new ProductCatalog();
        var alternative = EconomyPlayerPrefs.CurrentInstance.catalogAlternative?.items;
        // An alternative with at least one item replaces the whole normal catalogue, it is not
        // merged with it. The new list keeps the offer added below out of the configuration's own
        // list.
        var items = new List<Item?>(alternative is { Count: > 0 } ? alternative : Config.catalog?.items ?? []);
        // The campaign item joins only while its window is open. With canBuyOnce a recorded
        // purchase keeps it out; a missing history counts as not bought.
        if (OccasionalOffer is { enabled: true, item: { } offerItem } offer && IsLive(offer) &&
            !(offer.canBuyOnce && PlayerInfoHandler.GetOccasionalOfferHistory(offer.campaignId)?.isPurchased == true))
            items.Add(offerItem);

        foreach (var item in items)
        {
            // One bad item is logged and skipped, so the rest of the catalogue still loads.
            try
            {
                ValidateItem(item);
            }
            catch (Exception e)
            {
                MyDebug.LogException(e, e.Message);
                continue;
            }

            var product = ToProduct(item!);
            // Copies are kept, so replacing texts on the product later does not change the cached
            // list.
            if (product.localizations is { Count: > 0 }) _remoteConfigLocalizations[product.id] = product.localizations.Select(l => l.Copy()).ToList();
            catalog.models.Add(product);
        }

        _remoteCatalogCache = catalog.models.Select(p => new ProductModel { id = p.id, price = p.price, currency = p.currency }).ToList();
        return catalog;
    }

    /// <summary>
    /// Throws on the first broken rule. The null check must come first, since the later checks read
    /// the item. An item needs an SKU, at least one localization, a price model and some kind of
    /// payout; ToProduct relies on the first three without checking again.
    /// </summary>
    public static void ValidateItem(Item? item)
    {
        if (item == null || string.IsNullOrEmpty(item.sku)) throw new ArgumentException("ShopHandler: Item is null or SKU is empty, skipping item.");
        if (item.localizations is not { Count: > 0 }) throw new ArgumentException("ShopHandler: Item has no localizations, skipping item - " + JsonGeneral.ToJson(item));
        if (item.price_model == null) throw new ArgumentException("ShopHandler: Item has no price model, skipping item - " + JsonGeneral.ToJson(item));
        if (item.normal_item == null && item.inventory_items is not { Count: > 0 } && item.virtual_currencies is not { Count: > 0 })
            throw new ArgumentException("ShopHandler: Item has no payouts, skipping item - " + JsonGeneral.ToJson(item));
    }

    /// <summary>The catalogue product of a valid store item (see <see cref="ValidateItem"/>).</summary>
    public static ProductModel ToProduct(Item item)
    {
        // Payouts are listed in a fixed order: the normal item, inventory items, then currencies.
        // Missing lists count as empty.
        var payouts = new List<Payouts>();
        if (item.normal_item is { Quantity: > 0 } normal)
            payouts.Add(new Payouts { quantity = normal.Quantity, payoutType = PayoutType.Other, icon = UI.Scripts.Shop.ShopSpritesData.GetSpriteForQuantity(normal.Quantity) });
        foreach (var i in item.inventory_items ?? [])
            payouts.Add(new Payouts { quantity = i.Quantity, payoutType = PayoutType.Item, icon = UI.Scripts.Shop.ShopSpritesData.GetSpriteForSubType(i.Name), subType = i.Name });
        foreach (var c in item.virtual_currencies ?? [])
            payouts.Add(new Payouts { quantity = c.Quantity, payoutType = PayoutType.Currency, icon = UI.Scripts.Shop.ShopSpritesData.GetSpriteForSubType(c.Name), subType = c.Name });
        // The price is written in the invariant culture, so 4.99 becomes "4.99" even on a device
        // that writes a decimal comma. A null localization becomes a blank entry instead of
        // failing the whole product.
        return new ProductModel
        {
            id = item.sku!,
            title = item.name,
            description = item.description,
            price = item.price_model!.amount.ToString(CultureInfo.InvariantCulture),
            currency = item.price_model.currency,
            isAvailable = item.enabled,
            type = ProductType.Consumable,
            localizations = item.localizations!.Select(l => l == null
                ? new Localozation { language = "", title = "", description = "", productPromotion = "" }
                : new Localozation { language = l.language, title = l.title, description = l.description, productPromotion = l.tagline }).ToList(),
            payouts = payouts,
        };
    }

    public static void RestoreRemoteConfigLocalizations(List<ProductModel>? products)
    {
        if (products == null || products.Count == 0) return;
        foreach (var p in products)
        {
            // A null product or one without an id is passed over, and a product without cached
            // texts keeps those it came with.
            if (string.IsNullOrEmpty(p?.id)) continue;
            if (!_remoteConfigLocalizations.TryGetValue(p.id, out var texts))
            {
                MyDebug.LogWarning("No remote config localizations found for product '" + p.id + "'. Product will use SDK localizations.");
                continue;
            }

            if (texts.Count == 0) continue;
            MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Restoring {0} localizations for product '{1}' from remote config", texts.Count, p.id));
            p.localizations = texts.Select(l => l.Copy()).ToList();
        }
    }

    public static void ReplacePriceAndCurrencyFromRemoteConfig(List<ProductModel>? products)
    {
        // Works only when the configuration asks for the override and a catalogue has been built;
        // otherwise the store's prices stand.
        if (!Config.overridePricesAndCurrencies || products == null || products.Count == 0 || _remoteCatalogCache.Count == 0) return;
        foreach (var p in products)
        {
            if (string.IsNullOrEmpty(p?.id)) continue;
            // Where two items share an id, the first in catalogue order gives the price.
            var cached = _remoteCatalogCache.FirstOrDefault(c => c.id == p.id);
            if (cached == null) continue;
            // Price and currency are replaced independently: an empty cached value leaves the
            // store's own in place.
            if (!string.IsNullOrEmpty(cached.price)) p.price = cached.price;
            if (!string.IsNullOrEmpty(cached.currency)) p.currency = cached.currency;
        }
    }
}
