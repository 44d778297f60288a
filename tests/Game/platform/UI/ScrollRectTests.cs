/*
 * Drives a ScrollRect through a headless host with drags, wheel steps, a scrollbar and direct
 * property writes, and checks where its content ends up. MakeScroll builds the view on a fresh
 * canvas for each test; the tests then feed input, step frames so that springs and inertia can
 * play out, and read the content's anchored position. With the default strip 1000 wide in a 400
 * wide view, x runs from 0 at the start to -600 at the far end.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class ScrollRectTests
{
    readonly HeadlessHost host;
    readonly Canvas canvas;

    public ScrollRectTests()
    {
        Tavrin.Platform.Engine.Reset();
        // The journal is created with keptOnReset, so the engine reset above leaves it alone and
        // it has to be emptied here.
        PointerRecorder.Journal.Clear();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
    }

    /// <summary>
    /// A 400 x 300 view at the screen centre (x 440..840, y 210..510) masking a content strip 1000 wide,
    /// pinned by its top-left corner to the view's top-left.
    /// </summary>
    ScrollRect MakeScroll(MovementType movement, bool inertia = false, float contentWidth = 1000, float contentHeight = 300)
    {
        var view = Image("Scroll View", canvas, Vector2.Zero, new Vector2(400, 300));
        view.AddComponent<RectMask>();
        var content = Node("Content", view.GameObject, Vector2.Zero, new Vector2(contentWidth, contentHeight));
        var rt = (RectTransform)content.Transform;
        // The anchors go first because AnchoredPosition is measured from them. With the top-left
        // pinned, scrolling right makes x negative and scrolling down makes y positive.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = Vector2.Zero;
        // No viewport is assigned, so the limits the tests expect come from this object's own 400
        // x 300 rect.
        var s = view.AddComponent<ScrollRect>();
        s.Content = rt;
        // One axis is on at a time: content taller than the view scrolls vertically, otherwise
        // horizontally, even when it is too narrow to move.
        s.Vertical = contentHeight > 300;
        s.Horizontal = !s.Vertical;
        s.MovementType = movement;
        s.Inertia = inertia;
        return s;
    }

    static float X(ScrollRect s) => s.Content!.AnchoredPosition.X;

    [Theory]
    [InlineData(MovementType.Clamped, 1000f, -200f, -200f)]
    [InlineData(MovementType.Clamped, 1000f, -900f, -600f)]
    [InlineData(MovementType.Clamped, 1000f, 150f, 0f)]
    [InlineData(MovementType.Unrestricted, 1000f, 150f, 150f)]
    [InlineData(MovementType.Clamped, 300f, -100f, 0f)] // narrower than the view: stays at its start
    [InlineData(MovementType.Elastic, 300f, 100f, 0f)]
    public void DraggingMovesTheContentWithThePointer_ClampedAtItsEdges(MovementType movement, float width, float dx, float expected)
    {
        var s = MakeScroll(movement, contentWidth: width);
        // The pointer also drops 20 pixels, which gives the Y check below something to catch. Of a
        // drag of -900 just -600 remains, since 1000 - 400 is all there is to scroll.
        host.Drag(new Vector2(640, 360), new Vector2(640 + dx, 380), steps: 8);
        // Elastic content may still be stretched when the drag ends; the extra second lets it
        // spring back before x is read.
        host.StepSeconds(1f);
        Assert.Equal(expected, X(s), 2);
        Assert.Equal(0f, s.Content!.AnchoredPosition.Y); // vertical scrolling is off
    }

    [Theory]
    // wheel step, notches (negative: towards the player), pointer inside the view, expected x
    [InlineData(100f, -2f, true, -200f)]
    [InlineData(100f, -9f, true, -600f)]   // stops at the content's far edge
    [InlineData(100f, 3f, true, 0f)]       // and at its start
    [InlineData(100f, -2f, false, 0f)]     // the wheel elsewhere leaves the view alone
    [InlineData(0f, -2f, true, 0f)]        // no wheel step: the wheel is not this view's
    public void TheWheelScrollsAViewThatMovesSideways_WhileThePointerIsOverIt(float step, float notches, bool inside, float expected)
    {
        var s = MakeScroll(MovementType.Elastic);
        s.WheelStep = step;
        host.MoveTo(inside ? new Vector2(640, 360) : new Vector2(100, 100));
        // A frame runs with the pointer in place before the wheel turns, so the view already
        // counts as hovered or not.
        host.Step();
        Input.AddScroll(notches);
        host.StepSeconds(1f);
        // Distance is notches times WheelStep: -2 x 100 gives -200, while -9 x 100 would pass the
        // end and stops at -600.
        Assert.Equal(expected, X(s), 2);
    }

    [Fact]
    public void TheWheelScrollsAnUpAndDownViewUpAndDown()
    {
        var s = MakeScroll(MovementType.Clamped, contentWidth: 400, contentHeight: 1000);
        var rt = s.Content!;
        s.WheelStep = 50f;
        host.MoveTo(new Vector2(640, 360));
        host.Step();
        Input.AddScroll(-3f); // towards the player: the rows below come up
        host.StepSeconds(0.5f);
        // Three notches of 50 lift the content by 150, well inside its range of 1000 - 300 = 700.
        Assert.Equal(150f, rt.AnchoredPosition.Y, 2);
        Input.AddScroll(5f);
        host.StepSeconds(0.5f);
        // Five notches back would be 250, more than the 150 scrolled, so it stops at the top.
        Assert.Equal(0f, rt.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ElasticContentStretchesLessThanThePointerPastTheEdge_AndSpringsBack()
    {
        var s = MakeScroll(MovementType.Elastic);
        host.Press(new Vector2(640, 360));
        // The content starts at its left edge, so the whole 150 pixel pull is overstretch. A
        // result strictly between 0 and 150 shows that it gives way but lags behind the pointer.
        for (int i = 1; i <= 5; i++) host.MoveTo(new Vector2(640 + 30 * i, 360));
        Assert.InRange(X(s), 1f, 149f);

        host.Release();
        host.StepSeconds(1f);
        Assert.Equal(0f, X(s), 2);
    }

    [Fact]
    public void LetGoTheContentGlidesOnSlowingDown_UntilItStopsAtTheEdge()
    {
        var s = MakeScroll(MovementType.Clamped, inertia: true);
        host.Press(new Vector2(700, 360));
        // Four moves of 20 pixels to the left build up the speed that release hands over to
        // inertia.
        for (int i = 1; i <= 4; i++) host.MoveTo(new Vector2(700 - 20 * i, 360));
        host.Release();
        float atRelease = X(s);
        Assert.True(s.Velocity.X < -100f, $"velocity {s.Velocity.X}");

        host.Step(5);
        float later = X(s);
        Assert.True(later < atRelease);
        float speed = s.Velocity.X;
        host.Step(5);
        // Velocity is negative while gliding left, so a greater value means a slower glide.
        Assert.True(s.Velocity.X > speed, "slows down");

        host.StepSeconds(5f);
        // The speed has to reach exactly zero, not just become small, whether friction or the edge
        // ends the glide.
        Assert.Equal(Vector2.Zero, s.Velocity);
        Assert.InRange(X(s), -600f, atRelease);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, -150f)]
    [InlineData(0.5f, -300f)]
    [InlineData(1f, -600f)]
    public void NormalizedPositionRoundTrips(float n, float x)
    {
        var s = MakeScroll(MovementType.Elastic);
        s.HorizontalNormalizedPosition = n;
        // x is -600 times n, so 0.25 gives -150. It is read without a step, so the setter has to
        // move the content at once.
        Assert.Equal(x, X(s), 2);
        Assert.Equal(n, s.HorizontalNormalizedPosition, 3);
        Assert.Equal(n, s.NormalizedPosition.X, 3);
    }

    [Fact]
    public void MovesAreReportedOnceAFrame_AndAScrollBarFollowsAndDrives()
    {
        var s = MakeScroll(MovementType.Clamped);
        var barImg = Image("Scrollbar", canvas, new Vector2(0, -200), new Vector2(400, 20));
        var handle = Image("Handle", barImg.GameObject, Vector2.Zero, Vector2.Zero);
        var bar = barImg.AddComponent<Scrollbar>();
        bar.HandleRect = handle.Rect;
        s.HorizontalScrollbar = bar;
        var heard = new List<Vector2>();
        s.OnValueChanged.AddListener(heard.Add);
        // The listener is already attached here, yet the one report expected later carries 0.5, so
        // this first frame must report nothing.
        host.Step();

        s.HorizontalNormalizedPosition = 0.5f;
        host.Step();
        Assert.Single(heard);
        Assert.Equal(0.5f, heard[0].X, 3);
        Assert.Equal(0.5f, bar.Value, 3);
        // The handle's size is the visible share of the content, 400 / 1000.
        Assert.Equal(0.4f, bar.Size, 3);

        bar.Value = 1f;
        // No frame runs in between: writing the bar's value moves the content directly.
        Assert.Equal(-600f, X(s), 2);

        // A press at the bar's left end brings the content back to its start.
        host.Click(new Vector2(445, 560));
        // The bar spans x 440..840, so 445 is 5 pixels from its left end. Its y of -200 is screen
        // y 360 + 200 = 560, because UI y points up and screen y down.
        Assert.Equal(0f, bar.Value);
        Assert.Equal(0f, X(s), 2);
    }

    [Fact]
    public void TheViewportClipsItsContent_PointsOutsideItMissAndHiddenGraphicsAreNotDrawn()
    {
        var s = MakeScroll(MovementType.Clamped);
        var content = s.Content!.GameObject;
        // Content-local: x from the strip's left edge, y down from its top (pivot top-left).
        var inside = Image("Inside", content, Vector2.Zero, new Vector2(100, 100));
        // In strip coordinates the images span x 0..100, 350..450 and 750..850. The view shows
        // 0..400, so the first is fully visible, the second half and the third not at all.
        Place(inside, new Vector2(50, -150));
        var edge = Image("Edge", content, Vector2.Zero, new Vector2(100, 100));
        Place(edge, new Vector2(400, -150));
        var hidden = Image("Hidden", content, Vector2.Zero, new Vector2(100, 100));
        Place(hidden, new Vector2(800, -150));
        foreach (var i in new[] { inside, edge, hidden }) { i.Sprite = new Sprite { Name = i.Name }; i.AddComponent<ClickRecorder>(); }

        var cmds = host.BuildDrawList().Commands;
        Assert.DoesNotContain(cmds, c => c.Sprite == "Hidden");
        var edgeCmd = cmds.Single(c => c.Sprite == "Edge");
        // The clip is the whole view, not the visible part of the image.
        Assert.Equal(new Rect(440, 210, 400, 300), edgeCmd.Clip);
        Assert.Equal(0f, cmds.Single(c => c.Sprite == null).Clip.Width); // the view's own image is not clipped

        // The right half of "Edge" sticks out of the view: a click there misses it.
        host.Click(new Vector2(830, 360));
        host.Click(new Vector2(870, 360));
        // On screen "Edge" spans x 790..890 and the view ends at 840, so the click at 830 lands
        // and the one at 870, though within the image's own rect, leaves no entry.
        Assert.Equal(new[] { "Edge:click" }, PointerRecorder.Journal);
    }

    /// <summary>
    /// Moves an image from the centre anchor that Node leaves it with to its parent's top-left
    /// corner. The pivot stays in the middle, so pos is where the image's centre goes.
    /// </summary>
    static void Place(Image img, Vector2 pos)
    {
        var rt = img.Rect!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.AnchoredPosition = pos;
    }

    [Fact]
    public void AButtonInTheViewClicksWhenTapped_ButADragStartingOnItScrollsInstead()
    {
        var s = MakeScroll(MovementType.Clamped);
        var button = Image("Level", s.Content!.GameObject, Vector2.Zero, new Vector2(100, 100));
        Place(button, new Vector2(200, -150));
        var clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var at = HeadlessHost.ScreenPointOf(button.GameObject);

        host.Click(at);
        Assert.Equal(1, clicks);

        // The content follows the pointer, so the button is still under it at release. It is the
        // drag itself that has to suppress the click.
        host.Drag(at, at - new Vector2(120, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(-120f, X(s), 2);
    }
}
