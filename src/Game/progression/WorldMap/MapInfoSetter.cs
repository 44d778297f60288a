/*
 * Holds the state and widgets of the map popup: other code sets the map's ID, order, costs and
 * counts, then calls the methods that draw them. Awake looks up the widgets once by their path in
 * the hierarchy, and OnEnable redraws the counts and the basket each time the popup opens. Prices,
 * the buy button and the visible window change only when their own methods are called. The
 * download half of the class shares the map ID, the buy button and the note text, and follows one
 * map's download until OnDisable lets go of it.
 */
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;

using Tavrin.Platform.Rendering;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.UI;

namespace Tavrin.Progression;

/// <summary>The map popup: information, purchase and under-construction windows.</summary>
public partial class MapInfoSetter : Component
{
    public const string PopupName = "MapInfoPopup";

    /// <summary>
    /// Null until a map is chosen; the buy and start buttons and the download half then do nothing
    /// with it.
    /// </summary>
    [RuntimeOnly] public string? mapID;
    /// <summary>
    /// Assigning these, directly or through the properties, draws nothing: the counts appear at the
    /// next Refresh, the costs at the next SetPriceOfMap.
    /// </summary>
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

    /// <summary>
    /// Paths start at this object's transform, so renaming or moving an object in the popup leaves
    /// its field null, and the null checks elsewhere then skip that widget without an error.
    /// </summary>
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
        // Taken from the objects found just above, so the two text lookups must come first.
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

    /// <summary>
    /// The counts fall back to 0, so they must be set again before the next opening, while the map
    /// ID and costs stay. Unfollowing only removes the listener; a running download goes on.
    /// </summary>
    protected internal override void OnDisable()
    {
        collectedStarCount = 0;
        numberOfCustomerServed = 0;
        Follow(null);
    }

    public void Refresh()
    {
        if (numberOfCustomersServedText != null) numberOfCustomersServedText.Value = numberOfCustomerServed.ToString(CultureInfo.InvariantCulture);
        // The 120 is fixed text, unrelated to the threshold that decides the fading below.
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
        // Orders count from 1. With five modifiers, order 4 asks for the stars of map 5, while
        // order 5 (the last) and an unset 0 give 0, which leaves the basket at full opacity.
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
        // The name must match exactly; one that fits no window hides them all.
        foreach (var w in mapInfoWindowList) w.GameObject.SetActive(w.GameObject.Name == listMember);
    }

    /// <summary>
    /// Both amounts are written even when show is false; only their visibility follows it.
    /// </summary>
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
        // Switches the text's parent, the whole coin or diamond entry, rather than the number
        // alone.
        text?.Transform.Parent?.GameObject.SetActive(show);
    }

    /// <summary>
    /// The star requirement and the buy button exclude each other: one is shown exactly when the
    /// other is hidden.
    /// </summary>
    public void ShowBuyButton(bool hasEnoughExperice)
    {
        experienceRequiredParent?.SetActive(!hasEnoughExperice);
        buyButton?.GameObject.SetActive(hasEnoughExperice);
    }

    /// <summary>The locked window's sentence: how many stars, in which restaurant, and how many the player has.</summary>
    public void ShowStarsNeeded(int required, string fromMapID, int collected)
    {
        if (starsNeededText == null) return;
        // The restaurant's name is itself a localization term, the map ID with "Name" appended.
        starsNeededText.Value = Localization.Format("MapLocked_NeedStars", required, Localization.GetTerm(fromMapID + "Name"), collected);
    }

    /// <summary>
    /// Greys the button without hiding it; the download half turns it off while a download runs or
    /// is done, so a second press cannot reach it.
    /// </summary>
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
        // All three must hold: a catalogued map lacking its table or scene counts as one to
        // download, so buying it starts a download and starting it requires complete bundles.
        return MapContentCatalog.IsBuiltIn(number)
            && ContentFiles.Exists($"Data/{mapIdText}/ItemInfoList{ContentTables.TableExtension}") && SceneManager.SceneExists(mapIdText);
    }
}
