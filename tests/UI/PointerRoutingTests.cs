/*
 * Drives pointer gestures through a headless host and checks which objects hear about them, and in
 * what order. Each test builds images on a canvas, attaches recorder components, moves and presses
 * the pointer through the host, then compares the static journal of "Name:kind" entries. The
 * recorders and the engine hold static state, so the constructor resets both before it makes the
 * host, and it runs anew for each test. The last tests put a Button at the end of the same path
 * and check its clicks and tints.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using static Tavrin.Tests.UI.UiScene;

namespace Tavrin.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the static journal
/// and engine need.
/// </summary>
[Collection("Engine")]
public class PointerRoutingTests
{
    /// <summary>
    /// Half of the 1280 by 720 host size set in the constructor. An image at offset zero lies under
    /// this point, so the two must change together.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);
    readonly HeadlessHost host;
    readonly Canvas canvas;

    public PointerRoutingTests()
    {
        Platform.Engine.Reset();
        // These static lists outlive the test instance; entries left by an earlier test would
        // break the exact comparisons.
        PointerRecorder.Journal.Clear();
        PointerRecorder.Events.Clear();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
    }

    static List<string> Journal => PointerRecorder.Journal;
    /// <summary>
    /// Matches by ending, so Without("enter") drops "Card:enter" and keeps "Card:press". The result
    /// is a new list whose positions no longer match Events.
    /// </summary>
    static List<string> Without(string kind) => Journal.Where(e => !e.EndsWith(kind)).ToList();

    [Fact]
    public void ClickGoesToTheTopmostHandler()
    {
        Image("Under", canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<PointerRecorder>();
        // Same place and size as Under but added later, so it lies on top; Under must not even get
        // an enter.
        Image("Over", canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<PointerRecorder>();

        host.Click(Centre);

        Assert.Equal(new[] { "Over:enter", "Over:press", "Over:release", "Over:click" }, Journal);
    }

    [Fact]
    public void EventsBubbleToTheNearestParentHandlingEachKind()
    {
        var card = Image("Card", canvas, Vector2.Zero, new Vector2(200, 200));
        card.AddComponent<PointerRecorder>();
        var icon = Image("Icon", card.GameObject, Vector2.Zero, new Vector2(50, 50));
        icon.AddComponent<ClickRecorder>();
        // The label covers the icon, but with RaycastTarget off the hit falls through to the icon,
        // as PressHit confirms below.
        Image("Label", icon.GameObject, Vector2.Zero, new Vector2(50, 50)).RaycastTarget = false;

        host.Click(Centre);

        // Press and release find the card; the click finds the icon's own click handler first.
        Assert.Equal(new[] { "Card:press", "Card:release", "Icon:click" }, Without("enter"));
        // Journal and Events grow in step, so an index into the unfiltered Journal finds the
        // matching event data.
        var press = PointerRecorder.Events[Journal.IndexOf("Card:press")];
        Assert.Equal("Icon", press.PressHit);
        Assert.Equal("Card", press.Pressed);
    }

    [Fact]
    public void DragBeginsPastTheThresholdAndDoesNotClick()
    {
        Image("Item", canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<PointerRecorder>();

        host.Press(Centre);
        host.MoveTo(Centre + new Vector2(3, 0)); // under the threshold: nothing
        // This one move yields both the begin and the first drag; the move to (20, 5) yields the
        // second.
        host.MoveTo(Centre + new Vector2(10, 0));
        host.MoveTo(Centre + new Vector2(10, 0)); // no movement, no drag event
        host.MoveTo(Centre + new Vector2(20, 5));
        host.Release();

        Assert.Equal(new[] { "Item:press", "Item:begin", "Item:drag", "Item:drag", "Item:release", "Item:end" }, Without("enter"));
        // The end event is recorded last, so the release is second from the end, and IsDragging
        // must still be true in it.
        var last = PointerRecorder.Events[^2]; // the release
        Assert.Equal(Centre, last.PressPosition);
        Assert.Equal(Centre + new Vector2(20, 5), last.Position);
        Assert.Equal("Item", last.Pressed);
        Assert.True(last.IsDragging);
    }

    [Fact]
    public void SmallWobbleStillClicks()
    {
        Image("Item", canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<PointerRecorder>();
        host.Press(Centre);
        // About 2.8 pixels from the press, so no drag begins and the click survives.
        host.MoveTo(Centre + new Vector2(2, 2));
        host.Release();
        Assert.Equal(new[] { "Item:press", "Item:release", "Item:click" }, Without("enter"));
    }

    [Fact]
    public void ReleaseAwayFromThePressedObjectStillReachesIt()
    {
        var item = Image("Item", canvas, new Vector2(-300, 0), new Vector2(100, 100));
        item.AddComponent<PointerRecorder>();
        var cell = Image("Cell", canvas, new Vector2(300, 0), new Vector2(100, 100));
        cell.AddComponent<PointerRecorder>();
        var from = HeadlessHost.ScreenPointOf(item.GameObject);
        var to = HeadlessHost.ScreenPointOf(cell.GameObject);

        // The centres are 600 pixels apart, so each of the four steps covers 150: the first
        // already passes the threshold, and each gives one drag.
        host.Drag(from, to, steps: 4);

        Assert.Equal(new[] { "Item:press", "Item:begin", "Item:drag", "Item:drag", "Item:drag", "Item:drag", "Item:release", "Item:end" },
            Journal.Where(e => e.StartsWith("Item:") && !e.EndsWith("enter") && !e.EndsWith("exit")));
        // The cell only sees the pointer pass over it.
        Assert.Equal(new[] { "Cell:enter" }, Journal.Where(e => e.StartsWith("Cell:")));
        Assert.Equal("Cell", PointerRecorder.Events[^1].Hovered);
    }

    [Fact]
    public void ReleaseOverAnotherClickHandlerClicksNothing()
    {
        Image("A", canvas, new Vector2(-300, 0), new Vector2(100, 100)).AddComponent<ClickRecorder>();
        Image("B", canvas, new Vector2(300, 0), new Vector2(100, 100)).AddComponent<ClickRecorder>();
        // A click needs press and release to resolve to the same click handler; here A is pressed
        // and B lies under the release.
        host.Press(Centre - new Vector2(300, 0));
        host.MoveTo(Centre + new Vector2(300, 0)); // no drag handler, so no drag either
        host.Release();
        Assert.Empty(Journal);
    }

    [Fact]
    public void EnterAndExitFollowTheHoveredObject_SharedParentsHearNothing()
    {
        var panel = Image("Panel", canvas, Vector2.Zero, new Vector2(600, 200));
        panel.AddComponent<PointerRecorder>();
        Image("Left", panel.GameObject, new Vector2(-100, 0), new Vector2(100, 100)).AddComponent<PointerRecorder>();
        Image("Right", panel.GameObject, new Vector2(100, 0), new Vector2(100, 100)).AddComponent<PointerRecorder>();

        // The panel spans x 340 to 940, so the stops at 540 and 740 stay inside it and only the
        // child changes; (5, 5) leaves the panel too.
        host.MoveTo(Centre - new Vector2(100, 0));
        host.MoveTo(Centre + new Vector2(100, 0));
        host.MoveTo(new Vector2(5, 5));

        Assert.Equal(new[] { "Left:enter", "Panel:enter", "Left:exit", "Right:enter", "Right:exit", "Panel:exit" }, Journal);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheFrameGoesOn()
    {
        var lines = new List<string>();
        // Sinks are shared static state, hence the reset in the finally block, which also runs
        // when an assertion fails.
        Platform.Diagnostics.Log.AddSink((_, l) => lines.Add(l));
        try
        {
            Image("Bad", canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<Throwing>();
            host.Click(Centre);
            host.Step();
            Assert.Contains(lines, l => l.StartsWith("PointerRouter: Throwing failed on Bad"));
        }
        finally { Platform.Diagnostics.Log.ResetSinks(); }
    }

    class Throwing : Component, IPointerPressHandler
    {
        public void OnPointerPress(PointerEventData d) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Each name must match a case label in the test's switch, except "plain", which has none and
    /// leaves the button as built.
    /// </summary>
    public static TheoryData<string, int> ButtonCases => new()
    {
        { "plain", 1 },
        { "not interactable", 0 },
        { "group not interactable", 0 },
        { "outer group not interactable", 0 },
        { "button disabled", 0 },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void ButtonClicksOnlyWhenInteractable(string setup, int expectedClicks)
    {
        var outer = Node("Screen", canvas, Vector2.Zero, new Vector2(400, 400));
        var inner = Node("Panel", outer, Vector2.Zero, new Vector2(400, 400));
        var img = Image("Play", inner, Vector2.Zero, new Vector2(100, 50));
        var button = img.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (setup)
        {
            case "not interactable": button.Interactable = false; break;
            // Inner is the button's direct parent and outer its grandparent, so the two group
            // cases show that the check climbs the hierarchy.
            case "group not interactable": inner.AddComponent<CanvasGroup>().Interactable = false; break;
            case "outer group not interactable": outer.AddComponent<CanvasGroup>().Interactable = false; break;
            case "button disabled": button.Enabled = false; break;
        }
        host.Click(Centre);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void ButtonTintsWhilePressedAndWhenDisabled()
    {
        var img = Image("Play", canvas, Vector2.Zero, new Vector2(100, 50));
        var button = img.AddComponent<Button>();
        host.Step();
        Assert.Equal(button.NormalColor, img.Tint);
        host.Press(Centre);
        Assert.Equal(button.PressedColor, img.Tint);
        host.Release();
        Assert.Equal(button.NormalColor, img.Tint);
        button.Interactable = false;
        // Checked with no Step in between, so setting Interactable must be enough to change the
        // tint.
        Assert.Equal(button.DisabledColor, img.Tint);
    }
}
