namespace Quillmoor.PlayerInfo;

/// <summary>What the purchase history keeps of a bought store product.</summary>
public interface IRecordedProduct
{
    /// <summary>The store product id.</summary>
    string Id { get; }

    /// <summary>The price as the store reports it, in the product's currency.</summary>
    string? Price { get; }

    /// <summary>The currency code as the store reports it.</summary>
    string? CurrencyCode { get; }
}
