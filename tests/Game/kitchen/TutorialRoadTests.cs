/*
 * Plays level tutorials in two kitchens and checks their step order, their overlay text, the
 * refusal of wrong input and the state of the level afterwards. A map fixture sets up the kitchen,
 * then TutorialPlayer carries out the steps and PlayToTheEnd returns what it played for comparison
 * with the expected chain. The callback given to PlayToTheEnd runs while its step is still the
 * current one, which is where the tests inspect the overlay and try forbidden moves. Tutorial
 * state is read through statics such as GameTutorialManager and TutorialPlayer.Step, so the
 * fixture has to exist before anything is read. The last class covers a chain that cannot start
 * because a station is gone.
 */
using System.Numerics;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Tutorial;

namespace Tavrin.Tests.Kitchen;

/// <summary>The level tutorials of the first two kitchens, played through the pointer from the level's first frame.</summary>
public class TutorialRoadTests
{
    /// <summary>
    /// Joins the notations with the same separator the tests use for the played steps, so a whole
    /// run is compared as one string and a failure shows both orders.
    /// </summary>
    static string Chain(string key) => string.Join(" · ", TutorialStateList.Chain(key).Select(s => s.Notation));

    /// <summary>
    /// Tests only the target's position point against the figure's rectangle, edges included. An
    /// overlap that leaves that point free does not count as covering.
    /// </summary>
    static bool Covers(GameObject figure, GameObject target)
    {
        // Corners 0 and 2 are opposite ones, used here as the lower and the upper bound on both
        // axes.
        var f = ((RectTransform)figure.Transform).GetWorldCorners();
        var p = target.Transform.Position;
        return p.X >= f[0].X && p.X <= f[2].X && p.Y >= f[0].Y && p.Y <= f[2].Y;
    }

    /// <summary>
    /// Runs the whole chain once with a check inside each callback, then lets the level finish. The
    /// first part proves the tutorial holds the level, the second that it lets go of it.
    /// </summary>
    [Fact]
    public void TheFirstLevelsTutorial_PlaysFromTheWelcomeToTheClosingTap_AndTheLevelGoesOn()
    {
        using var k = new Map01Fixture();
        var c = k.Controller;
        var player = new TutorialPlayer(k.Host, Map01Player.Frame);
        // The collected problems serve as the failure message, so a tutorial that did not start
        // shows the logged reason.
        Assert.True(GameTutorialManager.IsTutorialActive, string.Join("\n", k.Problems));
        Assert.IsType<WelcomeState>(TutorialPlayer.Step);
        Assert.Equal(Tavrin.Platform.Localization.GetTerm("Tutorial_Welcome"), TutorialPlayer.Overlay.Text);
        var hudButtons = GameObject.Find("KitchenCanvas")!.GetComponentsInChildren<Tavrin.Platform.UI.Button>(true);
        // The kitchen's own buttons must be dead during the welcome, or a click could act on the
        // level behind the tutorial.
        Assert.All(hudButtons, b => Assert.False(b.Interactable));

        // Limits the forbidden drags to one try. It is asserted after the run as well, so the test
        // cannot pass with the refusal checks skipped.
        bool triedWrongDrag = false;
        var steps = player.PlayToTheEnd(step =>
        {
            Assert.Equal(0f, c.GameTime); // the level's time stands still
            var tutor = TutorialPlayer.Overlay;
            if (step is OneTapCellState tap)
            {
                // Single makes this a check too: it throws when no tutorialized object, or more
                // than one, holds a one-tap cell.
                var station = GameTutorialManager.tutorializedObjects.Single(g => g.GetComponentInChildren<OneTapCell>() != null);
                Assert.Equal(tap.foodType, station.GetComponentInChildren<OneTapCell>()!.foodTypeID);
                Assert.True(tutor.tutorPointer!.GameObject.ActiveSelf);
                // The pointer must sit exactly on the station's position, while the tutor figure
                // must leave that same point free.
                Assert.Equal(station.Transform.Position, tutor.tutorPointer.Transform.Position);
                Assert.False(Covers(tutor.tutorPerson!.GameObject, station), "the tutor stands on the station to tap");
                Assert.Contains(TutorialLookup.FoodName(tap.foodType), tutor.Text);
            }
            // Picks the step that moves the patty to a plate, because it has both a wrong item and
            // a wrong target to try.
            if (step is DragItemState { destinationSlotType: SlotType.Plate } toPlate && toPlate.sourceFoodType == Map01Player.Patty && !triedWrongDrag)
            {
                // A drag of anything else, or to anywhere else, is refused while this step runs.
                triedWrongDrag = true;
                var patty = DragAndDropItem.GetMainItem(TutorialPlayer.SourceOf(Map01Player.Patty))!;
                var plate = TutorialPlayer.DestinationOf(toPlate, patty.RootTransform);
                // Remembers the patty's parent before the drags, since a refused drag has to leave
                // the patty under that same object.
                var grill = patty.RootTransform.Transform.Parent!.GameObject;
                var lettuce = Map01Player.TopItem("LettuceBox")!;
                // Wrong item to the right place: the lettuce goes to the plate that waits for the
                // patty.
                k.Drag(lettuce, plate);
                // Right item to the wrong place: the patty itself goes to the bin.
                k.Drag(patty, Map01Player.Station("Bin").GameObject);
                // A few frames give a wrongly accepted drop time to show before the state is
                // checked.
                k.Host.Step(3);
                // Same step, same parent and an empty plate together show that neither drag had an
                // effect or moved the lesson on.
                Assert.Same(toPlate, TutorialPlayer.Step);
                Assert.Same(grill, patty.RootTransform.Transform.Parent?.GameObject);
                Assert.Empty(plate.GetComponentInChildren<PlateCell>()!.GetPlacedItems());
                Assert.Contains("Patty", tutor.Text);
            }
        });

        Assert.True(triedWrongDrag);
        // Compares the complete run, so a skipped, repeated or reordered step fails here.
        Assert.Equal(Chain("01_01"), string.Join(" · ", steps));
        Assert.False(GameTutorialManager.IsTutorialActive);
        Assert.False(TutorialPlayer.Overlay.GameObject.ActiveSelf);
        // Two customers are served by the tutorial's own steps, before normal play begins.
        Assert.Equal(2, c.CustomersServed);
        Assert.Empty(k.Problems);

        // The level plays on: its time runs again and its last customer comes.
        k.WaitUntil(() => c.GameTime > 0f, 1f);
        // Normal play starts only after the clock has been seen to move, so a level still held by
        // the tutorial fails at the wait above.
        k.PlayLevel();
        Assert.True(c.IsGameFinished);
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        Assert.Empty(k.Problems);
    }

    /// <summary>
    /// Level ids count from zero and chain names from one: id 2 plays chain 01_03 and id 4 plays
    /// 01_05.
    /// </summary>
    [Theory]
    [InlineData(2, "01_03")]
    [InlineData(4, "01_05")]
    public void TheEggBurgerTutorials_PlayOnTheirLevels(int levelID, string chain)
    {
        using var k = new Map01Fixture();
        k.StartLevel(levelID);
        Assert.True(GameTutorialManager.IsTutorialActive, string.Join("\n", k.Problems));
        // No callback is needed, as only the order of the steps and the result are checked here.
        var steps = new TutorialPlayer(k.Host, Map01Player.Frame).PlayToTheEnd();
        Assert.Equal(Chain(chain), string.Join(" · ", steps));
        Assert.Equal(1, k.Controller.CustomersServed);
        Assert.Empty(k.Problems);
    }

    /// <summary>
    /// Stops partway through the chain, restarts, and expects the complete chain from the welcome
    /// on, with no step remembered from the first try.
    /// </summary>
    [Fact]
    public void RestartingTheLevelInTheMiddle_StartsItsTutorialAfresh()
    {
        using var k = new Map01Fixture();
        var player = new TutorialPlayer(k.Host, Map01Player.Frame);
        player.PlayStep(); // Welcome
        player.PlayStep(); // Tap Plate_0
        // Proves the tutorial really stands at its third step; without this the restart might be
        // tested from the beginning.
        Assert.Equal("Tap Food_0", TutorialPlayer.Step!.Notation);
        k.Controller.RestartTheLevel();
        // The restarted level gets three frames to bring its tutorial up before it is read.
        k.Host.Step(3);
        Assert.True(GameTutorialManager.IsTutorialActive);
        Assert.IsType<WelcomeState>(TutorialPlayer.Step);
        // The same player carries on after the restart. Its result holds just the steps of this
        // call, so the two played earlier do not appear in the comparison.
        Assert.Equal(Chain("01_01"), string.Join(" · ", player.PlayToTheEnd()));
        Assert.Empty(k.Problems);
    }
}

/// <summary>The kebab shop's juice lesson, played from the first frame of its level.</summary>
public class JuiceTutorialRoadTests
{
    /// <summary>
    /// Covers a step that waits for a product instead of asking for input, then the serving drag,
    /// the tip and the closing tap.
    /// </summary>
    [Fact]
    public void TheSelfFillingJuice_IsWaitedFor_Served_AndTheTipTaken_ToTheClosingTap()
    {
        using var k = new Map02Fixture();
        var c = k.Controller;
        // The mechanics are reset and given two frames before another level is started on the same
        // scene.
        c.CallOnResetGameMechanics();
        k.Host.Step(2);
        c.StartTheGame(4);
        Assert.True(GameTutorialManager.IsTutorialActive, string.Join("\n", k.Problems));
        // Checked before any player exists, so the wait is shown to be the opening step and not
        // the result of an earlier one.
        Assert.Equal("Wait Drink_0 (product)", TutorialPlayer.Step!.Notation);
        Assert.Equal(Tavrin.Platform.Localization.Format("Tutorial_WaitPrep_Product", "Juice"), TutorialPlayer.Overlay.Text);
        // The tea pot and the other machines are shut while the juice fills.
        Assert.False(Map02Fixture.Cell<OneTapCell>("TeaPot").imageOfTheCell!.RaycastTarget);

        var player = new TutorialPlayer(k.Host, Map02Fixture.Frame);
        bool triedWrongDrag = false;
        var steps = player.PlayToTheEnd(step =>
        {
            // Lets everything pass except the first drag step, where the wrong drags are tried
            // once.
            if (step is not DragItemState || triedWrongDrag) return;
            triedWrongDrag = true;
            var juice = DragAndDropItem.GetMainItem(TutorialPlayer.SourceOf(Map02Fixture.Juice))!;
            // The juice's parent is kept for the identity check after the refused drags.
            var glass = juice.RootTransform.Transform.Parent!.GameObject;
            // The juice goes to a wrong target, then the next line drags a wrong item to a counter
            // that must stay empty.
            k.Drag(juice, "Bin");
            k.Drag(Map02Fixture.TopItem("LettuceBox")!, "Counter_0");
            k.Host.Step(3);
            Assert.Same(step, TutorialPlayer.Step);
            Assert.Same(glass, juice.RootTransform.Transform.Parent?.GameObject);
            Assert.Null(Map02Fixture.TopItem("Counter_0"));
            // The expected text is built from the localization terms, so a change of wording in
            // the tables does not break the test.
            Assert.Equal(Tavrin.Platform.Localization.Format("Tutorial_Drag", "Juice", Tavrin.Platform.Localization.GetTerm("Customer")), TutorialPlayer.Overlay.Text);
        });

        Assert.True(triedWrongDrag);
        // The chain is written out here rather than read from TutorialStateList, so a change to
        // the list itself would be noticed.
        Assert.Equal("Wait Drink_0 (product) · Drag Drink_0 → Customer · Tip · End", string.Join(" · ", steps));
        Assert.False(GameTutorialManager.IsTutorialActive);
        Assert.Equal(1, c.CustomersServed);
        // The tea pot refused pointer input during the wait; with the tutorial over it must accept
        // it again.
        Assert.True(Map02Fixture.Cell<OneTapCell>("TeaPot").imageOfTheCell!.RaycastTarget);
        Assert.Empty(k.Problems);
    }
}

/// <summary>The kebab shop's first level: a kofte wrap from the basket and the grill, then a lahmacun from the oven.</summary>
public class KebabShopTutorialRoadTests
{
    /// <summary>
    /// Follows the same plan as the first kitchen's test, with two additions: a forbidden tap and
    /// the wording for a filled flatbread.
    /// </summary>
    [Fact]
    public void TheFirstLevelsTutorial_PlaysFromTheFirstFrameToTheClosingTap_AndTheLevelGoesOn()
    {
        // With this flag the tutorial is already running when the fixture is built, so no reset or
        // start call is needed.
        using var k = new Map02Fixture(withTutorial: true);
        var c = k.Controller;
        // The first run opens the level and its tutorial on the first frame.
        Assert.True(GameTutorialManager.IsTutorialActive, string.Join("\n", k.Problems));
        Assert.Equal("Tap Plate_0", TutorialPlayer.Step!.Notation);
        var player = new TutorialPlayer(k.Host, Map02Fixture.Frame);
        var tutor = TutorialPlayer.Overlay;
        // Each flag records that its branch was reached. They are asserted after the run, because
        // a branch that never matched would otherwise pass unnoticed.
        bool triedWrongDrag = false, triedWrongTap = false, servedWrap = false;

        var steps = player.PlayToTheEnd(step =>
        {
            Assert.Equal(0f, c.GameTime); // the level's time stands still
            // A serving step counts as the wrap only when its source holds a plate cell with
            // something placed on it. A dish served straight from a machine does not match.
            if (step is DragItemState { destinationSlotType: SlotType.Customer } serve
                && TutorialPlayer.SourceOf(serve.sourceFoodType).GetComponentInChildren<PlateCell>() is { } wrap && wrap.GetPlacedItems().Count > 0)
            {
                // The flatbread with its kofte and lettuce on it is the order now, and the lesson says so.
                servedWrap = true;
                // Once the flatbread is filled the overlay names the order by this term instead of
                // by the food.
                var order = Tavrin.Platform.Localization.GetTerm(DragItemState.OrderTerm);
                Assert.Equal(Tavrin.Platform.Localization.Format("Tutorial_Drag", order, Tavrin.Platform.Localization.GetTerm("Customer")), tutor.Text);
            }
            if (step is OneTapCellState tap)
            {
                var station = GameTutorialManager.tutorializedObjects.Single(g => g.GetComponentInChildren<OneTapCell>() != null);
                Assert.Equal(tap.foodType, station.GetComponentInChildren<OneTapCell>()!.foodTypeID);
                Assert.Equal(station.Transform.Position, tutor.tutorPointer!.Transform.Position);
                Assert.Contains(TutorialLookup.FoodName(tap.foodType), tutor.Text);
            }
            // The variable pattern takes the food type out of the step, so the branch runs on the
            // lahmacun tap and not on other taps.
            if (step is OneTapCellState { foodType: var f } && f == Map02Fixture.Lahmacun && !triedWrongTap)
            {
                // Only the lahmacun tray takes a tap now: the kofte tray lays nothing on the grill.
                triedWrongTap = true;
                Assert.Contains("Lahmacun", tutor.Text);
                k.Tap("KofteTray");
                k.Host.Step(3);
                // The step must not advance and the grill must stay empty, so the tap on the kofte
                // tray neither counted nor cooked anything.
                Assert.Same(step, TutorialPlayer.Step);
                Assert.Null(Map02Fixture.TopItem("Grills/Grill_0"));
            }
            if (step is DragItemState { destinationSlotType: SlotType.Plate } toPlate && toPlate.sourceFoodType == Map02Fixture.Kofte && !triedWrongDrag)
            {
                // A drag of anything else, or to anywhere else, is refused while this step runs.
                triedWrongDrag = true;
                var kofte = DragAndDropItem.GetMainItem(TutorialPlayer.SourceOf(Map02Fixture.Kofte))!;
                var bread = TutorialPlayer.DestinationOf(toPlate, kofte.RootTransform);
                // Wrong item first, then the right item to the wrong target; the bread has to end
                // up empty and the kofte still on its grill.
                k.Drag(Map02Fixture.TopItem("LettuceBox")!, "Counter_0");
                k.Drag(kofte, "Bin");
                k.Host.Step(3);
                Assert.Same(toPlate, TutorialPlayer.Step);
                // The kofte's parent must still be the grill's own root object.
                Assert.Same(Map02Fixture.Cell<Cell>("Grills/Grill_0").RootTransform, kofte.RootTransform.Transform.Parent?.GameObject);
                Assert.Empty(bread.GetComponentInChildren<PlateCell>()!.GetPlacedItems());
                Assert.Equal(Tavrin.Platform.Localization.Format("Tutorial_Drag", "Kofte", "Flatbread"), tutor.Text);
            }
        });

        Assert.True(triedWrongDrag && triedWrongTap);
        Assert.True(servedWrap);
        Assert.Equal(string.Join(" · ", TutorialStateList.Chain("02_01").Select(s => s.Notation)), string.Join(" · ", steps));
        Assert.False(GameTutorialManager.IsTutorialActive);
        Assert.False(TutorialPlayer.Overlay.GameObject.ActiveSelf);
        Assert.Equal(2, c.CustomersServed);
        Assert.Empty(k.Problems);

        // The level plays on: its time runs again and its last guest is served.
        k.WaitUntil(() => c.GameTime > 0f, 1f);
        // The guard bounds the loop, so a level that never finishes fails at the assertion below
        // instead of hanging the run.
        int guard = 0, wraps = 0;
        // Each pass tries to serve something and steps a frame only when nothing could be served.
        // The wrap count is passed by reference, so it carries over from pass to pass.
        while (!c.IsGameFinished && guard++ < 20000)
            if (!Map02PlayTests.ServeSomething(k, ref wraps)) k.Host.Step();
        Assert.True(c.IsGameFinished);
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        Assert.Empty(k.Problems);
    }
}

/// <summary>A chain that names what its kitchen lacks.</summary>
public class TutorialKitchenMissTests
{
    /// <summary>
    /// A chain that cannot be played must not block the level: one log line, no active tutorial,
    /// and a clock that runs.
    /// </summary>
    [Fact]
    public void AChainNamingAStationItsKitchenLacks_IsLoggedOnce_AndTheLevelPlaysWithoutATutorial()
    {
        using var k = new Map02Fixture(withTutorial: true);
        var c = k.Controller;
        // The kebab shop without its bread basket: its first level's chain opens with a tap on it.
        GameObject.Destroy(GameObject.Find(Map02Fixture.KitchenPath + "BreadBasket")!);
        // Gives the removal a frame to take effect before the level is started again.
        k.Host.Step();
        // Capturing begins after the fixture's own start, so only lines from the second start are
        // counted.
        using var log = new Tavrin.Tests.Core.LogCapture();
        c.CallOnResetGameMechanics();
        k.Host.Step(2);
        // Level id 0 belongs to chain 02_01, the one named in the expected message.
        c.StartTheGame(0);
        k.Host.Step(3);
        var misses = log.Lines.Where(l => l.Line.StartsWith("GameTutorialManager:", StringComparison.Ordinal)).Select(l => l.Line).ToList();
        // Comparing with a one-element list checks the wording and also that the message came
        // exactly once.
        Assert.Equal(new[] { "GameTutorialManager: chain 02_01 step 1 (Tap Plate_0) needs a one-tap station for Plate_0 this kitchen does not have; the level plays without its tutorial" }, misses);
        Assert.False(GameTutorialManager.IsTutorialActive);
        // A tutorial that still held the level would keep the time at zero, so passing half a
        // second shows the level is free.
        Assert.True(k.StepUntil(() => c.GameTime > 0.5f, 2f), "the level's time does not run");
    }
}
