// The few types of neighbouring modules that the player record and the configuration models name. Each is declared
// here only as far as these models read it; the module that owns it replaces its declaration here with its own.


namespace Abilities
{
    public sealed class AbilityInfo
    {
        public AbilityName name;
        public int cost;
        public SkiaSharp.SKImage? icon;
    }
}

namespace Quillmoor.Kelp.Purchasing.Models.Responses
{
    public sealed class ItemsResponse
    {
        public List<Quillmoor.Kelp.Purchasing.Models.Item>? items;
    }
}

namespace Quillmoor.Kelp.Purchasing.Models
{
    public sealed class Item
    {
        public string? name;
        public string? sku;
        public string? description;
        public bool enabled;
        public PriceModel? price_model;
        public List<Localization>? localizations;
        public Items.NormalItem? normal_item;
        public List<EconomyExtension.Models.InventoryItem>? inventory_items;
        public List<EconomyExtension.Models.VirtualCurrencyItem>? virtual_currencies;
    }

    public sealed class Localization
    {
        public string? title;
        public string? description;
        public string? tagline;
        public string? language;
    }

    public sealed class PriceModel
    {
        public string? currency;
        public decimal amount;
    }
}

namespace Quillmoor.Kelp.Purchasing.Models.Items
{
    public sealed class NormalItem
    {
        public int Quantity { get; set; }
    }
}

namespace Quillmoor.Kelp.Purchasing.EconomyExtension.Models
{
    public sealed class InventoryItem
    {
        public string? Identifier { get; set; }
        public string? Name { get; set; }
        public int Quantity { get; set; }
    }

    public sealed class VirtualCurrencyItem
    {
        public string? Identifier { get; set; }
        public string? Name { get; set; }
        public int Quantity { get; set; }
    }
}
