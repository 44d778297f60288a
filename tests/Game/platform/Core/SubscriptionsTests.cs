using Tavrin.Platform;

namespace Tavrin.Tests.Platform.Core;

/// <summary>Hooks a static event while enabled, the way the kitchen's components do.</summary>
public class HookedProbe : Component
{
    public static event Action? Rang;
    public static void Ring() => Rang?.Invoke();
    public static void ClearRang() => Rang = null;

    public int Heard { get; private set; }
    Subscriptions? hooks;

    Subscriptions Hooks => hooks ??= new Subscriptions().On(() => Rang += Hear, () => Rang -= Hear);

    void Hear() => Heard++;
    protected internal override void OnEnable() => Hooks.SubscribeAll();
    protected internal override void OnDisable() => Hooks.UnsubscribeAll();
}

public class SubscriptionsTests
{
    public SubscriptionsTests() { Tavrin.Platform.Engine.Reset(); HookedProbe.ClearRang(); }

    // 'S' subscribes, 'U' unsubscribes. Each answer is two letters, T or F: whether the call did anything, and
    // whether the hooks are in after it. The journal shows which adds and removes really ran.
    [Theory]
    [InlineData("S", "TT", "+a +b +c")]
    [InlineData("SS", "TT FT", "+a +b +c")]
    [InlineData("SU", "TT TF", "+a +b +c -a -b -c")]
    [InlineData("U", "FF", "")]
    [InlineData("SUU", "TT TF FF", "+a +b +c -a -b -c")]
    [InlineData("SUS", "TT TF TT", "+a +b +c -a -b -c +a +b +c")]
    public void AddsAndRemovesOncePerChange_InTheOrderGiven(string steps, string answers, string expected)
    {
        var journal = new List<string>();
        var subs = new Subscriptions();
        foreach (var name in new[] { "a", "b", "c" })
            subs.On(() => journal.Add("+" + name), () => journal.Add("-" + name));

        var seen = new List<string>();
        foreach (var step in steps)
        {
            var did = step == 'S' ? subs.SubscribeAll() : subs.UnsubscribeAll();
            seen.Add($"{(did ? 'T' : 'F')}{(subs.IsSubscribed ? 'T' : 'F')}");
        }

        Assert.Equal(answers, string.Join(" ", seen));
        Assert.Equal(expected, string.Join(" ", journal));
    }

    [Fact]
    public void RepeatedEnables_HearOnce_AndACopyHearsForItself()
    {
        var probe = new GameObject("probe").AddComponent<HookedProbe>();
        probe.Enabled = false;
        probe.Enabled = true;
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        HookedProbe.Ring();
        Assert.Equal(1, probe.Heard);

        // A copy made from a hooked original builds its own hooks, so it never removes or doubles the original's.
        var copy = GameObject.Instantiate(probe.GameObject).GetComponent<HookedProbe>()!;
        HookedProbe.Ring();
        Assert.Equal((2, 1), (probe.Heard, copy.Heard));

        probe.Enabled = false;
        HookedProbe.Ring();
        Assert.Equal((2, 2), (probe.Heard, copy.Heard));

        GameObject.DestroyImmediate(copy.GameObject);
        HookedProbe.Ring();
        Assert.Equal((2, 2), (probe.Heard, copy.Heard));
    }
}
