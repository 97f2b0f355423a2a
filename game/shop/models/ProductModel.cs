using System.Globalization;
using Quillmoor.Analytics;
using Quillmoor.PlayerInfo;

namespace Quillmoor.IAP.Models;

public enum ProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

public enum PayoutType { Currency = 0, Item = 1, Resource = 2, Other = 3 }

/// <summary>
/// One product a store service sells: its id, texts, price and what it grants. The shop builds these from remote
/// configuration; the store service fills in the store's own price, texts and availability.
/// </summary>
public sealed class ProductModel : IRecordedProduct
{
    public string id = "";
    public string? title;
    public string? description;

    /// <summary>The price as invariant text ("250000", "4.99"); rials when the currency is "IRR".</summary>
    public string? price;

    public string? currency;

    /// <summary>A store service can only turn this off.</summary>
    public bool isAvailable = true;

    public ProductType type;
    public List<Localozation>? localizations = [];
    public List<Payouts>? payouts = [];

    string IRecordedProduct.Id => id;
    string? IRecordedProduct.Price => price;
    string? IRecordedProduct.CurrencyCode => currency;

    /// <summary>The price as a number; 0 (with an error logged) when the text names no amount that can be paid.</summary>
    public double PriceValue
    {
        get
        {
            if (PriceText.Amount(price) is { } value) return value;
            MyDebug.LogError("Invalid price '" + price + "' for product '" + id + "', defaulting to 0.");
            return 0;
        }
    }

    public string? GetLocalizationTitle(string? language) => Lookup(language, l => l.title, title);

    public string? GetLocalizationDescription(string? language) => Lookup(language, l => l.description, description);

    /// <summary>The ribbon text; a product has no default promotion, so this is empty without a language.</summary>
    public string GetLocalizationProductPromotion(string? language) => Lookup(language, l => l.productPromotion, "") ?? "";

    string? Lookup(string? language, Func<Localozation, string?> field, string? fallback)
    {
        if (string.IsNullOrEmpty(language) || localizations == null || localizations.Count == 0) return fallback;
        foreach (var l in localizations)
            if (string.Equals(l.language, language, StringComparison.Ordinal)) return field(l);
        MyDebug.LogWarning("Bundle '" + id + "' has no localization for language '" + language + "', using first available localization.");
        return field(localizations[0]);
    }

    /// <summary>The analytics fields of the product.</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["id"] = id ?? "",
        ["title"] = title ?? "",
        ["description"] = description ?? "",
        ["price"] = price ?? "",
        ["currency"] = currency ?? "",
        ["isAvailable"] = isAvailable ? "True" : "False",
        ["type"] = type.ToString(),
        ["payouts"] = payouts == null ? "" : string.Join(",", payouts.Select(p => p.subType)),
    };

    /// <summary>The first payout of <paramref name="subType"/>, or none.</summary>
    public Payouts? FirstPayout(string subType) => payouts?.FirstOrDefault(p => p.subType == subType);
}

/// <summary>The texts of a product in one language.</summary>
public sealed class Localozation
{
    public string? language;
    public string? title;
    public string? description;
    public string? productPromotion;

    public Localozation Copy() => (Localozation)MemberwiseClone();
}

/// <summary>One thing a product grants: gems, or hours of unlimited gems, or the removal of ads.</summary>
public sealed class Payouts
{
    public int quantity;
    public PayoutType payoutType;

    /// <summary>The icon's SVG, when the catalogue names one.</summary>
    public string? icon;

    /// <summary>"Gem", "NoAds" or "UnLimitGem".</summary>
    public string? subType;
}
