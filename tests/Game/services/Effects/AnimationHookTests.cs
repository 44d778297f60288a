/*
 * Checks the small components that write to an Animator on the same object when they are enabled
 * or when a given state is entered. Each test builds an object with the controller below, adds the
 * hooks and reads the animator's parameters back. Platform state is shared between tests, so it is
 * reset both before and after each one.
 */
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Services;

namespace Tavrin.Tests.Services.Effects;

public class AnimationHookTests : IDisposable
{
    /// <summary>
    /// The defaults 4 and 7 are values the hooks under test don't write, so a changed parameter
    /// shows that a hook ran. The Go trigger is the only way from Idle to Rest.
    /// </summary>
    const string Controller = """
    {
      "defaultState": "Idle",
      "parameters": [
        { "name": "State", "type": "int", "default": 4 },
        { "name": "Start", "type": "bool" }, { "name": "End", "type": "bool" }, { "name": "Continue", "type": "bool" },
        { "name": "Chance", "type": "float", "default": 7 },
        { "name": "Go", "type": "trigger" }
      ],
      "states": [
        { "name": "Idle", "loop": true, "length": 1, "transitions": [ { "to": "Rest", "conditions": [ { "if": "Go" } ] } ] },
        { "name": "Rest", "loop": true, "length": 1 }
      ]
    }
    """;

    public AnimationHookTests() => Tavrin.Platform.Engine.Reset();

    public void Dispose() => Tavrin.Platform.Engine.Reset();

    static Animator MakeAnimator(GameObject g)
    {
        var anim = g.AddComponent<Animator>();
        anim.Controller = AnimatorController.Parse(Controller, "Hooks");
        return anim;
    }

    [Fact]
    public void MovementHandler_SetsItsStateWhenEnabled_AndSpeedSetterTheSpeed()
    {
        var g = new GameObject("Customer");
        var anim = MakeAnimator(g);
        g.AddComponent<AnimMovementHandler>();
        g.AddComponent<AnimSpeedSetter>();
        Assert.Equal((-1, 0.75f), (anim.GetInteger("State"), anim.Speed));

        // stateNumber is changed while the object is inactive, because the handler writes it on
        // enabling; switching the object back on is what carries 2 to the animator.
        g.SetActive(false);
        g.GetComponent<AnimMovementHandler>()!.stateNumber = 2;
        g.SetActive(true);
        Assert.Equal(2, anim.GetInteger("State"));
    }

    [Fact]
    public void ResetterAndChance_ActOnlyWhenTheirStateIsEntered()
    {
        var g = new GameObject("Customer");
        var anim = MakeAnimator(g);
        g.AddComponent<AnimResetter>().stateName = "Rest";
        g.AddComponent<AnimChance>().stateName = "Rest";
        // A fixed seed makes the run repeatable, though only the range of the drawn value is
        // asserted.
        EffectRandom.Random = new Random(3);
        // This step lets the animator settle in Idle before the flags are raised. The next one
        // shows that staying in Idle leaves them, and Chance at 7, untouched.
        Tavrin.Platform.Engine.Step(0.1f);
        foreach (var flag in new[] { "Start", "End", "Continue" }) anim.SetBool(flag, true);
        Tavrin.Platform.Engine.Step(0.1f);
        Assert.True(anim.GetBool("Start") && anim.GetBool("End") && anim.GetBool("Continue"));
        Assert.Equal(7f, anim.GetFloat("Chance"));

        anim.SetTrigger("Go");
        Tavrin.Platform.Engine.Step(0.1f);
        Assert.Equal("Rest", anim.CurrentStateName);
        Assert.False(anim.GetBool("Start") || anim.GetBool("End") || anim.GetBool("Continue"));
        // The default 7 lies outside 0 to 1, so passing means a new value was written on entering
        // Rest.
        Assert.InRange(anim.GetFloat("Chance"), 0f, 1f);
    }
}
