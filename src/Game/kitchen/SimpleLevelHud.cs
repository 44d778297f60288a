using System.Globalization;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>
/// A plain in-level HUD for a kitchen scene: the level's coins against its goal with the stars earned so
/// far, the remaining-time bar and the customers still to come. Counts jump to their new value.
/// </summary>
public class SimpleLevelHud : Component, ILevelHud
{
    public Text? coinText;
    public Text? starText;
    public Text? customerText;
    public Image? timeFill;
    [RuntimeOnly] public int coins;

    /// <summary>Stars for the coins of a level: the goal, then the goal times each ratio, rounded up.</summary>
    public static int StarsFor(int coins, float goal, float secondRatio, float thirdRatio)
    {
        if (goal <= 0f) return 0;
        if (coins >= (int)MathF.Ceiling(goal * thirdRatio)) return 3;
        if (coins >= (int)MathF.Ceiling(goal * secondRatio)) return 2;
        return coins >= (int)MathF.Ceiling(goal) ? 1 : 0;
    }

    protected internal override void OnEnable()
    {
        GamePlayController.OnGameStart += OnLevelStart;
        Show();
    }

    protected internal override void OnDisable() => GamePlayController.OnGameStart -= OnLevelStart;

    void OnLevelStart()
    {
        coins = 0;
        if (timeFill != null) timeFill.FillAmount = 1f;
        Show();
    }

    public void SetCustomerCount(int remaining)
    {
        if (customerText != null) customerText.Value = remaining.ToString(CultureInfo.InvariantCulture);
    }

    public void SetRemainingTime(float fill)
    {
        if (timeFill != null) timeFill.FillAmount = fill;
    }

    public void SetTotalInGameCoin(int currentMoney, int updatedMoney, float duration)
    {
        coins = updatedMoney;
        Show();
    }

    public void SetTotalInGameCoin(int currentMoney, int updatedMoney, Vector3 startPos, float duration) =>
        SetTotalInGameCoin(currentMoney, updatedMoney, duration);

    public void SetTotalExperience(int currentExperience, int updatedExperience, bool levelUp) { }

    void Show()
    {
        var controller = GamePlayController.Instance;
        var level = controller?.DataManager.LevelInfo;
        float goal = controller?.GoalMoney ?? 0f;
        if (coinText != null)
            coinText.Value = goal > 0f
                ? string.Format(CultureInfo.InvariantCulture, "{0:N0} / {1:N0}", coins, goal)
                : coins.ToString("N0", CultureInfo.InvariantCulture);
        int stars = level == null ? 0 : StarsFor(coins, goal, level.secondStarRatio, level.thirdStarRatio);
        if (controller != null) controller.FinalStarCount = stars;
        if (starText != null) starText.Value = new string('*', stars) + new string('-', 3 - stars);
    }
}

/// <summary>
/// Starts a level as soon as the kitchen opens when the scene has no level list to choose from (a first
/// run, or a developer start straight into the scene).
/// </summary>
public class StartLevelWithoutList : Component
{
    public int levelID;
    /// <summary>The object that holds the level list; the level waits for the player when it exists.</summary>
    public string levelListName = "LevelList";

    protected internal override void Start() => StartRoutine(StartWhenReady());

    System.Collections.IEnumerator StartWhenReady()
    {
        // One frame, so that every station has subscribed to the level start.
        yield return null;
        if (!string.IsNullOrEmpty(levelListName) && GameObject.Find(levelListName) != null) yield break;
        GamePlayController.Instance?.StartTheGame(levelID);
    }
}
