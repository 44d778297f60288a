/*
 * Exercises a snapping button row and a scrollbar-driven list on small scenes built in code and
 * run frame by frame on a headless host. Carousel and ScrollWithBar reset the static engine state
 * first, then build the scene, step one frame and hand back the host with the components under
 * test. The tests drag or call those components, step simulated time, and compare the row's
 * position, a button's scale or the bar's value with numbers worked out from the layout.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.Progression;
using Tavrin.Tests.Platform.UI;

namespace Tavrin.Tests.Progression;

/// <summary>The carousel and the scroll snapping on small lists built in code.</summary>
public class CarouselTests
{
    const float Frame = 0.02f;

    /// <summary>A full-screen carousel of <paramref name="count"/> buttons, cell 200 and spacing 20, button 0 centred at x 0.</summary>
    static (HeadlessHost host, ScrollRectSnap snap, ButtonListManager list) Carousel(int count)
    {
        Tavrin.Platform.Engine.Reset();
        var host = new HeadlessHost(1280, 720, Frame);
        var canvas = UiScene.Canvas("Canvas");
        var view = UiScene.Image("View", canvas, Vector2.Zero, new Vector2(1280, 400));
        var scroll = view.AddComponent<ScrollRect>();
        var centre = UiScene.Node("Centre", view, Vector2.Zero, Vector2.Zero);
        var content = UiScene.Node("Content", view, Vector2.Zero, new Vector2(1280, 400));
        var rt = (RectTransform)content.Transform;
        // Anchor and pivot sit on the left edge, so the row's X is 0 when its left edge meets the
        // view's. The left padding of 540 plus half a cell of 100 then puts button 0 at 640, the
        // middle of the 1280 wide view.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 0.5f);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 200);
        grid.Spacing = new Vector2(20, 0);
        grid.Padding = new Padding(540, 540, 100, 100);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        for (int i = 0; i < count; i++)
        {
            var b = UiScene.Image("B" + i, content, Vector2.Zero, Vector2.One);
            b.AddComponent<ButtonType>();
            UiScene.Node("Label", b.GameObject, Vector2.Zero, Vector2.One).AddComponent<Text>();
        }
        scroll.Content = rt;
        scroll.Vertical = false;
        // The content is only as wide as the view, so the row must be free to leave its bounds.
        // With inertia off, movement after a drag comes from the snapping alone.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        var snap = view.AddComponent<ScrollRectSnap>();
        snap.centerPoint = (RectTransform)centre.Transform;
        var list = content.AddComponent<ButtonListManager>();
        list.typeName = "Item";
        // The buttons are all created at the same spot; the grid has to place them before
        // distances between them mean anything. The list is then filled before the snap builds its
        // array.
        host.Step();
        list.SetButtons();
        snap.CreateArray();
        return (host, snap, list);
    }

    /// <summary>
    /// Button i is centred when this is -220 * i, from cell 200 plus spacing 20: button 3 rests at
    /// -660.
    /// </summary>
    static float RowX(ButtonListManager list) => ((RectTransform)list.Transform).AnchoredPosition.X;

    [Fact]
    public void AJumpGlidesTheRowUntilTheButtonIsCentred_AndEnlargesIt()
    {
        var (host, snap, list) = Carousel(5);
        Assert.Equal(220, snap.bttnDistance);
        Assert.Equal(new[] { "Item01", "Item05" }, new[] { list.ButtonTypeArray[0].ItemName, list.ButtonTypeArray[4].ItemName });
        snap.GoToButton(3);
        host.StepSeconds(3f);
        Assert.Equal(-660f, RowX(list), 0.5f);
        Assert.Equal(ScrollRectSnap.SelectedScale, list.ButtonTypeArray[3].Transform.LocalScale.Y, 0.01f);
        Assert.Equal(1f, list.ButtonTypeArray[2].Transform.LocalScale.X);

        // The jump holds against the nearest button until the next drag.
        host.Drag(new Vector2(640, 360), new Vector2(640 + 250, 360), 10);
        host.StepSeconds(3f);
        // The drag moves the row from -660 to about -410. That is 1.86 steps of 220, so button 2
        // at -440 is nearest.
        Assert.Equal(-440f, RowX(list), 0.5f);
        Assert.Equal(2, snap.SelectedButton);
    }

    [Fact]
    public void WithOneButtonNothingMovesAndNothingGrows()
    {
        var (host, snap, list) = Carousel(1);
        var b = list.ButtonTypeArray[0].Transform;
        host.Drag(new Vector2(640, 360), new Vector2(300, 360), 10);
        // Read after the drag has ended, so the comparison shows that no glide follows the
        // release.
        float x = RowX(list);
        host.StepSeconds(2f);
        Assert.Equal(x, RowX(list));
        Assert.Equal(Vector3.One, b.LocalScale);
    }

    static (HeadlessHost host, ScrollRectController controller, Scrollbar bar) ScrollWithBar()
    {
        Tavrin.Platform.Engine.Reset();
        var host = new HeadlessHost(1280, 720, Frame);
        var canvas = UiScene.Canvas("Canvas");
        var view = UiScene.Image("View", canvas, Vector2.Zero, new Vector2(400, 400));
        view.AddComponent<ScrollRect>();
        var bar = UiScene.Image("Scrollbar", view, Vector2.Zero, new Vector2(20, 400)).AddComponent<Scrollbar>();
        var controller = view.AddComponent<ScrollRectController>();
        host.Step();
        return (host, controller, bar);
    }

    /// <summary>
    /// Index 2 of 5 gives 1 - 2/5 = 0.6, yet the last index gives 0 and not 1 - 4/5 = 0.2: the end
    /// of the list is pinned to the bottom.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1f)]
    [InlineData(2, 5, 0.6f)]
    [InlineData(4, 5, 0f)]
    public void SnapToIndexSetsTheBar(int index, int count, float value)
    {
        var (_, controller, bar) = ScrollWithBar();
        bar.Value = 0.3f;
        controller.SnapToIndex(index, count);
        Assert.Equal(value, bar.Value, 4);
    }

    [Fact]
    public void SnapToIndexAnimStartsAtTheTopAndApproachesItsValueWithinHalfASecond()
    {
        var (host, controller, bar) = ScrollWithBar();
        bar.Value = 0.2f;
        controller.StartRoutine(controller.SnapToIndexAnim(2, 5));
        // No frame has been stepped yet, so the routine's first part must run inside StartRoutine.
        // The start value of 0.2 makes the jump to the top visible.
        Assert.Equal(1f, bar.Value);
        host.StepSeconds(0.6f);
        // The animated target is 1 - 2/(5 - 1) = 0.5, unlike the 0.6 that SnapToIndex sets for the
        // same arguments.
        Assert.Equal(0.5f, bar.Value, 2);
    }
}
