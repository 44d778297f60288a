/*
 * Drives the tutorial runner and its overlay on a headless 1280 by 720 host, with no level loaded.
 * Runner tests call Init, mostly set a step by hand, then feed events through the static
 * UpdateState and check the current step, the admitted objects, the broadcasts and whether the HUD
 * button answers. Overlay tests call the tutor directly and check where it stands and how its hand
 * moves as time is stepped. The runner's handlers, admitted objects and active flag are static, so
 * both constructors reset statics before they build a canvas. Pieces supplies the items and
 * stations that the events name.
 */
using System.Numerics;
using Tavrin.Kitchen;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.Tutorial;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Tutorial;

/// <summary>The runner on its own: a canvas with the runner, the overlay and a HUD button, and small kitchen pieces.</summary>
public class TutorialRunnerTests
{
    readonly HeadlessHost host;
    readonly GameTutorialManager runner;
    readonly Button hud;
    readonly Pieces pieces;
    /// <summary>
    /// One line per broadcast, as "food slot flag", in the order heard, so that the last entry
    /// shows what the runner sent on closing.
    /// </summary>
    readonly List<string> broadcasts = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so this setup runs before each one. The overlay is
    /// on the canvas before the runner is added, and the handler is attached after the reset, which
    /// works on shared static state.
    /// </summary>
    public TutorialRunnerTests()
    {
        Statics.Reset();
        ContentLoader.Install();
        host = new HeadlessHost(1280, 720, 0.01f);
        var canvas = new GameObject("KitchenCanvas", isUi: true);
        canvas.AddComponent<Canvas>();
        var hudObject = new GameObject("PauseButton", isUi: true);
        hudObject.Transform.SetParent(canvas.Transform, false);
        hudObject.AddComponent<Image>();
        hud = hudObject.AddComponent<Button>();
        GameObject.Instantiate(Templates.Load("UI/Tutor")!, canvas.Transform);
        runner = canvas.AddComponent<GameTutorialManager>();
        pieces = new Pieces();
        GameTutorialManager.OnTutorialize += (f, s, c) => broadcasts.Add($"{f} {s} {c}");
        host.Step(2);
    }

    Tutor Tutor => runner.Tutor!;

    /// <summary>
    /// Puts the runner on a step of chain 01_01 by following NextState from the head: 0 is Welcome,
    /// 3 is Wait Food_0. The chain has 16 steps, so the index must stay within 0 to 15.
    /// </summary>
    void StartChainAt(int stepIndex)
    {
        var s = TutorialStateList.GetState(1, 1)!;
        for (int i = 0; i < stepIndex; i++) s = s.NextState!;
        // With no level here the current step is null after Init, so the step is assigned
        // afterwards and StartTutorial then starts from it.
        runner.Init();
        runner.currentState = s;
        runner.StartTutorial(null);
    }

    static string Notation(TutorialState? s) => s?.Notation ?? "none";

    /// <summary>
    /// A burn puts the garbage step in front of the chain by pointing its NextState back into it.
    /// From Wait Food_0 the link goes to Tap Food_0, one step back, so the food is made again after
    /// the burnt one is thrown away.
    /// </summary>
    [Fact]
    public void AFirstBurnDuringAChain_RunsTheBin_ThenGoesBackToTheLastTapBeforeIt()
    {
        StartChainAt(3); // Wait Food_0, after Tap Food_0
        Assert.Equal("Wait Food_0", Notation(runner.GetCurrentState()));
        Assert.False(hud.Interactable);

        GameTutorialManager.UpdateState(TutorialEvent.ItemBurned, pieces.PattyRoot);
        Assert.IsType<DisposeState>(runner.GetCurrentState());
        // The garbage tutorial counts as completed as soon as it starts, before the item reaches
        // the bin.
        Assert.True(SaveManager.GetIsGarbageTutorialCompleted());
        Assert.Equal("Tap Food_0", Notation(runner.GetCurrentState()!.NextState));
        // The step admits the burnt item and the bin, but not a station of another kind.
        Assert.Contains(pieces.PattyRoot, GameTutorialManager.tutorializedObjects);
        Assert.Contains(pieces.Bin, GameTutorialManager.tutorializedObjects);
        Assert.DoesNotContain(pieces.Counter, GameTutorialManager.tutorializedObjects);

        GameTutorialManager.UpdateState(TutorialEvent.ItemDropped, pieces.PattyRoot, pieces.Bin);
        Assert.Equal("Tap Food_0", Notation(runner.GetCurrentState()));
        Assert.True(GameTutorialManager.IsTutorialActive);

        // The next lookup of the garbage chain links it clean again.
        Assert.Null(TutorialStateList.GetState("GARBAGE")!.NextState);
    }

    /// <summary>
    /// Welcome has no tap before it, so the garbage step gets no NextState. Dropping the item in
    /// the bin then leaves no current step, which frees the HUD button and hides the overlay.
    /// </summary>
    [Fact]
    public void ABurnBeforeTheChainsFirstTap_EndsTheTutorialOnceTheItemIsThrownAway()
    {
        StartChainAt(0); // Welcome
        GameTutorialManager.UpdateState(TutorialEvent.ItemBurned, pieces.PattyRoot);
        Assert.Null(runner.GetCurrentState()!.NextState);
        GameTutorialManager.UpdateState(TutorialEvent.ItemDropped, pieces.PattyRoot, pieces.Bin);
        Assert.Null(runner.GetCurrentState());
        Assert.False(GameTutorialManager.IsTutorialActive);
        Assert.True(hud.Interactable);
        Assert.False(Tutor.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The garbage step also works without a level chain: it blocks the HUD while it runs and
    /// closes the tutorial when the bin is used.
    /// </summary>
    [Fact]
    public void AFirstBurnWithNoChain_RunsTheBinAlone_AndASecondBurnNothing()
    {
        runner.Init(); // no level here: no chain
        Assert.Null(runner.GetCurrentState());
        GameTutorialManager.UpdateState(TutorialEvent.ItemBurned, pieces.PattyRoot);
        Assert.True(GameTutorialManager.IsTutorialActive);
        Assert.False(hud.Interactable);
        Assert.True(Tutor.GameObject.ActiveSelf);
        GameTutorialManager.UpdateState(TutorialEvent.ItemDropped, pieces.PattyRoot, pieces.Bin);
        Assert.False(GameTutorialManager.IsTutorialActive);
        Assert.True(hud.Interactable);

        // The garbage tutorial was already marked completed by the first burn, so another food
        // burning starts nothing.
        GameTutorialManager.UpdateState(TutorialEvent.ItemBurned, pieces.LettuceRoot);
        Assert.False(GameTutorialManager.IsTutorialActive);
        Assert.Null(runner.GetCurrentState());
    }

    [Fact]
    public void AnEventTheStepDoesNotEndOn_ChangesNothing_AndTheLastStepReleasesEverything()
    {
        // The closing step is reached from the end of the chain, so its PreviousState is the last
        // Tip whatever the chain's length.
        var end = TutorialStateList.GetState(1, 1)!.GetLast();
        runner.Init();
        runner.currentState = end.PreviousState; // Tip
        runner.StartTutorial(null);
        // Copied with ToList because the runner's list is static and changes in place; comparing
        // it with itself later would prove nothing.
        var admitted = GameTutorialManager.tutorializedObjects.ToList();
        broadcasts.Clear();
        // A continue tap ends message steps and a drop ends drags, but a Tip ends only on
        // TipTaken, so both events must leave the step, the list and the broadcasts alone.
        GameTutorialManager.UpdateState(TutorialEvent.ContinueClick, null);
        GameTutorialManager.UpdateState(TutorialEvent.ItemDropped, pieces.PlateRoot, pieces.Seat);
        Assert.Empty(broadcasts);
        Assert.Equal(admitted, GameTutorialManager.tutorializedObjects);
        Assert.Equal("Tip", Notation(runner.GetCurrentState()));

        GameTutorialManager.UpdateState(TutorialEvent.TipTaken, null);
        Assert.Same(end, runner.GetCurrentState());
        Assert.Equal("Well done! Now you are ready to run the kitchen.", Tutor.Text);
        Assert.True(Tutor.tapToContinueObj!.GameObject.ActiveSelf);

        // The closing tap goes through the overlay's surface.
        host.Click(HeadlessHost.ScreenPointOf(Tutor.tapToContinueObj.GameObject));
        Assert.Null(runner.GetCurrentState());
        Assert.False(GameTutorialManager.IsTutorialActive);
        Assert.Equal($"{GameTutorialManager.LiftFood} None False", broadcasts[^1]);
        Assert.True(hud.Interactable);
    }

    /// <summary>
    /// The first handler subscribes Late and then throws. The second must still be called, and Late
    /// must wait for the next broadcast, because the subscribers are those present when the
    /// broadcast began.
    /// </summary>
    [Fact]
    public void TheBroadcastGoesToTheSubscribersOfItsStart_AndABrokenOneDoesNotStopTheRest()
    {
        var heard = new List<string>();
        void Late(FoodTypeData f, SlotType s, bool c) => heard.Add("late");
        GameTutorialManager.OnTutorialize += (_, _, _) => { GameTutorialManager.OnTutorialize += Late; throw new InvalidOperationException("broken"); };
        GameTutorialManager.OnTutorialize += (_, _, _) => heard.Add("after");
        using var log = new LogCapture();
        GameTutorialManager.ChangeRaycastAll(GameTutorialManager.LiftFood, SlotType.None, false);
        Assert.Equal(new[] { "after" }, heard);
        Assert.Contains(log.Lines, l => l.Line.StartsWith("GameTutorialManager: a tutorial handler failed", StringComparison.Ordinal));
        // Late is subscribed by now, so this second broadcast reaches it. The first handler runs
        // and throws again here too.
        GameTutorialManager.ChangeRaycastAll(GameTutorialManager.LiftFood, SlotType.None, false);
        Assert.Contains("late", heard);
    }
}

/// <summary>The overlay: where the tutor stands and how the hand moves.</summary>
public class TutorOverlayTests
{
    readonly HeadlessHost host;
    readonly Tutor tutor;

    /// <summary>
    /// No runner is added: the tests call the tutor's own methods, and the overlay is switched on
    /// once the host has stepped.
    /// </summary>
    public TutorOverlayTests()
    {
        Statics.Reset();
        ContentLoader.Install();
        host = new HeadlessHost(1280, 720, 0.01f);
        var canvas = new GameObject("KitchenCanvas", isUi: true);
        canvas.AddComponent<Canvas>();
        tutor = GameObject.Instantiate(Templates.Load("UI/Tutor")!, canvas.Transform).GetComponent<Tutor>()!;
        host.Step(2);
        tutor.ActivateTheTutorial(true);
    }

    // Points in canvas space (y up), the screen being 1280 x 720.
    [Theory]
    [InlineData("100,100", Tutor.TutorPosition.RIGHT)]
    [InlineData("640,100", Tutor.TutorPosition.LEFT)]
    [InlineData("1200,100", Tutor.TutorPosition.LEFT)]
    [InlineData("100,100 1200,100", Tutor.TutorPosition.MIDDLE)]
    [InlineData("100,100 640,200 1200,100", Tutor.TutorPosition.MIDDLE)]
    [InlineData("100,600", Tutor.TutorPosition.LEFT)]
    [InlineData("640,700", Tutor.TutorPosition.LEFT)]
    [InlineData("100,100 640,300", Tutor.TutorPosition.RIGHT)]
    public void TheTutorStandsInTheFirstFreeThird_LeftThenRightThenMiddle(string points, Tutor.TutorPosition expected)
    {
        // The list starts with all three thirds, and a low point takes out the one it falls in.
        // With 100,100 the left is gone and RIGHT wins over MIDDLE; with 640,100 the middle is
        // gone and LEFT wins over RIGHT. A point at height 600 or 700 takes out nothing, and with
        // all three gone the tutor stands in the MIDDLE.
        var list = Tutor.CreateNewPositionList();
        foreach (var p in points.Split(' '))
        {
            var xy = p.Split(',').Select(float.Parse).ToArray();
            tutor.RemoveTutorPosition(new Vector3(xy[0], xy[1], 0), list);
        }
        tutor.SetTutorPosition(list);
        Assert.Equal(expected, tutor.currentPosition);
        var r = tutor.tutorPerson!.RectTransform!;
        // Both anchors and the pivot share one value on the bottom edge, so the figure sits flush
        // in its corner, or centred for MIDDLE.
        var anchor = expected switch { Tutor.TutorPosition.LEFT => new Vector2(0, 0), Tutor.TutorPosition.RIGHT => new Vector2(1, 0), _ => new Vector2(0.5f, 0) };
        Assert.Equal((anchor, anchor, anchor), (r.AnchorMin, r.AnchorMax, r.Pivot));
        // Standing there, it covers none of the points.
        var corners = r.GetWorldCorners();
        foreach (var p in points.Split(' '))
        {
            var xy = p.Split(',').Select(float.Parse).ToArray();
            // Corner 0 is used as the lower left and corner 2 as the upper right, so the two of
            // them bound the figure.
            bool inside = xy[0] >= corners[0].X && xy[0] <= corners[2].X && xy[1] >= corners[0].Y && xy[1] <= corners[2].Y;
            // Rows with several points that expect MIDDLE skip this check, since with all thirds
            // taken a point may lie under the tutor. A single point is checked in each case.
            if (!points.Contains(' ') || expected != Tutor.TutorPosition.MIDDLE) Assert.False(inside, $"the tutor covers {p}");
        }
    }

    /// <summary>
    /// The point at 100,100 first sends the tutor to the right; the zero vector must then not move
    /// it.
    /// </summary>
    [Fact]
    public void APlacementAtTheOriginLeavesTheTutorWhereItIs()
    {
        var list = Tutor.CreateNewPositionList();
        tutor.RemoveTutorPosition(new Vector3(100, 100, 0), list);
        tutor.SetTutorPosition(list);
        tutor.SetTutorPositionAccordingToPointer(Vector3.Zero);
        Assert.Equal(Tutor.TutorPosition.RIGHT, tutor.currentPosition);
    }

    /// <summary>
    /// One cycle lasts about a second: half a second of sliding, since 5 units at 10 a second take
    /// 0.5 s, then about as long for the fade. The checks fall at 0.25, 0.55, 0.8 and 1.1 s after
    /// the start.
    /// </summary>
    [Fact]
    public void TheHandSlidesAtTenUnitsASecond_FadesInFiftySteps_AndStartsOver()
    {
        var from = new Vector3(200, 300, 0);
        var to = from + new Vector3(5 * TutorialLookup.UnitPixels, 0, 0); // 5 units: half a second of sliding
        tutor.AnimateDrag(from, to);
        var hand = tutor.tutorPointer!;
        Assert.True(hand.GameObject.ActiveSelf);
        Assert.False(hand.Transform.GetChild(0).GameObject.ActiveSelf); // no tap mark on a slide

        host.StepSeconds(0.25f);
        // Half the slide time has passed, so the hand should be near the midpoint; the wide range
        // allows for a few frames of offset.
        Assert.InRange(hand.Transform.Position.X, from.X + 0.35f * (to.X - from.X), from.X + 0.65f * (to.X - from.X));
        Assert.Equal(1f, tutor.PointerOpacity);
        host.StepSeconds(0.3f);
        Assert.Equal(to.X, hand.Transform.Position.X, 1);
        host.StepSeconds(0.25f);
        // At 0.8 s the fade has run for about 0.3 of its 0.5 s, which leaves an opacity near 0.4
        // while the hand rests at the target.
        Assert.InRange(tutor.PointerOpacity, 0.35f, 0.65f);
        Assert.Equal(to.X, hand.Transform.Position.X, 1);
        host.StepSeconds(0.3f);
        // At 1.1 s the second cycle is about 0.1 s old, so the hand is some 20% along, under the
        // 30% limit, and opaque again.
        Assert.True(hand.Transform.Position.X < from.X + 0.3f * (to.X - from.X), "the slide did not start over");
        Assert.Equal(1f, tutor.PointerOpacity);

        // A second hint replaces the first, from its own start at full opacity.
        var other = new Vector3(900, 500, 0);
        // This slide is vertical, so X stays at 900 however far the hand has moved.
        tutor.AnimateDrag(other, other + new Vector3(0, -200, 0));
        host.Step(2);
        Assert.Equal(other.X, hand.Transform.Position.X, 1);
        Assert.Equal(1f, tutor.PointerOpacity);

        tutor.Deactivate();
        Assert.False(hand.GameObject.ActiveSelf);
        Assert.False(tutor.tutorPerson!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Child 0 of the pointer is the tap mark. Passing true first shows it, while false hides the
    /// whole pointer.
    /// </summary>
    [Fact]
    public void ATappingHandShowsItsMark()
    {
        tutor.ActivateTutorPointer(true, false);
        Assert.True(tutor.tutorPointer!.Transform.GetChild(0).GameObject.ActiveSelf);
        tutor.ActivateTutorPointer(false, false);
        Assert.False(tutor.tutorPointer.GameObject.ActiveSelf);
    }
}
