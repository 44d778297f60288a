/*
 * Exercises the way pointer input becomes enter, exit, press, release, click and drag events on UI
 * objects. Tests lay out images around the screen centre, attach recorders or buttons, and move
 * the pointer through the headless host. Recorders append "Name:kind" strings to a static journal,
 * so comparing it with an expected list checks both the receivers and the order. Some tests give
 * each pointer action its own host call, while others queue several actions and let one frame
 * route them all.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of the 1280 x 720 screen, where an object at canvas position zero appears. Screen
    /// y grows downwards and canvas y upwards, so an object at canvas y 50 is at screen y 310.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);
    readonly HeadlessHost host;
    readonly Canvas canvas;

    public PointerRoutingTests()
    {
        Tavrin.Platform.Engine.Reset();
        // The recorder's lists are static and outlive a test. They are emptied before each one, or
        // entries from an earlier test would break the exact comparisons.
        PointerRecorder.Journal.Clear();
        PointerRecorder.Events.Clear();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
    }

    static List<string> Journal => PointerRecorder.Journal;
    /// <summary>
    /// Matches the end of the entry, so "enter" removes "Item:enter" and leaves any exit entry in.
    /// </summary>
    static List<string> Without(string kind) => Journal.Where(e => !e.EndsWith(kind)).ToList();

    [Fact]
    public void ClickGoesToTheTopmostHandler()
    {
        Image("Under", canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<PointerRecorder>();
        Image("Over", canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<PointerRecorder>();

        host.Click(Centre);

        // Under has the same size and place but was added first, so it lies below and hears
        // nothing, not even the enter.
        Assert.Equal(new[] { "Over:enter", "Over:press", "Over:release", "Over:click" }, Journal);
    }

    [Fact]
    public void EventsBubbleToTheNearestParentHandlingEachKind()
    {
        var card = Image("Card", canvas, Vector2.Zero, new Vector2(200, 200));
        card.AddComponent<PointerRecorder>();
        var icon = Image("Icon", card.GameObject, Vector2.Zero, new Vector2(50, 50));
        icon.AddComponent<ClickRecorder>();
        // With the label out of hit testing, the icon is the topmost hit although its child covers
        // it fully.
        Image("Label", icon.GameObject, Vector2.Zero, new Vector2(50, 50)).RaycastTarget = false;

        host.Click(Centre);

        // Press and release find the card; the click finds the icon's own click handler first.
        Assert.Equal(new[] { "Card:press", "Card:release", "Icon:click" }, Without("enter"));
        // Events runs parallel to Journal, so an entry's index also finds its event data. The data
        // keeps two objects apart: the one the pointer hit, and the parent whose handler took the
        // press.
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
        // The drag starts here, 10 pixels from the press. This one move yields both the begin and
        // the first drag; the later move to (20, 5) yields the second.
        host.MoveTo(Centre + new Vector2(10, 0));
        host.MoveTo(Centre + new Vector2(10, 0)); // no movement, no drag event
        host.MoveTo(Centre + new Vector2(20, 5));
        host.Release();

        Assert.Equal(new[] { "Item:press", "Item:begin", "Item:drag", "Item:drag", "Item:release", "Item:end" }, Without("enter"));
        // The end of the drag is the last entry and the release the one before it. At the release
        // the event still says it is dragging, so a handler can tell a drop from a plain release.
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
        // About 2.8 pixels from the press, too little to start a drag, so the click survives.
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

        // The 600 pixels are covered in four moves of 150. The first is already far enough to
        // begin the drag, which gives one begin and four drag entries.
        host.Drag(from, to, steps: 4);

        Assert.Equal(new[] { "Item:press", "Item:begin", "Item:drag", "Item:drag", "Item:drag", "Item:drag", "Item:release", "Item:end" },
            Journal.Where(e => e.StartsWith("Item:") && !e.EndsWith("enter") && !e.EndsWith("exit")));
        // The cell only sees the pointer pass over it.
        Assert.Equal(new[] { "Cell:enter" }, Journal.Where(e => e.StartsWith("Cell:")));
        // A drop target is found this way: the drag's closing event goes to Item but names Cell as
        // the object under the pointer.
        Assert.Equal("Cell", PointerRecorder.Events[^1].Hovered);
    }

    [Fact]
    public void ReleaseOverAnotherClickHandlerClicksNothing()
    {
        Image("A", canvas, new Vector2(-300, 0), new Vector2(100, 100)).AddComponent<ClickRecorder>();
        Image("B", canvas, new Vector2(300, 0), new Vector2(100, 100)).AddComponent<ClickRecorder>();
        host.Press(Centre - new Vector2(300, 0));
        host.MoveTo(Centre + new Vector2(300, 0)); // no drag handler, so no drag either
        host.Release();
        // Both objects would write a click to this journal, so its being empty shows that neither
        // the pressed nor the released one was clicked.
        Assert.Empty(Journal);
    }

    [Fact]
    public void EnterAndExitFollowTheHoveredObject_SharedParentsHearNothing()
    {
        var panel = Image("Panel", canvas, Vector2.Zero, new Vector2(600, 200));
        panel.AddComponent<PointerRecorder>();
        Image("Left", panel.GameObject, new Vector2(-100, 0), new Vector2(100, 100)).AddComponent<PointerRecorder>();
        Image("Right", panel.GameObject, new Vector2(100, 0), new Vector2(100, 100)).AddComponent<PointerRecorder>();

        host.MoveTo(Centre - new Vector2(100, 0));
        // The pointer jumps straight from Left to Right. Panel is a parent of both, so it stays
        // entered and gets no exit and enter pair. Leaving for the corner then exits the child
        // before the parent.
        host.MoveTo(Centre + new Vector2(100, 0));
        host.MoveTo(new Vector2(5, 5));

        Assert.Equal(new[] { "Left:enter", "Panel:enter", "Left:exit", "Right:enter", "Right:exit", "Panel:exit" }, Journal);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheFrameGoesOn()
    {
        var lines = new List<string>();
        // The sink is registered globally, so the finally block has to reset the sinks even when
        // an assertion fails, or later tests would go on logging into this list.
        Tavrin.Platform.Diagnostics.Log.AddSink((_, l) => lines.Add(l));
        try
        {
            Image("Bad", canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<Throwing>();
            host.Click(Centre);
            // One more frame after the exception shows that the router can still run.
            host.Step();
            Assert.Contains(lines, l => l.StartsWith("PointerRouter: Throwing failed on Bad"));
        }
        finally { Tavrin.Platform.Diagnostics.Log.ResetSinks(); }
    }

    /// <summary>
    /// Throws from the press handler, so the failure happens in the middle of routing the click.
    /// </summary>
    class Throwing : Component, IPointerPressHandler
    {
        public void OnPointerPress(PointerEventData d) => throw new InvalidOperationException("boom");
    }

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
        // The "plain" case matches no branch and leaves the button as created. The two group cases
        // differ only in depth, which shows that a group further up counts as much as the direct
        // parent.
        switch (setup)
        {
            case "not interactable": button.Interactable = false; break;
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
        // Lets a frame run before the first tint is read.
        host.Step();
        Assert.Equal(button.NormalColor, img.Tint);
        host.Press(Centre);
        Assert.Equal(button.PressedColor, img.Tint);
        host.Release();
        Assert.Equal(button.NormalColor, img.Tint);
        // No frame follows, so the disabled tint has to show at once.
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, img.Tint);
    }

    // Steps queued between two frames, all routed by the one frame that follows: "press A", "move B", "release".
    public static TheoryData<string, string, string[]> OneFrameCases => new()
    {
        { "a tap", "press A, release",
            new[] { "A:enter", "A:press", "A:release", "A:click" } },
        { "three taps", "press A, release, press A, release, press A, release",
            new[] { "A:enter", "A:press", "A:release", "A:click", "A:press", "A:release", "A:click", "A:press", "A:release", "A:click" } },
        { "a tap on each, in order", "press B, release, press A, release",
            new[] { "B:enter", "B:press", "B:release", "B:click", "B:exit", "A:enter", "A:press", "A:release", "A:click" } },
        { "a drag", "press A, move M, move B, release",
            new[] { "A:enter", "A:press", "A:exit", "A:begin", "A:drag", "B:enter", "A:drag", "A:release", "A:end" } },
        { "released over the other", "press A, move B, release",
            new[] { "A:enter", "A:press", "A:exit", "B:enter", "A:begin", "A:drag", "A:release", "A:end" } },
    };

    [Theory]
    [MemberData(nameof(OneFrameCases))]
    public void PressesAndReleasesBetweenTwoFramesAreRoutedInOrder(string name, string steps, string[] expected)
    {
        var a = Image("A", canvas, new Vector2(-300, 0), new Vector2(100, 100));
        a.AddComponent<PointerRecorder>();
        var b = Image("B", canvas, new Vector2(300, 0), new Vector2(100, 100));
        b.AddComponent<PointerRecorder>();
        // M is the centre, over neither image: A spans x 290 to 390 and B 890 to 990. In the "a
        // drag" case the move to M therefore gives A:exit, A:begin and A:drag, and the move to B
        // gives B:enter and another A:drag. Hover changes come before the drag events of the same
        // move.
        var at = new Dictionary<string, Vector2>
        {
            ["A"] = HeadlessHost.ScreenPointOf(a.GameObject), ["B"] = HeadlessHost.ScreenPointOf(b.GameObject), ["M"] = Centre,
        };
        // Parks the pointer in an empty corner, so that entering the first image is part of the
        // queued frame.
        host.MoveTo(new Vector2(5, 5));

        foreach (var step in steps.Split(", "))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "press": host.QueuePress(at[words[1]]); break;
                case "move": host.QueueMove(at[words[1]]); break;
                case "release": host.QueueRelease(); break;
            }
        }
        // Queueing alone must route nothing; the single step below does all the work.
        Assert.Empty(Journal);
        host.Step();

        // The case name and the actual journal go into the message, since a bare true or false
        // would not show where the order broke.
        Assert.True(expected.SequenceEqual(Journal), $"{name}: {string.Join(", ", Journal)}");
        Assert.False(Tavrin.Platform.Input.PointerHeld);
        // Both flags hold for the same frame although the pointer ends up released, so code that
        // polls the input does not miss a tap shorter than a frame.
        Assert.True(Tavrin.Platform.Input.PointerPressedThisFrame && Tavrin.Platform.Input.PointerReleasedThisFrame);
        // Further frames must not replay the queued steps, so the number of entries stays the
        // same.
        host.Step(3);
        Assert.Equal(expected.Length, Journal.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void QuickClicksWithinOneFrameClickAButtonEveryTime(int taps)
    {
        var button = Image("Pour", canvas, Vector2.Zero, new Vector2(100, 50)).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.QuickClick(Centre, taps);

        Assert.Equal(taps, clicks);
        // After the last release the button must not be left in its pressed tint.
        Assert.Equal(button.NormalColor, button.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void AButtonPressedAndReleasedOverAnotherInOneFrameClicksNeither()
    {
        int clicks = 0;
        // Both buttons raise the same counter, so a final zero covers each of them.
        foreach (var x in new[] { -300f, 300f })
            Image("B" + x, canvas, new Vector2(x, 0), new Vector2(100, 50)).AddComponent<Button>().OnClick.AddListener(() => clicks++);

        host.QueuePress(Centre - new Vector2(300, 0));
        host.QueueMove(Centre + new Vector2(300, 0));
        host.QueueRelease();
        host.Step();
        // Across frames as well.
        host.Press(Centre + new Vector2(300, 0));
        host.MoveTo(Centre - new Vector2(300, 0));
        host.Release();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ALaterTapInTheSameFrameHitsWhatTheEarlierOneUncovered()
    {
        var under = Image("Under", canvas, Vector2.Zero, new Vector2(100, 50)).AddComponent<Button>();
        var popup = Image("Popup", canvas, Vector2.Zero, new Vector2(300, 300));
        var close = Image("Close", popup.GameObject, Vector2.Zero, new Vector2(100, 50)).AddComponent<Button>();
        var seen = new List<string>();
        // The first tap's handler hides the popup while the second tap is still waiting in the
        // same frame. The second reaches Under only if the hit is worked out again for each tap; a
        // hit kept from the start of the frame would still point at Close.
        close.OnClick.AddListener(() => { seen.Add("close"); popup.GameObject.SetActive(false); });
        under.OnClick.AddListener(() => seen.Add("under"));

        host.QuickClick(Centre, 2);

        Assert.Equal(new[] { "close", "under" }, seen);
    }
}
