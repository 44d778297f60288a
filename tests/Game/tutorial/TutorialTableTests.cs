/*
 * Checks the table of tutorial chains that TutorialStateList reads from the content, and the
 * parser behind it. Tests on the built table look chains up by key and follow NextState with Walk
 * to count steps, check endings and collect the stations that need a name. Parser tests hand small
 * tables to Parse or single steps to ReadStep, and read the log for the reason a chain was
 * dropped. Step objects are shared between lookups and their links can be changed, so a lookup
 * restores the links of its chain.
 */
using Tavrin.Kitchen;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Tutorial;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Tutorial;

/// <summary>The built table of level tutorials, read from the content.</summary>
public class TutorialTableTests
{
    public TutorialTableTests()
    {
        Statics.Reset();
        ContentLoader.Install();
    }

    /// <summary>
    /// Lists the steps from the head on, the head included, and stops at a null NextState. It reads
    /// the live links, so callers look the chain up just before walking it.
    /// </summary>
    static List<TutorialState> Walk(TutorialState head)
    {
        var steps = new List<TutorialState>();
        for (var s = head; s != null; s = s.NextState) steps.Add(s);
        return steps;
    }

    [Fact]
    public void TheTableHoldsEveryChain_EndingTipThenEnd_WithTheStepsOfEachKind()
    {
        // The capture opens before the table is read here, so a chain left out during that read
        // would show in the log.
        using var log = new LogCapture();
        var keys = TutorialStateList.Keys.ToList();
        // 51 level chains and the garbage chain. The step counts below add up to 441, so adding or
        // removing a step in the content means changing both the total and the count of its kind.
        Assert.Equal(52, keys.Count);
        Assert.Empty(log.Lines);

        var all = keys.SelectMany(k => Walk(TutorialStateList.GetState(k)!)).ToList();
        Assert.Equal(441, all.Count);
        Assert.Equal(all.Count, all.Distinct().Count()); // no two chains share a step
        var counts = all.GroupBy(s => s.GetType().Name).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int>
        {
            ["DragItemState"] = 153, ["TapContinueState"] = 85, ["OneTapCellState"] = 68, ["TipState"] = 57,
            ["WaitPrepareState"] = 51, ["SwipeState"] = 10, ["TapBoardState"] = 7, ["WaitNewCustomer"] = 5,
            ["RollState"] = 3, ["WelcomeState"] = 1, ["DisposeState"] = 1,
        }, counts);

        // The garbage chain is left out because it is a single Dispose step, with no Tip and End
        // to close it.
        foreach (var key in keys.Where(k => k != TutorialStateList.GarbageKey))
        {
            var chain = Walk(TutorialStateList.GetState(key)!);
            Assert.InRange(chain.Count, 4, 16);
            Assert.IsType<TipState>(chain[^2]);
            Assert.True(chain[^1] is TapContinueState { IsClosing: true }, key + " does not close with End");
            // Keys look like "08_15", so the first two characters are the map number.
            int map = int.Parse(key[..2]);
            Assert.InRange(map, 1, 14);
        }
        var garbage = Walk(TutorialStateList.GetState(TutorialStateList.GarbageKey)!);
        Assert.IsType<DisposeState>(Assert.Single(garbage));
    }

    /// <summary>
    /// The stations a step's text names by their kind (a drag's target, a swipe's station, the bin). A drag onto a
    /// plate names the food the plate holds, a drag to a guest the guest.
    /// </summary>
    static IEnumerable<SlotType> PlacesNamed(TutorialState step) => step switch
    {
        SwipeState { slotType: { } kind } => new[] { kind },
        DragItemState { destinationSlotType: var kind } when kind is not (SlotType.Customer or SlotType.Plate or SlotType.Plate_1 or SlotType.Plate_2) => new[] { kind },
        _ => Array.Empty<SlotType>(),
    };

    /// <summary>
    /// A text that names a station needs a term in that map's slot table and a translation in each
    /// language. Gaps are collected and checked at the end, so that one failing run lists them
    /// together.
    /// </summary>
    [Fact]
    public void EveryMapsLessonsNameTheirPlaces_TheBinIncluded_InEveryLanguage()
    {
        using var log = new LogCapture();
        var missing = new List<string>();
        for (int map = 1; map <= Tavrin.Progression.MapButton.TotalMapCount; map++)
        {
            var data = new DataManager(map);
            // The two-digit prefix with its underscore keeps the maps apart: map 1 looks for
            // "01_". The garbage chain joins each map's set, since a burn is not tied to one
            // level, and so the bin needs a name on each map.
            var chains = TutorialStateList.Keys.Where(k => k == TutorialStateList.GarbageKey || k.StartsWith($"{map:D2}_", StringComparison.Ordinal));
            var places = chains.SelectMany(k => Walk(TutorialStateList.GetState(k)!)).SelectMany(PlacesNamed).Distinct().ToList();
            Assert.Contains(SlotType.Garbage, places);
            foreach (var kind in places)
            {
                var term = data.GetSlotTypeString(kind);
                // Without a term there is nothing to translate, so the language loop is skipped
                // for this station.
                if (string.IsNullOrEmpty(term)) { missing.Add($"Map{map:D2} {kind}: no name in the slot table"); continue; }
                foreach (var language in Tavrin.Platform.Localization.Languages)
                {
                    Tavrin.Platform.Localization.CurrentLanguage = language;
                    if (string.IsNullOrWhiteSpace(Tavrin.Platform.Localization.GetTerm(term))) missing.Add($"Map{map:D2} {kind} ({term}): empty in {language}");
                }
                // The current language is static, so it is put back to English before the next
                // term lookup and for the code that runs afterwards.
                Tavrin.Platform.Localization.CurrentLanguage = Tavrin.Platform.Localization.English;
            }
        }
        Assert.Empty(missing);
        Assert.DoesNotContain(log.Lines, l => l.Line.StartsWith("Localization:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fifteen moves from the head reach End, which makes 16 steps. The first eight already hold a
    /// Tip followed by "New customer", so a Tip does not by itself mean that the chain is closing.
    /// </summary>
    [Fact]
    public void TheFirstChain_OpensWithTheWelcome_AndClosesFifteenStepsLater()
    {
        var head = TutorialStateList.GetState(1, 1);
        Assert.IsType<WelcomeState>(head);
        Assert.Null(head!.PreviousState);
        var s = head;
        for (int i = 0; i < 15; i++) s = s!.NextState;
        Assert.True(s is TapContinueState { IsClosing: true });
        Assert.Null(s!.NextState);
        Assert.Equal("Welcome · Tap Plate_0 · Tap Food_0 · Wait Food_0 · Drag Food_0 → Plate · Drag Plate_0 → Customer · Tip · New customer",
            string.Join(" · ", Walk(head).Take(8).Select(x => x.Notation)));
    }

    /// <summary>
    /// A null key marks a level that has no chain. Key still formats one, such as "01_02" for map 1
    /// level 2, and only GetState returns null.
    /// </summary>
    [Theory]
    [InlineData(1, 2, null)]
    [InlineData(15, 1, null)]
    [InlineData(19, 40, null)]
    [InlineData(8, 15, "08_15")]
    [InlineData(2, 5, "02_05")]
    [InlineData(14, 20, "14_20")]
    public void ALevelsKeyHasTwoDigitsEach_AndLevelsWithoutAChainHaveNone(int map, int level, string? key)
    {
        Assert.Equal(key ?? $"{map:D2}_{level:D2}", TutorialStateList.Key(map, level));
        var head = TutorialStateList.GetState(map, level);
        Assert.Equal(key != null, head != null);
    }

    [Fact]
    public void ALookupRelinksTheChain_SoAChangedLinkLastsUntilTheNextLookup()
    {
        var garbage = TutorialStateList.GetState("GARBAGE")!;
        var chain = TutorialStateList.GetState(1, 1)!;
        // The same kind of change the runner makes when a burn interrupts a chain: the garbage
        // step is pointed into another chain.
        garbage.NextState = chain.NextState;
        var again = TutorialStateList.GetState("GARBAGE");
        Assert.Same(garbage, again);
        Assert.Null(again!.NextState);

        // Cuts the chain after its second step; the next lookup has to join it to the third again.
        chain.NextState!.NextState = null;
        Assert.NotNull(TutorialStateList.GetState(1, 1)!.NextState!.NextState);
    }

    /// <summary>
    /// One bad step drops the whole chain, and the log names the table, the line and the reason.
    /// Steps are counted from 1, so the unknown station in the second step of 03_01 is reported as
    /// "step 2".
    /// </summary>
    [Theory]
    [InlineData("01_01\tWelcome · Tap Plate_0 · Tip · End", true, "")]
    [InlineData("03_01\tTap Food_0 · Drag Food_0 → TapBoard_9 · Tip · End", false, "chain 03_01 left out, step 2 \"Drag Food_0 → TapBoard_9\": unknown station kind \"TapBoard_9\"")]
    [InlineData("05_02\tWait Drink_0 (produce) · Tip · End", false, "step 1")]
    [InlineData("08_01\tSwipe SIDEWAYS Food_0 at Cooker_0 · Tip · End", false, "unknown direction \"SIDEWAYS\"")]
    [InlineData("09_01\tPrepare Food_12 · Tip · End", false, "unknown food \"Food_12\"")]
    [InlineData("09_03\tTap Plate_0 · · Tip · End", false, "empty step")]
    [InlineData("no tab here", false, "expected a key, a tab and the steps")]
    public void ABrokenChainIsLeftOutWithOneLineNamingIt_AndTheGarbageChainStays(string line, bool kept, string logged)
    {
        using var log = new LogCapture();
        var table = TutorialStateList.Parse("# a comment\n" + line + "\n", "test table");
        // The garbage chain is there in either case, so two entries mean the chain was kept and
        // one means it was left out.
        Assert.Equal(kept, table.Count == 2);
        Assert.IsType<DisposeState>(Assert.Single(table["GARBAGE"]));
        if (kept) Assert.Empty(log.Lines);
        else Assert.Contains(log.Lines, l => l.Line.StartsWith("TutorialStateList: test table line 2:", StringComparison.Ordinal) && l.Line.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// The two chains differ in their first step, so finding a Tip there and not a Welcome shows
    /// that the later line was ignored, with one line logged.
    /// </summary>
    [Fact]
    public void AChainThereTwiceKeepsTheFirst()
    {
        using var log = new LogCapture();
        var table = TutorialStateList.Parse("01_03\tTip · End\n01_03\tWelcome · Tip · End\n", "t");
        Assert.IsType<TipState>(table["01_03"][0]);
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Notation is rebuilt from the parsed step, so a part lost in parsing would show here. The
    /// arrow may be typed as "-&gt;" but is written back as "→".
    /// </summary>
    [Theory]
    [InlineData("Prepare Food_0 with Drink_0, Ingredient_4", "Prepare Food_0 with Drink_0, Ingredient_4")]
    [InlineData("Wait Food_0 at Cooker_0 (product)", "Wait Food_0 at Cooker_0 (product)")]
    [InlineData("Swipe DOWN Food_0 at Cooker_0", "Swipe DOWN Food_0 at Cooker_0")]
    [InlineData("Drag Plate_0 -> Customer", "Drag Plate_0 → Customer")]
    public void AStepReadsBackAsWritten(string text, string notation)
    {
        var step = TutorialStateList.ReadStep(text, out var why);
        Assert.True(step != null, why);
        Assert.Equal(notation, step!.Notation);
    }
}
