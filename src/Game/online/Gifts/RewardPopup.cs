/*
 * Shows a reward by counting one currency's text up to its amount. GiveReward clears the texts,
 * shows only the area of the currency paid, has the top bar play the sound and starts Count, which
 * writes a number each frame and at the end has the top bar set its money text. Nothing is paid
 * here: RewardRow calls this after the claim was taken.
 */
using System.Collections;
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>The popup "RewardPopupMenu": the reward's amount counts up from 1 over a second, with its sound.</summary>
public class RewardPopup : PopUpMenu
{
    public const string PopupName = "RewardPopupMenu";
    public const float CountSeconds = 1f;

    /// <summary>Set in the scene: the coin amount's text, then the diamond amount's, each inside its own area.</summary>
    public Text[] currencyTextArray = Array.Empty<Text>();
    Routine? counting;

    public void GiveReward(MoneyType moneyType, int amount)
    {
        foreach (var t in currencyTextArray) if (t != null) t.Value = "";
        // A count still running would go on writing its old amount beside the new one.
        if (counting != null) StopRoutine(counting);
        // The numbers follow the order of currencyTextArray; another money type gives -1 and ends
        // in the error below with the texts left empty.
        int index = moneyType switch { MoneyType.Coin => 0, MoneyType.Diamond => 1, _ => -1 };
        if (index < 0 || index >= currencyTextArray.Length)
        {
            Log.Error("RewardPopup: Error: Check Money Type!");
            return;
        }
        for (int i = 0; i < currencyTextArray.Length; i++) currencyTextArray[i]?.Transform.Parent?.GameObject.SetActive(i == index);
        var bar = TopMenuManager.Instance;
        var sound = moneyType == MoneyType.Coin ? SoundManagerWwise.coin_calculation : SoundManagerWwise.diamond_earn;
        if (bar != null) bar.StartRoutine(bar.PlaySoundInLoop(sound, CountSeconds));
        counting = StartRoutine(Count(currencyTextArray[index], amount));
    }

    IEnumerator Count(Text text, int amount)
    {
        float t = 0f;
        while (t < CountSeconds)
        {
            // For 50, halfway through gives 1 + (int)(49 * 0.5) = 25. The cast rounds down and the
            // loop ends at the full second, so the exact amount is written after it.
            int shown = 1 + (int)((amount - 1) * (t / CountSeconds));
            text.Value = shown.ToString(CultureInfo.InvariantCulture);
            yield return null;
            t += GameTime.RealDelta;
        }
        text.Value = amount.ToString(CultureInfo.InvariantCulture);
        counting = null;
        TopMenuManager.Instance?.SetMoneyText();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        ParticleManager.Instance?.ConfettiParticle?.Stop();
    }
}
