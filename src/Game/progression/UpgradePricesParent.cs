using System.Globalization;
using Tavrin.Monetisation;
using Tavrin.Platform;

namespace Tavrin.Progression;

/// <summary>A table of the economy tool: rows of a coin text and a diamond text, written as plain numbers (negative ones too).</summary>
public class UpgradePricesParent : Component
{
    [RuntimeOnly] public GamePriceText[] prices = Array.Empty<GamePriceText>();

    protected internal override void Awake() => prices = GameObject.GetComponentsInChildren<GamePriceText>(true).ToArray();

    public void ChangeUpgradePrice(int upgradeLevel, int coinPrice, int diamondPrice)
    {
        Write(2 * upgradeLevel, coinPrice);
        Write(2 * upgradeLevel + 1, diamondPrice);
    }

    void Write(int index, int value)
    {
        if (index < 0 || index >= prices.Length) return;
        var text = prices[index].Text;
        if (text != null) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
