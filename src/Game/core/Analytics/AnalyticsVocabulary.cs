/*
 * Supplies the texts used in analytics reports as nested groups of constants, plus one helper that
 * fills in the composed ones. A constant ending in Format is a composite-format template: the
 * caller passes it to the outer Format method with its arguments in the order of the numbered
 * holes. A constant ending in Suffix has no holes and is a tail for another name. Fixed and
 * Categories.All repeat constants as arrays kept by hand, so a new event or category needs an
 * entry there too. IsKnown combines Fixed with the formatted level milestones, and no state is
 * kept between calls.
 */
using System.Globalization;

namespace Tavrin.Analytics;

/// <summary>
/// Every name the game reports: events, items, currency categories, parameters and user properties. The
/// dashboards are built on these texts, so they never change once shipped.
/// </summary>
public static class AnalyticsVocabulary
{
    /// <summary>Custom and financial event names.</summary>
    public static class Events
    {
        public const string SceneLoaded = "Scene_Loaded";
        public const string TotalMoneyOnUpdate = "Total_Money_on_Update";
        public const string LevelStart = "Level_Start";
        public const string LevelEnd = "Level_End";
        public const string LevelReplay = "Level_Replay";
        public const string ProgressInfo = "Progress_Info";
        public const string LevelUp = "Level_Up";
        /// <summary>
        /// D2 pads to at least two digits, so milestone 5 gives Level_Up_To_05 and milestone 20
        /// gives Level_Up_To_20. This is a template and not a finished name, which is why Fixed
        /// leaves it out and IsKnown compares against the formatted milestones instead.
        /// </summary>
        public const string LevelUpToFormat = "Level_Up_To_{0:D2}";
        public const string ButtonClicked = "Button_Clicked";
        public const string PopupActivated = "Popup_Activated";
        public const string Approved = "Approved";
        public const string ObjectUpg = "Object_Upg";
        public const string MissionReached = "Mission_Reached";
        public const string AchievementReached = "Achievement_Reached";
        public const string GeneralAchievementReached = "General_Achievement_Reached";
        public const string MissionCollected = "Mission_Collected";
        public const string AchievementCollected = "Achievement_Collected";
        public const string GeneralAchievementCollected = "General_Achievement_Collected";
        public const string WatchVideo = "Watch_Video";
        public const string TutorialActivated = "Tutorial_Activated";
        public const string TutorialCompleted = "Tutorial_Completed";
        public const string TutorialCanceled = "Tutorial_Canceled";
        public const string StoryEvent = "Story_Event";
        public const string SendGift = "Send_Gift";
        public const string ClaimGift = "Claim_Gift";
        public const string OpenURL = "Open_URL";
        public const string SocialMedia = "Social_Media";
        public const string DeviceChanged = "Device_Changed";
        public const string DownloadDataSize = "Download_Data_Size";
        public const string InstallSource = "Install_Source";
        // Financial events.
        public const string IAPExtraInfo = "IAP_ExtraInfo";
        public const string IAPProgress = "IAP_Progress";

        /// <summary>The experience levels that also get their own level-up event.</summary>
        public static readonly int[] LevelUpToMilestones = { 5, 10, 20 };

        /// <summary>
        /// IsKnown scans this array, so an event constant that is declared above but not listed
        /// here counts as unknown. The comparison is exact and case-sensitive: Level_Up is found
        /// and level_up is not. Level_Up_To_10 passes through the milestones, while Level_Up_To_15
        /// fails because 15 is not one of them. A null name gives false.
        /// </summary>
        public static readonly string[] Fixed =
        {
            SceneLoaded, TotalMoneyOnUpdate, LevelStart, LevelEnd, LevelReplay, ProgressInfo, LevelUp, ButtonClicked,
            PopupActivated, Approved, ObjectUpg, MissionReached, AchievementReached, GeneralAchievementReached,
            MissionCollected, AchievementCollected, GeneralAchievementCollected, WatchVideo, TutorialActivated,
            TutorialCompleted, TutorialCanceled, StoryEvent, SendGift, ClaimGift, OpenURL, SocialMedia, DeviceChanged,
            DownloadDataSize, InstallSource, IAPExtraInfo, IAPProgress,
        };

        /// <summary>Whether the text is one of the event names, the level milestones included.</summary>
        public static bool IsKnown(string name) =>
            Array.IndexOf(Fixed, name) >= 0 || LevelUpToMilestones.Any(l => Format(LevelUpToFormat, l) == name);
    }

    /// <summary>Fixed item names; composed items use the formats below.</summary>
    public static class Items
    {
        /// <summary>
        /// The same text as Parameters.Coin, yet a separate constant: changing one leaves the other
        /// as it was. The same holds for CurrencyDiamond and Parameters.Diamond.
        /// </summary>
        public const string CurrencyCoin = "Coin";
        public const string CurrencyDiamond = "Diamond";
        public const string CurrencyTicket = "Ticket";
        public const string CurrencySugar = "Sugar";
        public const string IAPCoin = "IAP_Coin";
        public const string IAPDiamond = "IAP_Diamond";
        public const string Campaign = "Campaign";
        public const string TermsAndConditions = "TermsAndConditions";
        public const string MapUnderConstruction = "MapUnderConstruction";
        public const string MapLocked = "MapLocked";
        public const string MapPurchase = "MapPurchase";
        public const string MapInfo = "MapInfo";
        /// <summary>
        /// Shares its text with Categories.FortuneWheel, as MiniGame and DoubleCoin below do with
        /// their category namesakes. The text alone therefore does not tell an item from a
        /// category; the place where it is reported has to.
        /// </summary>
        public const string FortuneWheel = "Fortune_Wheel";
        public const string MiniGame = "Mini_Game";
        public const string DoubleCoin = "Double_Coin";
        public const string DirectReward = "Direct_Reward";
        public const string OnNext = "On_Next";
        public const string OnSkip = "On_Skip";
        public const string GiftTrade = "Gift_trade";
        public const string GiftCrossPromo = "Gift_CrossPromo";
        public const string InviteShare = "Invite_Share";
        public const string SupportMail = "Support_Mail";
        public const string FacebookLike = "Facebook_Like";
        public const string InstagramFollow = "Instagram_Follow";
        public const string TwitterFollow = "Twitter_Follow";
        public const string YoutubeSubscribe = "Youtube_Subscribe";
        public const string ToAndroid = "To_Android";
        public const string DeviceIdData = "Device_ID_Data";
        public const string SummaryUserData = "Summary_User_Data";
        public const string WholeUserData = "Whole_User_Data";
        public const string RewardsData = "Rewards_Data";
        public const string Referral = "Referral";

        /// <summary>
        /// Map 3 gives Map03, and a number of three digits is not cut: 100 gives Map100. The
        /// padding works only for integer arguments: a string passed here ignores D2, so "3" gives
        /// Map3, and a double makes Format throw a FormatException.
        /// </summary>
        public const string MapFormat = "Map{0:D2}";
        /// <summary>
        /// The map number comes first and the level second: 2 and 7 give Map02_Level07. Swapped
        /// arguments raise no error and name a different level.
        /// </summary>
        public const string MapLevelFormat = "Map{0:D2}_Level{1:D2}";
        /// <summary>
        /// Needs three arguments: map, first level, last level. The values 1, 5 and 10 give
        /// Map01_Level05_to_10; with only two, string.Format throws a FormatException.
        /// </summary>
        public const string MapLevelRangeFormat = "Map{0:D2}_Level{1:D2}_to_{2:D2}";
        public const string MapEndFormat = "Map{0:D2}_End";
        public const string ExpLevelFormat = "ExpLevel_{0:D2}";
        /// <summary>
        /// The first hole takes a text as it stands and the second a padded number, so "Intro" and
        /// 3 give Intro_03.
        /// </summary>
        public const string TutorialStepFormat = "{0}_{1:D2}";
        /// <summary>
        /// The argument is inserted unchanged, so "CrossPromo" would produce exactly the text of
        /// GiftCrossPromo above. A new argument must not repeat the tail of a fixed gift name
        /// unless the two are meant to be the same item.
        /// </summary>
        public const string GiftFormat = "Gift_{0}";
        public const string DayFormat = "Day_{0:D2}";
        /// <summary>
        /// The underscore sets this apart from MapFormat: map 4 gives Map_04 here and Map04 there,
        /// which are two different items in the reports.
        /// </summary>
        public const string DailyMapRewardFormat = "Map_{0:D2}";
        public const string SliceFormat = "Slice_{0:D2}";
        public const string ButtonFormat = "Button_{0:D2}";
        public const string ImageFormat = "Image{0:D2}";
        /// <summary>
        /// Also the ending of the coin and ticket suffixes below. Code that sorts names by their
        /// ending has to test _Coin_Pricing and _Ticket_Pricing before this one, or it will take
        /// those names for plain pricing.
        /// </summary>
        public const string PricingSuffix = "_Pricing";
        public const string CoinPricingSuffix = "_Coin_Pricing";
        public const string TicketPricingSuffix = "_Ticket_Pricing";
        public const string DiamondExchangeSuffix = "_Diamond_Exchange";
        public const string CoinExchangeSuffix = "_Coin_Exchange";
        public const string SugarExchangeSuffix = "_Sugar_Exchange";
        public const string PlatformAndroid = "Android";
        public const string PlatformIOS = "IOS";
    }

    /// <summary>Categories of earned and spent currency.</summary>
    public static class Categories
    {
        public const string DailyBonus = "Daily_Bonus";
        public const string DailyMapReward = "Daily_Map_Reward";
        public const string FortuneWheel = "Fortune_Wheel";
        public const string Mission = "Mission";
        public const string Achievement = "Achievement";
        public const string GeneralAchievement = "General_Achievement";
        public const string EndGame = "End_Game";
        /// <summary>
        /// The same text as Events.LevelUp, and WatchVideo below likewise matches its event.
        /// IsKnown therefore returns true for these two categories, so it cannot be used to tell an
        /// event from a category.
        /// </summary>
        public const string LevelUp = "Level_Up";
        public const string MiniGame = "Mini_Game";
        public const string Gift = "Gift";
        public const string DoubleCoin = "Double_Coin";
        public const string WatchVideo = "Watch_Video";
        public const string InAppPurchase = "In_App_Purchase";
        public const string UpgradeItem = "Upgrade_Item";
        public const string UpgradeSlot = "Upgrade_Slot";
        public const string MapPurchase = "Map_Purchase";

        /// <summary>
        /// Holds each category constant above once. The readonly modifier protects only the
        /// reference, so callers must treat the elements as read-only: a write would change the
        /// list for all of them.
        /// </summary>
        public static readonly string[] All =
        {
            DailyBonus, DailyMapReward, FortuneWheel, Mission, Achievement, GeneralAchievement, EndGame, LevelUp, MiniGame,
            Gift, DoubleCoin, WatchVideo, InAppPurchase, UpgradeItem, UpgradeSlot, MapPurchase,
        };
    }

    /// <summary>Names inside the numeric and text parameter dictionaries of events.</summary>
    public static class Parameters
    {
        public const string ItemUpgrades = "Item_Upgrades";
        public const string SlotUpgrades = "Slot_Upgrades";
        public const string SuccessfulCustomers = "Successful_Customers";
        public const string FailedCustomers = "Failed_Customers";
        public const string TimeLeft = "Time_Left";
        public const string GoalStarCount = "Goal_Star_Count";
        public const string ToPass = "ToPass";
        public const string For2Stars = "For2Stars";
        public const string For3Stars = "For3Stars";
        public const string CompletedLevels = "Completed_Levels";
        public const string EarnedStars = "Earned_Stars";
        public const string ServedCustomers = "Served_Customers";
        public const string CoinsItemUpg = "Coins_Item_Upg";
        public const string DiamondsItemUpg = "Diamonds_Item_Upg";
        public const string CoinsSlotUpg = "Coins_Slot_Upg";
        public const string DiamondsSlotUpg = "Diamonds_Slot_Upg";
        public const string MapId = "Map_ID";
        public const string UpgradeToLevel = "Upgrade_To_Level";
        public const string Coin = "Coin";
        public const string Diamond = "Diamond";
        public const string ItemUpgradesB4 = "Item_Upgrades_B4";
        public const string SlotUpgradesB4 = "Slot_Upgrades_B4";
        public const string InteriorUpgradesB4 = "Interior_Upgrades_B4";
        public const string ButtonName = "Button_Name";
        public const string ImageId = "Image_ID";
        public const string SourceOfClick = "Source_of_Click";
        public const string DaysSinceAppInstall = "Days_Since_App_Install";
        public const string ExpLevel = "Exp_Level";
        /// <summary>
        /// Identical to UserProperties.MapCompletedLevelsFormat: map 3 gives Map03_Completed_Levels
        /// in both places. They are independent constants, so an edit to one does not reach the
        /// other.
        /// </summary>
        public const string MapCompletedLevelsFormat = "Map{0:D2}_Completed_Levels";
        /// <summary>
        /// Map 3 gives Map03_Star_Count, whereas the user property format for stars gives
        /// Map03_Total_Stars; the two are not interchangeable.
        /// </summary>
        public const string MapStarCountFormat = "Map{0:D2}_Star_Count";
    }

    /// <summary>User property names.</summary>
    public static class UserProperties
    {
        public const string InstallTime = "Install_Time";
        public const string AuthenticationStatus = "Authentication_Status";
        public const string Authenticated = "Authenticated";
        public const string IsAuthenticated = "Is_Authenticated";
        public const string ExperienceLevel = "Experience_Level";
        public const string TotalCoins = "Total_Coins";
        public const string TotalDiamonds = "Total_Diamonds";
        public const string TotalTickets = "Total_Tickets";
        /// <summary>
        /// The hole has no number format, so the caller supplies a finished text: "Map02" gives
        /// Is_Map02_Unlocked, while the bare number 2 would give Is_2_Unlocked without padding.
        /// </summary>
        public const string IsUnlockedFormat = "Is_{0}_Unlocked";
        /// <summary>
        /// Mixes a padded map number with a text inserted as it stands: 4 and "Oven" give
        /// Map04_Oven_Upgrade_Level.
        /// </summary>
        public const string MapUpgradeLevelFormat = "Map{0:D2}_{1}_Upgrade_Level";
        public const string MapItemUpgradesFormat = "Map{0:D2}_Item_Upgrades";
        public const string MapSlotUpgradesFormat = "Map{0:D2}_Slot_Upgrades";
        public const string MapInteriorUpgradesFormat = "Map{0:D2}_Interior_Upgrades";
        public const string MapCompletedLevelsFormat = "Map{0:D2}_Completed_Levels";
        public const string MapEarnedMoneyFormat = "Map{0:D2}_Earned_Money";
        public const string MapTotalStarsFormat = "Map{0:D2}_Total_Stars";
        public const string MapServedCustomersFormat = "Map{0:D2}_Served_Customers";
        /// <summary>
        /// Map 3 and level 9 give Map03_Level09_Passed, so each pair of map and level is a user
        /// property of its own.
        /// </summary>
        public const string MapLevelPassedFormat = "Map{0:D2}_Level{1:D2}_Passed";
        public const string IsTutorialCompleted = "Is_Tutorial_Completed";
        public const string CustomerSegment = "Customer_Segment";
        public const string IsReferred = "Is_Referred";
        public const string FriendCount = "Friend_Count";
        public const string SignedFriendCount = "Signed_Friend_Count";
        /// <summary>
        /// Lower case, unlike the "True" that bool.ToString() returns, so the two do not compare
        /// equal.
        /// </summary>
        public const string True = "true";
    }

    /// <summary>A composed name, always in the invariant culture.</summary>
    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
