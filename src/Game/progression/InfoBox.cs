/*
 * Fills the card of an upgrade menu for the selected tile and carries a press of its button
 * through payment, saving and redraw. Awake finds the card's child objects and decides from the
 * scene name whether it serves interiors or a kitchen. SetInfoBoxDetails picks the table row for
 * the tile's kind and level and hands its numbers to the setters below. UpgradeButton pays and
 * calls UpgradeTheObject, which books the next level and then refreshes the card. currentCoinCost
 * and currentDiamondCost tie display to purchase: SetPriceInfos stores them, and payment and
 * bookkeeping read them back.
 */
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Kitchen;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>
/// The card of an upgrade menu: the selected thing's picture, its numbers now and at the next level, the price
/// and the upgrade button, or the completed mark at the top. A kitchen upgrade is paid, saved and applied at once.
/// </summary>
public partial class InfoBox : Component
{
    public const string NoDataError = "InfoBox: There is a problem with ItemInfoList Data";
    public const string FreeText = "FREE";
    /// <summary>
    /// Both popup names are looked up with Transform.Find below the menu system, so they must match
    /// the scene's object names; a miss ends in a logged warning instead of a popup.
    /// </summary>
    public const string NoCoinsPopupMenu = "NoCoinsPopupMenu";
    public const string NoDiamondPopupMenu = "NoDiamondPopupMenu";

    /// <summary>
    /// Awake fills the scene references from fixed child paths. A card without one of those
    /// children leaves the reference null or the array empty, which is why the setters test before
    /// they write.
    /// </summary>
    [RuntimeOnly] public GameObject? upgradeButton;
    [RuntimeOnly] public Image? upgradeImage;
    [RuntimeOnly] public Text? slotNumberText;
    [RuntimeOnly] public GameObject? upgradeCompleteCheck;
    [RuntimeOnly] public GameObject? finalUpgradeNotifier;
    [RuntimeOnly] public GameObject[] upgradeInfoHolderList = Array.Empty<GameObject>();
    /// <summary>
    /// Position carries the meaning: 0 and 1 are the first detail now and at the next level, 2 and
    /// 3 the second detail now and next. Reordering the texts in the scene would swap the numbers.
    /// </summary>
    [RuntimeOnly] public UpgradeInfoText[] infoTexts = Array.Empty<UpgradeInfoText>();
    [RuntimeOnly] public GameObject[] priceInfoHolderList = Array.Empty<GameObject>();
    /// <summary>
    /// Index 0 is the coin price and index 1 the diamond price, in the order the components are
    /// found below PriceInfoArea.
    /// </summary>
    [RuntimeOnly] public GamePriceText[] priceInfos = Array.Empty<GamePriceText>();
    [RuntimeOnly] public UpgradeInfoHeader[] upgradeInfoHeaders = Array.Empty<UpgradeInfoHeader>();
    /// <summary>
    /// While this is null, UpgradeButton, WaitForUpgrade and TakeTime return without doing
    /// anything.
    /// </summary>
    [RuntimeOnly] public UpgradeMenu? UpgradeMenuInParent;
    /// <summary>
    /// Several clamps in this class use a literal 4 as the top level, so a change here has to be
    /// made there as well.
    /// </summary>
    public int maxUpgradeLevel = 4;
    [RuntimeOnly] public UpgradeObject? currentUpgradeObject;
    /// <summary>
    /// The cost of the step from the level shown to the next. SetPriceInfos writes it with the card
    /// and TakeBookedPrice from the table; MakePayment and the spending counters read it, so it
    /// must belong to the step being paid or booked.
    /// </summary>
    [RuntimeOnly] public int currentCoinCost;
    [RuntimeOnly] public int currentDiamondCost;
    [RuntimeOnly] public string sceneName = "";
    [RuntimeOnly] public bool isInterior;
    [RuntimeOnly] public GameObject? countDownTimer;
    [RuntimeOnly] public MenuSystem? menuSystem;

    protected internal override void Awake()
    {
        upgradeButton = Transform.Find("ButtonHolder/UpgradeButton")?.GameObject;
        upgradeImage = Transform.Find("Horizontal/UpgradeImage")?.GameObject.GetComponent<Image>();
        slotNumberText = Transform.Find("Horizontal/SlotNumberText")?.GameObject.GetComponent<Text>();
        upgradeCompleteCheck = Transform.Find("CompletedCheckImage")?.GameObject;
        finalUpgradeNotifier = Transform.Find("Horizontal/FinalUpgradeNotifier")?.GameObject;
        var area = Transform.Find("UpgradeInfoArea");
        upgradeInfoHolderList = area == null ? Array.Empty<GameObject>()
            : Enumerable.Range(0, area.ChildCount).Select(i => area.GetChild(i).GameObject).ToArray();
        infoTexts = area?.GameObject.GetComponentsInChildren<UpgradeInfoText>(true).ToArray() ?? Array.Empty<UpgradeInfoText>();
        upgradeInfoHeaders = area?.GameObject.GetComponentsInChildren<UpgradeInfoHeader>(true).ToArray() ?? Array.Empty<UpgradeInfoHeader>();
        var prices = Transform.Find("ButtonHolder/UpgradeButton/PriceInfoArea");
        priceInfoHolderList = prices == null ? Array.Empty<GameObject>()
            : Enumerable.Range(0, prices.ChildCount).Select(i => prices.GetChild(i).GameObject).ToArray();
        priceInfos = prices?.GameObject.GetComponentsInChildren<GamePriceText>(true).ToArray() ?? Array.Empty<GamePriceText>();
        sceneName = SceneManager.ActiveScene.Name ?? "";
        // A scene whose name contains "Map" (case matters) is a kitchen, and any other scene makes
        // this an interior card. It has to be known before the button's listener is chosen and
        // before AwakeInterior, which returns at once for a kitchen.
        isInterior = !sceneName.Contains("Map", StringComparison.Ordinal);
        menuSystem = GetComponentInParent<MenuSystem>();
        var button = upgradeButton?.GetComponent<Button>();
        // The interior card starts a timed upgrade; the kitchen card upgrades at once.
        button?.OnClick.AddListener(isInterior ? WaitForUpgrade : UpgradeButton);
        AwakeInterior();
    }

    protected internal override void Start()
    {
        if (upgradeImage != null) upgradeImage.PreserveAspect = true;
    }

    /// <summary>
    /// Shows one tile on the card. The kind is tested in the order interior, slot, food, and each
    /// branch sets header and picture first, then numbers and prices if its table row reaches the
    /// level.
    /// </summary>
    public void SetInfoBoxDetails(UpgradeObject upgradeObject, int mapID, DataManager dataManager)
    {
        currentUpgradeObject = upgradeObject;
        dataManager.SetTheData(mapID);
        var u = upgradeObject.UpgradableObject;
        // Level l is one-based and a saved 0 is shown as 1. In the tables, index l - 1 holds the
        // present value and index l the next value and its price: at l = 2 the card shows
        // FirstDetail[1] now, FirstDetail[2] next, and PriceInCoins[2] for the step to level 3.
        int l = Math.Clamp(dataManager.UpgradeInfo != null ? u.GetUpgradeLevel(dataManager.UpgradeInfo) : 0, 1, 4);
        var controller = GamePlayController.Instance;

        if (u.interiorItemType != InteriorItemType.None)
        {
            var type = u.interiorItemType.ToString();
            SetPicture(GetInfoBoxImage(upgradeObject, mapID, l, dataManager));
            // A running upgrade is picked up again from its stored start time, so reselecting the
            // tile or reopening the menu continues the count-down instead of restarting it.
            if (isInterior && countDownTimer != null && InteriorUpgrades.StartOf(mapID, type) is { } start)
                StartUpgradeCountDown(upgradeObject, mapID, start, l, dataManager);
            SetHeader(type.Contains("CustomerTime") ? "IncreaseCustomerWait" : type.Contains("LevelTime") ? "IncreaseLevelTime" : "IncreaseTipAmount");
            var rows = dataManager.InteriorInfoList?.InteriorInfos;
            if (rows == null) Log.Error(NoDataError);
            else
            {
                var row = rows.FirstOrDefault(r => r.ItemType == u.interiorItemType);
                // Details reads FirstDetail[l - 1] without a bounds check, so a row shorter than l
                // must not get past this test. The next level's entry may be missing, since At
                // covers that.
                if (row != null && Has(row.FirstDetail, l) && Has(row.SecondDetail, l))
                {
                    // Shifts the bonus so that level 1 reads as 1: with FirstDetail 5, 7, 10 the
                    // offset is -4 and the card shows 1, 3, 6.
                    int a = 1 - row.FirstDetail[0];
                    SetUpgradeInfos(l, Details(row.FirstDetail, row.SecondDetail, l, a));
                    // Must follow SetUpgradeInfos: it replaces the second row's shifted numbers
                    // with readable times, and skips the texts whose holder was just hidden.
                    ShowBuildTimes(row.SecondDetail, l);
                    SetPriceInfos(l, At(row.PriceInCoins, l), At(row.PriceInDiamonds, l));
                    SetSlotNumber(false, l, row.FirstDetail[l - 1]);
                }
            }
        }
        else if (u.slotObject != SlotType.None)
        {
            SetHeader(u.slotObject == SlotType.TapBoard_0 ? "Tap Count" : "Portion");
            bool noCount = false;
            // Called for noCount alone; the picture comes from PictureOf below. Without a
            // controller noCount stays false and the "x" count is shown.
            controller?.UpgradeSpriteGetter(u.slotObject, out noCount);
            SetPicture(PictureOf(u, controller));
            var rows = dataManager.SlotInfoList?.SlotInfos;
            if (rows == null) Log.Error(NoDataError);
            else
            {
                var row = rows.FirstOrDefault(r => r.SlotType == u.slotObject);
                if (row != null && Has(row.FirstDetail, l) && Has(row.SecondDetail, l))
                {
                    SetUpgradeInfos(l, Details(row.FirstDetail, row.SecondDetail, l, 0));
                    SetPriceInfos(l, At(row.PriceInCoins, l), At(row.PriceInDiamonds, l));
                    SetSlotNumber(!noCount, l, row.FirstDetail[l - 1]);
                }
            }
        }
        else
        {
            SetHeader("Price");
            SetPicture(PictureOf(u, controller));
            var rows = dataManager.ItemInfoList?.ItemInfos;
            if (rows == null) Log.Error(NoDataError);
            else
            {
                var row = rows.FirstOrDefault(r => r.ItemFoodType == u.foodObject);
                if (row != null && Has(row.FirstDetail, l))
                {
                    FollowUpgradeTogether(row, l, dataManager, controller);
                    slotNumberText?.GameObject.SetActive(false);
                    var d = Details(row.FirstDetail, row.FirstDetail, l, 0);
                    // A food has one detail row. The first list was passed twice just to fill the
                    // array, and -1 makes SetUpgradeInfos hide the second row.
                    d[2] = d[3] = -1;
                    SetUpgradeInfos(l, d);
                    SetPriceInfos(l, At(row.PriceInCoins, l), At(row.PriceInDiamonds, l));
                }
            }
        }
        // Runs last because it has the final say on whether the button, the timer or the completed
        // mark is visible, whatever the count-down code set before.
        ChangeUpgradeSettingsAccordingToUpgradeVal(upgradeObject, mapID, l);
    }

    // Foods upgraded together follow the food shown, saved under the running kitchen's map.
    static void FollowUpgradeTogether(ItemInfo row, int l, DataManager dataManager, GamePlayController? controller)
    {
        // Runs whenever a food's card is shown, not just after a purchase. If the shown food is at
        // 3 and a partner is at 2, the partner is set to 3, saved, and its prefabs are changed in
        // the running kitchen. A partner already at l is skipped, which spares a save on each
        // display.
        var info = dataManager.UpgradeInfo;
        if (info == null || row.upgradeTogetherList == null) return;
        foreach (var g in row.upgradeTogetherList)
        {
            var name = g.ToString();
            if (info.UpgradeValues.TryGetValue(name, out var level) && level == l) continue;
            info.UpgradeValues[name] = l;
            SaveManager.SaveMapUpgradeInfo(ContentTables.MapId(controller?.mapID ?? dataManager.MapNumber), info);
            controller?.ChangePrefabsOfUpgradable(name);
        }
    }

    static bool Has(List<int>? list, int l) => list != null && list.Count >= l;
    /// <summary>
    /// A missing list or entry counts as 0, which the setters treat as nothing to show:
    /// SetPriceInfos hides a price of 0 and SetUpgradeInfos a value of 0.
    /// </summary>
    static int At(List<int>? list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : 0;

    /// <summary>
    /// Returns first detail now and next, then second detail now and next. With f = 2, 3, 4, 5 and
    /// s = 10, 20, 30, 40 and no offset, l = 2 gives 3, 4, 20, 30; at the top level, l = 4, it
    /// gives 5, -1, 40, -1, where -1 hides the next value.
    /// </summary>
    int[] Details(List<int> f, List<int> s, int l, int a)
    {
        bool top = l >= maxUpgradeLevel;
        return new[]
        {
            f[l - 1] + a, top ? -1 : At(f, l) + a,
            At(s, l - 1) + a, top ? -1 : At(s, l) + a,
        };
    }

    void SetHeader(string term)
    {
        // The term is a localization key, not display text; ChangeLocalizationOfTheText resolves
        // it.
        if (upgradeInfoHeaders.Length == 0) return;
        var header = upgradeInfoHeaders[0].GetComponent<Text>();
        if (header != null) ChangeLocalizationOfTheText(header, term);
    }

    /// <summary>The picture of a dish or station on its tile and card; interiors have none in a map scene.</summary>
    public static Platform.Rendering.Sprite? PictureOf(UpgradableObject u, GamePlayController? controller)
    {
        if (controller == null || u.interiorItemType != InteriorItemType.None) return null;
        return u.slotObject != SlotType.None ? controller.UpgradeSpriteGetter(u.slotObject, out _) : controller.UpgradeSpriteGetter(u.foodObject);
    }

    /// <summary>
    /// Without a sprite the image is also disabled, and UiRenderer emits no draw command for a
    /// disabled graphic.
    /// </summary>
    void SetPicture(Platform.Rendering.Sprite? sprite)
    {
        if (upgradeImage == null) return;
        upgradeImage.Sprite = sprite;
        upgradeImage.Enabled = sprite != null;
    }

    /// <summary>
    /// Writes the four numbers from Details into infoTexts and hides the holders that have nothing
    /// to say.
    /// </summary>
    public void SetUpgradeInfos(int upgradeIndex, int[] upgradeInfoDetails)
    {
        var shown = new bool[infoTexts.Length];
        for (int i = 0; i < infoTexts.Length && i < upgradeInfoDetails.Length; i++)
        {
            int d = upgradeInfoDetails[i];
            var holder = infoTexts[i].Transform.Parent?.GameObject;
            // Odd positions hold next-level values, and one equal to the present value beside it
            // is hidden as no change: 3, 4, 20, 20 shows 3, 4 and 20.
            bool hide = d <= 0 || (i % 2 == 1 && d == upgradeInfoDetails[i - 1]);
            holder?.SetActive(!hide);
            shown[i] = !hide;
            var text = infoTexts[i].GetComponent<Text>();
            if (!hide && text != null) text.Value = d.ToString(CultureInfo.InvariantCulture);
        }
        // A text's grandparent is its whole row, so a row disappears when its present value is
        // hidden, even if a next value exists.
        if (infoTexts.Length > 0) infoTexts[0].Transform.Parent?.Parent?.GameObject.SetActive(shown[0]);
        if (infoTexts.Length > 2) infoTexts[2].Transform.Parent?.Parent?.GameObject.SetActive(shown[2]);
    }

    /// <summary>The first level took no build.</summary>
    public const string NoBuildTime = "–";

    /// <summary>
    /// An interior's second row is how long its builds take: the last one and the next one, as times a player
    /// reads ("30 min"), not the seconds of the table with the bonus row's offset.
    /// </summary>
    void ShowBuildTimes(List<int> seconds, int l)
    {
        // Position 2 reads index l - 1, the build that led to this level, and position 3 reads
        // index l, the build to come. At l = 2 those are seconds[1] and seconds[2]; an entry of 0
        // or a missing one shows the dash.
        for (int i = 2; i < infoTexts.Length && i < 4; i++)
            if (infoTexts[i].GetComponent<Text>() is { } text && infoTexts[i].Transform.Parent?.GameObject.ActiveSelf != false)
                text.Value = At(seconds, l - 3 + i) is > 0 and var t ? CountDownTimer.Duration(t) : NoBuildTime;
    }

    /// <summary>
    /// Stores the price for the later payment and shows it. The stored costs stay at the table's
    /// values even when the labels say FREE; whether money is taken is decided by the button
    /// handlers.
    /// </summary>
    public void SetPriceInfos(int upgradeIndex, int priceInCoins, int priceInDiamonds)
    {
        currentCoinCost = priceInCoins;
        currentDiamondCost = priceInDiamonds;
        bool showCoin = false, showDiamond = false;
        if (upgradeIndex < maxUpgradeLevel)
        {
            if (priceInCoins > 0) { SetPriceText(0, priceInCoins.ToString(CultureInfo.InvariantCulture)); showCoin = true; }
            if (priceInDiamonds > 0) { SetPriceText(1, priceInDiamonds.ToString(CultureInfo.InvariantCulture)); showDiamond = true; }
        }
        // The first run has a different flag for each card: the tutorial flag for interiors, the
        // first-open flag for a kitchen. Until it is set, a step from level 1 is labelled FREE.
        bool firstRunDone = isInterior ? SaveManager.GetTutorialDone() : SaveManager.GetFirstOpen();
        bool tutorialOff = DeveloperSwitches.IsOff(o => o.EnableTutorial);
        if (upgradeIndex <= 1 && !firstRunDone && !tutorialOff)
        {
            SetPriceText(0, FreeText);
            SetPriceText(1, FreeText);
        }
        // Visibility follows the table price, not the label, so FREE appears just under the
        // currencies this step would have cost.
        if (priceInfos.Length > 0) priceInfos[0].Transform.Parent?.GameObject.SetActive(showCoin);
        if (priceInfos.Length > 1) priceInfos[1].Transform.Parent?.GameObject.SetActive(showDiamond);
        bool free = upgradeIndex <= 1 && !firstRunDone && !tutorialOff;
        // A free step must not look unaffordable, so the wallet is compared with the price only
        // when it is really asked for.
        ShowWhatCanBePaid(!free && showCoin && !SaveManager.HasSufficientCoins(priceInCoins), !free && showDiamond && !SaveManager.HasSufficientDiamonds(priceInDiamonds));
    }

    public static readonly Color ShortPriceColor = new(1f, 0.36f, 0.3f, 1f);
    public static readonly Color ShortButtonTint = new(0.55f, 0.55f, 0.55f, 1f);
    /// <summary>
    /// The scene's own price colours, captured on the first call before a text is turned red.
    /// Reading them later would take the warning colour for the normal one.
    /// </summary>
    Color[]? priceColors;

    /// <summary>A price the wallet can't pay shows red and the button dimmed; the button still answers (with the no-coins popup).</summary>
    void ShowWhatCanBePaid(bool coinsShort, bool diamondsShort)
    {
        priceColors ??= priceInfos.Select(p => p.GetComponent<Text>()?.Color ?? Color.White).ToArray();
        for (int i = 0; i < priceInfos.Length && i < 2; i++)
            if (priceInfos[i].GetComponent<Text>() is { } text) text.Color = (i == 0 ? coinsShort : diamondsShort) ? ShortPriceColor : priceColors[i];
        if (upgradeButton?.GetComponent<Button>() is { } button) button.NormalColor = coinsShort || diamondsShort ? ShortButtonTint : Color.White;
    }

    void SetPriceText(int index, string value)
    {
        if (index >= priceInfos.Length) return;
        var text = priceInfos[index].GetComponent<Text>();
        if (text != null) text.Value = value;
    }

    public void SetSlotNumber(bool condition, int upgradeIndex, int slotNumberInt)
    {
        if (slotNumberText == null) return;
        slotNumberText.GameObject.SetActive(condition);
        if (upgradeIndex <= maxUpgradeLevel) slotNumberText.Value = "x" + slotNumberInt.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Switches the card between its three states: completed at the top level, count-down while
    /// this interior's upgrade runs, or the upgrade button. The button is first shown for a level
    /// below the top and then hidden again if an upgrade is running.
    /// </summary>
    public void ChangeUpgradeSettingsAccordingToUpgradeVal(UpgradeObject upgradeObject, int mapID, int upgradeToLevel)
    {
        bool top = upgradeToLevel == maxUpgradeLevel;
        if (top) countDownTimer?.SetActive(false);
        upgradeButton?.SetActive(!top);
        upgradeCompleteCheck?.SetActive(top);
        finalUpgradeNotifier?.SetActive(top);
        if (top) return;
        bool running = upgradeObject.UpgradableObject.interiorItemType != InteriorItemType.None
            && InteriorUpgrades.Contains(mapID, upgradeObject.UpgradableObject.interiorItemType.ToString());
        countDownTimer?.SetActive(running);
        if (running) upgradeButton?.SetActive(false);
    }

    public void UpdateAccordingToStarCount(int starNumber)
    {
        // Stars run one behind levels: with a maximum of 4, three stars mark the card completed,
        // and fewer leave it untouched.
        if (starNumber < maxUpgradeLevel - 1) return;
        upgradeButton?.SetActive(false);
        upgradeCompleteCheck?.SetActive(true);
        finalUpgradeNotifier?.SetActive(true);
    }

    public void ChangeLocalizationOfTheText(Text textObject, string localizationKey)
    {
        // A text with a LocalizedText gets the key, so that component stays in charge of the
        // wording; one without it gets the translated string written once.
        var binding = textObject.GetComponent<LocalizedText>();
        if (binding != null) binding.Term = localizationKey;
        else textObject.Value = Localization.GetTerm(localizationKey);
    }

    /// <summary>The kitchen card's upgrade button: pays (once the first run is over) and upgrades.</summary>
    public void UpgradeButton()
    {
        // TakeTime calls this too, inside its own store step. There isInterior switches off the
        // price check and the payment below, because the skip has already been charged in
        // diamonds.
        var menu = UpgradeMenuInParent;
        if (currentUpgradeObject == null || menu == null) return;
        if (!isInterior && SaveManager.GetFirstOpen())
        {
            // A thing at the top has no next step to pay for.
            int level = menu.DataManager.UpgradeInfo != null ? currentUpgradeObject.UpgradableObject.GetUpgradeLevel(menu.DataManager.UpgradeInfo) : 0;
            if (level >= maxUpgradeLevel) return;
            if (!SaveManager.HasSufficientCoinsAndDiamonds(currentCoinCost, currentDiamondCost))
            {
                // When both currencies are short, the coin popup wins.
                ShowPopup(!SaveManager.HasSufficientCoins(currentCoinCost) ? NoCoinsPopupMenu : NoDiamondPopupMenu);
                return;
            }
        }
        // The price and the upgrade are one store step: a kill never takes the coins without the upgrade.
        var paying = !isInterior && SaveManager.GetFirstOpen();
        // Kept in a local so that the store step and the refused branch handle the same tile.
        var tile = currentUpgradeObject;
        var outcome = SaveManager.Together(() =>
        {
            if (paying && !MakePayment()) return false;
            UpgradeTheObject(tile, menu.MapID, menu.DataManager);
            return true;
        });
        if (outcome == WriteOutcome.Refused)
        {
            Log.Warning($"InfoBox: the upgrade of {tile.UpgradableObject.GetUpgradeName()} could not be paid or saved; nothing changed");
            // UpgradeItemDataUpgrades changes the level in memory before the outcome of the store
            // step is known. After a refusal the map's data is set again, and the card and the top
            // bar are redrawn from it.
            menu.DataManager.SetTheData(menu.MapID);
            SetInfoBoxDetails(tile, menu.MapID, menu.DataManager);
            TopMenuManager.Instance?.SetTopMenuData();
        }
    }

    void ShowPopup(string name)
    {
        // In a kitchen the controller's menu system comes first; the one found above the card is
        // the fallback.
        var menus = GamePlayController.Instance?.MenuSystem ?? menuSystem;
        // A popup, so the upgrade screen stays open below it.
        var popup = menus?.Transform.Find(name)?.GameObject.GetComponent<PopUpMenu>();
        if (menus != null && popup != null) menus.ShowPopUp(popup);
        else Log.Warning("InfoBox: not enough money, and the scene has no " + name + " to say so");
    }

    /// <summary>Pays the upgrade; false (nothing taken) when it could not be paid or saved.</summary>
    public bool MakePayment() => TopMenuManager.Pay(currentCoinCost, currentDiamondCost);

    /// <summary>
    /// Raises a thing by one level. The level is read from the data rather than from the card: 2
    /// becomes 3, while 4 is clamped back to 4 and returns below. It takes no payment itself; the
    /// caller has to have settled that.
    /// </summary>
    public void UpgradeTheObject(UpgradeObject upgradeObjectPar, int mapID, DataManager dataManager)
    {
        sceneName = SceneManager.ActiveScene.Name ?? "";
        int current = dataManager.UpgradeInfo != null ? upgradeObjectPar.UpgradableObject.GetUpgradeLevel(dataManager.UpgradeInfo) : 0;
        int next = Math.Clamp(current + 1, 1, 4);
        // A thing already at the top stays there (the clamp alone would re-book level 4).
        if (next <= 0 || next > maxUpgradeLevel || next <= current) return;
        // An interior rises only while its timed upgrade runs, and so once: the finisher and the skip can't both raise it.
        if (isInterior && !InteriorUpgrades.Contains(mapID, upgradeObjectPar.UpgradableObject.interiorItemType.ToString())) return;
        if (isInterior) ObjectUpgradeDataJobsForInterior(upgradeObjectPar.UpgradableObject, mapID, next, dataManager);
        else ObjectUpgradeDataJobsForOthers(upgradeObjectPar.UpgradableObject, mapID, next, dataManager);
        // Must come after the booking. It replaces currentCoinCost and currentDiamondCost with the
        // price of the following step, so an earlier refresh would book the wrong amount.
        SetInfoBoxDetails(upgradeObjectPar, mapID, dataManager);
        upgradeObjectPar.ChangeButtonInfo(dataManager);
        var hub = Transform.Root.GameObject.GetComponentInChildren<ILevelHud>(true)?.ParticleManager;
        if (hub != null && upgradeImage != null) hub.CreateTheAnimation(hub.StarShineParticle, upgradeImage.Transform.Position, true);
    }

    public void ObjectUpgradeDataJobsForOthers(UpgradableObject u, int mapID, int newUpgradeLevel, DataManager dataManager)
    {
        // The level goes into UpgradeInfo first, because the star achievements are then updated
        // from the same DataManager.
        UpgradeItemDataUpgrades(newUpgradeLevel, u, mapID, dataManager);
        AchievementUpdateHelper.UpdateUpgradeStars(dataManager, false);
        MissionUpdateHelper.UpdateUpgradeKitchenOrInterior(mapID);
        GeneralAchievementUpdateHelper.UpdateSpendKitchenOrInterior(currentCoinCost);
    }

    /// <summary>Books a completed interior upgrade and ends its running entry.</summary>
    public void ObjectUpgradeDataJobsForInterior(UpgradableObject u, int mapID, int newUpgradeLevel, DataManager dataManager)
    {
        UpgradeItemDataUpgrades(newUpgradeLevel, u, mapID, dataManager);
        AchievementUpdateHelper.UpdateUpgradeStars(dataManager, true);
        MissionUpdateHelper.UpdateUpgradeKitchenOrInterior(mapID);
        // Has to stay last in the booking but before the card's refresh: while the running entry
        // exists, SetInfoBoxDetails would start the count-down again.
        FinishInterior(u, mapID, dataManager);
    }

    /// <summary>
    /// Writes and saves the new level, adds the step to the map's upgrade and spending counters,
    /// reports it to analytics and saves the counters. Without UpgradeInfo it stops before booking
    /// anything.
    /// </summary>
    public void UpgradeItemDataUpgrades(int upgradeTo, UpgradableObject u, int mapID, DataManager dataManager)
    {
        var mapId = ContentTables.MapId(mapID);
        int level = Math.Clamp(upgradeTo, 1, 4);
        var info = dataManager.UpgradeInfo;
        if (info == null) return;
        info.UpgradeValues[u.GetUpgradeName()] = level;
        SaveManager.SaveMapUpgradeInfo(mapId, info);
        // In a kitchen the object changes in the running scene at once; an interior's look is
        // updated later by FinishInterior.
        if (!isInterior) GamePlayController.Instance?.ChangePrefabsOfUpgradable(u.GetUpgradeName());

        // One of the three groups of counters is raised, chosen in the same order of kinds as in
        // SetInfoBoxDetails. The costs are those on the card, or those loaded by TakeBookedPrice.
        var m = dataManager.MapInfo ?? new MapInfo();
        int c = currentCoinCost, d = currentDiamondCost;
        string category, baseName;
        if (u.interiorItemType != InteriorItemType.None)
        {
            m.UpgradedInteriorCount++; m.SpentCoinsToInteriorUpgrade += c; m.SpentDiamondsToInteriorUpgrade += d;
            baseName = dataManager.GetInteriorItemTypeString(u.interiorItemType) ?? "";
            category = "Upgrade_Interior";
        }
        else if (u.slotObject != SlotType.None)
        {
            m.UpgradedSlotCount++; m.SpentCoinsToSlotUpgrade += c; m.SpentDiamondsToSlotUpgrade += d;
            baseName = dataManager.GetSlotTypeString(u.slotObject) ?? "";
            category = "Upgrade_Slot";
        }
        else
        {
            m.UpgradedItemCount++; m.SpentCoinsToItemUpgrade += c; m.SpentDiamondsToItemUpgrade += d;
            baseName = dataManager.GetFoodTypeString(u.foodObject) ?? "";
            category = "Upgrade_Item";
        }
        AnalyticsBroadcaster.LogSpendVirtualCurrency(category, mapId, "Coin", c);
        AnalyticsBroadcaster.LogSpendVirtualCurrency(category, mapId, "Diamond", d);
        AnalyticsBroadcaster.LogCustomEvent("Object_Upg", baseName, 1,
            new Dictionary<string, double>
            {
                ["Upgrade_To_Level"] = level, ["Coin"] = c, ["Diamond"] = d,
                ["Item_Upgrades_B4"] = m.UpgradedItemCount, ["Slot_Upgrades_B4"] = m.UpgradedSlotCount,
                ["Interior_Upgrades_B4"] = m.UpgradedInteriorCount,
            },
            new Dictionary<string, string> { ["Map_ID"] = mapId });
        // The map number is padded to two digits: map 3 with the base name "Tip Jar" gives
        // "Map03_Tip Jar_Upgrade_Level".
        AnalyticsBroadcaster.SetUserProperties(new Dictionary<string, double>
        {
            [string.Format(CultureInfo.InvariantCulture, "Map{0:D2}_{1}_Upgrade_Level", mapID, baseName)] = level,
            [string.Format(CultureInfo.InvariantCulture, "Map{0:D2}_Item_Upgrades", mapID)] = m.UpgradedItemCount,
            [string.Format(CultureInfo.InvariantCulture, "Map{0:D2}_Slot_Upgrades", mapID)] = m.UpgradedSlotCount,
            [string.Format(CultureInfo.InvariantCulture, "Map{0:D2}_Interior_Upgrades", mapID)] = m.UpgradedInteriorCount,
        });
        // The counters raised above are saved here, apart from the level saved earlier.
        // UpgradeButton runs both inside one SaveManager.Together, so level, counters and price
        // belong to the same store step.
        SaveManager.SaveMapInfo(mapId, SaveManager.MapInfoMain, m);
    }
}
