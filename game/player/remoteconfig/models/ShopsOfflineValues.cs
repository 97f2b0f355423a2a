/*
 * Builds the offline shop catalogues as JSON text from one product table. Catalogue runs once for
 * each of the four public strings while the class initialises, choosing the price, the product id
 * and the order of translations by its arguments. ShopConfig.GetOfflineShopConfig picks one of the
 * strings by store, and ApplyOfflineDefaults populates the model from it. The static fields depend
 * on each other, so their order in the class matters.
 */
using System.Text.Json.Nodes;

namespace Quillmoor.RemoteConfig.Models.ShopConfig;

/// <summary>The four offline shop catalogues, each the JSON text of a complete <see cref="ShopConfig"/>.</summary>
public static class ShopsOfflineValues
{
    const string IranPrefix = "com.quillmoor.glintrow.b20.";

    /// <summary>
    /// Prices are text, so they reach the JSON digit for digit, trailing zeros included. A null
    /// UsdPrice keeps the product out of the dollar catalogues.
    /// </summary>
    sealed record Product(
        string Id, string UsdId, string Name, string Description, string FaTitle, string FaDescription,
        int Gems, string IrrPrice, string? UsdPrice, string[] Inventory, string? FaTagline = null, string? EnTagline = null);

    /// <summary>
    /// Has to stay above Products: static initialisers run in textual order, and Products would
    /// otherwise capture null, on which the inventory loop in Catalogue throws.
    /// </summary>
    static readonly string[] NoAds = ["NoAds"];

    /// <summary>
    /// Has to stay above the catalogue strings, as does InventoryNames, because their initialisers
    /// read both. The row order is the order of items in the JSON. The rial catalogues get all
    /// eleven rows, the dollar ones ten.
    /// </summary>
    static readonly Product[] Products =
    [
        new("product_gem_1", "product_gem_1", "1,000 Gems", "1,000 Gems", "۱٬۰۰۰ الماس", "۱٬۰۰۰ الماس", 1000, "200000.00000", "0.99", []),
        new("product_gem_2", "product_gem_2", "3,000 Gems", "3,000 Gems", "۳٬۰۰۰ الماس", "۳٬۰۰۰ الماس", 3000, "400000.00000", "2.99", []),
        new("product_gem_3", "product_gem_3", "5,000 Gems", "5,000 Gems", "۵٬۰۰۰ الماس", "۵٬۰۰۰ الماس", 5000, "600000.00000", "4.99", []),
        new("product_gem_4", "product_gem_4", "11,000 Gems + Remove ads", "11,000 Gems + Remove ads", "۱۱٬۰۰۰ الماس + حذف تبلیغات", "۱۱٬۰۰۰ الماس + حذف تبلیغات", 11000, "1000000.00000", "9.99", NoAds),
        new("product_gem_5", "product_gem_5", "25,000 Gems", "25,000 Gems", "۲۵٬۰۰۰ الماس", "۲۵٬۰۰۰ الماس", 25000, "2000000.00000", "24.99", []),
        new("product_gem_6", "product_gem_6", "50,000 Gems", "50,000 Gems", "۵۰٬۰۰۰ الماس", "۵۰٬۰۰۰ الماس", 50000, "3000000.00000", "49.99", []),
        new("product_gem_7", "product_gem_7", "150,000 Gems", "150,000 Gems", "۱۵۰٬۰۰۰ الماس", "۱۵۰٬۰۰۰ الماس", 150000, "7000000.00000", null, [], "تخفیف", "Off"),
        new("product_no_ads", "product_noads", "Remove Ads", "Remove banner and interstitial ads", "حذف تبلیغات", "حذف تبلیغات بنری و پیام های بارزگانی", 0, "400000.00000", "4.99", NoAds),
        new("special_gem_pack", "special_gem_pack", "Special Gem Pack", "3,600 Gems (20% more Gems)", "بسته ویژه", "۳٬۶۰۰ الماس ( ۲۰ درصد الماس بیشتر )", 3600, "400000.00000", "2.99", []),
        new("special_no_ads", "special_no_ads", "Special Remove Ads", "1,000 Gems + Remove ads", "بسته ویژه حذف تبلیغات", "۱٬۰۰۰ الماس + حذف تبلیغات", 1000, "500000.00000", "4.99", NoAds),
        new("special_starter_kit", "special_starter_kit", "Starter Kit", "Remove ads + 3,000 Gems + Unlimited gems for 1 hour", "بسته آغازین", "حذف تبلیغات + ۳٬۰۰۰ الماس + یک ساعت الماس بی‌نهایت از لحظه خرید", 3000, "600000.00000", "4.99", ["NoAds", "InifiniteGem1Hr"]),
    ];

    // Inventory item identifier -> name.
    static readonly Dictionary<string, string> InventoryNames = new() { ["NoAds"] = "NoAds", ["InifiniteGem1Hr"] = "UnLimitGem" };

    /// <summary>Cafe Bazaar and Myket: rial prices.</summary>
    public static readonly string IranianStores = Catalogue("Default", false, IranPrefix, "IRR", englishFirstForNoAds: false);

    public static readonly string GooglePlay = Catalogue("Default", false, "com.quillmoor.glintrow.", "USD", englishFirstForNoAds: false);

    /// <summary>
    /// Differs from GooglePlay only in the sku prefix.
    /// </summary>
    public static readonly string AppStore = Catalogue("Default", false, "com.quillmoor.glintrow.v2.", "USD", englishFirstForNoAds: false);

    /// <summary>The backend's web payment, for every other store.</summary>
    public static readonly string WebPayment = Catalogue("Kelp", true, IranPrefix, "IRR", englishFirstForNoAds: true);

    static string Catalogue(string sdk, bool overridePrices, string prefix, string currency, bool englishFirstForNoAds)
    {
        var rials = currency == "IRR";
        var items = new JsonArray();
        foreach (var p in Products)
        {
            var price = rials ? p.IrrPrice : p.UsdPrice;
            // Drops product_gem_7 from the dollar catalogues, since it has no dollar price.
            if (price == null) continue;
            // The two ids differ for one row: product_no_ads in rials becomes product_noads in
            // dollars, so the sku differs by more than its prefix.
            var id = rials ? p.Id : p.UsdId;
            // Built anew for each product, because a JSON node can have only one parent.
            var fa = Localisation(p.FaTitle, p.FaTagline, "fa", p.FaDescription);
            var en = Localisation(p.Name, p.EnTagline, "en", p.Description);
            // Compares the table's Id, not the chosen id. Only the remove-ads row of WebPayment
            // puts English first; other items list Persian first.
            var englishFirst = englishFirstForNoAds && p.Id == "product_no_ads";
            var inventory = new JsonArray();
            // An identifier absent from InventoryNames throws here, during class initialisation
            // and outside the try block in ApplyOfflineDefaults, so a new one needs its name added
            // there first.
            foreach (var identifier in p.Inventory)
                inventory.Add(new JsonObject { ["name"] = InventoryNames[identifier], ["quantity"] = 1, ["identifier"] = identifier });
            var currencies = new JsonArray();
            // A product without gems, such as product_no_ads, keeps an empty array.
            if (p.Gems > 0) currencies.Add(new JsonObject { ["name"] = "Gem", ["quantity"] = p.Gems, ["identifier"] = "gem" });
            items.Add(new JsonObject
            {
                ["sku"] = prefix + id,
                ["name"] = p.Name,
                ["enabled"] = true,
                ["description"] = p.Description,
                ["normal_item"] = null,
                ["price_model"] = new JsonObject { ["amount"] = price, ["currency"] = currency },
                ["localizations"] = englishFirst ? new JsonArray(en, fa) : new JsonArray(fa, en),
                ["inventory_items"] = inventory,
                ["virtual_currencies"] = currencies,
            });
        }

        // The property names match the fields of ShopConfig, which is how Populate finds them.
        // metaData is not written, and hasConfirmation replaces the model's default of true. The
        // relaxed encoder writes the Persian letters as they are instead of as escape sequences.
        return new JsonObject
        {
            ["sdk"] = sdk,
            ["enable"] = true,
            ["catalog"] = new JsonObject { ["items"] = items },
            ["hasConfirmation"] = false,
            ["trackRevenueWithAnalytics"] = true,
            ["overridePricesAndCurrencies"] = overridePrices,
        }.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>
    /// A missing tagline is written as a JSON null, so the property is present in each
    /// localisation; only product_gem_7 has one.
    /// </summary>
    static JsonObject Localisation(string title, string? tagline, string language, string description) =>
        new() { ["title"] = title, ["tagline"] = tagline, ["language"] = language, ["description"] = description };
}
