/*
 * Checks the timed visual effects by stepping the engine in small fixed frames and sampling scale,
 * angle, colour or material values at chosen moments. A test sets up its object, calls Begin to
 * run the first frame and mark the start, then calls RunTo with rising times, all counted from
 * that mark. Time is measured on the real clock, so sampling goes on when a test sets the game
 * time scale to zero. The static curve and movement functions are called directly, without frames.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Tests.Services.Effects;

public class EffectBehaviourTests : IDisposable
{
    const float Frame = 0.01f;
    /// <summary>
    /// Real time at the end of the first frame. RunTo takes moments since this mark, not durations,
    /// so a time already passed runs no frames; its small tolerance keeps rounding from adding an
    /// extra one.
    /// </summary>
    double t0;

    public EffectBehaviourTests()
    {
        Tavrin.Platform.Engine.Reset();
        // Some tests end with the scale at 0, so it is set here explicitly before each one.
        GameTime.Scale = 1f;
    }

    public void Dispose() => Tavrin.Platform.Engine.Reset();

    /// <summary>
    /// Passing false to SetParent keeps the child's local placement instead of its place in the
    /// world.
    /// </summary>
    static GameObject Ui(string name, GameObject? parent = null)
    {
        var g = new GameObject(name, isUi: true);
        if (parent != null) g.Transform.SetParent(parent.Transform, false);
        return g;
    }

    /// <summary>First frame: the behaviours start; times below count from here.</summary>
    void Begin()
    {
        Tavrin.Platform.Engine.Step(Frame);
        t0 = GameTime.RealElapsed;
    }

    /// <summary>Runs frames until the given real seconds since <see cref="Begin"/>.</summary>
    void RunTo(double seconds)
    {
        while (GameTime.RealElapsed - t0 < seconds - 1e-4) Tavrin.Platform.Engine.Step(Frame);
    }

    /// <summary>
    /// Maps the angle from 0 to 360 onto -180 to 180, so that a turn of -5 degrees, read as 355,
    /// can be compared directly.
    /// </summary>
    static float SignedZ(Transform t)
    {
        var z = Euler.FromQuaternion(t.LocalRotation).Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// A kick lasts 0.3 s and peaks at 0.09 s, which is 30 percent of it. At 0.05 s the ease-out
    /// gives 1 + 0.3 × (1 − 0.444³), about 1.27. A scale of -1 in the samples is a marker: there
    /// the value only has to lie strictly between rest and peak.
    /// </summary>
    [Fact]
    public void KickEffect_PeaksAt30Percent_SettlesAtOne_AndKicksAgainEveryTwoRealSeconds()
    {
        var g = Ui("Coin");
        g.AddComponent<KickEffect>();
        Begin();
        var samples = new (double t, float scale)[]
        {
            (0.05, 1f + 0.3f * (1f - MathF.Pow(1f - 0.05f / 0.09f, 3))), // rising, ease-out part of the kick
            (0.09, 1.3f), (0.2, -1f), (0.3, 1f), (1.0, 1f), (1.99, 1f), (2.09, 1.3f), (2.3, 1f), (4.09, 1.3f),
        };
        foreach (var (t, scale) in samples)
        {
            RunTo(t);
            var x = g.Transform.LocalScale.X;
            if (scale < 0) Assert.InRange(x, 1.0001f, 1.2999f);
            else Assert.True(MathF.Abs(scale - x) < 0.02f, $"at {t}s scale {x}, expected {scale}");
        }

        // The last sample leaves the coin at its peak of 1.3, so disabling it has a real change to
        // undo.
        g.SetActive(false);
        Assert.Equal(Vector3.One, g.Transform.LocalScale);
    }

    [Fact]
    public void Shaker_TurnsToMinusThenPlusThenBack_FreezesUnderPause_AndRestoresWhenDisabled()
    {
        var g = Ui("Pickle");
        var s = g.AddComponent<Shaker>();
        s.rotationVal = 10f;
        s.speed = 0.5f;
        s.StartSpriteAnimation(); // the fields are set after its first enable, as a scene file would before it
        Begin();
        // Each leg takes 1 / speed = 2 s whatever its angle: 0 to -10, then -10 to 10, then back
        // to 0. The middle leg covers twice the angle in the same time, hence 10 degrees a second
        // against 5.
        var samples = new (double t, float z)[] { (1, -5), (2, -10), (3, 0), (4, 10), (5, 5), (6, 0), (7, -5) };
        foreach (var (t, z) in samples)
        {
            RunTo(t);
            Assert.True(MathF.Abs(z - SignedZ(g.Transform)) < 0.2f, $"at {t}s angle {SignedZ(g.Transform)}, expected {z}");
        }

        GameTime.Scale = 0f;
        var held = SignedZ(g.Transform);
        // Real time runs on for three seconds here while game time stands still, so an effect
        // driven by the real clock would move and fail.
        RunTo(10);
        Assert.Equal(held, SignedZ(g.Transform), 3);

        g.SetActive(false);
        Assert.Equal(Quaternion.Identity, g.Transform.LocalRotation);
    }

    [Fact]
    public void Shine_TwoSweepsSeparatedByTheRest_ThenKeepsItsLastValue_AndStandsStillUnderPause()
    {
        var g = Ui("Badge");
        var image = g.AddComponent<Image>();
        image.Material = "Shine";
        var shine = g.AddComponent<ShineEffectScript>();
        (shine.shineRepeats, shine.loop, shine.shineSpeed, shine.shineWaitTime) = (2, false, 1f, 0.5f);
        shine.StartShine(0f);
        Begin();
        float At(double t) { RunTo(t); return image.GetMaterialFloat(ShineEffectScript.ShineLocation); }

        // Rest 0.5 s, sweep 1 s, rest 0.5 s, sweep 1 s; the sweep follows p³(p(6p − 15) + 10).
        Assert.Equal(0f, At(0.4));
        Assert.Equal(0.5f, At(1.01), 1);
        // The first sweep ended at 1.5 s, so this falls in the second rest and shows that the end
        // value is held until the next sweep starts from 0 at 2 s.
        var afterFirst = At(1.75);
        Assert.True(afterFirst > 0.99f, $"{afterFirst}");
        Assert.True(At(2.05) < 0.05f);
        Assert.Equal(0.5f, At(2.52), 1);
        var last = At(3.3);
        Assert.True(last > 0.99f);
        // Both repeats are used up at 3 s and loop is off, so nothing may change in the seconds
        // that follow.
        Assert.Equal(last, At(6));

        shine.StartShine(0f);
        GameTime.Scale = 0f;
        // The value is read only after two paused seconds, so whatever the restart itself sets is
        // already in place before the comparison.
        var held = At(8);
        Assert.Equal(held, At(10));

        g.SetActive(false);
        Assert.Equal(0f, image.GetMaterialFloat(ShineEffectScript.ShineLocation));
    }

    /// <summary>
    /// For p = 0.25: 0.015625 × (0.25 × (1.5 − 15) + 10) = 0.015625 × 6.625, about 0.104.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.104f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void ShineCurve_IsTheSmootherStep(float p, float expected)
    {
        Assert.Equal(expected, ShineEffectScript.ShineCurve(p), 3);
    }

    [Fact]
    public void Shine_WithoutSpeed_DoesNothing()
    {
        var g = Ui("Badge");
        var image = g.AddComponent<Image>();
        // 0.3 is neither end of a sweep, so any write by the effect, even a reset to 0, would
        // show.
        image.SetMaterialFloat(ShineEffectScript.ShineLocation, 0.3f);
        var shine = g.AddComponent<ShineEffectScript>();
        (shine.shineRepeats, shine.shineSpeed) = (3, 0f);
        shine.StartShine(0f);
        Begin();
        RunTo(3);
        Assert.Equal(0.3f, image.GetMaterialFloat(ShineEffectScript.ShineLocation));
    }

    /// <summary>
    /// A round lasts 2 × 0.2 + 3 × 0.5 = 1.9 s, so the samples at 1.97 and 2.15 belong to the
    /// second one. In the first round everything starts lit; in the second the main light is off
    /// and only the child whose turn it is shows. The samples keep clear of the switching moments,
    /// where one frame could decide the result.
    /// </summary>
    [Fact]
    public void HeliportLight_ChasesItsChildrenThenBlinksTheMain()
    {
        var main = Ui("Light");
        var mainImage = main.AddComponent<Image>();
        var a = Ui("A", main).AddComponent<Image>();
        var b = Ui("B", main).AddComponent<Image>();
        main.AddComponent<HeliportLight>();
        Begin();
        // Each child is on for 0.2 s (and stays off after); then main off 0.5, on 0.5, off 0.5; then again.
        var samples = new (double t, bool main, bool a, bool b)[]
        {
            (0.1, true, true, true), (0.3, true, false, true), (0.5, false, false, false), (0.85, false, false, false),
            (1.0, true, false, false), (1.35, true, false, false), (1.5, false, false, false), (1.85, false, false, false),
            (1.97, false, true, false), (2.15, false, false, true),
        };
        foreach (var (t, m, ea, eb) in samples)
        {
            RunTo(t);
            Assert.True((m, ea, eb) == (mainImage.Enabled, a.Enabled, b.Enabled),
                $"at {t}s: main {mainImage.Enabled}, a {a.Enabled}, b {b.Enabled}");
        }
    }

    /// <summary>
    /// One call makes one step, with its size taken from the angle within its quarter: 135 degrees
    /// leaves 45, so the child moves 0.5, from -1 to -0.5. The limits apply after the move: -11.8 −
    /// 0.5 is -12.3 and is held at -12.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f, -0.5f)]     // first quarter: left by (a mod 90)/90
    [InlineData(45f, -11.8f, -12f)]  // never below −12
    [InlineData(135f, -1f, -0.5f)]   // second quarter: right, at most 0
    [InlineData(135f, 0f, 0f)]
    [InlineData(225f, 0f, 0.5f)]     // third quarter: right, at most 12
    [InlineData(315f, 0f, 0f)]       // fourth quarter: left, never below 0
    [InlineData(315f, 6f, 5.5f)]
    [InlineData(90f, 3f, 3f)]        // a whole quarter: the child stays
    public void Rotate2DIcon_SlidesItsChildByTheQuarter(float angle, float startX, float expectedX)
    {
        var child = Ui("Child");
        child.Transform.LocalPosition = new Vector3(startX, 0, 0);
        Rotate2DIcon.MoveChild(child.Transform, angle, angle / 90f);
        Assert.Equal(expectedX, child.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(2, "1")] // equal to the count: nothing changes
    [InlineData(-1, "1")]
    public void SpriteChanger_ShowsOneObjectOfItsSet(int index, string shown)
    {
        var g = Ui("Changer");
        var objects = new[] { Ui("0", g), Ui("1", g) };
        var changer = g.AddComponent<SpriteChanger>();
        changer.childObjects = objects;
        // Object 1 is shown first so that an ignored index can be told from a handled one: the
        // shown object must stay "1". The final comparison also fails if two objects, or none, are
        // active.
        changer.ActivateTheObject(1);
        changer.ActivateTheObject(index);
        Assert.Equal(new[] { shown }, objects.Where(o => o.ActiveSelf).Select(o => o.Name));
    }

    [Fact]
    public void Fader_FadesOutLinearlyOverASecond_ThenSwitchesItsObjectOff()
    {
        var g = Ui("Cover");
        var image = g.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        g.AddComponent<Fader>();
        Begin();
        RunTo(0.51);
        Assert.Equal(0.5f, image.Color.A, 1);
        // Only the alpha may change; the colour the image had before the fade must survive it.
        Assert.Equal(0.2f, image.Color.R, 3);
        Assert.True(g.ActiveSelf);
        RunTo(1.1);
        Assert.False(g.ActiveSelf);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void LoopedSprite_ScrollsWithGameTime_AndResetsWhenDestroyed()
    {
        var g = Ui("Belt");
        var image = g.AddComponent<Image>();
        g.AddComponent<LoopedSprite>().framesPerSecond = 0.5f;
        Begin();
        RunTo(2);
        // The offset follows total game time, not the time since Begin, so the expected value is
        // taken from GameTime.Elapsed.
        Assert.Equal((float)GameTime.Elapsed * 0.5f, image.TextureOffset.X, 2);
        Assert.Equal(0f, image.TextureOffset.Y);
        GameObject.Destroy(g.GetComponent<LoopedSprite>()!);
        // Destroying takes effect with the next step, and only then is the offset back at zero.
        Tavrin.Platform.Engine.Step(Frame);
        Assert.Equal(Vector2.Zero, image.TextureOffset);
    }

    [Fact]
    public void AnimateRectTransform_SlidesOnceEasingOut()
    {
        var g = Ui("Panel");
        var anim = g.AddComponent<AnimateRectTransform>();
        (anim.startPosition, anim.finalPosition, anim.duration) = (new Vector2(0, -100), new Vector2(0, 100), 1f);
        Begin();
        var rect = (RectTransform)g.Transform;
        RunTo(0.5);
        // At half time the way covered is 1 − 0.5³ = 0.875, so Y is -100 + 200 × 0.875 = 75.
        Assert.InRange(rect.AnchoredPosition.Y, 70f, 80f); // ease-out: 7/8 of the way at half time
        RunTo(1.2);
        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
    }
}
