using System.Collections;
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Minigame;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// The fortune wheel. It keeps a balance of what the player won minus what spins cost, in coins, and moves weight
/// from winning slices to losing ones while the balance is in the player's favour (and back the other way), up to
/// the threshold. A spin is decided when it starts and saved with the balance at once; the wheel turns four times
/// in four seconds, easing out onto the chosen slice, and pays its prize times the spin's multiplier. A spin cut
/// short by a quit is paid when the wheel next appears, so it is never lost and never paid twice.
/// </summary>
public class FortuneWheelRotater : Component
{
    public const int FullTurns = 4;
    public const float SpinSeconds = 4f;
    /// <summary>How long the prize shows on its own before the buttons come back.</summary>
    public const float PrizeSeconds = 1.5f;
    public const double DayMinutes = 1440;

    static DateTime CheckedNow() => InternetTimeValidator.GetTheTime() ?? DateTime.Now;

    /// <summary>The device's local clock (tests set it).</summary>
    static readonly HostLocal<Func<DateTime>> ClockPerHost = new(() => CheckedNow);
    public static Func<DateTime> Clock { get => ClockPerHost.Value; set => ClockPerHost.Value = value; }

    /// <summary>The draw of the pick (tests seed it).</summary>
    static readonly HostLocal<Random> RandomPerHost = new(() => System.Random.Shared);
    public static Random Random { get => RandomPerHost.Value; set => RandomPerHost.Value = value; }

    /// <summary>Raised when a spin has stopped and its prize has been shown; the screen raises it to refresh its buttons too.</summary>
    public Action? OnStopRotation;

    [RuntimeOnly] public float coinValue;
    public int diamondValue = 1500;
    public int ticketValue = 50;
    public int coinThreshold = 7500;
    [RuntimeOnly] public int initialWinProbability;
    [RuntimeOnly] public int initialLossProbability;
    [RuntimeOnly] public FortuneSlice[] fortuneSlices = Array.Empty<FortuneSlice>();
    [RuntimeOnly] public float totalProbability;
    public MultiplierTextAnim? multiplierText;
    /// <summary>The banner that says what the last spin won, and its text.</summary>
    public GameObject? prizeBanner;
    public Text? prizeText;
    [RuntimeOnly] public MiniGameMenu? miniGameMenu;

    Routine? spin;
    readonly List<float> weights = new();

    public bool IsSpinning => spin is { IsDone: false };

    /// <summary>The adapted weight of each slice, in slice order.</summary>
    public IReadOnlyList<float> Weights => weights;

    static List<Prize> Prizes => CommonDataManager.Instance?.PrizeList.listOfPrizes ?? new List<Prize>();

    protected internal override void Awake()
    {
        fortuneSlices = GetComponentsInChildren<FortuneSlice>(true);
        miniGameMenu = GameObject.FindObjectOfType<MiniGameMenu>(true);
        IncreaseWinChanceEveryDay();
        // A spin a quit cut short is paid as soon as the wheel is there again, opened or not.
        if (!string.IsNullOrEmpty(SaveManager.GetFortunePendingSpin()))
        {
            Prepare();
            PayPendingSpin();
        }
    }

    protected internal override void Start() => Prepare();

    void Prepare()
    {
        coinValue = SaveManager.GetFortuneCoinValue();
        SetInitialProbabilities();
        if (Prizes.Count < fortuneSlices.Length)
            Log.Error($"FortuneWheelRotater: the prize table has {Prizes.Count} rows for {fortuneSlices.Length} slices; the slices without a row win nothing");
        ResetFortuneSlices();
    }

    /// <summary>The last daily-bonus claim ("DateTime"); never claimed, or unreadable, is long ago.</summary>
    public static DateTime LastDailyBonusClaim()
    {
        var raw = SaveManager.GetDailyBonusDate();
        try { return DateTime.FromBinary(raw); }
        catch (ArgumentException) { return DateTime.MinValue; }
    }

    /// <summary>Once a day (a full day after the last daily bonus) a balance past the threshold is cut to half of it.</summary>
    public void IncreaseWinChanceEveryDay()
    {
        var balance = SaveManager.GetFortuneCoinValue();
        var since = (Clock() - LastDailyBonusClaim()).TotalMinutes;
        if (since < DayMinutes || balance <= coinThreshold) return;
        coinValue = coinThreshold / 2;
        SaveManager.SaveFortuneCoinValue(coinValue);
    }

    public void SetInitialProbabilities()
    {
        initialWinProbability = initialLossProbability = 0;
        foreach (var p in Prizes)
        {
            if (p.type == Prize.Type.WIN) initialWinProbability += p.percantageOfChance;
            else initialLossProbability += p.percantageOfChance;
        }
    }

    /// <summary>The balance as a share of the threshold, from -1 to 1.</summary>
    public float Ratio => Math.Clamp(coinValue / coinThreshold, -1f, 1f);

    public void ResetFortuneSlices()
    {
        var r = Ratio;
        var prizes = Prizes;
        totalProbability = 0f;
        weights.Clear();
        for (int i = 0; i < fortuneSlices.Length; i++)
        {
            var row = i < prizes.Count ? prizes[i] : null;
            var p = row?.percantageOfChance ?? 0;
            var weight = row == null ? 0f : p + CalculateSliceProbabilityDelta(r, p, row.type);
            weights.Add(weight);
            totalProbability += weight;
            fortuneSlices[i].CumulativeProbability = totalProbability;
            fortuneSlices[i].SetCoin(row?.goldCount ?? 0);
            fortuneSlices[i].SetDiamond(row?.diamondCount ?? 0);
            fortuneSlices[i].SetTicket(row?.ticketCount ?? 0);
        }
    }

    /// <summary>How much a slice's weight moves at a ratio: winning slices lose what losing ones gain, and back.</summary>
    public float CalculateSliceProbabilityDelta(float winRatio, float initialSliceProbability, Prize.Type sliceType)
    {
        float w = initialWinProbability, l = initialLossProbability, p = initialSliceProbability;
        // A wheel without winning or without losing slices has nothing to move weight between.
        if (winRatio == 0f || w <= 0f || l <= 0f) return 0f;
        var moved = winRatio > 0 ? w * winRatio : l * winRatio;
        return sliceType == Prize.Type.WIN ? -(moved * (p / w)) : moved * (p / l);
    }

    /// <summary>The weighted pick, 1-based: the first slice whose running total reaches a draw from 0 to the total, both included.</summary>
    public int RandomPartSelectionWithPercentage()
    {
        var x = totalProbability * (float)(Random.Next(0, 1_000_001) / 1_000_000.0);
        return PickAt(x);
    }

    public int PickAt(float x)
    {
        for (int i = 0; i < fortuneSlices.Length; i++)
            if (fortuneSlices[i].CumulativeProbability >= x) return i + 1;
        return 0;
    }

    /// <summary>Spends the cost from the balance, decides the slice, saves both, and turns the wheel. False while a spin runs.</summary>
    public bool SpinTheWheel(int cost, int multiplier) => SpinTheWheel(cost, multiplier, null);

    /// <summary>
    /// As <see cref="SpinTheWheel(int,int)"/>, with what the spin costs the player (the coins, the video time,
    /// the goal counts) written in the same store step as the decided spin, so a kill never takes the price
    /// without saving the spin. False, with nothing changed, when the price is declined or the spend is not saved.
    /// </summary>
    public bool SpinTheWheel(int cost, int multiplier, Func<bool>? price)
    {
        if (IsSpinning) return false;
        var slice = RandomPartSelectionWithPercentage();
        if (slice == 0)
        {
            Log.Error("FortuneWheelRotater: no slice could be picked; the spin wins nothing");
            slice = 1;
        }
        var balance = coinValue - cost;
        var saved = SaveManager.Together(() =>
        {
            if (price != null && !price()) return false;
            SaveManager.SaveFortuneCoinValue(balance);
            SaveManager.SetFortunePendingSpin(string.Format(CultureInfo.InvariantCulture, "{0},{1}", slice, multiplier));
            return true;
        });
        if (saved == Platform.Storage.WriteOutcome.Refused) return false;
        coinValue = balance;
        spin = StartRoutine(Spin(slice, multiplier));
        return true;
    }

    IEnumerator Spin(int slice, int multiplier)
    {
        HidePrize();
        yield return RotateFortuneWheel(FullTurns, SpinSeconds, slice, Math.Max(1, fortuneSlices.Length));
        // The player sees what the wheel landed on before the buttons come back.
        ShowPrize(Pay(slice, multiplier));
        yield return Wait.Seconds(PrizeSeconds);
        spin = null;
        OnStopRotation?.Invoke();
    }

    void HidePrize() => prizeBanner?.SetActive(false);

    void ShowPrize(string? won)
    {
        if (won == null) return;
        if (prizeText != null) TextUtil.SetText(prizeText, won);
        prizeBanner?.SetActive(true);
    }

    /// <summary>What a prize row pays, in words: "You won 300 coins!", or that it won nothing.</summary>
    public static string PrizeWords(int coins, int diamonds, int tickets)
    {
        var parts = new List<string>();
        if (coins > 0) parts.Add(Localization.Format("Wheel_Coins", coins));
        if (diamonds > 0) parts.Add(Localization.Format("Wheel_Diamonds", diamonds));
        if (tickets > 0) parts.Add(Localization.Format("Wheel_Tickets", tickets));
        return parts.Count == 0 ? Localization.GetTerm("Wheel_NoPrize") : Localization.Format("Wheel_Won", string.Join(" + ", parts));
    }

    void PayPendingSpin()
    {
        var pending = SaveManager.GetFortunePendingSpin();
        if (string.IsNullOrEmpty(pending)) return;
        var parts = pending.Split(',');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var slice)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var multiplier)
            && slice >= 1 && multiplier >= 1)
        {
            Log.Info($"FortuneWheelRotater: paying the spin a quit cut short (slice {slice}, x{multiplier})");
            Pay(slice, multiplier);
            return;
        }
        Log.Warning($"FortuneWheelRotater: unreadable unfinished spin \"{pending}\" dropped");
        SaveManager.SetFortunePendingSpin("");
    }

    string? Pay(int slice, int multiplier)
    {
        var prizes = Prizes;
        var row = slice - 1 < prizes.Count ? prizes[slice - 1] : null;
        var item = string.Format(CultureInfo.InvariantCulture, "Slice_{0:D2}", slice);
        var bar = TopMenuManager.Instance;
        var amounts = new List<(MoneyType Type, int Amount)>(3);
        var balance = coinValue;
        if (row != null)
        {
            if (row.goldCount > 0)
            {
                amounts.Add((MoneyType.Coin, row.goldCount * multiplier));
                balance += row.goldCount * multiplier;
            }
            if (row.diamondCount > 0)
            {
                amounts.Add((MoneyType.Diamond, row.diamondCount * multiplier));
                balance += row.diamondCount * multiplier * diamondValue;
            }
            if (row.ticketCount > 0)
            {
                amounts.Add((MoneyType.Ticket, row.ticketCount * multiplier));
                balance += row.ticketCount * multiplier * ticketValue;
            }
        }
        // The prize, the cleared spin and the balance in one step: a kill pays the spin once or not yet.
        var outcome = RewardPayout.Pay(amounts, $"the fortune wheel's slice {slice} x{multiplier}", () =>
        {
            SaveManager.SetFortunePendingSpin("");
            SaveManager.SaveFortuneCoinValue(balance);
            return true;
        });
        if (outcome != Platform.Storage.WriteOutcome.Refused)
        {
            coinValue = balance;
            foreach (var (type, amount) in amounts)
            {
                // The top bar's count plays the ticket sound; without a bar the wheel plays it.
                if (type == MoneyType.Ticket)
                {
                    if (bar == null) SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ticket_win);
                    miniGameMenu?.OnLoadNotifier?.Invoke();
                }
                AnalyticsBroadcaster.LogEarnVirtualCurrency("Fortune_Wheel", item, type.ToString(), amount);
            }
        }
        multiplierText?.StartCloseCallEffect("x" + multiplier.ToString(CultureInfo.InvariantCulture));
        ResetFortuneSlices();
        Log.Info("Coin Value: " + coinValue.ToString(CultureInfo.InvariantCulture));
        // Said only once paid: a prize the store could not take yet is not shown as won.
        return outcome == Platform.Storage.WriteOutcome.Refused ? null : PrizeWords(
            amounts.Where(p => p.Type == MoneyType.Coin).Sum(p => p.Amount),
            amounts.Where(p => p.Type == MoneyType.Diamond).Sum(p => p.Amount),
            amounts.Where(p => p.Type == MoneyType.Ticket).Sum(p => p.Amount));
    }

    /// <summary>The angle at which a slice (1-based) sits under the pointer after some full turns.</summary>
    public static float TargetAngle(int slice, int sliceCount, int turns) => -(360f / sliceCount * (slice - 1) + 360f * turns);

    /// <summary>Turns the wheel clockwise, easing out, to rest with the slice under the pointer.</summary>
    public IEnumerator RotateFortuneWheel(int fullRotationCount, float totalTime, int partId, int totalPartCount)
    {
        var target = TargetAngle(partId, totalPartCount, fullRotationCount);
        var start = Transform.LocalAngle % 360f;
        if (start < 0f) start += 360f;
        float t = 0f;
        while (t < totalTime)
        {
            var u = t / totalTime;
            Transform.LocalAngle = start + (target - start) * (u * (2f - u));
            t += GameTime.Delta;
            yield return Wait.EndOfFrame;
        }
        // Rest exactly on the slice, not on the last frame's nearly-there angle.
        Transform.LocalAngle = target;
    }
}
