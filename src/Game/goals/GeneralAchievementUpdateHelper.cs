/*
 * Turns game events into single-key updates for the game-wide achievements. Each public method
 * picks a progress key and a value, and Send finds the scene's manager, applies the update and
 * saves it. Nothing is queued, so an event sent without a manager is logged and not repeated
 * later.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Goals;

/// <summary>Game-wide achievement progress, saved at once. With no game-wide manager in the scene the event is lost.</summary>
public static class GeneralAchievementUpdateHelper
{
    public const string NoManager = "AchievementUpdateHelper: AchievementUpdateHelper did NOT find a general achievement manager";

    /// <summary>
    /// One-off events send 1, while the methods with a parameter pass the caller's number on
    /// unchanged: UpdateCompletedMaps(3) sends 3 under CompMap.
    /// </summary>
    public static void UpdateLoginWithFacebook() => Send(ProgressKeys.LoginFacebook, 1);
    public static void UpdateCompletedMaps(int completedMapsCount) => Send(ProgressKeys.CompMap, completedMapsCount);
    public static void UpdateCompleted3StarMaps(int completed3StarMapsCount) => Send(ProgressKeys.Comp3StarMap, completed3StarMapsCount);
    public static void UpdateCountOfDiff3Stars(int countOfDiff3Star) => Send(ProgressKeys.Diff3Star, countOfDiff3Star);
    public static void UpdateEarnedCoin(int earnedCoin) => Send(ProgressKeys.EarnedCoin, earnedCoin);
    public static void UpdateMapReward(int mapReward) => Send(ProgressKeys.MapReward, mapReward);
    public static void UpdateSpendKitchenOrInterior(int spendValue) => Send(ProgressKeys.SpendKitchenOrInterior, spendValue);
    public static void UpdateUnlockedMaps(int unlockedMapsCount) => Send(ProgressKeys.UnlockedMap, unlockedMapsCount);
    public static void UpdateReachedLevels(int level) => Send(ProgressKeys.ReachedLevel, level);
    public static void UpdateSendGifts() => Send(ProgressKeys.SendGift, 1);
    public static void UpdateReceiveGifts() => Send(ProgressKeys.ReceiveGift, 1);
    public static void UpdateFortuneWheel() => Send(ProgressKeys.FortuneWheel, 1);
    /// <summary>
    /// GeneralDispose is separate from the Dispose key of AchievementUpdateHelper, so a disposal
    /// counts for both the map and the whole game only if both helpers are called.
    /// </summary>
    public static void UpdateDispose() => Send(ProgressKeys.GeneralDispose, 1);
    public static void UpdateBurn() => Send(ProgressKeys.GeneralBurn, 1);
    public static void UpdateLoseCustomers(int loseCustomers) => Send(ProgressKeys.LostCustomers, loseCustomers);
    public static void UpdateServedDrink() => Send(ProgressKeys.ServedDrink, 1);
    public static void UpdateDailyBonusStreak() => Send(ProgressKeys.DayStreak, 1);
    public static void UpdateDailyBonusEarning(int value) => Send(ProgressKeys.DailyEarn, value);

    static void Send(string key, int value)
    {
        // Looked up on each call, so no manager of an ended scene is kept.
        var manager = GameObject.FindObjectOfType<IGeneralAchievementManager>();
        if (manager == null)
        {
            Log.Error(NoManager);
            return;
        }
        manager.UpdateGeneralAchievements(new Dictionary<string, int> { [key] = value });
        // The update changes only the container in memory; without this call the progress would
        // not reach the save.
        manager.SaveAchievements();
    }
}
