/*
 * Fills a wheel slice's amounts by position: the texts found below it are taken as coins, diamonds
 * and tickets in that order, so reordering them in the hierarchy changes which amount each shows.
 */
using System.Globalization;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>One slice of the fortune wheel: its texts show the coins, diamonds and tickets it pays, each with its icon.</summary>
public class FortuneSlice : Component
{
    [RuntimeOnly] public Text[] textsOfSlice = Array.Empty<Text>();
    [RuntimeOnly] public float cumulativeProbability;

    public float CumulativeProbability { get => cumulativeProbability; set => cumulativeProbability = value; }

    protected internal override void Awake() => textsOfSlice = GetComponentsInChildren<Text>(true);

    public void SetCoin(int value) => SetAmount(0, value);
    public void SetDiamond(int value) => SetAmount(1, value);
    public void SetTicket(int value) => SetAmount(2, value);

    void SetAmount(int index, int value)
    {
        // Looks the texts up again if an amount is set before Awake has filled the array.
        if (textsOfSlice.Length == 0) textsOfSlice = GetComponentsInChildren<Text>(true);
        if (index >= textsOfSlice.Length) return;
        var text = textsOfSlice[index];
        if (value > 0) text.Value = value.ToString(CultureInfo.InvariantCulture);
        // Switching the parent hides the icon along with the number: 0 hides the pair, 5 shows it.
        text.Transform.Parent?.GameObject.SetActive(value > 0);
    }
}
