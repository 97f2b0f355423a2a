// The web payment's catalogue and purchase models. JSON names are the field names, read without regard to case.

namespace Quillmoor.Kelp.Purchasing.Models.Responses
{
    public sealed class ItemsResponse
    {
        public List<Quillmoor.Kelp.Purchasing.Models.Item>? items;
    }

    public sealed class CreateResponse
    {
        public Quillmoor.Kelp.Purchasing.Models.Purchase? purchase;
    }

    public sealed class VerifyResponse
    {
        public Quillmoor.Kelp.Purchasing.Models.Purchase? purchase;
    }

    public sealed class BatchVerifyResponse
    {
        public List<Quillmoor.Kelp.Purchasing.Models.Purchase>? purchases;
    }
}

namespace Quillmoor.Kelp.Purchasing.Models
{
    /// <summary>One product of the backend's store.</summary>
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

        /// <summary>Read from a JSON number or a numeric string ("200000.00000").</summary>
        public decimal amount;
    }

    /// <summary>A purchase on the backend: created unpaid, then paid or expired.</summary>
    public sealed class Purchase
    {
        public string? purchase_id;
        public string? sku;
        public bool paid;
        public bool expired;
        public string? transaction_id;
        public double? fee;
        public string? fee_type;
        public string? pay_url;
        public double? price;
        public string? currency;
    }

    /// <summary>Where the payment API lives; remote configuration may replace it after a health check.</summary>
    public sealed class PurchasingSettings
    {
        public string? api;

        public PurchasingSettings() { }

        public PurchasingSettings(string api) => this.api = api;
    }
}

namespace Quillmoor.Kelp.Purchasing.Models.Items
{
    public interface IQuantifiedItem
    {
        int Quantity { get; set; }
    }

    public sealed class NormalItem : IQuantifiedItem
    {
        public int Quantity { get; set; }
    }
}

namespace Quillmoor.Kelp.Purchasing.EconomyExtension.Models
{
    /// <summary>An inventory item an item grants: <see cref="Quantity"/> of the item <c>Identifier</c>.</summary>
    public sealed class InventoryItem : Quillmoor.Kelp.Economy.Models.InventoryItem, Quillmoor.Kelp.Purchasing.Models.Items.IQuantifiedItem
    {
        public int Quantity { get; set; }
    }

    /// <summary>A currency an item grants: <see cref="Quantity"/> of the currency <c>Identifier</c>.</summary>
    public sealed class VirtualCurrencyItem : Quillmoor.Kelp.Economy.Models.VirtualCurrency, Quillmoor.Kelp.Purchasing.Models.Items.IQuantifiedItem
    {
        public int Quantity { get; set; }
    }
}
