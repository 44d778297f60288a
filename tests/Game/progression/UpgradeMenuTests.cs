/*
 * Runs the first map's upgrade screen in a headless host and checks what purchases do to the
 * wallet, the save, the kitchen and the card on screen. OpenMenu prepares the save, leaves the
 * finished level through the controller and returns the fixture once the screen is ready. The
 * tests then press tiles and buttons through Click, read the widgets through Ui, and compare them
 * with what SaveManager holds. The save and the scene are reached through statics, so the fixture
 * has to exist before the helpers are used, and each test disposes of it. Each test ends by
 * checking that the fixture collected no problems. The last test skips OpenMenu and follows the
 * level-up popup at the end of a level instead.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.Progression;
using Tavrin.Services;
using Tavrin.Tests.Kitchen;

namespace Tavrin.Tests.Progression;

/// <summary>The first map's upgrade screen between levels, driven through the pointer.</summary>
public class UpgradeMenuTests
{
    /// <summary>
    /// Paths are written from the canvas root because Ui cuts that first part off before it
    /// searches.
    /// </summary>
    const string Canvas = "KitchenCanvas/MenuCanvas/";
    const string Card = Canvas + "UpgradeMenu/UpgradeWindow/InfoBox/";
    static readonly string MapId = ContentTables.MapId(1);

    // Unlock order of the first map's tables: foods then stations, stable by the level they open at.
    static readonly string[] TileOrder =
    {
        "Plate_0", "Food_0", "Food_1", "SideFood_0", "Drink_0", "Drink_1", "Cooker_0", "Fryer", "Heater", "PlateSlot",
        "Ingredient_0", "DrinkMachine", "Ingredient_1", "Ingredient_2",
    };

    /// <summary>
    /// Starts at the canvas and walks down its transforms, which also reaches hidden objects, so a
    /// test can assert that something is inactive. The first 14 characters, "KitchenCanvas/", are
    /// cut without a check, so each path must begin with them. A path that leads nowhere fails the
    /// test with the path in the message.
    /// </summary>
    static GameObject Ui(string path) => GameObject.Find("KitchenCanvas")!.Transform.Find(path["KitchenCanvas/".Length..])?.GameObject
        ?? throw new Xunit.Sdk.XunitException("nothing at " + path);

    /// <summary>
    /// Looked up anew on each use, so no test holds on to a menu from an earlier scene.
    /// </summary>
    static UpgradeMenu Menu => Ui(Canvas + "UpgradeMenu").GetComponent<UpgradeMenu>()!;

    /// <summary>The first map after its first level, with the given wallet and levels with stars, on the upgrade screen.</summary>
    static Map01Fixture OpenMenu(int coins, int levelsWithStars = 0, Action? save = null, bool firstRunOver = true)
    {
        // The order matters: the fixture first, then the saves, then GoToNextLevel, so that the
        // screen opens on the wallet and stars written here.
        var k = new Map01Fixture();
        SaveManager.SetFirstOpen(firstRunOver); // past the first run upgrades cost their price
        SaveManager.SetTutorialDone(true);
        SaveManager.SetCoinCount(coins);
        SaveManager.SetDiamondCount(0);
        var unlock = SaveManager.GetLevelUnlockInfo(MapId)!;
        // One star in a level opens the one after it: with 2, LevelStars[0] and [1] are set and
        // level 3 is the furthest open. The count must not exceed the length of LevelStars.
        for (int i = 0; i < levelsWithStars; i++) unlock.LevelStars[i] = 1;
        SaveManager.SaveLevelUnlockInfo(MapId, unlock);
        // Runs after the standard saves and before the screen opens, so a test can override them,
        // for instance to start a dish at level 4.
        save?.Invoke();
        TopMenuManager.Instance?.SetTopMenuData();
        k.Controller.GoToNextLevel();
        // The name alone is not enough: the lock must be off as well, so that the first click
        // comes after the screen change has ended.
        k.WaitUntil(() => k.Controller.MenuSystem!.CurrentScreen?.Name == "UpgradeMenu" && !k.Controller.MenuSystem.menuChangeLock, 3f);
        k.Host.Step(3);
        return k;
    }

    static void Click(Map01Fixture k, GameObject target)
    {
        // The press goes to a point on the screen and not to the object, so it also proves that
        // the target can be reached there. The two steps afterwards let the press take effect
        // before the test reads anything.
        k.Host.Click(HeadlessHost.ScreenPointOf(target));
        k.Host.Step(2);
    }

    /// <summary>
    /// Single makes the test fail if no tile, or more than one, carries the name.
    /// </summary>
    static UpgradeObject Tile(string name) => Menu.upgradeObjects.Single(t => t.UpgradableObject.GetUpgradeName() == name);

    /// <summary>
    /// Reads the level from the save and not from the tile, so a purchase that only changed the
    /// screen would be caught. An item that was never upgraded stands at 1.
    /// </summary>
    static int SavedLevel(string name) => SaveManager.GetMapUpgradeInfo(MapId)!.UpgradeValues[name];

    [Fact]
    public void TilesFollowTheUnlockOrder_AndThoseNotYetOpenAreGreyedOut()
    {
        using var k = OpenMenu(coins: 0, levelsWithStars: 2);
        var shown = Ui(Canvas + "UpgradeMenu/UpgradeWindow/TileArea/Tiles").Transform;
        // Takes the tiles in the order of their transforms, which is the order on screen, and
        // leaves out the inactive ones.
        var names = Enumerable.Range(0, shown.ChildCount).Select(i => shown.GetChild(i).GameObject)
            .Where(g => g.ActiveSelf).Select(g => g.GetComponent<UpgradeObject>()!.UpgradableObject.GetUpgradeName());
        Assert.Equal(TileOrder, names);
        // Furthest open level 3: things that open at level 3 are offered, those of 7 and 13 not yet.
        Assert.Equal(TileOrder.Select(n => n is not ("Ingredient_1" or "Ingredient_2")),
            Menu.upgradeObjects.Select(t => t.GetComponent<Button>()!.Interactable));
        // The menu opens on the last tile that is offered, with its card.
        Assert.Equal("DrinkMachine", Menu.infoBox!.currentUpgradeObject!.UpgradableObject.GetUpgradeName());
        // The search includes inactive children, so the label is found even if it is hidden.
        Assert.Equal("Bun", Tile("Plate_0").GetComponentInChildren<LocalizedText>(true)!.Term);
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void BuyingADish_SpendsItsPrice_SavesTheLevel_AndSwitchesTheKitchensTemplate()
    {
        using var k = OpenMenu(coins: 1000);
        Click(k, Tile("Drink_0").GameObject);
        Assert.Equal("Drink_0", Menu.infoBox!.currentUpgradeObject!.UpgradableObject.GetUpgradeName());
        Assert.Equal("6", Ui(Card + "UpgradeInfoArea/FirstDetail/Current/Value").GetComponent<Text>()!.Value);
        Assert.Equal("7", Ui(Card + "UpgradeInfoArea/FirstDetail/Next/Value").GetComponent<Text>()!.Value);
        // This dish has only one figure to improve, so the second row must stay hidden.
        Assert.False(Ui(Card + "UpgradeInfoArea/SecondDetail").ActiveSelf);
        Assert.Equal("120", Ui(Card + "ButtonHolder/UpgradeButton/PriceInfoArea/Coin/Text").GetComponent<Text>()!.Value);
        Assert.False(Ui(Card + "ButtonHolder/UpgradeButton/PriceInfoArea/Diamond").ActiveSelf);

        Click(k, Ui(Card + "ButtonHolder/UpgradeButton"));
        // 1000 coins less the price of 120 shown on the button.
        Assert.Equal(880, SaveManager.GetCoinCount());
        Assert.Equal(2, SavedLevel("Drink_0"));
        // The dictionary is what links the item's name to the kitchen's template. It held "Cola 1"
        // at level 1, so the new name shows that the running kitchen changed along with the save.
        Assert.Equal("Cola 2", k.Controller.prefabDictinary["Drink_0"]!.Name);
        var map = SaveManager.GetMapInfo(MapId, SaveManager.MapInfoMain)!;
        // The statistics count one bought dish and the 120 coins it cost.
        Assert.Equal((1, 120), (map.UpgradedItemCount, map.SpentCoinsToItemUpgrade));
        // The card and the tile move on to the new level.
        Assert.Equal("7", Ui(Card + "UpgradeInfoArea/FirstDetail/Current/Value").GetComponent<Text>()!.Value);
        Assert.Equal("300", Ui(Card + "ButtonHolder/UpgradeButton/PriceInfoArea/Coin/Text").GetComponent<Text>()!.Value);
        // Level 2 lights the first star only; the second must still be dark.
        Assert.True(Tile("Drink_0").Transform.Find("StarGroup/Star1/StarActive")!.GameObject.ActiveSelf);
        Assert.False(Tile("Drink_0").Transform.Find("StarGroup/Star2/StarActive")!.GameObject.ActiveSelf);
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void BuyingAStation_OpensItsMachinesInTheKitchen()
    {
        // The drink machine opens at level 3, so two levels need stars before its tile can be
        // used.
        using var k = OpenMenu(coins: 1000, levelsWithStars: 2);
        // The count before the purchase is checked too, so that the 2 further down proves a cup
        // was added.
        Assert.Equal(1, Map01Player.ColaCups.Count(c => c.IsActiveAndEnabled));
        Click(k, Tile("DrinkMachine").GameObject);
        Assert.Equal("x1", Ui(Card + "Horizontal/SlotNumberText").GetComponent<Text>()!.Value);
        Click(k, Ui(Card + "ButtonHolder/UpgradeButton"));
        // The station costs 150: 1000 - 150 = 850.
        Assert.Equal(850, SaveManager.GetCoinCount());
        Assert.Equal(2, SavedLevel("DrinkMachine"));
        Assert.Equal(2, Map01Player.ColaCups.Count(c => c.IsActiveAndEnabled));
        Assert.Equal("x2", Ui(Card + "Horizontal/SlotNumberText").GetComponent<Text>()!.Value);
        // Stations are counted in UpgradedSlotCount, apart from the dishes in UpgradedItemCount.
        Assert.Equal(1, SaveManager.GetMapInfo(MapId, SaveManager.MapInfoMain)!.UpgradedSlotCount);
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void EveryTileAndItsCardShowTheThingsPicture()
    {
        // Thirteen starred levels open level 14, past the last unlock at 13, so each tile can be
        // clicked.
        using var k = OpenMenu(coins: 0, levelsWithStars: 13);
        // Misses are collected rather than asserted one by one, so a single run names all the
        // items without a picture.
        var missing = new List<string>();
        foreach (var tile in Menu.upgradeObjects.Where(t => t.GameObject.ActiveSelf))
        {
            var name = tile.UpgradableObject.GetUpgradeName();
            var icon = tile.Transform.Find(UpgradeObject.IconName)!.GameObject.GetComponent<Image>()!;
            // A sprite on a disabled image is not drawn, so both conditions have to hold.
            if (icon.Sprite == null || !icon.Enabled) missing.Add("tile " + name);
            Click(k, tile.GameObject);
            // Read after the click, when the card has moved to this tile. Comparing the two
            // sprites also catches a card that still shows the item selected before.
            var card = Ui(Card + "Horizontal/UpgradeImage").GetComponent<Image>()!;
            if (card.Sprite == null || !card.Enabled) missing.Add("card " + name);
            else if (icon.Sprite != card.Sprite) missing.Add($"tile {name} shows {icon.Sprite}, its card {card.Sprite}");
        }
        Assert.Empty(missing);
        Assert.Empty(k.Problems);
    }

    [Theory]
    // dish: its price now, next, and after one purchase now and next; station: its portions or seconds
    [InlineData("Drink_0", "FirstDetail", "6", "7", "7", "8")]
    [InlineData("Heater", "SecondDetail", "3", "", "3", "2")]
    public void AfterAPurchaseTheCardShowsWhatTheNextLevelGives(string name, string row, string now, string next, string nowAfter, string nextAfter)
    {
        // 5000 coins pay for either item, so only the figures on the card decide the result.
        using var k = OpenMenu(coins: 5000, levelsWithStars: 13);
        Click(k, Tile(name).GameObject);
        // The Heater's row reads 3 with no next value at first, because level 2 leaves this figure
        // as it is. After the purchase it reads 3 and then 2, since level 3 is the one that lowers
        // it.
        Assert.Equal((now, next), Values(row));
        Click(k, Ui(Card + "ButtonHolder/UpgradeButton"));
        Assert.Equal(2, SavedLevel(name));
        Assert.Equal((nowAfter, nextAfter), Values(row));
        Assert.Empty(k.Problems);
    }

    /// <summary>The card row's current and next values; a hidden field reads as "".</summary>
    static (string, string) Values(string row)
    {
        string Read(string field)
        {
            var holder = Ui(Card + $"UpgradeInfoArea/{row}/{field}");
            // Looks at the whole chain of parents, so a field inside a hidden row reads as "" even
            // when the field itself is switched on.
            return holder.ActiveInHierarchy ? holder.Transform.Find("Value")!.GameObject.GetComponent<Text>()!.Value : "";
        }
        return (Read("Current"), Read("Next"));
    }

    [Fact]
    public void NotEnoughMoney_ChangesNothing()
    {
        // Drink_0 costs 120, so this wallet is one coin short.
        using var k = OpenMenu(coins: 119);
        Click(k, Tile("Drink_0").GameObject);
        Click(k, Ui(Card + "ButtonHolder/UpgradeButton"));
        Assert.Equal(119, SaveManager.GetCoinCount());
        Assert.Equal(1, SavedLevel("Drink_0"));
        Assert.Equal("Cola 1", k.Controller.prefabDictinary["Drink_0"]!.Name);
        // A refused purchase must not reach the statistics either.
        Assert.Equal(0, SaveManager.GetMapInfo(MapId, SaveManager.MapInfoMain)!.UpgradedItemCount);
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void AnUpgradeBoughtBetweenLevels_IsStillSavedAfterTheNextLevelEnds()
    {
        using var k = OpenMenu(coins: 1000);
        Click(k, Tile("Drink_0").GameObject);
        Click(k, Ui(Card + "ButtonHolder/UpgradeButton"));
        Assert.Equal(880, SaveManager.GetCoinCount());

        Click(k, Ui(Canvas + "UpgradeMenu/PlayButton"));
        // Waits for the game screen and for the finished flag to clear, so that PlayLevel starts
        // on a running level and not on the one that has just ended.
        k.WaitUntil(() => k.Controller.MenuSystem!.CurrentScreen?.Name == MenuSystem.GameMenu && !k.Controller.IsGameFinished, 3f);
        k.PlayLevel();
        var menus = k.Controller.MenuSystem!;
        // The level can end on either screen, depending on whether the experience earned reaches
        // the next level. The lock condition applies to both names, because the pattern binds
        // tighter than the &&.
        k.WaitUntil(() => menus.CurrentScreen?.Name is MenuSystem.RestartMenu or MenuSystem.LevelUpPopupMenu && !menus.menuChangeLock, 3f);
        if (menus.CurrentScreen?.Name == MenuSystem.LevelUpPopupMenu)
            Click(k, Ui(Canvas + "LevelUpPopupMenu/Window/ContinueButton"));
        // The save is read only after the level's bookkeeping has run, since that is the step that
        // could overwrite the purchase. If it never runs, the message names the screen on which
        // the game stopped.
        Assert.True(k.StepUntil(() => k.Controller.BookkeepingRuns == 1, 3f), menus.CurrentScreen?.Name);

        // The level's numbers are added to the purchase, not written over it.
        var map = SaveManager.GetMapInfo(MapId, SaveManager.MapInfoMain)!;
        Assert.Equal((1, 120), (map.UpgradedItemCount, map.SpentCoinsToItemUpgrade));
        Assert.True(map.TotalServedCustomers > 0);
        Assert.Equal(2, SavedLevel("Drink_0"));
        Assert.Empty(k.Problems);
    }

    [Theory]
    [InlineData(119)] // one coin short
    [InlineData(0)]
    public void ShortOfCoins_TheirPopupOpensOverTheUpgradeScreen_AndItsButtonClosesIt(int coins)
    {
        const string popup = InfoBox.NoCoinsPopupMenu;
        using var k = OpenMenu(coins: coins);
        var menus = k.Controller.MenuSystem!;
        Click(k, Tile("Drink_0").GameObject);
        // The price the wallet can't pay shows red and the button dimmed, but the button still answers.
        Assert.Equal(InfoBox.ShortPriceColor, Ui(Card + "ButtonHolder/UpgradeButton/PriceInfoArea/Coin/Text").GetComponent<Text>()!.Color);
        Assert.Equal(InfoBox.ShortButtonTint, Ui(Card + "ButtonHolder/UpgradeButton").GetComponent<Button>()!.NormalColor);
        Assert.True(Ui(Card + "ButtonHolder/UpgradeButton").GetComponent<Button>()!.Interactable);
        Click(k, Ui(Card + "ButtonHolder/UpgradeButton"));
        // Gives the popup time to finish opening before the screen stack is read.
        k.Host.StepSeconds(0.6f);
        Assert.Equal(popup, menus.CurrentScreen?.Name);
        Assert.True(Ui(Canvas + popup).ActiveInHierarchy);
        Assert.True(Ui(Canvas + "UpgradeMenu").ActiveInHierarchy); // the upgrade screen stays below
        Assert.Equal("Not enough coins", Ui(Canvas + popup + "/Window/Message").GetComponent<Text>()!.Value);
        Assert.Equal(coins, SaveManager.GetCoinCount());
        // Every text of the popup is written in each of the game's languages.
        var terms = Ui(Canvas + popup).GetComponentsInChildren<LocalizedText>(true).Select(t => t.Term).ToList();
        // The fixed counts guard the loops below: with an empty list of terms or languages they
        // would pass without checking anything.
        Assert.Equal(3, terms.Count);
        Assert.Equal(8, Tavrin.Platform.Localization.Languages.Count);
        foreach (var language in Tavrin.Platform.Localization.Languages)
            foreach (var term in terms)
                Assert.True(Tavrin.Platform.Localization.Table.TryGet(language, term, out var text) && text.Length > 0, $"{term} in {language}");
        // The language changes while the popup is open, so the message has to follow without being
        // opened again.
        Tavrin.Platform.Localization.CurrentLanguage = "German";
        k.Host.Step();
        Assert.Equal("Nicht genug Münzen", Ui(Canvas + popup + "/Window/Message").GetComponent<Text>()!.Value);

        Click(k, Ui(Canvas + popup + "/Window/OkButton"));
        k.Host.StepSeconds(0.6f);
        // OK takes away the popup only, and the player is back on the upgrade screen with nothing
        // bought.
        Assert.Equal("UpgradeMenu", menus.CurrentScreen?.Name);
        Assert.False(Ui(Canvas + popup).ActiveInHierarchy);
        Assert.Equal(1, SavedLevel("Drink_0"));
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void DuringTheFirstRun_AFirstStepShowsFree_AndCostsNothing()
    {
        // With an empty wallet, any charge would either block the purchase or show in the balance.
        using var k = OpenMenu(coins: 0, firstRunOver: false);
        Click(k, Tile("Drink_0").GameObject);
        Assert.Equal("FREE", Ui(Card + "ButtonHolder/UpgradeButton/PriceInfoArea/Coin/Text").GetComponent<Text>()!.Value);
        Assert.NotEqual(InfoBox.ShortPriceColor, Ui(Card + "ButtonHolder/UpgradeButton/PriceInfoArea/Coin/Text").GetComponent<Text>()!.Color); // free is no short price
        Assert.Equal(Color.White, Ui(Card + "ButtonHolder/UpgradeButton").GetComponent<Button>()!.NormalColor);
        Click(k, Ui(Card + "ButtonHolder/UpgradeButton"));
        Assert.Equal(2, SavedLevel("Drink_0"));
        // Only the first step is labelled FREE. The second shows its figure of 300 and still goes
        // through on an empty wallet, so the level reaches 3 and the balance stays 0.
        Assert.Equal("300", Ui(Card + "ButtonHolder/UpgradeButton/PriceInfoArea/Coin/Text").GetComponent<Text>()!.Value);
        Click(k, Ui(Card + "ButtonHolder/UpgradeButton"));
        Assert.Equal(3, SavedLevel("Drink_0"));
        Assert.Equal(0, SaveManager.GetCoinCount());
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void AThingAtTheTop_ShowsItsMark_AndCannotBeBought()
    {
        using var k = OpenMenu(coins: 5000, save: () =>
        {
            var info = SaveManager.GetMapUpgradeInfo(MapId)!;
            // Level 4 is the top for this dish. Its price runs 6, 7, 8 and 10 over the four
            // levels, which is why the card reads 10 below and has no next value.
            info.UpgradeValues["Drink_0"] = 4;
            SaveManager.SaveMapUpgradeInfo(MapId, info);
        });
        Click(k, Tile("Drink_0").GameObject);
        var button = Ui(Card + "ButtonHolder/UpgradeButton");
        Assert.False(button.ActiveSelf);
        Assert.True(Ui(Card + "CompletedCheckImage").ActiveSelf);
        Assert.True(Ui(Card + "Horizontal/FinalUpgradeNotifier").ActiveSelf);
        Assert.Equal("10", Ui(Card + "UpgradeInfoArea/FirstDetail/Current/Value").GetComponent<Text>()!.Value);
        Assert.False(Ui(Card + "UpgradeInfoArea/FirstDetail/Next").ActiveSelf);

        // Presses the spot where the hidden button lies, going around Click, whose work is
        // repeated here by hand.
        k.Host.Click(HeadlessHost.ScreenPointOf(button));
        k.Host.Step(2);
        // This call goes past the pointer, so the refusal has to come from UpgradeButton itself.
        // With 5000 coins in the wallet, lack of money cannot be the reason.
        Menu.infoBox!.UpgradeButton(); // even a call straight to the button changes nothing
        Assert.Equal(5000, SaveManager.GetCoinCount());
        Assert.Equal(4, SavedLevel("Drink_0"));
        Assert.Equal(0, SaveManager.GetMapInfo(MapId, SaveManager.MapInfoMain)!.UpgradedItemCount);
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void TheLevelUpPopup_CountsThePaidRewardUp_AndItsButtonEndsTheLevel()
    {
        using var k = new Map01Fixture();
        SaveManager.SetCoinCount(100);
        SaveManager.SetDiamondCount(2);
        SaveManager.SetExperienceLevel(1);
        var c = k.Controller;
        // The experience needed to leave level 1. Going from 5 below it to 5 above it makes the
        // gain cross the threshold.
        int goal = CommonDataManager.Instance!.GetExperienceValue(1);
        c.SetGameExperience(goal - 5, goal + 5, levelUp: true);
        k.Host.StepSeconds(1.5f);
        Assert.Equal((500, 5), (c.LevelUpCoin, c.LevelUpDiamond));
        // The reward is in the save before the popup opens: 100 + 500 coins and 2 + 5 diamonds.
        // What the popup counts up later is display only.
        Assert.Equal((600, 7), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));

        c.EndOfTheGame();
        var menu = c.MenuSystem!;
        var popup = Ui(Canvas + "LevelUpPopupMenu").GetComponent<LevelUpPopup>()!;
        Assert.True(k.StepUntil(() => popup.GameObject.ActiveInHierarchy, 3f), menu.CurrentScreen?.Name);
        var top = TopMenuManager.Instance!;
        Assert.True(top.GameObject.ActiveInHierarchy);
        var coinReward = Ui(Canvas + "LevelUpPopupMenu/Window/Rewards/Coin/GamePriceText").GetComponent<Text>()!;
        var diamondReward = Ui(Canvas + "LevelUpPopupMenu/Window/Rewards/Diamond/GamePriceText").GetComponent<Text>()!;
        Assert.Equal("100", top.coinText!.Value); // the wallet before the reward
        Assert.Equal("You reached level 2! It brought you:", Ui(Canvas + "LevelUpPopupMenu/Window/Reached").GetComponent<Text>()!.Value);
        k.Host.StepSeconds(0.5f);
        // Half a second in, the coins are still counting, so the figure lies strictly between 0
        // and 500. The diamonds are still blank because their count comes after the coins.
        Assert.InRange(int.Parse(coinReward.Value), 1, 499);
        Assert.Equal("", diamondReward.Value);
        k.Host.StepSeconds(1.0f);
        // By 1.5 seconds the coins have reached their full value, and 1.5 seconds later the
        // diamonds have too.
        Assert.Equal("500", coinReward.Value);
        k.Host.StepSeconds(1.5f);
        Assert.Equal("5", diamondReward.Value);
        Assert.True(k.StepUntil(() => top.coinText.Value == "600", 2f), top.coinText.Value);
        // The same totals as before the popup: counting up must not pay the reward a second time.
        Assert.Equal((600, 7), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        // The level's bookkeeping waits for the button. After the press it has run exactly once.
        Assert.Equal(0, c.BookkeepingRuns);

        k.Host.Click(HeadlessHost.ScreenPointOf(Ui(Canvas + "LevelUpPopupMenu/Window/ContinueButton")));
        Assert.True(k.StepUntil(() => menu.CurrentScreen?.Name == MenuSystem.RestartMenu && !menu.menuChangeLock, 3f), menu.CurrentScreen?.Name);
        Assert.Equal(1, c.BookkeepingRuns);
        Assert.Empty(k.Problems);
    }
}
