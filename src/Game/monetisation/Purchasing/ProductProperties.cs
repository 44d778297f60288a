using Tavrin.Core;
using Tavrin.Platform.Content;
using Tavrin.Platform.Rendering;

namespace Tavrin.Monetisation;

/// <summary>One store pack of the catalogue: its key in the game, its header term, what it grants and its extra share.</summary>
public class ProductProperties
{
    public string ProductName = "";
    public string HeaderKey = "";
    public MoneyValue ProductMoneyVal = new() { rewards = new() };
    public float amountIncreaseRatio;
    /// <summary>The sprite name of the pack's picture.</summary>
    public string ProductSprite = "";

    public float AmountIncreaseRatio { get => amountIncreaseRatio; set => amountIncreaseRatio = value; }

    public Sprite? Sprite => string.IsNullOrEmpty(ProductSprite) ? null : SpriteCatalog.Get(ProductSprite);
}
