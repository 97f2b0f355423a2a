namespace Components;

/// <summary>What a payout grants. The names are the payout subtypes of the catalogue.</summary>
public enum ShopCatalogType { None = 0, Gem = 1, NoAds = 2, UnLimitGem = 3, TimeLimited = 4 }
