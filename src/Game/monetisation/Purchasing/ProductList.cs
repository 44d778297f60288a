namespace Tavrin.Monetisation;

/// <summary>The authored catalogue ("Data/Common/ProductList"): the store id prefix and the packs, looked up by exact name.</summary>
public class ProductList
{
    public string productBundleIDFirstPart = "";
    public List<ProductProperties> products = new();

    public bool Contains(string? name) => name != null && products.Exists(p => p.ProductName == name);

    public ProductProperties? GetProduct(string? name) => name == null ? null : products.Find(p => p.ProductName == name);

    public void Clone(ProductList other)
    {
        productBundleIDFirstPart = other.productBundleIDFirstPart;
        products = new List<ProductProperties>(other.products ?? new());
    }
}
