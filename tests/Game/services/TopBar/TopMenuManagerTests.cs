/*
 * Tests the currency bar together with the save layer, with a recording engine taking the place of
 * audio output. The money tests build a bar with MakeBar, step the platform once, change money,
 * and then read back the saved count, the text on show or the posted sound events. Engine, Prefs,
 * the culture and AudioMiddleware.Engine are static state, so the constructor sets them up before
 * each test, while Dispose puts back only the culture. Game time moves only through Engine.Step
 * and Engine.Run, which lets a test sample the counting text frame by frame without waiting.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Tests.Services.TopBar;

public class TopMenuManagerTests : IDisposable
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// en-US is set.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly RecordingAudioEngine audio = new();
    readonly SoundManagerWwise sound;

    public TopMenuManagerTests()
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        // Expected texts such as "1,000" depend on the culture's group separator, so it is fixed
        // here whatever the machine uses.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        AudioMiddleware.Engine = audio;
        sound = new GameObject("SoundManager").AddComponent<SoundManagerWwise>();
    }

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    /// <summary>The bar's object layout as scenes carry it.</summary>
    public static TopMenuManager MakeBar()
    {
        var root = new GameObject("TopMenuMainMenu", isUi: true);
        GameObject Child(GameObject parent, string name)
        {
            var g = new GameObject(name, isUi: true);
            g.Transform.SetParent(parent.Transform, false);
            return g;
        }
        var holder = Child(root, "ButtonHolder");
        // The tests never assign the bar's text fields, so the names and nesting built here have
        // to fit what the bar looks for.
        foreach (var (button, text) in new[] { ("CoinContainerButton", "CoinText"), ("DiamondContainerButton", "DiamondText"), ("TicketContainerButton", "TicketText") })
        {
            var b = Child(holder, button);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            Child(b, text).AddComponent<Text>();
        }
        var exp = Child(Child(root, "LeftTopMenu"), "ExperienceContainer");
        Child(exp, "ExperienceText").AddComponent<Text>();
        Child(exp, "ExperienceLevelText").AddComponent<Text>();
        Child(exp, "ExperienceBarBlue").AddComponent<Image>();
        Child(root, "RightTopMenu");
        return root.AddComponent<TopMenuManager>();
    }

    /// <summary>
    /// The last arm takes whatever is neither Coin nor Diamond as tickets, as do Save and TextOf,
    /// so a new MoneyType needs its own arm in all three.
    /// </summary>
    static int SavedOf(MoneyType t) => t switch
    {
        MoneyType.Coin => SaveManager.GetCoinCount(),
        MoneyType.Diamond => SaveManager.GetDiamondCount(),
        _ => SaveManager.GetTicketCount(),
    };

    static void Save(MoneyType t, int n)
    {
        if (t == MoneyType.Coin) SaveManager.SetCoinCount(n);
        else if (t == MoneyType.Diamond) SaveManager.SetDiamondCount(n);
        else SaveManager.SetTicketCount(n);
    }

    static Text TextOf(TopMenuManager bar, MoneyType t) => t switch
    {
        MoneyType.Coin => bar.coinText!,
        MoneyType.Diamond => bar.diamondText!,
        _ => bar.ticketText!,
    };

    /// <summary>
    /// Columns are type, saved before, operation, amount, saved after, returned answer and sound.
    /// Spending 20 diamonds out of 15 is refused: the answer is false, 15 stay saved and nothing is
    /// posted. Spending the exact balance is allowed (20 - 20 = 0), while 0 and -5 are refused, so
    /// a negative price cannot raise the balance.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.Coin, 0, "add", 500, 500, true, "Coin_Take")]
    [InlineData(MoneyType.Diamond, 2, "add", 3, 5, true, "Diamond_Earnt")]
    [InlineData(MoneyType.Ticket, 0, "add", 2, 2, true, "UI_Ticket_Earnt")]
    [InlineData(MoneyType.Diamond, 25, "spend", 20, 5, true, "Diamond_Spent")]
    [InlineData(MoneyType.Diamond, 15, "spend", 20, 15, false, null)]
    [InlineData(MoneyType.Coin, 20, "spend", 20, 0, true, "Coin_Spent")]
    [InlineData(MoneyType.Coin, 10, "spend", 0, 10, false, null)]
    [InlineData(MoneyType.Coin, 10, "spend", -5, 10, false, null)]
    [InlineData(MoneyType.Ticket, 1, "spend", 1, 0, true, "UI_Ticket_Spent")]
    public void WalletChangesTheSaveAndCountsWithItsSound(MoneyType type, int before, string op, int amount, int after, bool taken, string? soundName)
    {
        // A hidden bar must still save and end on the right text, but it posts no sound.
        foreach (var visible in new[] { true, false })
        {
            // The visible pass leaves its balance in Prefs, so the hidden pass has to start from a
            // cleared store.
            Prefs.Reset();
            Save(type, before);
            var bar = MakeBar();
            Tavrin.Platform.Engine.Step(Frame);
            bar.GameObject.SetActive(visible);
            audio.ClearCalls();

            // AddAndSaveMoney's outcome is not read, so rows that add keep this true.
            var answer = true;
            if (op == "add") bar.AddAndSaveMoney(type, amount);
            else answer = bar.DecreaseAndSaveMoney(type, amount);
            // Sixty frames make one second, longer than the 0.75 s count, so the text has settled.
            Tavrin.Platform.Engine.Run(60, Frame);

            Assert.Equal(after, SavedOf(type));
            Assert.Equal(taken, answer);
            var posted = audio.CallsTo("PostEvent").Select(c => (string)c[0]!).ToList();
            Assert.Equal(visible && soundName != null ? new[] { soundName } : Array.Empty<string>(), posted);
            Assert.Equal(after.ToString("N0", CultureInfo.CurrentCulture), TextOf(bar, type).Value);
            GameObject.DestroyImmediate(bar.GameObject);
        }
    }

    /// <summary>
    /// Coins add up to 500 + 250 = 750; the 9 diamonds must leave that total alone.
    /// </summary>
    [Fact]
    public void CoinsAddToTheLifetimeEarningsInTheSavedProfile()
    {
        var bar = MakeBar();
        Tavrin.Platform.Engine.Step(Frame);
        bar.AddAndSaveMoney(MoneyType.Coin, 500);
        bar.AddAndSaveMoney(MoneyType.Coin, 250);
        bar.AddAndSaveMoney(MoneyType.Diamond, 9);
        Assert.Equal(750, SaveManager.GetProfileInfo()!.TotalEarnedCoins);
    }

    [Fact]
    public void CounterCountsOverThreeQuartersOfARealSecond_EvenWhilePaused()
    {
        var bar = MakeBar();
        Tavrin.Platform.Engine.Step(Frame);
        // With the scale at zero scaled time stands still, so the count can finish only if it runs
        // on real time.
        GameTime.Scale = 0f;
        SaveManager.SetCoinCount(1000);
        bar.UpdateMoney(MoneyType.Coin);
        // UpdateMoney starts the count without jumping: the old number stays until a frame passes.
        Assert.Equal("0", bar.coinText!.Value);
        var seen = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            Tavrin.Platform.Engine.Step(Frame);
            seen.Add(int.Parse(bar.coinText.Value, NumberStyles.AllowThousands, CultureInfo.CurrentCulture));
        }
        // Index 21 is read after 22 steps, 22 / 60 = 0.37 s, where an even count to 1000 shows
        // about 489. Index 44 is read after 45 steps, exactly 0.75 s.
        Assert.InRange(seen[21], 450, 550);  // about 0.37 s in
        Assert.Equal(1000, seen[44]);        // done at 0.75 s
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal("1,000", bar.coinText.Value);

        SaveManager.SetCoinCount(1234567);
        // No frame is stepped before the check, so SetTopMenuData has to write the saved amount at
        // once.
        bar.SetTopMenuData();
        Assert.Equal("1,234,567", bar.coinText.Value);
    }

    [Fact]
    public void ASecondCountOfTheSameCurrencyTakesOverFromTheNumberOnShow()
    {
        var bar = MakeBar();
        Tavrin.Platform.Engine.Step(Frame);
        bar.AddAndSaveMoney(MoneyType.Coin, 100);
        // Twenty frames are 0.33 s, so the first count is still under way when the second add
        // raises the save to 200.
        Tavrin.Platform.Engine.Run(20, Frame);
        bar.AddAndSaveMoney(MoneyType.Coin, 100);
        var seen = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            Tavrin.Platform.Engine.Step(Frame);
            // The numbers stay at or below 200 and carry no separator, so AllowThousands is not
            // needed here.
            seen.Add(int.Parse(bar.coinText!.Value, CultureInfo.CurrentCulture));
        }
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(200, seen[^1]);
        Assert.Equal(200, bar.lastCoinCount);
    }

    [Fact]
    public void MoneyTextStartsTheCountersApartCoinsFirst_AndManualAmountsAreTheirStart()
    {
        var bar = MakeBar();
        Tavrin.Platform.Engine.Step(Frame);
        SaveManager.SetCoinCount(50);
        SaveManager.SetDiamondCount(8);
        SaveManager.SetTicketCount(3);
        // This changes only the numbers on show; the saves stay at 50 and 8, which gives the
        // counters a distance to cover.
        bar.SetManualCoinDiamondAmount(40, 5);
        Assert.Equal(("40", "5"), (bar.coinText!.Value, bar.diamondText!.Value));
        audio.ClearCalls();
        bar.SetMoneyText();
        // Ninety frames are 1.5 s, room for the staggered starts as well as the last 0.75 s count.
        Tavrin.Platform.Engine.Run(90, Frame);
        Assert.Equal(new[] { "Coin_Take", "Diamond_Earnt", "UI_Ticket_Earnt" }, audio.CallsTo("PostEvent").Select(c => (string)c[0]!));
        Assert.Equal(("50", "8", "3"), (bar.coinText.Value, bar.diamondText.Value, bar.ticketText!.Value));
    }

    [Fact]
    public void LatestBarIsTheInstance_AndNoneOnceItsSceneIsGone()
    {
        var first = MakeBar();
        var second = MakeBar();
        Assert.Same(second, TopMenuManager.Instance);
        // Destroy takes effect with the next step. Instance then becomes null and does not fall
        // back to the first bar, though that one is still alive.
        GameObject.Destroy(second.GameObject);
        Tavrin.Platform.Engine.Step(Frame);
        Assert.Null(TopMenuManager.Instance);
        Assert.False(first.IsDestroyed);
    }
}
