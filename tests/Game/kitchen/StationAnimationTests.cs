/*
 * Checks station animations and two station parts on small hand-built objects, with no kitchen
 * loaded. Each test clears shared state with Statics.Reset, builds its objects, drives them
 * through Engine.Step and direct calls or cell events, and ends with Engine.Reset. Where a
 * component looks for its neighbours as it wakes, the group stays inactive until its fields are
 * set, so activation must come after the wiring. The engine, the registered animator controllers
 * and the time scale are static, so tests depend on those resets and on putting changed values
 * back.
 */
using System.Numerics;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Kitchen;

using Engine = Tavrin.Platform.Engine;

/// <summary>The generic station and preparation animations, on small objects built in code.</summary>
public class StationAnimationTests
{
    /// <summary>
    /// Seconds passed to each Engine.Step; the step counts below only make sense together with it.
    /// </summary>
    const float Frame = 0.02f;

    /// <summary>
    /// Builds a root with a "Cell" child and returns the child, not the root. The active flag goes
    /// on the root, so a closed place is one whose cell is switched off through its parent.
    /// </summary>
    static GameObject Place(GameObject group, string name, bool active = true)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(group.Transform, false);
        var cell = new GameObject("Cell");
        cell.Transform.SetParent(root.Transform, false);
        cell.AddComponent<Image>();
        cell.AddComponent<PreparedItemCell>();
        root.SetActive(active);
        return cell;
    }

    /// <summary>
    /// Registers the controller under "TestMachine" before the animator refers to it by that name.
    /// The three parameters are the ones the tests read back, so their names must match what
    /// SlotAmountBasedAnimPlayer sets.
    /// </summary>
    static Animator MachineAnimator(GameObject on)
    {
        AnimatorController.Register(AnimatorController.Parse("""
        { "defaultState": "Idle",
          "parameters": [ { "name": "SlotNumber", "type": "int" }, { "name": "Start", "type": "bool" }, { "name": "End", "type": "bool" } ],
          "states": [ { "name": "Idle" } ] }
        """, "TestMachine"));
        var anim = on.AddComponent<Animator>();
        anim.controller = "TestMachine";
        return anim;
    }

    /// <summary>A level controller that never wakes: only its pause and resume events are used.</summary>
    static GamePlayController Events()
    {
        var g = new GameObject("Controller");
        // Switched off before the component is added, so that adding it cannot wake it.
        g.SetActive(false);
        return g.AddComponent<GamePlayController>();
    }

    [Fact]
    public void AMachineAnimationLearnsItsOpenPlacesAndRunsWhileAnyPlacePrepares()
    {
        Statics.Reset();
        var group = new GameObject("Machine");
        group.SetActive(false);
        var cells = new[] { Place(group, "A"), Place(group, "B"), Place(group, "C", active: false) }
            .Select(c => c.GetComponent<PreparedItemCell>()!).ToArray();
        var anim = MachineAnimator(group);
        var player = group.AddComponent<SlotAmountBasedAnimPlayer>();
        player.anim = anim;
        group.SetActive(true);
        Engine.Step(Frame);

        // Enabling twice adds no second set of listeners.
        group.SetActive(false);
        group.SetActive(true);
        player.ArrangeForSlotNumber();
        // Three places were built but C is inactive, so only two are counted.
        Assert.Equal(2, anim.GetInteger("SlotNumber"));
        Assert.Equal(2, player.preparedItemCells.Length);

        cells[0].OnPrepare!.Invoke();
        Assert.True(anim.GetBool("Start") && !anim.GetBool("End"));
        // One place still has time left: its neighbour's end leaves the animation running.
        cells[1].waitingTimeLeft = 2f;
        cells[0].OnEndOfPrepared!.Invoke();
        Assert.True(anim.GetBool("Start"));
        // With a negative time left B no longer counts as preparing, so its end event finds no
        // place busy and swaps Start for End.
        cells[1].waitingTimeLeft = -1f;
        cells[1].OnEndOfPrepared!.Invoke();
        Assert.True(!anim.GetBool("Start") && anim.GetBool("End"));
        // A second set of listeners from the re-enabling above would make this 2.
        Assert.Equal(1, cells[0].OnPrepare!.ListenerCount);
        Engine.Reset();
    }

    [Fact]
    public void WithBothAnAnimatorAndAShakeOnlyTheShakeRunsAndAStoppedShakeIsBackAtRest()
    {
        Statics.Reset();
        var group = new GameObject("Machine");
        group.SetActive(false);
        var cell = Place(group, "A").GetComponent<PreparedItemCell>()!;
        var anim = MachineAnimator(group);
        var pickle = new GameObject("Pickle");
        pickle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        // Taken after a tilt of 0.3 radians, so a shake that merely reset the rotation to identity
        // would fail the last comparison.
        var rest = pickle.Transform.LocalRotation;
        var shake = pickle.AddComponent<TransformRotationAnimator>();
        shake.rotationVal = 10f;
        var player = group.AddComponent<SlotAmountBasedAnimPlayer>();
        player.anim = anim;
        player.rotationAnimator = shake;
        group.SetActive(true);
        Engine.Step(Frame);

        // The player lets go of its animator when it also has a shake; the local variable still
        // reaches it, to show that Start was never set.
        Assert.Null(player.anim);
        cell.OnPrepare!.Invoke();
        Assert.True(shake.IsShaking);
        for (int i = 0; i < 7; i++) Engine.Step(Frame);
        Assert.NotEqual(rest, pickle.Transform.LocalRotation);
        cell.OnInitialized!.Invoke();
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, pickle.Transform.LocalRotation);
        Assert.False(anim.GetBool("Start"));
        Engine.Reset();
    }

    [Fact]
    public void AnEffectPausedByHandStaysThroughAGamePauseAndAPlayingOneHidesUntilTheResume()
    {
        Statics.Reset();
        var a = new GameObject("Steam");
        a.AddComponent<ParticleSystem>();
        var playing = a.AddComponent<ParticleAnimator>();
        var b = new GameObject("Smoke");
        b.AddComponent<ParticleSystem>();
        var paused = b.AddComponent<ParticleAnimator>();
        Engine.Step(Frame);
        playing.PlayAnim();
        paused.PlayAnim();
        paused.PauseAnim();

        var level = Events();
        level.PauseTheGame();
        // A game pause hides a playing effect by deactivating its object, while the one paused by
        // hand is left visible.
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        level.ResumeTheGame();
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        // The resume must not restart what was paused by hand.
        Assert.False(paused.isAnimationActive);
        Engine.Reset();
    }

    [Fact]
    public void TheFlatBreadFramesKeepTurningWhileTheGameIsPaused()
    {
        Statics.Reset();
        var g = new GameObject("Bread");
        var image = g.AddComponent<Image>();
        var lavas = g.AddComponent<LavasAnimator>();
        lavas.rollFrames = new[] { new Sprite { Name = "f0" }, new Sprite { Name = "f1" }, new Sprite { Name = "f2" } };
        lavas.frameRate = 10f;
        Engine.Step(Frame);
        lavas.StartSpriteAnimation();
        // At scale 0 scaled time stands still, so the frames can only advance on unscaled time.
        GameTime.Scale = 0f;
        var seen = new HashSet<string>();
        // Twenty steps of 0.02 s make 0.4 s, about four frame changes at 10 per second, enough to
        // go round all three sprites.
        for (int i = 0; i < 20; i++)
        {
            Engine.Step(Frame);
            seen.Add(image.Sprite!.Name);
        }
        // The names are sorted first, so this proves that each frame was shown, not their order.
        Assert.Equal(new[] { "f0", "f1", "f2" }, seen.OrderBy(s => s));
        lavas.StopSpriteAnimation();
        Assert.False(image.Enabled);
        GameTime.Scale = 1f;
        Engine.Reset();
    }
}

/// <summary>Station parts that need no kitchen around them.</summary>
public class StationPartTests
{
    /// <summary>
    /// "Food" and "Deck" are parts of the deck's names yet must not reach it: whole names are
    /// compared, not substrings. Either name alone, or the two joined by " &amp; ", does.
    /// </summary>
    [Theory]
    [InlineData("FoodDeck", true)]
    [InlineData("Food_0", true)]
    [InlineData("Food", false)]
    [InlineData("FoodDeck & Food_0", true)]
    [InlineData("Deck", false)]
    public void ADeckAnswersToUpgradesOfItsGroupKindAndOfItsFoodOnly(string upgrade, bool reaches)
    {
        Statics.Reset();
        var g = new GameObject("Deck");
        g.SetActive(false);
        g.AddComponent<Image>();
        var deck = g.AddComponent<DeckUpgradableOneTapCell>();
        deck.slotType = Tavrin.Core.SlotType.FoodDeck;
        deck.foodTypeID = Tavrin.Core.FoodTypeData.Create(Tavrin.Core.FoodType_Part1.Food, Tavrin.Core.FoodType_Part2._0);

        Assert.Equal("FoodDeck & Food_0", deck.GetPrefabName());
        Assert.Equal(reaches, GamePlayController.NameMatches(deck.GetPrefabName(), upgrade));
        Engine.Reset();
    }

    [Fact]
    public void AnOvenAskedOutWhileItsShovelIsStillGoingInComesBackOut()
    {
        Statics.Reset();
        var root = new GameObject("Oven");
        // A start away from the origin tells a return to the starting place from a reset to zero.
        root.Transform.LocalPosition = new Vector3(100, 50, 0);
        var cellObject = new GameObject("Cell");
        cellObject.Transform.SetParent(root.Transform, false);
        cellObject.AddComponent<Image>();
        var oven = cellObject.AddComponent<OvenShovelCell>();
        Engine.Step(0.02f);

        oven.CellAnimationForPreparedItem(true);
        // Five steps are 0.1 s, which leaves the slide under way. It is the root that moves, not
        // the cell.
        for (int i = 0; i < 5; i++) Engine.Step(0.02f);
        Assert.True(root.Transform.LocalPosition.X > 100f);
        // The bake was shorter than the slide: the call to come out arrives mid-way.
        oven.CellAnimationForPreparedItem(false);
        // Sixty steps, 1.2 s, give the way back time to finish; the position must then equal the
        // start exactly, with no drift from the interrupted slide.
        for (int i = 0; i < 60; i++) Engine.Step(0.02f);

        Assert.Equal(new Vector3(100, 50, 0), root.Transform.LocalPosition);
        Assert.Equal(PreparedItemCell.CellAnimState.StartDeactive, oven.cellAnimState);
        Engine.Reset();
    }
}
