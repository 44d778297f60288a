/*
 * Works a dropdown through simulated clicks and drags and checks where its list opens, what it
 * draws, what it chooses and whom it tells. The constructor resets the engine and then creates the
 * host and canvas that a test's dropdowns use. The helpers build a dropdown whose change event
 * adds to a shared list of heard values, so a test clears that list after any setup that changes
 * the value.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class DropdownTests
{
    readonly HeadlessHost host;
    readonly Canvas canvas;
    readonly List<int> heard = new();

    public DropdownTests()
    {
        Tavrin.Platform.Engine.Reset();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
    }

    Dropdown MakeDropdown(params string[] options) => MakeDropdownAt(100, options);

    /// <summary>
    /// The height y counts from the canvas centre, upwards: 100 puts the middle at screen y 360 -
    /// 100 = 260 and the box at 240..280.
    /// </summary>
    Dropdown MakeDropdownAt(float y, params string[] options)
    {
        var img = Image("Dropdown", canvas, new Vector2(0, y), new Vector2(240, 40));
        var caption = Node("Label", img.GameObject, Vector2.Zero, new Vector2(220, 40)).AddComponent<Text>();
        // The caption covers nearly the whole dropdown and would otherwise be hit in its place.
        caption.RaycastTarget = false;
        var d = img.AddComponent<Dropdown>();
        d.CaptionText = caption;
        d.AddOptions(options);
        // Added after the options, so only later changes are recorded.
        d.OnValueChanged.AddListener(heard.Add);
        return d;
    }

    [Fact]
    public void ClickingOpensTheListBelow_ClickingAnEntryChoosesItAndCloses()
    {
        var d = MakeDropdown("Map01", "Map02", "Map03");
        host.Click(HeadlessHost.ScreenPointOf(d.GameObject));
        Assert.True(d.IsExpanded);

        // Entries stack down from the dropdown's bottom edge (screen y 280), one dropdown height each.
        var third = d.List!.Transform.Find("Content/Item 2")!.GameObject;
        Assert.Equal(new Vector2(640, 280 + 40 * 2.5f), HeadlessHost.ScreenPointOf(third));
        var labels = host.BuildDrawList().Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        // The first label is the dropdown's own caption; the other three are the rows, drawn after
        // it.
        Assert.Equal(new[] { "Map01", "Map01", "Map02", "Map03" }, labels);

        host.Click(HeadlessHost.ScreenPointOf(third));
        // A frame has to pass before the check that the list object is gone from the scene.
        Step();
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("Map03", d.CaptionText!.Value);
        Assert.Equal(new[] { 2 }, heard);
        Assert.Null(GameObject.Find("C/Dropdown List"));
    }

    void Step() => host.Step();

    [Fact]
    public void OnAPanelTheListIsAPanel_OnlyTheChosenRowHasAFace_AndEveryRowStillChooses()
    {
        var d = MakeDropdown("A", "B", "C");
        d.Panel = true;
        d.Value = 1;
        // Setting the value above has told the listener, and only the click is of interest here.
        heard.Clear();
        host.Click(HeadlessHost.ScreenPointOf(d.GameObject));
        Assert.True(d.List!.GetComponent<Image>()!.DrawsPanel);
        var rows = Enumerable.Range(0, 3).Select(i => d.List.Transform.Find($"Content/Item {i}")!.GameObject.GetComponent<Image>()!).ToList();
        Assert.Equal(new[] { false, true, false }, rows.Select(r => r.DrawsPanel));
        // The other rows are practically invisible but still have an image, which lets them take
        // clicks, as the click on the third row shows.
        Assert.All(new[] { rows[0], rows[2] }, r => Assert.True(r.Color.A < 0.01f));
        // Inset from the panel's sides.
        Assert.All(rows, r => Assert.Equal(240 - 12, ((RectTransform)r.Transform).Rect.Width, 1f));

        host.Click(HeadlessHost.ScreenPointOf(rows[2].GameObject));
        Step();
        Assert.Equal(new[] { 2 }, heard);
    }

    [Fact]
    public void AClickOutsideTheOpenListClosesItWithoutChoosing()
    {
        var d = MakeDropdown("A", "B");
        var other = Image("Other", canvas, new Vector2(-400, -300), new Vector2(50, 50)).AddComponent<ClickRecorder>();
        // The journal is static and may hold entries from another test.
        PointerRecorder.Journal.Clear();
        host.Click(HeadlessHost.ScreenPointOf(d.GameObject));
        host.Click(HeadlessHost.ScreenPointOf(other.GameObject));

        Assert.False(d.IsExpanded);
        Assert.Equal(0, d.Value);
        Assert.Empty(heard);
        Assert.Empty(PointerRecorder.Journal); // the blocker took the click
    }

    [Fact]
    public void SettingTheValueClampsToTheOptionsAndTellsOnlyOfChanges()
    {
        var d = MakeDropdown("A", "B", "C");
        d.Value = 1;
        d.Value = 1;
        d.Value = 9;
        d.Value = -1;
        // The repeated 1 is not reported, 9 becomes the last index 2, and -1 becomes 0.
        Assert.Equal(new[] { 1, 2, 0 }, heard);

        heard.Clear();
        d.SetValueWithoutNotify(2);
        Assert.Empty(heard);
        Assert.Equal("C", d.CaptionText!.Value);

        d.ClearOptions();
        Assert.Equal(0, d.Value);
        Assert.Equal("", d.CaptionText.Value);
        d.AddOptions(new[] { "Map01" });
        // The value was 0 before and after, so the caption has to follow the options and not only
        // changes of the value.
        Assert.Equal("Map01", d.CaptionText.Value);
    }

    [Fact]
    public void NearTheBottomTheListOpensUpwards()
    {
        // The dropdown spans screen y 640..680; the list of three rows goes up from its top edge.
        var d = MakeDropdownAt(-300, "A", "B", "C");
        host.Click(HeadlessHost.ScreenPointOf(d.GameObject));
        var first = d.List!.Transform.Find("Content/Item 0")!.GameObject;
        // Three rows of 40 need 120 px, but only 40 are left below. The list therefore covers y
        // 520..640, in the usual order, with the first row's middle at 540.
        Assert.Equal(new Vector2(640, 640 - 120 + 20), HeadlessHost.ScreenPointOf(first));
        Assert.Null(d.List.GetComponent<ScrollRect>());
    }

    [Fact]
    public void ALongListScrollsStartingAtTheChosenOption_AndItsEntriesStillChoose()
    {
        var d = MakeDropdown(Enumerable.Range(1, 30).Select(i => $"Level{i:D2}").ToArray());
        d.SetValueWithoutNotify(20);
        host.Click(HeadlessHost.ScreenPointOf(d.GameObject));

        // Eleven rows fit between the dropdown (bottom at screen y 280) and the screen's bottom.
        var list = d.List!;
        // From 280 to the bottom at 720 there are 440 px, which is eleven rows of 40; the other
        // rows are reached by scrolling.
        Assert.Equal(new Vector2(240, 440), ((RectTransform)list.Transform).SizeDelta);
        Assert.NotNull(list.GetComponent<RectMask>());
        var chosen = list.Transform.Find("Content/Item 20")!.GameObject;
        var at = HeadlessHost.ScreenPointOf(chosen);
        // Unscrolled, row 20 would start 800 px down the list, far below the screen, so the list
        // must have opened scrolled to it.
        Assert.InRange(at.Y, 280, 720);
        // Entries scrolled out of the list neither draw nor take clicks.
        Assert.DoesNotContain(host.BuildDrawList().Commands, c => c.Text == "Level01");

        // Drag the list down to its start, then choose the first entry.
        host.Drag(new Vector2(640, 300), new Vector2(640, 715), steps: 20);
        // The content is 30 × 40 = 1200 px high and 440 show, so at most 760 px are scrolled away.
        // One drag moves 415 px; two are enough from any position.
        host.Drag(new Vector2(640, 300), new Vector2(640, 715), steps: 20);
        // Both drags began and ended on rows, and neither may count as choosing one.
        Assert.True(d.IsExpanded);
        // With the list back at its start, the first row covers y 280..320.
        host.Click(new Vector2(640, 300));
        Assert.Equal(0, d.Value);
        Assert.Equal(new[] { 0 }, heard);
    }
}
