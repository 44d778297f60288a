using System.Numerics;
using Tavrin.Core;
using Tavrin.Services;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.Progression;
using Tavrin.Tests.Road;

namespace Tavrin.Tests.Progression;

/// <summary>A map scene's level list, played through the pointer: stars and locks from the save, starting levels, the carousel.</summary>
public class LevelListTests
{
    const float Step = 230f; // cell 170 + spacing 60 of the list's grid

    /// <summary>The test kitchen (its own map number) opening on its list, with the given best stars saved first.</summary>
    static RoadFixture OpenList(int[]? stars = null, bool realMap01 = false)
    {
        var f = new RoadFixture(testKitchenAsMap01: !realMap01);
        SaveManager.Init();
        SaveManager.SetFirstOpen(true); // not a first run: the level list opens
        if (stars != null)
        {
            var info = new LevelUnlockInfo(40);
            Array.Copy(stars, info.LevelStars, stars.Length);
            SaveManager.SaveLevelUnlockInfo(realMap01 ? "Map01" : Tavrin.Tests.Kitchen.KitchenFixture.MapId, info);
        }
        Assert.True(f.Host.LoadScene("Map01"), string.Join("\n", f.Problems));
        Assert.True(f.StepUntil(() => RoadFixture.Current == MenuSystem.LevelMenu && !RoadFixture.Menu.menuChangeLock, 2f), RoadFixture.Current);
        f.Host.StepSeconds(2.5f); // the jump to the highest open level and its glide
        return f;
    }

    static LevelMenu List => GameObject.FindObjectOfType<LevelMenu>()!;
    static ScrollRectSnap Snap => List.scrollRectSnap!;
    static List<LevelButton> Buttons => List.buttonListManager!.ButtonTypeArray.Cast<LevelButton>().ToList();
    static float RowX => ((RectTransform)List.buttonListManager!.Transform).AnchoredPosition.X;
    static Vector2 CentreOfList => HeadlessHost.ScreenPointOf(Snap.centerPoint!.GameObject);

    static void AssertCentredOn(int index)
    {
        Assert.Equal(-index * Step, RowX, 0.5f);
        Assert.Equal(index, Snap.SelectedButton);
        Assert.Equal(CentreOfList.X, HeadlessHost.ScreenPointOf(Buttons[index].GameObject).X, 0.5f);
        Assert.Equal(ScrollRectSnap.SelectedScale, Buttons[index].Transform.LocalScale.X, 0.01f);
        Assert.All(Buttons.Where((_, i) => i != index), b => Assert.Equal(1f, b.Transform.LocalScale.X));
    }

    public static TheoryData<int[], int> StarRows => new()
    {
        { new int[0], 0 },                   // a new map: level 1 open, the rest locked
        { new[] { 3, 1, 0, 0 }, 2 },         // level 3 open because level 2 has a star
        { new[] { 2, 0, 3 }, 3 },            // level 3 locked although it has three stars; level 4 open
        { Enumerable.Repeat(1, 40).ToArray(), 39 },
    };

    [Theory]
    [MemberData(nameof(StarRows))]
    public void TheListShowsSavedStarsAndLocks_AndScrollsToTheHighestOpenLevel(int[] saved, int highestOpen)
    {
        Tavrin.Platform.Engine.Reset();
        using var f = OpenList(saved);
        var stars = new int[40];
        saved.CopyTo(stars, 0);
        var buttons = Buttons;
        Assert.Equal(40, buttons.Count);
        for (int i = 0; i < 40; i++)
        {
            bool locked = i > 0 && stars[i - 1] <= 0;
            var b = buttons[i];
            Assert.Equal((i, "Level" + (i + 1).ToString("D2")), (b.ItemID, b.ItemName));
            Assert.Equal((i + 1).ToString(), b.levelText!.Value);
            Assert.Equal(stars[i], b.starManager!.GetActiveStarNumber());
            Assert.Equal(locked, b.lockSign!.ActiveSelf);
            Assert.Equal(!locked, b.levelText.Enabled);
            Assert.Equal(!locked, b.button!.Interactable);
        }
        Assert.Equal(highestOpen, List.lastOpenedLevelId);
        AssertCentredOn(highestOpen);
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData(-1, true)]  // the open level left of the centre
    [InlineData(0, true)]   // the centred, highest open level
    [InlineData(1, false)]  // the locked level right of it
    public void ClickingALevelStartsItWhenOpen_ALockedOneDoesNothing(int offset, bool starts)
    {
        Tavrin.Platform.Engine.Reset();
        using var f = OpenList(new[] { 3, 2, 0 });
        int index = 2 + offset;
        var point = HeadlessHost.ScreenPointOf(Buttons[index].GameObject);
        Assert.Equal(CentreOfList.X + offset * Step * 1f, point.X, 1f);
        f.Host.Click(point);
        f.Host.StepSeconds(1.2f);
        var c = RoadFixture.Controller;
        if (starts)
        {
            Assert.Equal(index, c.LastPlayedLevelID);
            Assert.Equal(MenuSystem.GameMenu, RoadFixture.Current);
            Assert.Equal(GameState.InGame, GameStateManager.Instance!.CurrentGameState);
        }
        else
        {
            Assert.Equal(-1, c.LastPlayedLevelID);
            Assert.Equal(MenuSystem.LevelMenu, RoadFixture.Current);
            Assert.NotEqual(GameState.InGame, GameStateManager.Instance!.CurrentGameState);
        }
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void ThePlayButtonStartsTheFirstLevelWithoutStars()
    {
        Tavrin.Platform.Engine.Reset();
        using var f = OpenList(new[] { 3, 1, 0, 0 });
        f.Click("MainMenu(LevelMenu)/PlayButton");
        f.Host.StepSeconds(1.2f);
        Assert.Equal(2, RoadFixture.Controller.LastPlayedLevelID);
        Assert.Equal(MenuSystem.GameMenu, RoadFixture.Current);
    }

    [Theory]
    [InlineData(-2.4f, 2)]  // between levels 3 and 4, nearer 3
    [InlineData(-2.6f, 3)]
    [InlineData(-0.3f, 0)]
    [InlineData(3f, 0)]     // past the first level: back to it
    [InlineData(-45f, 39)]  // past the last level: back to it
    public void AfterADragTheRowSettlesOnTheNearestButton(float steps, int settled)
    {
        Tavrin.Platform.Engine.Reset();
        using var f = OpenList(Enumerable.Repeat(3, 40).ToArray());
        // Start from level 1 (the jump to the last open level is undone by a drag of the whole row).
        f.Host.Drag(CentreOfList, CentreOfList + new Vector2(39 * Step, 0), 20);
        f.Host.StepSeconds(2f);
        AssertCentredOn(0);

        var from = CentreOfList + new Vector2(0, 40);
        f.Host.Drag(from, from + new Vector2(steps * Step, 0), 12);
        f.Host.StepSeconds(2f);
        AssertCentredOn(settled);
        Assert.Equal(-1, RoadFixture.Controller.LastPlayedLevelID); // a drag that starts on a button is no click
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void BackFromTheLevelEndShowsTheListWithTheNewStarsAndTheNextLevelOpen()
    {
        Tavrin.Platform.Engine.Reset();
        using var f = OpenList();
        SaveManager.SetTutorialDone(true); // past the first-run guidance: the menu tour would hold the back key
        var level = RoadFixture.Controller.DataManager.LevelInfoList.LevelList[0];
        (level.goalPrice, level.secondStarRatio, level.thirdStarRatio) = (2, 1.5f, 2f); // a perfect play earns stars
        f.Host.Click(HeadlessHost.ScreenPointOf(Buttons[0].GameObject));
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        f.PlayToTheEnd();
        int stars = RoadFixture.Controller.FinalStarCount;
        Assert.True(stars > 0);

        f.Host.TapKey(Key.Escape);
        Assert.True(f.StepUntil(() => RoadFixture.Current == MenuSystem.LevelMenu && !RoadFixture.Menu.menuChangeLock, 2f), RoadFixture.Current);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(stars, Buttons[0].starManager!.GetActiveStarNumber());
        Assert.False(Buttons[1].lockSign!.ActiveSelf);
        Assert.True(Buttons[2].lockSign!.ActiveSelf);
        Assert.Equal(1, List.lastOpenedLevelId);
        AssertCentredOn(1);

        // The level that opened can be played from here.
        f.Host.Click(HeadlessHost.ScreenPointOf(Buttons[1].GameObject));
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        Assert.Equal(1, RoadFixture.Controller.LastPlayedLevelID);
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void TheFirstMapOpensOnItsListOfFortyLevels_WhenItIsNotTheFirstRun()
    {
        Tavrin.Platform.Engine.Reset();
        using var f = OpenList(new[] { 2 }, realMap01: true);
        Assert.Equal(40, Buttons.Count);
        Assert.Equal(2, Buttons[0].starManager!.GetActiveStarNumber());
        Assert.Equal(new[] { false, false, true }, Buttons.Take(3).Select(b => b.lockSign!.ActiveSelf));
        AssertCentredOn(1);
        Assert.Equal(-1, RoadFixture.Controller.LastPlayedLevelID);
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData("Map01", "English")]
    [InlineData("Map02", "English")]
    [InlineData("Map01", "French")]
    [InlineData("Map02", "Japanese")]
    public void TheListIsTitledWithTheRestaurantsOneName(string map, string language)
    {
        Tavrin.Platform.Engine.Reset();
        using var f = new RoadFixture(testKitchenAsMap01: false);
        SaveManager.Init();
        SaveManager.SetFirstOpen(true);
        Tavrin.Platform.Localization.CurrentLanguage = language;
        try
        {
            Assert.True(f.Host.LoadScene(map), string.Join("\n", f.Problems));
            Assert.True(f.StepUntil(() => RoadFixture.Current == MenuSystem.LevelMenu && !RoadFixture.Menu.menuChangeLock, 2f), RoadFixture.Current);
            var title = RoadFixture.Ui("MainMenu(LevelMenu)/Title").GetComponent<Text>()!.Value;
            Assert.True(Tavrin.Platform.Localization.TryGetTerm(map + "Name", out var name));
            Assert.Equal(name, title);
            Assert.Empty(f.Problems);
        }
        finally { Tavrin.Platform.Localization.Reset(); }
    }
}
