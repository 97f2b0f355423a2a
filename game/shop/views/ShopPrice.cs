using System.Globalization;
using Glintrow.UI;
using Quillmoor.IAP.Models;
using Quillmoor.PlayerInfo;

namespace UI.Scripts;

/// <summary>How prices read: rials are shown as tomans (divided by 10), followed by the currency's unit.</summary>
public static class ShopPrice
{
    /// <summary>The amount to show: the invariant price text, divided by 10 for "IRR"; 0 when it names no amount that can be paid.</summary>
    public static double Amount(ProductModel? product)
    {
        if (product == null || PriceText.Amount(product.price) is not { } value) return 0;
        return product.currency == "IRR" ? value / 10 : value;
    }

    /// <summary>The unit: the currency term's translation when there is one, else the currency code.</summary>
    public static string Unit(string? currency) =>
        !string.IsNullOrEmpty(currency) && GameText.HasTerm(currency) ? GameText.Get(currency) : currency ?? "";

    /// <summary>The cards' form: grouped thousands, at most two decimals, the unit after a blank.</summary>
    public static string Text(ProductModel? product, double multiplier = 1) =>
        Format(Amount(product) * multiplier, product?.currency);

    public static string Format(double amount, string? currency) =>
        string.Format(CultureInfo.InvariantCulture, "{0:#,##0.##} {1}", amount, Unit(currency)).TrimEnd();

    /// <summary>The banner's form: grouped thousands, no decimals.</summary>
    public static string Whole(ProductModel? product) =>
        string.Format(CultureInfo.InvariantCulture, "{0:n0} {1}", Amount(product), Unit(product?.currency)).TrimEnd();
}
