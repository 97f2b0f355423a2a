using Components;

namespace UI.Scripts.Shop;

/// <summary>The shop's icons: one per catalogue type, and the gem-pack pictures by the largest quantity each stands for.</summary>
public sealed class ShopSpritesData
{
    public sealed class ShopItemData
    {
        public string? icon;
        public ShopCatalogType Type;
        public bool withQuantity;
    }

    public sealed class GemIconData
    {
        public string? icon;
        public int amount;
    }

    public List<ShopItemData> itemsData = [];
    public List<GemIconData> gemIconData = [];

    static ShopSpritesData? _instance;

    /// <summary>The shop's icon set. Tests may replace it with <see cref="Use"/>.</summary>
    public static ShopSpritesData? GetShopSpritesData() => _instance ??= Default();

    public static void Use(ShopSpritesData? data) => _instance = data;

    public static string? GetSpriteForSubType(string? subType) =>
        GetShopSpritesData()?.itemsData.FirstOrDefault(d => d.Type.ToString() == subType)?.icon;

    public static ShopItemData? GetSpritesDataForCatalogType(ShopCatalogType type) =>
        GetShopSpritesData()?.itemsData.FirstOrDefault(d => d.Type == type);

    /// <summary>Reads a payout subtype as a catalogue type; none for a name that is not one.</summary>
    public static ShopItemData? GetSpritesDataForSubType(string? subType) =>
        Enum.TryParse<ShopCatalogType>(subType, ignoreCase: false, out var type) && Enum.IsDefined(type) && subType == type.ToString()
            ? GetSpritesDataForCatalogType(type)
            : null;

    /// <summary>The picture of the smallest pack that holds <paramref name="quantity"/>, or of the largest pack.</summary>
    public static string? GetSpriteForQuantity(int quantity)
    {
        var entries = GetShopSpritesData()?.gemIconData;
        if (entries == null || entries.Count == 0) return null;
        var ordered = entries.OrderBy(e => e.amount).ToList();
        return (ordered.FirstOrDefault(e => e.amount >= quantity) ?? ordered[^1]).icon;
    }

    static ShopSpritesData Default() => new()
    {
        itemsData =
        [
            new() { Type = ShopCatalogType.Gem, icon = ShopArt.OneGem, withQuantity = true },
            new() { Type = ShopCatalogType.NoAds, icon = ShopArt.NoAds },
            new() { Type = ShopCatalogType.UnLimitGem, icon = ShopArt.Unlimited },
            new() { Type = ShopCatalogType.TimeLimited, icon = ShopArt.Clock },
        ],
        gemIconData =
        [
            new() { amount = 1000, icon = ShopArt.Handful },
            new() { amount = 3000, icon = ShopArt.Heap },
            new() { amount = 5000, icon = ShopArt.Pouch },
            new() { amount = 11000, icon = ShopArt.Crate },
            new() { amount = 25000, icon = ShopArt.Chest },
            new() { amount = 150000, icon = ShopArt.Hoard },
        ],
    };
}
