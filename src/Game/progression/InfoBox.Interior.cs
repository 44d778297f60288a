using System.Globalization;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;

namespace Tavrin.Progression;

// The interior card of the main menu: an interior upgrade is paid when it starts and completes after its time,
// or at once when the rest is skipped for diamonds.
public partial class InfoBox
{
    public const string TimerPath = "TimerInterior/Timer";
    public const string SliderPath = "TimerInterior/Timer/Slider";
    public const string SkipButtonPath = "Button";
    public const string SkipPricePath = "Button/Text";
    public const string TutorialPanelPath = "MenuCanvas/TutorialPanel";
    /// <summary>The guided first interior upgrade lasts this long.</summary>
    public const int GuidedUpgradeSeconds = 3;
    public const string CountDownError = "Count Down Time is less than 0. It is not an expected scenario.";

    [RuntimeOnly] public Slider? slider;
    [RuntimeOnly] public CountDownTimer? countDownTimerComponent;
    [RuntimeOnly] public UpgradeInterior[] upgradeInteriorList = Array.Empty<UpgradeInterior>();
    [RuntimeOnly] public int neededDiamond;
    [RuntimeOnly] public Text? skipPriceText;

    void AwakeInterior()
    {
        if (!isInterior) return;
        if (Transform.Parent?.Parent?.Name.Contains("Interior", StringComparison.Ordinal) == true)
        {
            countDownTimer = Transform.Find(TimerPath)?.GameObject;
            slider = Transform.Find(SliderPath)?.GameObject.GetComponent<Slider>();
            countDownTimerComponent = countDownTimer?.GetComponent<CountDownTimer>();
            skipPriceText = countDownTimer?.Transform.Find(SkipPricePath)?.GameObject.GetComponent<Text>();
            countDownTimer?.Transform.Find(SkipButtonPath)?.GameObject.GetComponent<Button>()?.OnClick.AddListener(TakeTime);
        }
        UpgradeInterior.AttachToMapButtons(Transform.Root);
        upgradeInteriorList = Transform.Root.GameObject.GetComponentsInChildren<UpgradeInterior>(true).ToArray();
        foreach (var display in upgradeInteriorList)
        {
            display.ShowAllInteriors();
            ConstImageControl(new UpgradableObject(), display.mapID, false, null);
        }
    }

    string RunningName(UpgradableObject u) => u.interiorItemType.ToString();

    /// <summary>Seconds an interior takes from its level <paramref name="upgradeToLevel"/> to the next; 0 for none.</summary>
    public int GetUpgradeTime(UpgradableObject? curUpgradeObject, int mapID, int upgradeToLevel, DataManager dataManager)
    {
        if (curUpgradeObject == null || curUpgradeObject.interiorItemType == InteriorItemType.None) return 0;
        int time = 0;
        bool tutorialOff = DeveloperSwitches.IsOff(o => o.EnableTutorial);
        foreach (var row in dataManager.InteriorInfoList.InteriorInfos.Where(r => r != null && r.ItemType == curUpgradeObject.interiorItemType))
        {
            if (!SaveManager.GetTutorialDone() && !tutorialOff) time = GuidedUpgradeSeconds;
            else if (upgradeToLevel >= 0 && upgradeToLevel <= 3 && upgradeToLevel < (row.SecondDetail?.Count ?? 0)) time = row.SecondDetail![upgradeToLevel];
        }
        return time;
    }

    /// <summary>The interior card's upgrade button: pays, saves the start and shows the count-down.</summary>
    public void WaitForUpgrade()
    {
        var menu = UpgradeMenuInParent;
        var tile = currentUpgradeObject;
        if (menu == null || tile == null) return;
        var u = tile.UpgradableObject;
        if (u.interiorItemType == InteriorItemType.None) return;
        var scroll = Transform.Root.Find("MenuCanvas/MapsMenu/Scroll View")?.GameObject.GetComponent<ScrollRect>();
        if (scroll != null) scroll.Horizontal = true;
        int map = menu.MapID;
        var name = RunningName(u);
        var dm = new DataManager(map);
        int l = dm.UpgradeInfo != null ? u.GetUpgradeLevel(dm.UpgradeInfo) : 0;
        // One running upgrade per interior, and none past the top: a second press never pays twice.
        if (l >= maxUpgradeLevel || InteriorUpgrades.Contains(map, name)) return;
        var now = InteriorUpgrades.Now;
        bool guided = !SaveManager.GetTutorialDone();
        if (!guided && !SaveManager.HasSufficientCoinsAndDiamonds(currentCoinCost, currentDiamondCost))
        {
            ShowInteriorPopup(!SaveManager.HasSufficientCoins(currentCoinCost) ? NoCoinsPopupMenu : NoDiamondPopupMenu);
            return;
        }
        // The price and the running entry are one store step: a kill starts the upgrade paid or not at all.
        var started = SaveManager.Together(() =>
        {
            if (!guided && !MakePayment()) return false;
            AddActivatedUpgObjectToDict(map, name, now);
            if (guided) SaveManager.SetTutorialDone(true);
            return true;
        });
        if (started == WriteOutcome.Refused)
        {
            Log.Warning($"InfoBox: the upgrade of {name} could not be paid or saved; it does not start");
            TopMenuManager.Instance?.SetTopMenuData();
            return;
        }
        ConstImageControl(u, map, true, dm);
        StartUpgradeCountDown(tile, map, now, l, dm);
        if (guided) Transform.Root.Find(TutorialPanelPath)?.GameObject.SetActive(false);
        ChangeUpgradeSettingsAccordingToUpgradeVal(tile, map, Math.Clamp(l, 1, 4));
    }

    void ShowInteriorPopup(string name)
    {
        var popup = menuSystem?.Transform.Find(name)?.GameObject.GetComponent<PopUpMenu>();
        if (menuSystem != null && popup != null) menuSystem.ShowPopUp(popup);
        else Log.Warning("InfoBox: not enough money, and the scene has no " + name + " to say so");
    }

    public void StartUpgradeCountDown(UpgradeObject upgradeObject, int mapID, DateTime startTime, int upgradeToLevel, DataManager dataManager)
    {
        var now = InteriorUpgrades.Now;
        var start = InteriorUpgrades.EffectiveStart(mapID, RunningName(upgradeObject.UpgradableObject), startTime, now);
        int elapsed = InteriorUpgrades.ElapsedSeconds(start, now);
        int t = GetUpgradeTime(upgradeObject.UpgradableObject, 0, upgradeToLevel, dataManager);
        if (slider != null)
        {
            slider.MaxValue = t;
            slider.Value = elapsed;
        }
        SetCountDownTimer(t - elapsed, upgradeObject, dataManager);
    }

    public void SetCountDownTimer(int countDownTime, UpgradeObject upgradeObject, DataManager dataManager)
    {
        if (countDownTime <= 0)
        {
            // The finisher completes it; the card waits for that.
            Log.Error("InfoBox: " + CountDownError);
            upgradeButton?.SetActive(false);
            countDownTimer?.SetActive(false);
            return;
        }
        upgradeButton?.SetActive(false);
        countDownTimer?.SetActive(false);
        var end = InteriorUpgrades.Now.AddSeconds(countDownTime);
        countDownTimerComponent?.SetEndDate(end);
        countDownTimerComponent?.AddOnCountDownFinishAction(() =>
        {
            if (slider != null)
            {
                slider.Value = 0;
                slider.GameObject.SetActive(false);
            }
            SaveManager.SetTutorialDone(true);
            countDownTimer?.SetActive(false);
        });
        neededDiamond = InteriorUpgrades.SkipPrice(countDownTime);
        ShowSkipPrice();
        countDownTimerComponent?.AddOnCountDownTickAction(() =>
        {
            neededDiamond = InteriorUpgrades.SkipPrice((end - InteriorUpgrades.Now).TotalSeconds);
            ShowSkipPrice();
        });
        countDownTimer?.SetActive(true);
        slider?.GameObject.SetActive(true);
    }

    void ShowSkipPrice()
    {
        if (skipPriceText != null) skipPriceText.Value = neededDiamond.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The skip button: the rest of the time for diamonds, then the upgrade at once. Nothing is charged once it has completed.</summary>
    public void TakeTime()
    {
        var menu = UpgradeMenuInParent;
        var tile = currentUpgradeObject;
        if (menu == null || tile == null) return;
        if (!InteriorUpgrades.Contains(menu.MapID, RunningName(tile.UpgradableObject)))
        {
            // It finished (or was skipped) a moment ago: show the card as it is now.
            SetInfoBoxDetails(tile, menu.MapID, menu.DataManager);
            return;
        }
        if (!SaveManager.HasSufficientDiamonds(neededDiamond))
        {
            ShowInteriorPopup(NoDiamondPopupMenu);
            return;
        }
        // The diamonds and the completed upgrade are one store step: a skip is paid once, and only when it completes.
        var price = neededDiamond;
        var skipped = SaveManager.Together(() =>
        {
            if (price > 0 && !SaveManager.DecreaseDiamonds(price)) return false;
            UpgradeButton();
            return true;
        });
        TopMenuManager.Instance?.UpdateMoney(MoneyType.Diamond);
        if (skipped == WriteOutcome.Refused)
        {
            Log.Warning($"InfoBox: the skip for {price} diamonds could not be paid or saved; the upgrade runs on");
            SetInfoBoxDetails(tile, menu.MapID, menu.DataManager);
        }
    }

    public void AddActivatedUpgObjectToDict(int mapID, string typeName, DateTime saveDate) => InteriorUpgrades.Add(mapID, typeName, saveDate);
    public bool DeleteUpgObjectFromDict(int mapID, string typeName) => InteriorUpgrades.Remove(mapID, typeName);
    public bool DoesActiveUpgObjectsContain(int mapID, string typeName) => InteriorUpgrades.Contains(mapID, typeName);

    public (SavedUpgradeObject? Key, DateTime Start) GetActiveUpgObjectFromDict(int mapID, string typeName) =>
        InteriorUpgrades.StartOf(mapID, typeName) is { } s ? (new SavedUpgradeObject(mapID, typeName), s) : (null, default);

    /// <summary>Shows the construction display of the map's island while an upgrade of that map runs.</summary>
    public void ConstImageControl(UpgradableObject u, int mapID, bool upgradeStartbool, DataManager? dataManager)
    {
        var display = upgradeInteriorList.FirstOrDefault(d => d.IsAlive() && d.mapID == mapID);
        if (display == null) return;
        if (upgradeStartbool)
        {
            display.ShowConstruction(true);
            var baseName = dataManager?.GetInteriorItemTypeString(u.interiorItemType);
            var holder = display.Transform.Find(u.interiorItemType.ToString());
            if (holder == null || string.IsNullOrEmpty(baseName)) return;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var child = holder.GetChild(i);
                var animator = child.GameObject.GetComponent<Animator>();
                if (!child.Name.Contains(baseName, StringComparison.Ordinal) || animator == null) continue;
                animator.SetBool("End", false);
                animator.SetBool("Start", true);
            }
            return;
        }
        bool anyRunning = InteriorUpgrades.Read()?.Keys.Any(k => k.mapID == mapID) == true;
        display.ShowConstruction(anyRunning);
    }

    public void IslandChildUpgrade(InteriorItemType type, int mapID, DataManager dataManager)
    {
        foreach (var display in upgradeInteriorList)
            if (display.IsAlive() && display.mapID == mapID) display.UpgradeVisualsOfInterior(type, mapID, dataManager);
    }

    /// <summary>
    /// The picture of the interior's next look (or its current one); a map without such templates shows the
    /// interior's own picture ("interiors/tip_jar" for "Tip Jar"); none when there is neither.
    /// </summary>
    public Platform.Rendering.Sprite? GetInfoBoxImage(UpgradeObject upgradeObject, int mapID, int upgradeToLevel, DataManager dataManager)
    {
        var baseName = dataManager.GetInteriorItemTypeString(upgradeObject.UpgradableObject.interiorItemType);
        if (string.IsNullOrEmpty(baseName)) return null;
        foreach (var level in new[] { upgradeToLevel + 1, upgradeToLevel })
        {
            var path = $"Prefabs/{ContentTables.MapId(mapID)}/Interiors/{baseName} {level}";
            if (Templates.Exists(path) && Templates.Load(path)?.GetComponentInChildren<Image>(true)?.Sprite is { } sprite) return sprite;
        }
        return InteriorPicture(baseName);
    }

    /// <summary>The interior's own picture, or none when the catalogue has no such picture.</summary>
    public static Platform.Rendering.Sprite? InteriorPicture(string interiorName)
    {
        var picture = InteriorPictureName(interiorName);
        return Platform.Content.SpriteCatalog.Has(picture) ? Platform.Content.SpriteCatalog.Get(picture) : null;
    }

    /// <summary>The catalogue name of an interior's own picture: "Tip Jar" is "interiors/tip_jar".</summary>
    public static string InteriorPictureName(string interiorName) =>
        "interiors/" + interiorName.Trim().ToLowerInvariant().Replace(' ', '_');

    /// <summary>What a completed step of an interior cost, from its table (the card may be showing another one).</summary>
    internal void TakeBookedPrice(UpgradableObject u, int fromLevel, DataManager dataManager)
    {
        var row = dataManager.InteriorInfoList.InteriorInfos.FirstOrDefault(r => r != null && r.ItemType == u.interiorItemType);
        currentCoinCost = row != null ? At(row.PriceInCoins, fromLevel) : 0;
        currentDiamondCost = row != null ? At(row.PriceInDiamonds, fromLevel) : 0;
    }

    // Completion's last steps: the running entry goes, the island shows the new look, construction ends unless another runs.
    void FinishInterior(UpgradableObject u, int mapID, DataManager dataManager)
    {
        DeleteUpgObjectFromDict(mapID, RunningName(u));
        IslandChildUpgrade(u.interiorItemType, mapID, dataManager);
        ConstImageControl(u, mapID, false, dataManager);
    }
}
