using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;

using Tavrin.Platform.Rendering;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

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
        requiredStarAmount = DeveloperSwitches.Panel is { initialRequirementStars: > 0 } c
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
        else if (levelStarsNumber >= requiredStarAmount || DeveloperSwitches.IsOn(o => o.EnableUnlockLevels))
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
