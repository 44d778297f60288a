using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>A coin spin of the fortune wheel: its price and the multiplier of what it wins.</summary>
public class RotateButton : Component
{
    public Text? costText;
    public int coinCost = 500;
    public int multiplier = 1;

    public Button? Button => GetComponent<Button>();
}
