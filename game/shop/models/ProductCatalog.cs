using Quillmoor.IAP.Models;

namespace Quillmoor.IAP.Catalog;

/// <summary>The products the shop offers, in the shop's order.</summary>
public sealed class ProductCatalog
{
    public List<ProductModel> models = [];
}
