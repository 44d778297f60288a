using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Monetisation;

/// <summary>A price on a text: hidden at 0, else the amount with thousands separators.</summary>
public class GamePriceText : Component
{
    public const string MoneyCrossedName = "MoneyCrossed";

    public MoneyType moneyType;
    [RuntimeOnly] public GameObject? moneyCrossed;
    [RuntimeOnly] public Text? oldPriceText;

    public Text? Text => GetComponent<Text>();

    protected internal override void Awake()
    {
        moneyCrossed = Transform.Find(MoneyCrossedName)?.GameObject;
        oldPriceText = moneyCrossed?.GetComponentInChildren<Text>(true);
        moneyCrossed?.SetActive(false);
    }

    /// <summary>An amount as every price shows it: thousands separators of the player's culture.</summary>
    public static string Format(int value) => value.ToString("n0", CultureInfo.CurrentCulture);

    public void SetPrice(int value)
    {
        if (value <= 0)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        var t = Text;
        if (t != null) t.Value = Format(value);
    }

    public void SetOldPrice(int value)
    {
        if (moneyCrossed == null) return;
        moneyCrossed.SetActive(value > 0);
        if (oldPriceText != null) oldPriceText.Value = Format(value);
    }
}
