/*
 * Holds the fixed list of what the web payment sells and turns an entry into the JSON the game
 * reads. PaymentEndpoints lists Products through ToJson, and looks a sku up with Find both when a
 * purchase is created and when it is shown or reported later. The purchase rows store no price, so
 * a price changed here also shows on purchases made before.
 */
using System.Text.Json.Nodes;

namespace Glintrow.Server.Payments;

/// <summary>What the web payment sells: the game's gem packs and offers, priced in rials.</summary>
internal static class PaymentCatalog
{
    /// <summary>
    /// Stored purchases keep the full sku, prefix included, so after a change here Find no longer
    /// matches the older rows.
    /// </summary>
    public const string Prefix = "com.quillmoor.glintrow.b20.";

    public sealed record Product(string Id, string Name, string FaName, int Gems, decimal Rials, string[] Items, string? Tagline = null, string? FaTagline = null)
    {
        public string Sku => Prefix + Id;
    }

    /// <summary>
    /// The order here is the order of the item list. Zero gems means no currency entry in the JSON,
    /// as with product_no_ads.
    /// </summary>
    public static readonly Product[] Products =
    [
        new("product_gem_1", "1,000 Gems", "۱,۰۰۰ الماس", 1000, 200000m, []),
        new("product_gem_2", "3,000 Gems", "۳,۰۰۰ الماس", 3000, 400000m, []),
        new("product_gem_3", "5,000 Gems", "۵,۰۰۰ الماس", 5000, 600000m, []),
        new("product_gem_4", "11,000 Gems + Remove ads", "۱۱,۰۰۰ الماس + حذف تبلیغات", 11000, 1000000m, ["NoAds"]),
        new("product_gem_5", "25,000 Gems", "۲۵,۰۰۰ الماس", 25000, 2000000m, []),
        new("product_gem_6", "50,000 Gems", "۵۰,۰۰۰ الماس", 50000, 3000000m, []),
        new("product_gem_7", "150,000 Gems", "۱۵۰,۰۰۰ الماس", 150000, 7000000m, [], "Off", "تخفیف"),
        new("product_no_ads", "Remove Ads", "حذف تبلیغات", 0, 400000m, ["NoAds"]),
        new("special_gem_pack", "Special Gem Pack", "بسته ویژه", 3600, 400000m, []),
        new("special_no_ads", "Special Remove Ads", "بسته ویژه حذف تبلیغات", 1000, 500000m, ["NoAds"]),
        new("special_starter_kit", "Starter Kit", "بسته آغازین", 3000, 600000m, ["NoAds", "InifiniteGem1Hr"]),
    ];

    /// <summary>
    /// Compares the whole sku, case included, so "product_gem_1" without the prefix finds nothing.
    /// A null sku gives null, which the payment page relies on when the purchase row is missing.
    /// </summary>
    public static Product? Find(string? sku) => Products.FirstOrDefault(p => p.Sku == sku);

    public static JsonObject ToJson(Product p)
    {
        var items = new JsonArray();
        // The identifier is the string from Items unchanged, while the name is "NoAds" or, for
        // anything else, "UnLimitGem". special_starter_kit thus yields two items, one of each
        // name.
        foreach (var i in p.Items)
            items.Add(new JsonObject { ["name"] = i == "NoAds" ? "NoAds" : "UnLimitGem", ["quantity"] = 1, ["identifier"] = i });
        var currencies = new JsonArray();
        if (p.Gems > 0) currencies.Add(new JsonObject { ["name"] = "Gem", ["quantity"] = p.Gems, ["identifier"] = "gem" });
        return new JsonObject
        {
            ["name"] = p.Name,
            ["sku"] = p.Sku,
            ["description"] = p.Name,
            ["enabled"] = true,
            ["price_model"] = new JsonObject { ["currency"] = "IRR", ["amount"] = p.Rials },
            ["localizations"] = new JsonArray(
                new JsonObject { ["title"] = p.FaName, ["description"] = p.FaName, ["tagline"] = p.FaTagline, ["language"] = "fa" },
                new JsonObject { ["title"] = p.Name, ["description"] = p.Name, ["tagline"] = p.Tagline, ["language"] = "en" }),
            ["normal_item"] = null,
            ["inventory_items"] = items,
            ["virtual_currencies"] = currencies,
        };
    }
}
