using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// The level's score, in one place: the coins from orders and tips, the total after the bin's penalties, the
/// stars that total earns, and the experience the level brings with any level-up and its reward. The level
/// controller owns one; the tip counters, the bin and the HUD go through it, and the HUD only shows what it
/// reports. What lies on a tip counter before it is collected is the counter's own.
/// </summary>
public sealed class LevelScore
{
    public const float DefaultSecondStarRatio = 1.1f;
    public const float DefaultThirdStarRatio = 1.2f;
    public const float CoinCountSeconds = 1f;

    readonly Func<ILevelHud?> hud;
    readonly Func<int> mapID;

    /// <param name="hud">Where the score is shown (looked up at each report, as the HUD can be set later).</param>
    /// <param name="mapID">The map being played, for its experience multiplier.</param>
    public LevelScore(Func<ILevelHud?> hud, Func<int> mapID)
    {
        this.hud = hud;
        this.mapID = mapID;
    }

    public int TotalEarnings { get; set; }
    public int InGameEarnings { get; set; }
    public int TipEarnings { get; set; }
    public int Stars { get; set; }
    public float GoalMoney { get; set; }
    public float SecondStarRatio { get; private set; } = DefaultSecondStarRatio;
    public float ThirdStarRatio { get; private set; } = DefaultThirdStarRatio;
    public float SecondStarGoal => SecondStarRatio * GoalMoney;
    /// <summary>The three-star amount; the coin bar is full here.</summary>
    public float ThirdStarGoal => ThirdStarRatio * GoalMoney;
    public int GoalExperience { get; set; }
    public bool LevelUpInGame { get; set; }
    public int LevelUpCoin { get; set; }
    public int LevelUpDiamond { get; set; }

    /// <summary>Everything back to zero, before a level starts.</summary>
    public void Clear()
    {
        TotalEarnings = InGameEarnings = TipEarnings = 0;
        Stars = LevelUpCoin = LevelUpDiamond = 0;
        LevelUpInGame = false;
    }

    /// <summary>The level's goal and star thresholds.</summary>
    public void Begin(LevelInfo? level)
    {
        GoalMoney = level?.goalPrice ?? 0;
        (SecondStarRatio, ThirdStarRatio) = StarRatios(level?.secondStarRatio ?? 0f, level?.thirdStarRatio ?? 0f);
    }

    // ----- rules -----

    /// <summary>The level's star ratios; when either is below 1 both fall back to 1.1 and 1.2.</summary>
    public static (float second, float third) StarRatios(float second, float third)
    {
        if (second < 1f || third < 1f)
        {
            Log.Warning("Cannot read starMultiplier Value from Data. Star Data is set back to default values!");
            return (DefaultSecondStarRatio, DefaultThirdStarRatio);
        }
        return (second, third);
    }

    /// <summary>Stars for a coin total: none below the goal, then one, two and three at the thresholds.</summary>
    public static int StarsFor(float coins, float goal, float secondStarGoal, float thirdStarGoal)
    {
        if (coins < goal) return 0;
        if (coins < secondStarGoal) return 1;
        if (coins < thirdStarGoal) return 2;
        return 3;
    }

    /// <summary>The stars this level gives for a coin total.</summary>
    public int StarsFor(float coins) => StarsFor(coins, GoalMoney, SecondStarGoal, ThirdStarGoal);

    /// <summary>The tip of a size on the waiting order money: ceil(ratio x (size x money)), in single precision.</summary>
    public static int TipAmount(float ratio, int tipID, int orderMoney)
    {
        float tip = ratio * (tipID * orderMoney);
        return (int)MathF.Ceiling(tip);
    }

    /// <summary>Experience for collected coins: ceil(multiplier x (coins div 3)).</summary>
    public static int ExperienceFor(float multiplier, int coins) => (int)MathF.Ceiling(multiplier * (coins / 3));

    /// <summary>The bin's penalty for an item of a price: half the price, rounded up, never below 0.</summary>
    public static int Penalty(int price) => Math.Max(0, (int)MathF.Ceiling(0.5f * price));

    /// <summary>The coins and diamonds of reaching an experience level.</summary>
    public static (int coins, int diamonds) LevelUpReward(int level) => level switch
    {
        <= 0 => (0, 0),
        <= 3 => (500, 5),
        <= 10 => (1000, 10),
        <= 30 => (1500, 15),
        _ => (2000, 20),
    };

    static int ExperienceGoalAt(int level) => CommonDataManager.Instance?.GetExperienceValue(level) ?? 0;

    // ----- changes -----

    /// <summary>Shows the coins going from one total to another; the stars follow the new total up and down.</summary>
    public void ShowCoins(int currentMoney, int updatedMoney, Vector3? from = null, float duration = CoinCountSeconds)
    {
        int before = Stars;
        Stars = StarsFor(updatedMoney);
        var shown = hud();
        if (shown == null) return;
        if (from is { } p) shown.ShowCoins(currentMoney, updatedMoney, before, Stars, p, duration);
        else shown.ShowCoins(currentMoney, updatedMoney, before, Stars, duration);
    }

    /// <summary>A tip counter's order money and tip collected: banked into the level, shown, and turned into experience.</summary>
    public void Collect(int orderMoney, int tip, Vector3 from)
    {
        int before = TotalEarnings;
        TipEarnings += tip;
        InGameEarnings += orderMoney;
        TotalEarnings += tip + orderMoney;
        ShowCoins(before, TotalEarnings, from);

        float m = MapRequirementsInfo.Instance?.GetModifierByMapID(mapID()) ?? 1f;
        int gained = ExperienceFor(m, orderMoney + tip);
        int e = SaveManager.GetExperiencePoints();
        int needed = CommonDataManager.Instance?.GetExperienceValue(SaveManager.GetExperienceLevel()) ?? int.MaxValue;
        GainExperience(e, e + gained, e + gained > needed);
    }

    /// <summary>Takes the bin's penalty for an item of a price off the total (never below 0); answers the penalty.</summary>
    public int Penalise(int price)
    {
        int penalty = Penalty(price);
        int e = TotalEarnings;
        int after = e - penalty <= 0 ? 0 : e - penalty;
        ShowCoins(e, after);
        TotalEarnings = after;
        return penalty;
    }

    /// <summary>
    /// Saves an experience gain; with <paramref name="levelUp"/> the points past the goal carry into the next
    /// experience level and its reward is paid. Then the HUD shows it, against the goal of the level the gain
    /// started in.
    /// </summary>
    public void GainExperience(int currentExperience, int updatedExperience, bool levelUp)
    {
        int goal = ExperienceGoalAt(SaveManager.GetExperienceLevel());
        if (!levelUp) SaveManager.SetExperiencePoints(updatedExperience);
        else
        {
            // The new level, its reward and its bookkeeping in one store step: a kill pays the level-up once or not yet.
            var outcome = SaveManager.Together(() =>
            {
                SaveManager.SetExperiencePoints(updatedExperience - goal);
                SaveManager.SetExperienceLevel(SaveManager.GetExperienceLevel() + 1);
                GeneralAchievementUpdateHelper.UpdateReachedLevels(SaveManager.GetExperienceLevel());
                GiveLevelUpReward();
            });
            if (outcome != Platform.Storage.WriteOutcome.Saved)
                Log.Error($"LevelScore: the level-up to {SaveManager.GetExperienceLevel()} could not be saved ({outcome})");
            LevelUpInGame = true;
        }
        hud()?.ShowExperience(currentExperience, updatedExperience, goal, levelUp);
    }

    /// <summary>Pays the reward of the experience level just reached straight into the save and adds it to what the level-up screen shows.</summary>
    public void GiveLevelUpReward()
    {
        int level = SaveManager.GetExperienceLevel();
        if (level <= 0)
        {
            Log.Error("There is something wrong with currentExperience Level : " + level.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var (coins, diamonds) = LevelUpReward(level);
        var common = CommonDataManager.Instance;
        var progress = common?.CommonProgressInfo ?? SaveManager.GetProgressInfo() ?? new ProgressInfo();
        var played = progress.PlayCountForExp;
        RewardPayout.Save([(MoneyType.Coin, coins), (MoneyType.Diamond, diamonds)], $"the reward of experience level {level}", () =>
        {
            GeneralAchievementUpdateHelper.UpdateEarnedCoin(coins);
            progress.PlayCountForExp = 0;
            SaveManager.SaveProgressInfo(progress);
            return true;
        });
        // A level that crosses two experience levels shows both rewards on its level-up screen, as both were paid.
        LevelUpCoin += coins;
        LevelUpDiamond += diamonds;
        LogLevelUpAnalytics(level, coins, diamonds, played);
    }

    public static void LogLevelUpAnalytics(int currentExperienceLevel, int coinAmount, int diamondAmount, int playCountForExp)
    {
        var item = string.Format(CultureInfo.InvariantCulture, "ExpLevel_{0:D2}", currentExperienceLevel);
        AnalyticsBroadcaster.LogEarnVirtualCurrency("Level_Up", item, MoneyType.Coin.ToString(), coinAmount);
        AnalyticsBroadcaster.LogEarnVirtualCurrency("Level_Up", item, MoneyType.Diamond.ToString(), diamondAmount);
        AnalyticsBroadcaster.LogCustomEvent("Level_Up", item, playCountForExp);
        AnalyticsBroadcaster.SetUserProperties("Experience_Level", (double)currentExperienceLevel);
        if (currentExperienceLevel is 5 or 10 or 20)
            AnalyticsBroadcaster.LogCustomEvent(string.Format(CultureInfo.InvariantCulture, "Level_Up_To_{0:D2}", currentExperienceLevel), item, playCountForExp);
    }
}
