using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Monetisation;

using Tavrin.Platform.Storage;
using Tavrin.Platform.Rendering;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>The four state icons of the map buttons: locked, under construction, open, for sale.</summary>
public class MapIconList : Component
{
    public List<Sprite?> mapIcons = new();
}

/// <summary>Marks a window of the map popup; the object's name is the window's name.</summary>
public class MapInfoWindow : Component { }

/// <summary>One restaurant on the world map: its state icon, daily-reward shine, and the popup it opens.</summary>
public class MapButton : ButtonType, Tutorial.ITourFocusNow
{
    /// <summary>The first restaurant takes the tour's focus as soon as it shows.</summary>
    public bool FocusAtOnce => mapID == 1;

    public const int TotalMapCount = 19;
    public const float SecondRowDrop = 44f;

    public int mapID = 1;
    public Sprite? mapSprite;
    public bool isUnderConstruction;

    [RuntimeOnly] public MapInfoSetter? mapInfoSetter;
    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public int coinPrice, diamondPrice, rewardValue, requiredStarAmount, levelStarsNumber;
    [RuntimeOnly] public bool isPurchased;
    [RuntimeOnly] public MapInfo? mapInfo;
    [RuntimeOnly] public Image? buttonImage;
    [RuntimeOnly] public MapIconList? mapIconList;
    [RuntimeOnly] public GameObject? forSaleText, shineButtonEffect, campaignButtonBadge;
    [RuntimeOnly] public GameObject? lockIcon, needStars, priceTag;
    [RuntimeOnly] public UnlockedAnimationController? unlockAnimation;
    [RuntimeOnly] public EggBasketList? eggBasketList;

    public string MapIdText => ContentTables.MapId(mapID);
    static MapRequirementsInfo? Table => MapRequirementsInfo.Instance;

    protected internal override void Awake()
    {
        base.Awake();
        mapInfo = SaveManager.GetMapInfo(MapIdText, "main");
        buttonImage = GetComponent<Image>();
        mapIconList = GetComponentInParent<MapIconList>();
        forSaleText = Transform.Find("ForSaleText")?.GameObject;
        shineButtonEffect = Transform.Find("ShineButtonEffect")?.GameObject;
        campaignButtonBadge = Transform.Find("CampaignButtonBadge")?.GameObject;
        lockIcon = Transform.Find("Lock")?.GameObject;
        needStars = Transform.Find("NeedStars")?.GameObject;
        priceTag = Transform.Find("Price")?.GameObject;
        forSaleText?.SetActive(false);
        int index = Table?.GetMapIndexByMapID(mapID) ?? 1;
        var starsFrom = index > 1 ? ContentTables.MapId(Table?.GetMapIDByMapIndex(index - 1) ?? 1) : MapIdText;
        levelStarsNumber = SaveManager.GetMapInfo(starsFrom, "main")?.TotalStarCount ?? 0;
        eggBasketList = EggBasketList.Load();
        // Until the first-run guidance is over the strip shows only the first map (MapsMenuMove).
    }

    // The popup is inactive while closed, so it is looked up below the canvas rather than by its full path.
    static MapInfoSetter? FindPopup() =>
        GameObject.Find(MenuSystem.CanvasName)?.Transform.Find(MapInfoSetter.PopupName)?.GameObject.GetComponent<MapInfoSetter>();

    protected internal override void OnEnable()
    {
        CampaignManager.OnCampaignsRefreshed -= OnCampaignsRefreshed;
        CampaignManager.OnCampaignsRefreshed += OnCampaignsRefreshed;
        isPurchased = SaveManager.GetIsMapPurchased(MapIdText);
        if (mapInfo == null)
        {
            mapInfo = new MapInfo(40);
            SaveManager.SaveMapInfo(MapIdText, "main", mapInfo);
        }
        rewardValue = DailyRewardAmount(mapID, mapInfo);
        UpdateDailyRewardNotification(rewardValue);
        FollowClaims(true);
    }

    public static int DailyRewardAmount(int mapID, MapInfo info)
    {
        if (mapID > TotalMapCount) return 0;
        float multiplier = Table?.GetModifierByMapID(mapID) ?? 1f;
        int points = (info.UpgradedSlotCount + info.UpgradedItemCount) * 3 + info.TotalStarCount * 4;
        return Math.Min((int)(multiplier * points), 1500);
    }

    protected internal override void Start()
    {
        base.Start();
        // Found here, not on creation: the popup may come later in the scene than the map buttons.
        mapInfoSetter = FindPopup();
        unlockAnimation = GameObject.Find(MenuSystem.CanvasName)?.GetComponent<UnlockedAnimationController>();
        FollowClaims(true);
        IconSetter();
        requiredStarAmount = Cheater.IsActive && Cheater.Instance is { initialRequirementStars: > 0 } c
            ? c.initialRequirementStars
            : Table?.GetStarByMapIndex(Table.GetMapIndexByMapID(mapID)) ?? 1;
        isPurchased = SaveManager.GetIsMapPurchased(MapIdText);
        ShowNeeds();
    }

    /// <summary>
    /// A locked map shows its lock, the stars it needs and its price; a map for sale its price; an open one
    /// (or one not built yet) neither.
    /// </summary>
    public void ShowNeeds()
    {
        bool locked = iconIndex == 0, forSale = iconIndex == 3;
        lockIcon?.SetActive(locked);
        needStars?.SetActive(locked);
        priceTag?.SetActive(locked || forSale);
        // Locked, the price sits in a second row under the stars.
        if (priceTag?.Transform is RectTransform price && needStars?.Transform is RectTransform stars)
            price.AnchoredPosition = new Vector2(price.AnchoredPosition.X, locked ? stars.AnchoredPosition.Y - SecondRowDrop : stars.AnchoredPosition.Y);
        if (needStars != null) SetText(needStars, "Text", $"{Math.Min(levelStarsNumber, requiredStarAmount)}/{requiredStarAmount}");
        if (priceTag != null)
        {
            SetText(priceTag, "CoinText", GamePriceText.Format(coinPrice));
            SetText(priceTag, "DiamondText", GamePriceText.Format(diamondPrice));
        }
        var food = Transform.Find("Food")?.GameObject.GetComponent<Image>();
        if (food != null) food.Color = locked ? new Color(1f, 1f, 1f, 0.55f) : Color.White;
    }

    static void SetText(GameObject parent, string child, string value)
    {
        if (parent.Transform.Find(child)?.GameObject.GetComponent<Text>() is { } text) text.Value = value;
    }

    /// <summary>The shine shows while the map's daily coin reward can be claimed: a bought map (or the first), built, with a reward due.</summary>
    public void UpdateDailyRewardNotification(int reward)
    {
        if (shineButtonEffect == null) return;
        shineButtonEffect.SetActive(DailyMapReward.IsClaimable(MapIdText, reward)
            && (SaveManager.GetIsMapPurchased(MapIdText) || mapID == 1) && !isUnderConstruction);
    }

    // Each button follows the claims of the popup's reward widget while it is on.
    void FollowClaims(bool follow)
    {
        var widget = (mapInfoSetter ?? FindPopup())?.dailyMapReward;
        if (widget == null) return;
        widget.OnClaimed -= OnRewardClaimed;
        if (follow) widget.OnClaimed += OnRewardClaimed;
    }

    void OnRewardClaimed() => UpdateDailyRewardNotification(rewardValue);

    /// <summary>The map's state from the save: under construction, open, for sale or locked.</summary>
    public void IconSetter()
    {
        isPurchased = SaveManager.GetIsMapPurchased(MapIdText);
        requiredStarAmount = Table?.GetStarByMapID(mapID) ?? 1;
        if (isUnderConstruction) { SetMapCampaign(false, 0); SetIcon(1); return; }
        if (isPurchased || mapID == 1)
        {
            SetIcon(2);
            SetMapCampaign(false, 0);
        }
        else if (levelStarsNumber >= requiredStarAmount || (Cheater.IsActive && Cheater.Instance?.CheaterOptions.EnableUnlockLevels == true))
        {
            SaveManager.SetLastUnlockedMapID(mapID);
            unlockAnimation?.ShowAnimation();
            SetIcon(3);
            SetCampaignConditionForButton();
        }
        else
        {
            SetIcon(0);
            SetMapCampaign(false, 0);
        }
        ShowNeeds();
    }

    /// <summary>Index into the icon list: 0 locked, 1 under construction, 2 open, 3 for sale.</summary>
    [RuntimeOnly] public int iconIndex = -1;

    void SetIcon(int i)
    {
        iconIndex = i;
        if (buttonImage != null && mapIconList != null && i < mapIconList.mapIcons.Count && mapIconList.mapIcons[i] != null)
            buttonImage.Sprite = mapIconList.mapIcons[i];
    }

    [RuntimeOnly] public float discountRatio;

    /// <summary>A map for sale shows its campaign's badge, and its prices lose the discount (rounded up).</summary>
    public void SetMapCampaign(bool isActive, float ratio)
    {
        campaignButtonBadge?.SetActive(isActive);
        discountRatio = isActive ? Math.Clamp(ratio, 0f, 1f) : 0f;
        coinPrice = Discounted(Table?.GetCoinByMapID(mapID) ?? 1);
        diamondPrice = Discounted(Table?.GetDiamondByMapID(mapID) ?? 1);
    }

    int Discounted(int price) => (int)Math.Ceiling((1f - discountRatio) * price - 1e-4f);

    /// <summary>The running map campaign of this map (an in-game campaign "Map{0:D2}" with a discount).</summary>
    public void SetCampaignConditionForButton()
    {
        var c = CampaignManager.GetProductCampaign(MapIdText);
        bool on = c is { type: CampaignData.InGameCampaign, discountRatio: > 0f } && c.IsActive(CommerceServices.Now());
        SetMapCampaign(on, on ? c!.discountRatio : 0f);
    }

    void OnCampaignsRefreshed()
    {
        IconSetter();
        if (mapInfoSetter != null && mapInfoSetter.MapID == MapIdText && mapInfoSetter.GameObject.ActiveInHierarchy) SetMapInfo(mapID);
    }

    protected internal override void OnDisable()
    {
        FollowClaims(false);
        CampaignManager.OnCampaignsRefreshed -= OnCampaignsRefreshed;
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        menuSystem ??= GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>();
        mapInfoSetter ??= FindPopup();
        if (mapInfoSetter == null || menuSystem == null) { Log.Error("MapButton: The map popup is missing"); return; }
        SetMapInfo(mapID);
        SaveManager.SetClickIslandOrderID(Table?.GetMapIndexByMapID(mapID) ?? 1);
        menuSystem.ShowPopUp(MapInfoSetter.PopupName);
        if (isUnderConstruction)
        {
            mapInfoSetter.ListMemberActivator("ConstructionPopup");
            LogPopup("MapUnderConstruction");
            return;
        }
        isPurchased = SaveManager.GetIsMapPurchased(MapIdText);
        if (!isPurchased && mapID != 1)
        {
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_chain_locked);
            mapInfoSetter.ListMemberActivator("BuyPopup");
            mapInfoSetter.ShowBuyButton(levelStarsNumber >= requiredStarAmount);
            mapInfoSetter.ShowStarsNeeded(requiredStarAmount, PreviousMapID(), levelStarsNumber);
            LogPopup(levelStarsNumber < requiredStarAmount ? "MapLocked" : "MapPurchase");
            return;
        }
        LogPopup("MapInfo");
        if (mapID == 1 || MapInfoSetter.IsBuiltIn(MapIdText) || mapInfoSetter.hasDownloadCompleted())
            mapInfoSetter.ListMemberActivator("InfoPopup");
        else
        {
            // Bought, its content not here yet: the purchase window offers the download (or shows the running one).
            mapInfoSetter.ListMemberActivator("BuyPopup");
            mapInfoSetter.ShowBuyButton(true);
            mapInfoSetter.SetPriceOfMap(false);
            mapInfoSetter.ShowDownload();
        }
    }

    /// <summary>The map whose stars open this one: the one before it on the strip (itself for the first).</summary>
    public string PreviousMapID()
    {
        int index = Table?.GetMapIndexByMapID(mapID) ?? 1;
        return index > 1 ? ContentTables.MapId(Table?.GetMapIDByMapIndex(index - 1) ?? 1) : MapIdText;
    }

    void LogPopup(string popupName) =>
        AnalyticsBroadcaster.LogCustomEvent("Popup_Activated", popupName, 1, null,
            new Dictionary<string, string> { ["Map_ID"] = MapIdText });

    public void SetMapInfo(int id)
    {
        var popup = mapInfoSetter;
        if (popup == null) return;
        popup.MapID = ContentTables.MapId(id);
        popup.OrderMapID = Table?.GetMapIndexByMapID(id) ?? 1;
        var baskets = eggBasketList ??= EggBasketList.Load();
        // The basket the player must fill first: the one of the map before this on the strip.
        if (popup.OrderMapID > 1)
            popup.SetExperineceRequiredSprite(baskets.GetEggBasketSprite(ContentTables.MapId(Table?.GetMapIDByMapIndex(popup.OrderMapID - 1) ?? 1)));
        popup.basketSprite = baskets.GetEggBasketSprite(ContentTables.MapId(id));
        var title = Localization.GetTerm(ContentTables.MapNameTerm(id));
        if (popup.mapInfoName != null) popup.mapInfoName.Value = title;
        if (popup.mapInfoNameBuyScreen != null) popup.mapInfoNameBuyScreen.Value = title;
        popup.CoinCost = coinPrice;
        popup.DiamondCost = diamondPrice;
        popup.SetPriceOfMap(true);
        popup.ResetDownloadVariables();
        popup.ShowUnavailable(false);
        if (popup.mapImage != null && mapSprite != null) popup.mapImage.Sprite = mapSprite;
        popup.NumberOfCustomerServed = mapInfo?.TotalServedCustomers ?? 0;
        popup.SetDailyMapReward(rewardValue);
        popup.CollectedStarCount = mapInfo?.TotalStarCount ?? 0;
        popup.Refresh();
    }
}

/// <summary>
/// Puts the world-map strip at the last bought (or clicked) map, centred in the view, and moves it one map
/// at a time for the arrows beside it, which show only while there is more to see on their side.
/// </summary>
public class MapsMenuMove : Component
{
    public const string HolderPath = "Scroll View/Viewport/MapButtonsHolder";
    public const string ViewportPath = "Scroll View/Viewport";
    public const float StepSeconds = 0.3f;
    [RuntimeOnly] public int index;
    [RuntimeOnly] public GameObject? leftArrow, rightArrow;
    /// <summary>True while the first-run guidance is unfinished and the strip shows only its first map.</summary>
    [RuntimeOnly] public bool firstRunOnly;
    Tween? step;

    protected internal override void Awake()
    {
        leftArrow = Transform.Find("ScrollLeft")?.GameObject;
        rightArrow = Transform.Find("ScrollRight")?.GameObject;
        if (!SaveManager.GetTutorialDone() && !AnotherMapBought()) ShowOnlyTheFirstMap();
    }

    // A save from before the guidance was saved may never get "tutorialDone_"; one that has bought a map is past its first run.
    static bool AnotherMapBought()
    {
        for (int m = 2; m <= MapButton.TotalMapCount; m++)
            if (SaveManager.GetIsMapPurchased(ContentTables.MapId(m))) return true;
        return false;
    }

    /// <summary>
    /// Until the first-run guidance is over ("tutorialDone_", set by the guided first interior upgrade) the other
    /// maps stay hidden; the first one stays, since its popup leads to that upgrade.
    /// </summary>
    void ShowOnlyTheFirstMap()
    {
        if (Holder is not { } holder) return;
        int first = MapRequirementsInfo.Instance?.GetMapIDByMapIndex(1) ?? 1;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var slot = holder.GetChild(i).GameObject;
            if (slot.GetComponentInChildren<MapButton>(true) is { } b && b.mapID != first) slot.SetActive(false);
        }
        firstRunOnly = true;
    }

    void ShowEveryMap()
    {
        firstRunOnly = false;
        if (Holder is not { } holder) return;
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).GameObject.SetActive(true);
    }

    /// <summary>Puts the map's slot in the middle of the view at once.</summary>
    public void ShowMap(int mapID)
    {
        if (Holder is not { } holder) return;
        if (step is { IsAlive: true }) step.Kill();
        GetComponentInChildren<ScrollRect>()?.StopMovement();
        holder.AnchoredPosition = new Vector2(CentredX(holder, MapRequirementsInfo.Instance?.GetMapIndexByMapID(mapID) ?? 1), holder.AnchoredPosition.Y);
    }

    protected internal override void Start() => ScrollMapsMenu(true);

    RectTransform? Holder => Transform.Find(HolderPath) as RectTransform;
    float ViewWidth => (Transform.Find(ViewportPath) as RectTransform)?.Rect.Width ?? 0f;

    public void ScrollMapsMenu(bool isforStart)
    {
        if (Holder is not { } holder) return;
        index = isforStart ? SaveManager.GetLastPurchasedMapID() : SaveManager.GetClickIslandOrderID();
        if (index < 1) index = 1;
        holder.AnchoredPosition = new Vector2(CentredX(holder, index), 0);
        ShowArrows(holder);
    }

    /// <summary>The strip's position that puts the slot at the 1-based position in the middle of the view, kept inside the strip.</summary>
    public float CentredX(RectTransform holder, int position)
    {
        if (holder.ChildCount == 0) return 0f;
        var slot = holder.GetChild(Math.Clamp(position, 1, holder.ChildCount) - 1) as RectTransform;
        var x = ViewWidth / 2f - (slot?.AnchoredPosition.X ?? 0f);
        return Math.Clamp(x, MathF.Min(0f, ViewWidth - holder.Rect.Width), 0f);
    }

    /// <summary>The 1-based position of the slot nearest the middle of the view.</summary>
    public int CentredPosition()
    {
        if (Holder is not { } holder || holder.ChildCount == 0) return 1;
        float middle = ViewWidth / 2f - holder.AnchoredPosition.X, best = float.MaxValue;
        int found = 1;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var d = MathF.Abs(((holder.GetChild(i) as RectTransform)?.AnchoredPosition.X ?? 0f) - middle);
            if (d < best) { best = d; found = i + 1; }
        }
        return found;
    }

    /// <summary>Glides the strip to centre the next map on the given side (-1 left, 1 right).</summary>
    public void Step(int direction)
    {
        if (Holder is not { } holder) return;
        GetComponentInChildren<ScrollRect>()?.StopMovement();
        var target = new Vector2(CentredX(holder, CentredPosition() + Math.Sign(direction)), holder.AnchoredPosition.Y);
        if (step is { IsAlive: true }) step.Kill();
        step = Tweens.To(() => holder.AnchoredPosition, p => holder.AnchoredPosition = p, target, StepSeconds)
            .SetEase(Ease.OutCubic).SetRealTime().SetOwner(this);
    }

    protected internal override void Update()
    {
        if (firstRunOnly && SaveManager.GetTutorialDone()) ShowEveryMap();
        if (Holder is { } holder) ShowArrows(holder);
    }

    void ShowArrows(RectTransform holder)
    {
        if (firstRunOnly)
        {
            leftArrow?.SetActive(false);
            rightArrow?.SetActive(false);
            return;
        }
        var x = holder.AnchoredPosition.X;
        leftArrow?.SetActive(x < -1f);
        rightArrow?.SetActive(x > ViewWidth - holder.Rect.Width + 1f);
    }
}

/// <summary>An arrow beside the world-map strip: moves it one map to its side.</summary>
public class MapsScrollArrow : ButtonType
{
    public int direction = 1;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GetComponentInParent<MapsMenuMove>()?.Step(direction);
    }
}

/// <summary>The map popup: information, purchase and under-construction windows.</summary>
public partial class MapInfoSetter : Component
{
    public const string PopupName = "MapInfoPopup";

    [RuntimeOnly] public string? mapID;
    [RuntimeOnly] public int orderMapID, collectedStarCount, coinCost, diamondCost, numberOfCustomerServed;
    [RuntimeOnly] public Text? mapInfoName, mapInfoNameBuyScreen, numberOfCustomersServedText, coinText, diamondText, neededEggForBaseket, unavailableText, starsNeededText;
    [RuntimeOnly] public Image? mapImage, experienceRequired, basketBadge;
    /// <summary>The shown map's egg basket, for the information window's star count.</summary>
    [RuntimeOnly] public string? basketSprite;
    [RuntimeOnly] public GamePriceText? coinPrice, diamondPrice;
    [RuntimeOnly] public Button? buyButton;
    [RuntimeOnly] public GameObject? experienceRequiredParent;
    [RuntimeOnly] public List<MapInfoWindow> mapInfoWindowList = new();
    [RuntimeOnly] public DailyMapReward? dailyMapReward;

    public string? MapID { get => mapID; set => mapID = value; }
    public int OrderMapID { get => orderMapID; set => orderMapID = value; }
    public int CollectedStarCount { get => collectedStarCount; set => collectedStarCount = value; }
    public int CoinCost { get => coinCost; set => coinCost = value; }
    public int DiamondCost { get => diamondCost; set => diamondCost = value; }
    public int NumberOfCustomerServed { get => numberOfCustomerServed; set => numberOfCustomerServed = value; }

    protected internal override void Awake()
    {
        mapInfoName = Find<Text>("InfoPopup/HeadlineImage/MapNameText");
        mapImage = Find<Image>("BuyPopup/LevelWindow/MapInfoContainer/MapImage");
        mapInfoNameBuyScreen = Find<Text>("BuyPopup/LevelWindow/HeadlineImage/MapName");
        numberOfCustomersServedText = Find<Text>("InfoPopup/MapInfoContainer/HorizontalContainer/Customers/NumberOfCustomersText");
        neededEggForBaseket = Find<Text>("InfoPopup/MapInfoContainer/HorizontalContainer/NumberOfCompletedStars/EggBasket/Text");
        buyButton = Find<Button>("BuyPopup/LevelWindow/MapInfoContainer/BuyButton");
        coinText = Find<Text>("BuyPopup/LevelWindow/MapInfoContainer/BuyButton/PriceInfoContainer/Coin/GamePriceText");
        diamondText = Find<Text>("BuyPopup/LevelWindow/MapInfoContainer/BuyButton/PriceInfoContainer/Diamond/GamePriceText");
        coinPrice = coinText?.GetComponent<GamePriceText>();
        diamondPrice = diamondText?.GetComponent<GamePriceText>();
        unavailableText = Find<Text>("BuyPopup/LevelWindow/MapInfoContainer/UnavailableText");
        experienceRequiredParent = Transform.Find("BuyPopup/LevelWindow/MapInfoContainer/ExperienceRequiredParent")?.GameObject;
        starsNeededText = Find<Text>("BuyPopup/LevelWindow/MapInfoContainer/ExperienceRequiredParent/Text");
        experienceRequired = Find<Image>("BuyPopup/LevelWindow/MapInfoContainer/ExperienceRequiredParent/ExperienceRequired");
        basketBadge = Find<Image>("InfoPopup/MapInfoContainer/HorizontalContainer/NumberOfCompletedStars/EggBasket");
        mapInfoWindowList = GetComponentsInChildren<MapInfoWindow>(true).ToList();
        dailyMapReward = GetComponentInChildren<DailyMapReward>(true);
        FindDownloadParts();
    }

    T? Find<T>(string path) where T : Component => Transform.Find(path)?.GameObject.GetComponent<T>();

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        collectedStarCount = 0;
        numberOfCustomerServed = 0;
        Follow(null);
    }

    public void Refresh()
    {
        if (numberOfCustomersServedText != null) numberOfCustomersServedText.Value = numberOfCustomerServed.ToString(CultureInfo.InvariantCulture);
        if (neededEggForBaseket != null) neededEggForBaseket.Value = collectedStarCount.ToString(CultureInfo.InvariantCulture) + "/120";
        if (basketBadge != null)
        {
            if (basketSprite != null) basketBadge.SpriteName = basketSprite;
            // Half seen, eggs and all, while the map still owes the next one its stars.
            float alpha = collectedStarCount < StarsForTheNextMap() ? 0.5f : 1f;
            foreach (var image in basketBadge.GameObject.GetComponentsInChildren<Image>(true))
                image.Color = image.Color with { A = alpha };
        }
    }

    /// <summary>What the next map on the strip asks of this one; 0 after the last.</summary>
    public int StarsForTheNextMap()
    {
        var table = MapRequirementsInfo.Instance;
        if (table == null || orderMapID < 1 || orderMapID >= (table.modifiers?.Length ?? 0)) return 0;
        return table.GetStarByMapIndex(orderMapID + 1);
    }

    /// <summary>The purchase window's picture of the basket that must be filled first.</summary>
    public void SetExperineceRequiredSprite(string? sprite)
    {
        if (experienceRequired != null && sprite != null) experienceRequired.SpriteName = sprite;
    }

    public void SetDailyMapReward(int reward) => dailyMapReward?.SetReward(mapID ?? "", reward);

    public void ListMemberActivator(string listMember)
    {
        foreach (var w in mapInfoWindowList) w.GameObject.SetActive(w.GameObject.Name == listMember);
    }

    public void SetPriceOfMap(bool show)
    {
        SetPrice(coinPrice, coinText, coinCost, show);
        SetPrice(diamondPrice, diamondText, diamondCost, show);
    }

    // The price widget writes in the player's culture; a bare text gets the same format.
    static void SetPrice(GamePriceText? widget, Text? text, int value, bool show)
    {
        if (widget != null) widget.SetPrice(value);
        else if (text != null) text.Value = GamePriceText.Format(value);
        text?.Transform.Parent?.GameObject.SetActive(show);
    }

    public void ShowBuyButton(bool hasEnoughExperice)
    {
        experienceRequiredParent?.SetActive(!hasEnoughExperice);
        buyButton?.GameObject.SetActive(hasEnoughExperice);
    }

    /// <summary>The locked window's sentence: how many stars, in which restaurant, and how many the player has.</summary>
    public void ShowStarsNeeded(int required, string fromMapID, int collected)
    {
        if (starsNeededText == null) return;
        starsNeededText.Value = Localization.Format("MapLocked_NeedStars", required, Localization.GetTerm(fromMapID + "Name"), collected);
    }

    public void BuyButtonInteractable(bool status)
    {
        if (buyButton != null) buyButton.Interactable = status;
    }

    /// <summary>The popup's note under the buy button (download failures, a restaurant not ready yet).</summary>
    public void ShowUnavailable(bool show) => unavailableText?.GameObject.SetActive(show);

    /// <summary>Whether the map ships with the game (its scene and tables built in); every other map is downloaded.</summary>
    public static bool IsBuiltIn(string mapIdText)
    {
        int number = MapRequirementsInfo.ConvertStringMapIDToInt(mapIdText);
        return MapContentCatalog.IsBuiltIn(number)
            && ContentFiles.Exists($"Data/{mapIdText}/ItemInfoList{ContentTables.TableExtension}") && SceneManager.SceneExists(mapIdText);
    }
}

/// <summary>Buys the shown map with coins and diamonds.</summary>
public class MapBuyButton : ButtonType
{
    [RuntimeOnly] public MapInfoSetter? mapInfoSetter;
    [RuntimeOnly] public MenuSystem? menuSystem;

    protected internal override void Awake()
    {
        base.Awake();
        mapInfoSetter = GetComponentInParent<MapInfoSetter>();
        menuSystem = GetComponentInParent<MenuSystem>();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        var popup = mapInfoSetter;
        if (popup?.MapID == null) return;
        bool bought = SaveManager.GetIsMapPurchased(popup.MapID);
        // The price is asked only when paying: fetching a bought map's content again costs nothing.
        if (!bought && !SaveManager.HasSufficientCoinsAndDiamonds(popup.CoinCost, popup.DiamondCost))
        {
            menuSystem?.ShowPopUp(SaveManager.HasSufficientCoins(popup.CoinCost) ? "NoDiamondPopupMenu" : "NoCoinsPopupMenu");
            return;
        }
        if (!bought && !MakePayment()) return;
        SaveManager.SaveIsMapPurchased(popup.MapID, true);
        SaveManager.SetLastPurchasedMapID(SaveManager.GetClickIslandOrderID());
        AnalyticsBroadcaster.SetUserProperties($"Is_{popup.MapID}_Unlocked", "true");
        GeneralDataCollecter.Instance?.UpdatePurchasedMaps();
        int number = MapRequirementsInfo.ConvertStringMapIDToInt(popup.MapID);
        foreach (var b in GameObject.FindObjectsOfType<MapButton>(true))
        {
            if (b.mapID != number) continue;
            b.IconSetter();
            b.Transform.Parent?.GameObject.GetComponentInChildren<Platform.Particles.ParticleSystem>()?.Play();
        }
        if (!MapInfoSetter.IsBuiltIn(popup.MapID)) popup.SetBuyButtonForDownloadingAssets();
        else menuSystem?.GoBack(0);
    }

    /// <summary>Pays the map's price; false (nothing taken, nothing bought) when it could not be paid or saved.</summary>
    public bool MakePayment()
    {
        var popup = mapInfoSetter!;
        if (!TopMenuManager.Pay(popup.CoinCost, popup.DiamondCost))
        {
            Platform.Diagnostics.Log.Warning($"MapBuyButton: {popup.MapID} was not bought: the price could not be taken");
            return false;
        }
        AnalyticsBroadcaster.LogSpendVirtualCurrency("Map_Purchase", popup.MapID, "Coin", popup.CoinCost);
        AnalyticsBroadcaster.LogSpendVirtualCurrency("Map_Purchase", popup.MapID, "Diamond", popup.DiamondCost);
        return true;
    }
}

/// <summary>Starts the shown map: the loading popup, an interstitial chance, a short wait, then the map's scene.</summary>
public class MapStartButton : ButtonType
{
    public float additionalTime = 1f;
    [RuntimeOnly] public MapInfoSetter? mapInfoSetter;

    protected internal override void Awake()
    {
        base.Awake();
        mapInfoSetter = GetComponentInParent<MapInfoSetter>();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        // The loading popup closes this popup, which would stop a routine of its own; the canvas stays active.
        var menu = GetComponentInParent<MenuSystem>();
        if (menu != null) menu.StartRoutine(LoadingMap(menu));
        else StartRoutine(LoadingMap(null));
    }

    IEnumerator LoadingMap(MenuSystem? menu)
    {
        var id = mapInfoSetter?.MapID;
        if (id == null) { Log.Error("MapStartButton: MapID is null"); yield break; }
        int number = MapRequirementsInfo.ConvertStringMapIDToInt(id);
        LoadAssets.EnsureInstance();
        // A downloaded map opens only from its bundles, never from whatever else lies in the content folder.
        bool ready = MapInfoSetter.IsBuiltIn(id) || MapContentDownload.IsComplete(number);
        if (!ready || !SceneManager.SceneExists(id))
        {
            Log.Error($"MapStartButton: The scene {id} is neither built in nor downloaded; the map is not entered");
            yield break;
        }
        menu?.ShowPopUp(MenuSystem.LoadingPopup);
        SceneManager.PrepareScene(id);
        Log.Info("MapStartButton: mapstart girdi " + id);
        AdsManager.ShowInterstitialAd(AdsManager.ShowAdSourceType.Interstitial, AdsManager.InterstitialChance());
        yield return Wait.Seconds(additionalTime + 1.5f);
        var load = SceneManager.LoadSceneAsync(id);
        yield return Wait.Until(() => load.IsDone);
    }
}
