/*
 * Checks Toggle on its own and in a ToggleGroup, by clicks and from code. MakeToggle builds a
 * toggle with a check mark and logs its changes to heard as "name=value", so the tests can compare
 * which toggles reported and in what order. Tests with a group step one frame after building it,
 * then clear or read the log.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class ToggleTests
{
    readonly HeadlessHost host;
    readonly Canvas canvas;
    readonly List<string> heard = new();

    public ToggleTests()
    {
        Tavrin.Platform.Engine.Reset();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
    }

    Toggle MakeToggle(string name, Vector2 pos, ToggleGroup? group = null, bool on = false)
    {
        var img = Image(name, canvas, pos, new Vector2(80, 40));
        var check = Image(name + "Check", img.GameObject, Vector2.Zero, new Vector2(20, 20));
        // The check mark lies over the toggle's centre, which is where At points, so it must let
        // the pointer through to the toggle's own image.
        check.RaycastTarget = false;
        var t = img.AddComponent<Toggle>();
        t.Graphic = check;
        // The starting state is set before the group and the listener are attached, so it is
        // neither heard nor changes the other toggles.
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        t.OnValueChanged.AddListener(v => heard.Add($"{name}={v}"));
        return t;
    }

    static Vector2 At(Toggle t) => HeadlessHost.ScreenPointOf(t.GameObject);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AGroupKeepsOneOn_AndOnlyAllowSwitchOffLetsTheLastOneGo(bool allowSwitchOff, bool stillOnAfterClick)
    {
        var group = Node("Group", canvas, Vector2.Zero, new Vector2(10, 10)).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var a = MakeToggle("A", new Vector2(-200, 0), group);
        var b = MakeToggle("B", new Vector2(0, 0), group);
        var c = MakeToggle("C", new Vector2(200, 0), group);
        // The group settles its starting state when a frame runs, not when toggles join.
        host.Step();

        // A strict group starting with none on switches its first on; a loose one leaves them all off.
        Assert.Equal(!allowSwitchOff, a.IsOn);
        heard.Clear();

        host.Click(At(b));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(c.IsOn);
        // In a strict group A was on from the start, so it reports going off before B reports
        // going on. In a loose group there was nothing to switch off.
        Assert.Equal(allowSwitchOff ? new[] { "B=True" } : new[] { "A=False", "B=True" }, heard);
        Assert.False(((Image)a.Graphic!).Enabled);
        Assert.True(b.Graphic!.Enabled);

        heard.Clear();
        host.Click(At(b));
        Assert.Equal(stillOnAfterClick, b.IsOn);
        // A strict group refuses to let its last toggle go, and the refused click is not reported.
        Assert.Equal(stillOnAfterClick ? Array.Empty<string>() : new[] { "B=False" }, heard);
        Assert.Equal(stillOnAfterClick, group.AnyTogglesOn());
    }

    [Fact]
    public void SwitchingOnInCodeTurnsTheOthersOff_WithoutNotifyStaysQuiet()
    {
        var group = Node("Group", canvas, Vector2.Zero, new Vector2(10, 10)).AddComponent<ToggleGroup>();
        var a = MakeToggle("A", new Vector2(-200, 0), group, on: true);
        var b = MakeToggle("B", new Vector2(0, 0), group);
        host.Step();

        b.IsOn = true;
        Assert.Equal(new[] { "A=False", "B=True" }, heard);
        Assert.Equal(new[] { b }, group.ActiveToggles());

        heard.Clear();
        a.SetIsOnWithoutNotify(true);
        // Quiet applies to the whole swap: B goes off as well, without a report.
        Assert.Empty(heard);
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);

        // Code may still empty a strict group on purpose.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        // SetAllTogglesOff does notify, and just A was on to report it.
        Assert.Equal(new[] { "A=False" }, heard);
    }

    [Fact]
    public void AToggleOutsideAGroupFlipsOnEachClick_UnlessNotInteractable()
    {
        var t = MakeToggle("T", Vector2.Zero);
        host.Click(At(t));
        host.Click(At(t));
        Assert.Equal(new[] { "T=True", "T=False" }, heard);

        t.Interactable = false;
        host.Click(At(t));
        Assert.False(t.IsOn);
        Assert.Equal(2, heard.Count);
    }
}
