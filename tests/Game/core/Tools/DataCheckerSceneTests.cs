/*
 * Drives the DataChecker scene with synthetic pointer clicks and checks what its labels, report
 * and saved table then hold; the second class calls LevelGoalWriter directly. xUnit builds a new
 * instance per test, so the scene tests each start from a freshly loaded scene and an empty write
 * log, and Dispose resets the engine. Expected numbers come from LevelDataCheck over the same
 * shipped tables instead of being typed in. Anything that writes a table works on a TempContent
 * copy.
 */
using Tavrin.UI;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;

namespace Tavrin.Tests.Core.Tools;

/// <summary>The checker scene driven through the pointer, and writing goals back into a map's table.</summary>
public class DataCheckerSceneTests : IDisposable
{
    const string Root = "Canvas/Checker/";
    readonly SpyStore store;
    readonly HeadlessHost host;

    public DataCheckerSceneTests()
    {
        // The spy store is kept so tests can prove that no player record was written; content and
        // UI are installed before the scene that relies on them is loaded.
        store = Statics.Reset();
        ContentLoader.Install();
        UiSystem.Install();
        host = new HeadlessHost(1280, 720);
        Assert.True(host.LoadScene("DataChecker"));
        host.Step(3);
    }

    public void Dispose() => Tavrin.Platform.Engine.Reset();

    /// <summary>
    /// Find on the canvas transform takes a path relative to it, so the leading "Canvas/" is cut
    /// off. A wrong path fails with its name instead of a null reference.
    /// </summary>
    static GameObject At(string path) => GameObject.Find("Canvas")!.Transform.Find(path["Canvas/".Length..])?.GameObject
        ?? throw new Xunit.Sdk.XunitException("nothing at " + path);

    static string TextOf(string path) => At(path).GetComponent<Text>()!.Value;
    static DataChecker Checker => At("Canvas/Checker").GetComponent<DataChecker>()!;

    void Click(string path)
    {
        // The click lands on the object's screen position, as a real pointer would, and two frames
        // let the scene react before anything is read.
        host.Click(HeadlessHost.ScreenPointOf(At(path)));
        host.Step(2);
    }

    [Fact]
    public void TheNineNumbersFollowTheChosenLevelAndDishLevel()
    {
        // One click on Next moves from level index 0 to 1, shown as "2". The share 0.25 passed to
        // Prices has to equal the one the scene starts with, or the labels would differ.
        var expected = LevelDataCheck.Load(1);
        Click(Root + "NextButton");
        At(Root + "UpgradeDropdown").GetComponent<Dropdown>()!.Value = 2;
        host.Step();

        var p = expected.Prices(1, 2, 0.25f);
        var level = expected.Level(1)!;
        Assert.Equal("2", TextOf(Root + "LevelNumber"));
        Assert.Equal(level.CustomerDatas.Count.ToString(), TextOf(Root + "CustomerCount"));
        Assert.Equal(p.Worst.ToString(), TextOf(Root + "Price0"));
        Assert.Equal(p.Best.ToString(), TextOf(Root + "Price2"));
        Assert.Equal(((int)MathF.Ceiling(0.75f * p.Average)).ToString(), TextOf(Root + "Price4"));
        Assert.Equal(((int)MathF.Ceiling(level.goalPrice * level.thirdStarRatio)).ToString(), TextOf(Root + "Price8"));
        Assert.Equal(level.goalPrice.ToString(), At(Root + "GoalInput").GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void CheckingEveryMapReportsNoErrorsAndSavesNoPlayerRecord()
    {
        Click(Root + "CheckButton");

        Assert.StartsWith("19 maps checked: 0 errors.", TextOf(Root + "Report/Lines"));
        Assert.Empty(store.Writes);
    }

    [Fact]
    public void AnAcceptedGoalIsSavedIntoTheMapsOwnTable()
    {
        using var content = new TempContent();
        // Saving is redirected to the temporary copy, so the shipped tables stay untouched.
        Checker.saveRoots = new[] { content.Root };
        // The lower border itself is refused, so one above it is the smallest goal that can pass.
        int goal = Checker.Data!.Prices(0, 0, 0.25f).LowerBorder + 1;
        var input = At(Root + "GoalInput").GetComponent<InputField>()!;

        input.Text = "99999"; // past the upper border: refused
        Click(Root + "SetGoalButton");
        // Only the ends of the line are compared, because the borders between them depend on the
        // shipped prices.
        Assert.Contains(Checker.Report, l => l.StartsWith("Min: ", StringComparison.Ordinal) && l.EndsWith("New Goal: 99999.", StringComparison.Ordinal));
        input.Text = goal.ToString();
        Click(Root + "SetGoalButton");
        Click(Root + "SaveButton");

        var table = Path.Combine(content.Root, "Data", "Map01", "LevelInfoList.xml");
        var saved = TableReader.Read<LevelInfoList>(File.ReadAllText(table), table, out _)!;
        Assert.Equal(goal, saved.LevelList[0].goalPrice);
        // The second level is compared with a fresh load of the shipped map, showing that saving
        // one goal leaves its neighbour alone.
        Assert.Equal(LevelDataCheck.Load(1).Level(1)!.goalPrice, saved.LevelList[1].goalPrice);
        Assert.Contains("<!-- Level 1 -->", File.ReadAllText(table)); // the rest of the file is left as it was
        Assert.Empty(store.Writes);
    }
}

/// <summary>Writing goals back: only the map's own table, only those values, refusing what does not fit.</summary>
public class LevelGoalWriterTests
{
    /// <summary>
    /// Reads the table under the given root, which the callers point at their temporary copy.
    /// </summary>
    static LevelInfoList Shipped(string root, int map)
    {
        var path = LevelGoalWriter.TablePath(root, map);
        return TableReader.Read<LevelInfoList>(File.ReadAllText(path), path, out _)!;
    }

    [Fact]
    public void WritingTheValuesAsTheyAreLeavesTheFileByteForByte()
    {
        using var content = new TempContent();
        foreach (var map in new[] { 1, 2, 7 })
        {
            // Comparing bytes, not parsed values, also catches changes to whitespace, line endings
            // or encoding.
            var before = File.ReadAllBytes(LevelGoalWriter.TablePath(content.Root, map));
            Assert.True(LevelGoalWriter.Write(map, Shipped(content.Root, map).LevelList, content.Root));
            Assert.Equal(before, File.ReadAllBytes(LevelGoalWriter.TablePath(content.Root, map)));
        }
    }

    [Fact]
    public void GoalsAndStarRatiosAreWrittenAndReadBack()
    {
        using var content = new TempContent();
        var levels = Shipped(content.Root, 4).LevelList;
        // Index 3 is the fourth level. Both ratios are exact in binary, so they can be compared
        // without a tolerance after the trip through text.
        levels[3].goalPrice = 123;
        levels[3].secondStarRatio = 1.25f;
        levels[3].thirdStarRatio = 1.5f;

        Assert.True(LevelGoalWriter.Write(4, levels, content.Root));

        var again = Shipped(content.Root, 4).LevelList;
        Assert.Equal((123, 1.25f, 1.5f), (again[3].goalPrice, again[3].secondStarRatio, again[3].thirdStarRatio));
        Assert.Equal(levels[2].goalPrice, again[2].goalPrice);
    }

    /// <summary>
    /// Maps 0 and 20 lie just outside the range 1 to 19; map 3 exists, but 39 levels are one too
    /// few for its table.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(20, 40)]
    [InlineData(3, 39)] // the loaded data no longer matches the table
    public void WhatDoesNotFitIsRefusedAndNothingIsWritten(int map, int levelCount)
    {
        using var content = new TempContent();
        var before = File.ReadAllBytes(LevelGoalWriter.TablePath(content.Root, 3));
        // A goal of 1 in all the made-up levels makes a write that slipped through show up in the
        // byte comparison.
        var levels = Enumerable.Range(0, levelCount).Select(_ => new LevelInfo { goalPrice = 1 }).ToList();

        Assert.False(LevelGoalWriter.Write(map, levels, content.Root));
        Assert.Equal(before, File.ReadAllBytes(LevelGoalWriter.TablePath(content.Root, 3)));
    }
}
