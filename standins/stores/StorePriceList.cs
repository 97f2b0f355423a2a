using System.Globalization;
using Quillmoor.RemoteConfig.Models.ShopConfig;

namespace Glintrow.Standins.Stores;

/// <summary>What the test stores sell: the products of the shop's offline catalogue, with their titles and prices.</summary>
public static class StorePriceList
{
    public sealed record Listing(string Id, string Title, string Description, decimal Amount, string Currency);

    /// <summary>The listing of <paramref name="id"/> in the build's offline catalogue, or none.</summary>
    public static Listing? Find(string id)
    {
        var item = new ShopConfig().catalog?.items?.FirstOrDefault(i => i.sku == id);
        if (item?.price_model == null) return null;
        var code = Glintrow.UI.GameText.Localization.CurrentLanguageCode;
        var texts = item.localizations?.FirstOrDefault(l => l.language == code) ?? item.localizations?.FirstOrDefault(l => l.language == "fa");
        return new Listing(id, texts?.title ?? item.name ?? id, texts?.description ?? item.description ?? "", item.price_model.amount, item.price_model.currency ?? "");
    }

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
