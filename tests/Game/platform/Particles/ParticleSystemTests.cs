/*
 * Drives particle systems with hand-fed time steps and checks counts, play state, positions and
 * draw commands against worked numbers. Most tests configure a system through Make, which holds
 * the object inactive until its values are set, then advance it with Simulate or Run and read the
 * result. The last test goes through the engine's frame loop instead, to cover the choice between
 * scaled and real time. Engine state is static, so it is reset before each test.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Particles;
using Tavrin.Platform.Rendering;

namespace Tavrin.Tests.Platform.Particles;

using Engine = Tavrin.Platform.Engine;

public class ParticleSystemTests
{
    /// <summary>
    /// The test runner builds a new instance of this class for each test case, so this runs before
    /// each of them.
    /// </summary>
    public ParticleSystemTests() => Engine.Reset();

    /// <summary>
    /// Returns a playing system with no rate emission and a 10 s lifetime, so a test sees only the
    /// emission it asks for and no particle expires unless the test shortens its life.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var g = new GameObject("fx");
        // Must precede AddComponent: on an active object the system would start playing before
        // setup has given it its values.
        g.SetActive(false);
        var ps = g.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0f;
        ps.startLifetimeMin = ps.startLifetimeMax = 10f;
        setup(ps);
        g.SetActive(true); // plays on awake with the values above
        return ps;
    }

    static void Run(ParticleSystem ps, int steps, float dt)
    {
        for (int i = 0; i < steps; i++) ps.Simulate(dt);
    }

    [Fact]
    public void BurstsFireAtTheirTimes_AndAgainEachLoop()
    {
        // The bursts are listed out of time order on purpose: the one at 0 s must still fire
        // first, giving 5 and then 5 + 3 = 8.
        var ps = Make(p => { p.duration = 1f; p.bursts = new[] { new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 5) }; });
        ps.Simulate(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        Run(ps, 5, 0.1f);
        Assert.Equal(8, ps.ParticleCount);
        Run(ps, 5, 0.1f);                  // 1.1 s: the second cycle's first burst
        Assert.Equal(13, ps.ParticleCount);
        // From 1.1 s to 3.1 s it passes 1.5 (3), 2.0 (5), 2.5 (3) and 3.0 (5), which makes 16
        // more.
        ps.Simulate(2f);                   // one long step still passes each burst of each cycle once
        Assert.Equal(13 + 3 + 8 + 5, ps.ParticleCount);
    }

    [Fact]
    public void RateEmitsEvenlyOverTime_CarryingFractions()
    {
        var ps = Make(p => p.rateOverTime = 8f);
        Run(ps, 4, 0.25f);
        Assert.Equal(8, ps.ParticleCount);
        var thin = Make(p => p.rateOverTime = 3f);
        Run(thin, 10, 0.1f);               // 0.3 a step: three particles a second all the same
        Assert.Equal(3, thin.ParticleCount);
    }

    [Fact]
    public void ParticlesExpireAtTheirLifetime_AndAFinishedOneShotStopsPlaying()
    {
        var ps = Make(p => { p.looping = false; p.duration = 0.2f; p.startLifetimeMin = p.startLifetimeMax = 0.5f; p.bursts = new[] { new ParticleBurst(0f, 4) }; });
        // At 0.4 s the 0.2 s cycle has ended but the 0.5 s lifetime has not, so emitting and
        // playing differ here. Two more steps pass the lifetime, and playing ends with the last
        // particle.
        Run(ps, 4, 0.1f);
        Assert.Equal(4, ps.ParticleCount);
        Assert.False(ps.IsEmitting);       // its 0.2 s cycle is over
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Run(ps, 2, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void StopEndsEmissionButLetsParticlesFinish()
    {
        // A lifetime of 0.95 s falls between the 0.1 s steps, so rounding in the summed ages can't
        // shift a death to another step.
        var ps = Make(p => { p.rateOverTime = 10f; p.startLifetimeMin = p.startLifetimeMax = 0.95f; });
        Run(ps, 5, 0.1f);
        Assert.Equal(5, ps.ParticleCount); // ages 0.4, 0.3, 0.2, 0.1, 0
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        // The ages become 1.0, 0.9, 0.8, 0.7 and 0.6, and only the first is past 0.95.
        Run(ps, 6, 0.1f);                  // the oldest dies, none are born
        Assert.Equal(4, ps.ParticleCount);
        Run(ps, 5, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        // Play after Stop emits again: one step of 0.1 s at 10 a second gives one particle.
        ps.Play();
        ps.Simulate(0.1f);
        Assert.Equal(1, ps.ParticleCount);
    }

    [Fact]
    public void MaxParticlesCapsEmission_AndClearEmpties()
    {
        // The burst alone asks for 50 and the rate for 100 more over the second, so both have to
        // respect the cap of 10.
        var ps = Make(p => { p.maxParticles = 10; p.rateOverTime = 100f; p.bursts = new[] { new ParticleBurst(0f, 50) }; });
        Run(ps, 10, 0.1f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void PauseFreezesParticlesInPlace_PlayResumes()
    {
        var ps = Make(p => { p.rateOverTime = 10f; p.startLifetimeMin = p.startLifetimeMax = 0.3f; });
        Run(ps, 2, 0.1f);
        ps.Pause();
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        // These 2 s are far longer than the 0.3 s lifetime, so both particles would be gone if
        // they aged while paused.
        Run(ps, 20, 0.1f);
        Assert.Equal(2, ps.ParticleCount);
        ps.Play();
        Assert.True(ps.IsPlaying);
        Run(ps, 2, 0.1f);
        Assert.Equal(3, ps.ParticleCount); // the first died at 0.3 s of its life, two were born
    }

    [Fact]
    public void DrawCommandsFollowMotionGravityAndLife()
    {
        var ps = Make(p =>
        {
            p.bursts = new[] { new ParticleBurst(0f, 1) };
            p.startSpeedMin = p.startSpeedMax = 100f; p.direction = 0f; p.spread = 0f;
            p.gravity = 40f; p.startLifetimeMin = p.startLifetimeMax = 2f;
            p.startSizeMin = p.startSizeMax = 10f; p.sizeOverLifeStart = 1f; p.sizeOverLifeEnd = 3f;
            p.startColor = Color.White; p.endColor = new Color(1, 0, 0, 0);
            p.sprite = "spark";
        });
        // The emitter is moved before the first step, so the particle is born at (200, 300).
        ps.Transform.LocalPosition = new Vector3(200, 300, 0);
        Run(ps, 11, 0.1f);                 // born in the first step, then 1 s of motion: half its life
        var list = new DrawList();
        // The projection flips Y on a 720 high screen and the last argument doubles sizes, so the
        // checks below undo the flip and count the scale in.
        ps.AppendDrawCommands(list, w => new Vector2(w.X, 720 - w.Y), 2f);
        var c = Assert.Single(list.Commands);
        Assert.Equal(200 + 100f, c.Position.X, 2);
        // Ideal fall is 40 * 1 / 2 = 20. The range allows 18 to 22 for the stepping and 1 more
        // each side: 277 to 283.
        Assert.InRange(720 - c.Position.Y, 300 - 40 * 0.55f - 1, 300 - 40 * 0.45f + 1); // fell about g t^2 / 2 (stepped)
        // The size factor runs from 1 to 3 and is 2 at half life: 2 * 10 * 2 = 40. Alpha runs from
        // 1 to 0 and is 0.5.
        Assert.Equal(2f * 10f * 2f, c.Size.X, 3);  // size factor 2 at half life, times the screen scale
        Assert.Equal(0.5f, c.Color.A, 3);
        Assert.Equal("spark", c.Sprite);
        Assert.Equal(new Rect(0, 0, 1, 1), c.Uv);
    }

    /// <summary>
    /// The particle has no speed and the emitter moves by 150 after the birth, so any change in X
    /// comes from the emitter alone: 150 in local space, 0 in canvas space.
    /// </summary>
    [Theory]
    [InlineData(ParticleSpace.Local, 150f)]
    [InlineData(ParticleSpace.Canvas, 0f)]
    public void LocalParticlesMoveWithTheEmitter_CanvasOnesStay(ParticleSpace space, float expectedX)
    {
        var ps = Make(p => { p.space = space; p.bursts = new[] { new ParticleBurst(0f, 1) }; p.startSpeedMin = p.startSpeedMax = 0f; });
        ps.Simulate(0.1f);
        ps.Transform.LocalPosition = new Vector3(150, 0, 0);
        ps.Simulate(0.1f);
        Assert.Equal(expectedX, ps.GetParticlePosition(0).X, 3);
    }

    [Fact]
    public void TicksWithScaledTimeUnlessToldOtherwise()
    {
        var scaled = Make(p => p.rateOverTime = 10f);
        var real = Make(p => { p.rateOverTime = 10f; p.useRealTime = true; });
        // With scaled time stopped, only the system on real time can emit. Six frames of 0.1 s at
        // 10 a second give at most 6.
        GameTime.Scale = 0f;
        Engine.Run(6, 0.1f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.InRange(real.ParticleCount, 5, 6); // the first frame starts the component before its updates begin
    }
}
