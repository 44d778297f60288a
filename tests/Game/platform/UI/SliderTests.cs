/*
 * Checks how a Slider keeps its value in range, reports changes, follows the pointer and positions
 * its fill and handle. MakeSlider builds the slider and hooks its change event to the heard list,
 * which the tests clear after their own set-up so that they compare just the changes they cause.
 * Pointer tests work in screen pixels, where the slider covers x 540..740 and y 350..370.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class SliderTests
{
    readonly HeadlessHost host;
    readonly Canvas canvas;
    readonly List<float> heard = new();

    public SliderTests()
    {
        Tavrin.Platform.Engine.Reset();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
    }

    /// <summary>A 200 x 20 slider at the screen centre (x 540..740) with a fill and a handle in full-size areas.</summary>
    Slider MakeSlider(float min = 0, float max = 1, bool whole = false)
    {
        var bg = Image("Slider", canvas, Vector2.Zero, new Vector2(200, 20));
        var fillArea = Node("Fill Area", bg.GameObject, Vector2.Zero, Vector2.Zero);
        ((RectTransform)fillArea.Transform).Stretch();
        var fill = Image("Fill", fillArea, Vector2.Zero, Vector2.Zero);
        var handleArea = Node("Handle Area", bg.GameObject, Vector2.Zero, Vector2.Zero);
        ((RectTransform)handleArea.Transform).Stretch();
        var handle = Image("Handle", handleArea, Vector2.Zero, new Vector2(20, 0));
        var s = bg.AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.FillRect = fill.Rect;
        s.HandleRect = handle.Rect;
        // Attached last, so values pulled into range during the set-up above are not recorded. One
        // test relies on this and checks heard without clearing it.
        s.OnValueChanged.AddListener(heard.Add);
        return s;
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.4f, 0.4f)]
    [InlineData(0f, 1f, false, 1.7f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 100f, true, 42.6f, 43f)]
    [InlineData(10f, 20f, true, 3f, 10f)]
    [InlineData(0f, 100f, false, 80f, 80f)]
    public void TheValueStaysInRangeAndWhole_AndEachChangeIsHeardOnce(float min, float max, bool whole, float set, float expected)
    {
        var s = MakeSlider(min, max, whole);
        heard.Clear();
        s.Value = set;
        // Setting the same value again must not be heard a second time.
        s.Value = set;

        Assert.Equal(expected, s.Value);
        // The slider already sits at its minimum, so a value that clamps to it is no change and
        // stays silent: with a range of 10..20, setting 3 gives 10 and no report.
        Assert.Equal(expected == min ? Array.Empty<float>() : new[] { expected }, heard);

        heard.Clear();
        s.SetValueWithoutNotify(min);
        Assert.Empty(heard);
        Assert.Equal(min, s.Value);
    }

    [Fact]
    public void NarrowingTheRangePullsTheValueInAndTellsTheListeners()
    {
        var s = MakeSlider(0, 100);
        s.Value = 80;
        heard.Clear();
        s.MaxValue = 50;
        Assert.Equal(50, s.Value);
        Assert.Equal(new[] { 50f }, heard);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 590f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 590f, 0.75f)]
    public void PressingAndDraggingSetTheValueUnderThePointer_FillAndHandleFollow(SliderDirection dir, float pressX, float atPress)
    {
        var s = MakeSlider();
        s.Direction = dir;
        heard.Clear();

        host.Press(new Vector2(pressX, 360));
        // 590 is 50 pixels into the 200 wide slider, a quarter of the way; counted from the right
        // that is 0.75.
        Assert.Equal(atPress, s.Value, 3);
        var fill = s.FillRect!;
        var handle = s.HandleRect!;
        if (dir == SliderDirection.LeftToRight)
        {
            Assert.Equal(new Vector2(0, 0), fill.AnchorMin);
            Assert.Equal(new Vector2(0.25f, 1), fill.AnchorMax);
            Assert.Equal(0.25f, handle.AnchorMin.X, 3);
        }
        else
        {
            // Right to left, the fill grows from the right edge: a value of 0.75 covers 0.25..1,
            // with the handle at the fill's left end.
            Assert.Equal(new Vector2(0.25f, 0), fill.AnchorMin);
            Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
            Assert.Equal(0.25f, handle.AnchorMax.X, 3);
        }

        // Past the end the value stops at the end.
        host.MoveTo(new Vector2(700, 360));
        // This point is past the right end and below the slider, so the drag has to go on after
        // the pointer has left it.
        host.MoveTo(new Vector2(900, 380));
        host.Release();
        Assert.Equal(dir == SliderDirection.LeftToRight ? 1f : 0f, s.Value);
        Assert.Equal(dir == SliderDirection.LeftToRight ? 1f : 0f, heard[^1]);
        // No value may occur twice, so neither the release nor a move that changes nothing may
        // raise the event again.
        Assert.Equal(heard.Count, heard.Distinct().Count());
    }

    [Fact]
    public void AFillImageShowsTheValueAsItsFillAmount()
    {
        var s = MakeSlider(0, 600);
        var bar = Image("Progress", s.GameObject, Vector2.Zero, new Vector2(200, 20));
        bar.Type = ImageType.Filled;
        s.FillImage = bar;
        s.Value = 150;
        Assert.Equal(0.25f, bar.FillAmount);
        s.MaxValue = 300;
        // The value stays 150 while the range halves, so the share goes from 150 / 600 to 150 /
        // 300. A change of range must refresh the image too.
        Assert.Equal(0.5f, bar.FillAmount);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        var s = MakeSlider();
        var group = s.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // On a working slider this drag would run from 0.1 to 0.8.
        host.Drag(new Vector2(560, 360), new Vector2(700, 360));
        Assert.Equal(0f, s.Value);
        Assert.Empty(heard);
    }
}
