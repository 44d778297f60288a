/*
 * Drives the level-data checker from its input controls. Start wires the controls and loads the
 * first map into check; changing the map, level or upgrade level ends in Recompute, which prices
 * the level, keeps the result in last and refreshes the figures. Goal and ratio edits change only
 * the loaded levels, and SaveChanges is the step that writes them out. Messages gather in report,
 * of which ShowReport shows a shortened form.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Services;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// The level-data checker scene: for a chosen map, level and dish-upgrade level it shows what the customers pay,
/// the goal and star thresholds and a warning when three stars are out of reach; it checks every level of every
/// map, proposes goals from the difficulty formula and, on Save, writes the accepted goals into the map's table.
/// Its data is its own read-only copy; the player's saved records are never touched.
/// </summary>
public class DataChecker : Component
{
    public const int ReportLines = 14;

    /// <summary>
    /// Found by position: 0 is the map, 1 the level, 2 the upgrade level. A missing entry is
    /// skipped.
    /// </summary>
    public DropdownType[] dropdowns = Array.Empty<DropdownType>();
    /// <summary>
    /// Filled in the order of the array in Recompute: worst, average and best price, the same three
    /// after misses, then the goal and the second and third star thresholds.
    /// </summary>
    public Text[] priceInfos = Array.Empty<Text>();
    /// <summary>
    /// Found by position: 0 is the tip share, 1 the miss share, 2 the goal, 3 the step between star
    /// ratios.
    /// </summary>
    public InputFieldType[] inputFieldTypes = Array.Empty<InputFieldType>();
    public Toggle? writeDataToggle;
    public Dropdown? difficultyDropdown;
    public Text? warningText, levelText, customerText, reportText, savedText;
    public Button? nextButton, prevButton, changeGoalButton, checkButton, allGoalsButton, ratioButton, saveButton;

    /// <summary>
    /// Counts from 1, while levelID and the dropdown indexes count from 0.
    /// </summary>
    [RuntimeOnly] public int mapID = 1;
    [RuntimeOnly] public int levelID;
    [RuntimeOnly] public int itemUpgradeLevel;
    [RuntimeOnly] public int difficultyLevel;
    [RuntimeOnly] public bool isWriteDataOn;
    [RuntimeOnly] public float missPercentage = 0.25f;
    [RuntimeOnly] public float tipPercentage = 0.25f;
    public float maxMissPercentage = LevelDataCheck.MaxMissPercentage;
    public float initialMissPercentage = 0.25f;
    public float initialTipPercentage = 0.25f;
    [RuntimeOnly] public int totalPriceWorstBorder;
    [RuntimeOnly] public int totalPriceBestBorder;

    /// <summary>Content folders Save writes into; none means the source tree's and the running game's.</summary>
    [RuntimeOnly] public string[] saveRoots = Array.Empty<string>();

    LevelDataCheck? check;
    /// <summary>
    /// Prices from the latest Recompute; ChangeGoal judges a typed goal against them, so they must
    /// belong to the selected level.
    /// </summary>
    LevelPrices last;
    readonly List<string> report = new();

    public LevelDataCheck? Data => check;
    public IReadOnlyList<string> Report => report;

    Dropdown? DropdownAt(int i) => i < dropdowns.Length ? dropdowns[i]?.Dropdown : null;
    InputField? InputAt(int i) => i < inputFieldTypes.Length ? inputFieldTypes[i]?.InputField : null;

    protected internal override void Start()
    {
        tipPercentage = initialTipPercentage;
        missPercentage = initialMissPercentage;
        InputAt(0)?.SetTextWithoutNotify(tipPercentage.ToString(CultureInfo.InvariantCulture));
        InputAt(0)?.OnValueChanged.AddListener(ChangeTipAmount);
        InputAt(1)?.SetTextWithoutNotify(missPercentage.ToString(CultureInfo.InvariantCulture));
        InputAt(1)?.OnValueChanged.AddListener(ChangeMissPercentage);
        itemUpgradeLevel = 0;
        difficultyLevel = 0;
        isWriteDataOn = false;
        writeDataToggle?.SetIsOnWithoutNotify(false);
        writeDataToggle?.OnValueChanged.AddListener(ChangeWriteData);
        difficultyDropdown?.OnValueChanged.AddListener(ChangeDifficulty);
        // Loads map 1 and fills the level list before the dropdown listeners are added, so the
        // set-up runs once.
        ChangeMapID(0);
        DropdownAt(0)?.OnValueChanged.AddListener(ChangeMapID);
        DropdownAt(1)?.OnValueChanged.AddListener(ChangeLevelID);
        DropdownAt(2)?.OnValueChanged.AddListener(ChangeUpgradeLevel);
        nextButton?.OnClick.AddListener(NextLevel);
        prevButton?.OnClick.AddListener(PrevLevel);
        changeGoalButton?.OnClick.AddListener(ChangeGoal);
        checkButton?.OnClick.AddListener(CheckTheData);
        allGoalsButton?.OnClick.AddListener(ChangeAllOfTheGoals);
        ratioButton?.OnClick.AddListener(() => { if (ParseShare(InputAt(3)?.Text) is { } r) ChangeRatiosInData(r); });
        saveButton?.OnClick.AddListener(SaveChanges);
    }

    public void ChangeMapID(int index)
    {
        mapID = Math.Clamp(index + 1, 1, CommonDataManager.TOTAL_MAP_COUNT);
        check = LevelDataCheck.Load(mapID);
        var levels = DropdownAt(1);
        if (levels != null)
        {
            levels.ClearOptions();
            levels.AddOptions(Enumerable.Range(1, check.LevelList.Count).Select(i => string.Format(CultureInfo.InvariantCulture, "Level{0:D2}", i)));
            levels.SetValueWithoutNotify(0);
        }
        if (savedText != null) savedText.Value = "";
        // Called directly, since the dropdown was reset above without raising its event.
        ChangeLevelID(0);
    }

    public void ChangeLevelID(int index)
    {
        levelID = index;
        if (check?.Level(index) == null) Log.Error("DataChecker: There is a problem with the LevelInfoList data - Level" + index);
        // Runs for a missing level too, so the figures fall to zero instead of keeping the
        // previous level's.
        Recompute();
    }

    public void NextLevel() => StepLevel(1);
    public void PrevLevel() => StepLevel(-1);

    /// <summary>
    /// Moves through the dropdown when there is one, so its listener calls ChangeLevelID and the
    /// list and the figures stay in step. A step past either end does nothing.
    /// </summary>
    void StepLevel(int by)
    {
        var levels = DropdownAt(1);
        int count = check?.LevelList.Count ?? 0;
        int next = levelID + by;
        if (next < 0 || next >= count) return;
        if (levels != null) levels.Value = next;
        else ChangeLevelID(next);
    }

    public void ChangeUpgradeLevel(int upgradeLevel)
    {
        // Upgrade levels run from 0 to UpgradeLevels - 1; anything outside is pulled to the
        // nearest end.
        itemUpgradeLevel = Math.Clamp(upgradeLevel, 0, LevelDataRules.UpgradeLevels - 1);
        Recompute();
    }

    /// <summary>
    /// Used only by ChangeAllOfTheGoals, so the figures on show need no refresh.
    /// </summary>
    public void ChangeDifficulty(int difficulty) => difficultyLevel = Math.Max(0, difficulty);
    public void ChangeWriteData(bool on) => isWriteDataOn = on;

    public void ChangeTipAmount(string text)
    {
        if (ParseShare(text) is { } v) tipPercentage = v;
    }

    public void ChangeMissPercentage(string text)
    {
        if (ParseShare(text) is { } v) missPercentage = v;
    }

    /// <summary>A share strictly between 0 and 1, written with a point; anything else is ignored.</summary>
    public static float? ParseShare(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f && v < 1f ? v : null;

    /// <summary>
    /// Brings every figure on show in line with the selection; call it after any change to the
    /// level, its goal or its ratios.
    /// </summary>
    void Recompute()
    {
        var level = check?.Level(levelID);
        var errors = new List<string>();
        last = check?.Prices(levelID, itemUpgradeLevel, tipPercentage, errors) ?? default;
        LogAll(errors);
        totalPriceWorstBorder = last.LowerBorder;
        totalPriceBestBorder = last.UpperBorder;
        int g = level?.goalPrice ?? 0;
        float m = missPercentage;
        int third = (int)MathF.Ceiling(g * (level?.thirdStarRatio ?? 0));
        // Prices after misses are rounded up: with a miss share of 0.25, a worst price of 201
        // gives 150.75 and shows 151.
        int[] shown =
        {
            last.Worst, last.Average, last.Best,
            (int)MathF.Ceiling((1 - m) * last.Worst), (int)MathF.Ceiling((1 - m) * last.Average), (int)MathF.Ceiling((1 - m) * last.Best),
            g, (int)MathF.Ceiling(g * (level?.secondStarRatio ?? 0)), third,
        };
        for (int i = 0; i < priceInfos.Length && i < shown.Length; i++)
            if (priceInfos[i] != null) priceInfos[i].Value = shown[i].ToString(CultureInfo.InvariantCulture);
        if (customerText != null) customerText.Value = (level?.CustomerDatas.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = (levelID + 1).ToString(CultureInfo.InvariantCulture);
        InputAt(2)?.SetTextWithoutNotify(g.ToString(CultureInfo.InvariantCulture));
        // Compares the best price before misses. A best price equal to the third star's threshold
        // still counts as within reach.
        warningText?.GameObject.SetActive(level != null && last.Best < third);
    }

    public void ChangeGoal()
    {
        var level = check?.Level(levelID);
        if (level == null) return;
        // Text that is not a whole number counts as 0 and is left to TryAcceptGoal to judge.
        int n = int.TryParse(InputAt(2)?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (!LevelDataCheck.TryAcceptGoal(level, n, last, out var refusal)) Say(refusal!);
        else Say(string.Format(CultureInfo.InvariantCulture, "Level{0:D2} goal set to {1}.", levelID + 1, n));
        // Runs after a refusal as well, which puts the level's actual goal back into the input
        // field.
        Recompute();
    }

    /// <summary>Proposes a goal for every level at the chosen difficulty; with writing on, accepted ones replace the loaded goals.</summary>
    public void ChangeAllOfTheGoals()
    {
        if (check == null) return;
        int selected = levelID;
        report.Clear();
        for (int l = 0; l < check.LevelList.Count; l++)
        {
            // The loop overwrites levelID and last; the selection is put back after it, and
            // Recompute then prices the selected level again.
            levelID = l;
            var level = check.LevelList[l];
            int proposed = check.ProposeGoal(l, difficultyLevel, out var prices);
            last = prices;
            Say(string.Format(CultureInfo.InvariantCulture, "Level{0:D2} Goal: {1:D2} - New Goal: {2:D2}.", l + 1, level.goalPrice, proposed));
            // With writing off, TryAcceptGoal isn't called at all and the proposals are only
            // reported. With it on, each goal is judged by the prices that came with its proposal,
            // not by the upgrade level on show.
            if (isWriteDataOn && !LevelDataCheck.TryAcceptGoal(level, proposed, prices, out var refusal)) Say(refusal!);
        }
        levelID = selected;
        Recompute();
    }

    /// <summary>
    /// Spaces the stars evenly above the goal for the selected level only: r = 0.25 gives ratios
    /// 1.25 and 1.5, so a goal of 100 needs 125 and 150.
    /// </summary>
    public void ChangeRatiosInData(float r)
    {
        var level = check?.Level(levelID);
        if (level == null) return;
        level.secondStarRatio = 1 + r;
        level.thirdStarRatio = 1 + 2 * r;
        Recompute();
    }

    /// <summary>Checks every level of every map and shows how many errors there are, with the first of them.</summary>
    public void CheckTheData()
    {
        report.Clear();
        // Checks as many maps as the dropdown lists; a missing or empty dropdown means
        // TOTAL_MAP_COUNT.
        int maps = DropdownAt(0)?.Options.Count is > 0 and var n ? n : CommonDataManager.TOTAL_MAP_COUNT;
        var errors = LevelDataCheck.CheckEveryMap(maps);
        foreach (var e in errors) Log.Error("DataChecker: " + e);
        // The summary goes in first because ShowReport keeps the first line when it shortens the
        // report.
        report.Add(string.Format(CultureInfo.InvariantCulture, "{0} maps checked: {1} errors.", maps, errors.Count));
        report.AddRange(errors);
        ShowReport();
    }

    /// <summary>Writes the loaded map's goals and star ratios into that map's own table.</summary>
    public void SaveChanges()
    {
        if (check == null || !check.IsLoaded) return;
        bool ok = LevelGoalWriter.Write(mapID, check.LevelList, saveRoots);
        var line = ok ? $"Saved into {ContentTables.MapId(mapID)}/{LevelGoalWriter.TableName}." : "Not saved: see the log.";
        if (savedText != null) savedText.Value = line;
        Say(line);
    }

    public void ChangeAllTimesInLevelInfoList() { }

    void LogAll(List<string> errors)
    {
        // A message that occurs several times in one pass is logged once.
        foreach (var e in errors.Distinct()) Log.Error("DataChecker: " + e);
    }

    void Say(string line)
    {
        Log.Info("DataChecker: " + line);
        report.Add(line);
        ShowReport();
    }

    void ShowReport()
    {
        if (reportText == null) return;
        // A long report keeps its first line, a "..." and its newest lines. With 20 lines it skips
        // 20 - 14 + 2 = 8 and shows 1 + 1 + 12 = 14.
        var shown = report.Count <= ReportLines ? report : report.Take(1).Append("...").Concat(report.Skip(report.Count - ReportLines + 2));
        reportText.Value = string.Join("\n", shown);
    }
}
