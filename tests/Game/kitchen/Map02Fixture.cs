using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Services;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Kitchen;

/// <summary>A map's kitchen loaded headless (the second map by default); every action goes through the pointer.</summary>
sealed class Map02Fixture : IDisposable, ISteps
{
    public const float Frame = 0.02f;
    public const string KitchenPath = "KitchenCanvas/GameController/";
    public static readonly FoodTypeData Flatbread = FoodTypeData.Create(FoodType_Part1.Plate, FoodType_Part2._0);
    public static readonly FoodTypeData Kofte = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._0);
    public static readonly FoodTypeData Doner = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._1);
    public static readonly FoodTypeData Lahmacun = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._4);
    public static readonly FoodTypeData Lettuce = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._0);
    public static readonly FoodTypeData Dough = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._3);
    public static readonly FoodTypeData Juice = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._0);
    public static readonly FoodTypeData Tea = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._1);
    public static readonly FoodTypeData Ayran = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._2);

    public readonly HeadlessHost Host;
    public readonly List<string> Problems = new();
    public readonly int MapNumber;

    /// <param name="withTutorial">
    /// False (the default) saves the first level as played, so its tutorial does not run and the stations take
    /// every input; a <paramref name="beforeLoad"/> may save other stars over it.
    /// </param>
    public Map02Fixture(string scene = "Map02", int mapNumber = 2, Action? beforeLoad = null, bool withTutorial = false)
    {
        MapNumber = mapNumber;
        Statics.Reset();
        Log.ClearSinks();
        Log.AddSink((level, line) =>
        {
            if (level >= LogLevel.Error && !line.StartsWith("AchievementUpdateHelper:", StringComparison.Ordinal)
                && line != GamePlayController.NoAchievementManager)
                lock (Problems) Problems.Add(line);
        });
        ContentLoader.Install();
        if (!withTutorial)
        {
            var stars = new int[40];
            stars[0] = 1;
            SaveManager.SaveLevelUnlockInfo(ContentTables.MapId(mapNumber), new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        }
        beforeLoad?.Invoke();
        Host = new HeadlessHost(1280, 720, Frame);
        Assert.True(Host.LoadScene(scene), string.Join("\n", Problems));
        // A first run opens straight on level 1 with the HUD showing once the menus are ready.
        Assert.True(StepUntil(() => Controller.LastPlayedLevelID == 0 && Controller.MenuSystem?.CurrentScreen?.Name == Tavrin.Services.MenuSystem.GameMenu
            && !Controller.MenuSystem.menuChangeLock, 3f), "the first level did not open");
    }

    public void Dispose()
    {
        Log.ResetSinks();
        Tavrin.Platform.Engine.Reset();
    }

    public GamePlayController Controller => GamePlayController.Instance ?? throw new Xunit.Sdk.XunitException("no controller");

    /// <summary>Restarts the kitchen on a level with no customers, so nothing but the player touches the stations.</summary>
    public void StartQuietLevel(int levelID = 0)
    {
        var c = Controller;
        c.CallOnResetGameMechanics();
        Host.Step(2);
        c.DataManager.LevelInfoList.LevelList[levelID] = new LevelInfo { goalPrice = 10 };
        c.StartTheGame(levelID);
        Host.Step(3);
    }

    public static T Cell<T>(string station) where T : Component =>
        GameObject.Find(KitchenPath + station + "/Cell")?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException("no " + station);

    public static DragAndDropItem? TopItem(string station)
    {
        var root = Cell<Cell>(station).RootTransform.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var item = DragAndDropItem.GetMainItem(root.GetChild(i).GameObject);
            if (item != null && item.IsActiveAndEnabled) return item;
        }
        return null;
    }

    public static Vector2 ScreenOf(GameObject g) => HeadlessHost.ScreenPointOf(g);
    public static Vector2 ScreenOf(string station) => ScreenOf(Cell<Cell>(station).GameObject);

    public void Drag(DragAndDropItem item, string station) => Host.Drag(ScreenOf(item.GameObject), ScreenOf(station), 6);

    /// <summary>A press, then a quick move of 60 pixels in a screen direction, then the release.</summary>
    public void Swipe(string station, Vector2 direction)
    {
        var from = ScreenOf(station);
        Host.Drag(from, from + direction * 60f, 3);
    }

    /// <summary>A press and release on a station, then the frames its tap delay needs.</summary>
    public void Tap(string station)
    {
        Host.Click(ScreenOf(station));
        Host.Step(8);
    }

    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, seconds);

    /// <summary>Game seconds until the condition holds (steps frame by frame); NaN when it does not within the limit.</summary>
    public float SecondsUntil(Func<bool> condition, float limit)
    {
        double start = GameTime.Elapsed;
        return StepUntil(condition, limit) ? (float)(GameTime.Elapsed - start) : float.NaN;
    }

    public void SaveUpgradeLevels(params (string name, int level)[] levels)
    {
        var id = ContentTables.MapId(MapNumber);
        var info = SaveManager.GetMapUpgradeInfo(id) ?? new UpgradeInfo();
        foreach (var (name, level) in levels) info.UpgradeValues[name] = level;
        SaveManager.SaveMapUpgradeInfo(id, info);
    }

    public SlotInfo SlotRow(SlotType slot) => Controller.DataManager.SlotInfoList.SlotInfos.First(r => r.SlotType == slot);
}
