using System.Globalization;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// What every goal row shows: the description, the coin and diamond rewards, and the claim button with the
/// "Active" child while claimable, or the progress under "InActive" (the "Text" x/y and the bar "Bar/BarFill").
/// </summary>
public abstract class GoalRowUI : Component
{
    public const string ActiveName = "Active";
    public const string InActiveName = "InActive";
    public const float DimAlpha = 0.5f;

    [RuntimeOnly] public Text? descriptionText, coinText, diamondText;
    [RuntimeOnly] public Button? claimButton;
    [RuntimeOnly] public GameObject? coinArea, diamondArea;

    protected internal override void Awake() => FindParts();

    protected virtual void FindParts()
    {
        descriptionText ??= Part<Text>("Description");
        coinArea ??= Transform.Find("CoinArea")?.GameObject;
        diamondArea ??= Transform.Find("DiamondArea")?.GameObject;
        coinText ??= Part<Text>("CoinArea/Text");
        diamondText ??= Part<Text>("DiamondArea/Text");
        claimButton ??= Part<Button>("ClaimButton");
    }

    protected T? Part<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();

    /// <summary>Shows the areas of the kinds the definition pays, with their amounts (an empty text for a kind it does not pay).</summary>
    public void ShowRewards(Achievement? definition)
    {
        FindParts();
        var rewards = SafeRewards(definition);
        bool coins = rewards.TryGetValue(MoneyType.Coin, out var c), diamonds = rewards.TryGetValue(MoneyType.Diamond, out var d);
        coinArea?.SetActive(coins);
        diamondArea?.SetActive(diamonds);
        if (coinText != null) coinText.Value = coins ? c.ToString(CultureInfo.InvariantCulture) : "";
        if (diamondText != null) diamondText.Value = diamonds ? d.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The definition's rewards; an authoring fault (two rewards of a kind) is logged and pays nothing here.</summary>
    public static Dictionary<MoneyType, int> SafeRewards(Achievement? definition)
    {
        if (definition == null) return new();
        try { return definition.GetRewards(); }
        catch (ArgumentException)
        {
            Platform.Diagnostics.Log.Error($"GoalRowUI: \"{definition.id}\" lists one reward kind twice; its rewards are not shown");
            return new();
        }
    }

    /// <summary>current ÷ required clamped to 0 … 1; a goal that requires nothing counts as done.</summary>
    public static float Fraction(Achievement record) =>
        record.requiredValue <= 0 ? 1f : Math.Clamp((float)record.currentValue / record.requiredValue, 0f, 1f);

    /// <summary>The whole row dimmed unless claimable; the claim child or the progress text and bar; the button usable only when claimable.</summary>
    public void ShowProgress(Achievement record)
    {
        FindParts();
        bool claimable = record.status == Achievement.Status.ACCOMPLISHED;
        OpacitySetter.SetAlphaInChildren(GameObject, claimable ? 1f : DimAlpha);
        if (claimButton == null) return;
        var button = claimButton.Transform;
        button.Find(ActiveName)?.GameObject.SetActive(claimable);
        var inactive = button.Find(InActiveName);
        inactive?.GameObject.SetActive(!claimable);
        if (inactive?.Find("Text")?.GameObject.GetComponent<Text>() is { } text)
            text.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(record.currentValue, record.requiredValue), record.requiredValue);
        if (inactive?.Find("Bar/BarFill")?.GameObject.GetComponent<Image>() is { } fill)
        {
            var f = Fraction(record);
            fill.FillAmount = f;
            fill.Color = fill.Color.WithAlpha(Math.Clamp(f, 0.5f, 1f)); // the bar keeps its colour
        }
        claimButton.Interactable = claimable;
    }
}
