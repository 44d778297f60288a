/*
 * Tests the particle hub: finding its named child systems, stopping them, parking copies for the
 * level start and flying coins along a curve. The constructor builds a root with four systems and
 * a parking object, then adds the hub and steps one frame. Sounds go to a recording audio engine,
 * so a test can see which events were posted. Frames last 0.02 seconds, and the expected moments
 * follow from counting them.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Particles;
using Tavrin.Services;

namespace Tavrin.Tests.Services.Particles;

public class ParticleManagerTests
{
    const float Frame = 0.02f;
    readonly RecordingAudioEngine audio = new();
    readonly ParticleManager hub;
    readonly ParticleSystem unlock, star, confetti, coin;
    readonly GameObject parked;

    /// <summary>
    /// The children are created before the hub is added, so that it can find them by name when it
    /// starts.
    /// </summary>
    public ParticleManagerTests()
    {
        Tavrin.Platform.Engine.Reset();
        AudioMiddleware.Engine = audio;
        new GameObject("Sound").AddComponent<SoundManagerWwise>();
        var root = new GameObject("MenuParticles");
        unlock = System(root, "UnlockAnimation");
        star = System(root, "StarShine");
        confetti = System(root, "Confetti");
        coin = System(root, "CoinCollect");
        parked = new GameObject(ParticleManager.InGameParticlesName);
        parked.Transform.SetParent(root.Transform, false);
        hub = root.AddComponent<ParticleManager>();
        Tavrin.Platform.Engine.Step(Frame);
    }

    /// <summary>
    /// Equal minimum and maximum lifetimes and no looping make the end predictable: with the
    /// defaults a system is finished 1 + 0.5 = 1.5 seconds after it starts.
    /// </summary>
    static ParticleSystem System(GameObject parent, string name, float duration = 1f, float lifetime = 0.5f)
    {
        var g = new GameObject(name);
        g.Transform.SetParent(parent.Transform, false);
        var p = g.AddComponent<ParticleSystem>();
        p.duration = duration;
        p.startLifetimeMin = p.startLifetimeMax = lifetime;
        p.looping = false;
        return p;
    }

    [Fact]
    public void FindsItsNamedSystems_AndTheFirstIsTheUnlockAnimation()
    {
        Assert.Same(hub, ParticleManager.Instance);
        Assert.Same(unlock, hub.unlockAnimation);
        Assert.Same(star, hub.StarShineParticle);
        Assert.Same(confetti, hub.ConfettiParticle);
        Assert.Same(coin, hub.CoinCollectParticle);
        // The lookup is case sensitive: "starshine" does not find StarShine, and the result is
        // null rather than an exception.
        Assert.Null(hub.GetParticleByName("starshine"));
    }

    [Fact]
    public void StopAllLeavesTheFirstSystemPlaying()
    {
        foreach (var p in new[] { unlock, star, confetti }) p.Play();
        // The first system is the unlock animation, which is meant to survive this call; the
        // others stop emitting.
        hub.StopAllAnimations();
        Assert.True(unlock.IsEmitting);
        Assert.False(star.IsEmitting);
        Assert.False(confetti.IsEmitting);
    }

    [Fact]
    public void ParkedCopiesWaitForTheLevelStart_ThenPlayAndGoWhenDone()
    {
        hub.StartAllAnimations(); // nothing parked: nothing happens
        var copy = hub.CreateInGameAnimation(star, new Vector3(5, 6, 0))!;
        // A frame passes to show that the copy does not start by itself: it waits under the
        // parking object, already at its requested position.
        Tavrin.Platform.Engine.Step(Frame);
        Assert.False(copy.IsEmitting);
        Assert.Same(parked.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 0), copy.Transform.Position);

        hub.StartAllAnimations();
        Assert.True(copy.IsEmitting);
        Tavrin.Platform.Engine.Run(70, Frame); // 1.4 s: before duration + lifetime
        Assert.False(copy.IsDestroyed);
        // Eighty frames make 1.6 seconds, just past the 1.5 the copy needs, so it must have been
        // removed.
        Tavrin.Platform.Engine.Run(10, Frame);
        Assert.True(copy.IsDestroyed);
    }

    /// <summary>
    /// The length is 1 - cos(overTime × π / 2): 0.5 gives 1 - 0.7071 = 0.2929, while 1 and 3 both
    /// give 1. At 4 the formula yields 0, so the minimum flight applies.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.2929f)]
    [InlineData(4f, ParticleManager.MinCoinFlight)]
    public void CoinFlightLastsOneMinusCosine(float overTime, float seconds) =>
        Assert.Equal(seconds, ParticleManager.CoinFlightSeconds(overTime), 3);

    [Fact]
    public void CoinFliesOnACurve_LandsOnTheEnd_AndIsRemovedTwoSecondsLater()
    {
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(100, 50, 0);
        audio.ClearCalls();
        hub.StartRoutine(hub.MoveCoinObject(start, end, 3f));
        Assert.Single(audio.CallsTo("PostEvent"), c => (string)c[0]! == "Coin_Take");
        // The flying coin is a copy added as the hub's last child; the template itself must not be
        // moved.
        var flying = hub.Transform.GetChild(hub.Transform.ChildCount - 1).GetComponent<ParticleSystem>()!;
        Assert.NotSame(coin, flying);
        Assert.Equal(start, flying.Transform.Position);

        Tavrin.Platform.Engine.Run(25, Frame); // half way in time
        var mid = flying.Transform.Position;
        // An overTime of 3 means a one second flight, so 25 frames are half of it and the eased
        // share is sin(π / 4) = 0.7071. That puts X at 70.71, and Y at 35.36 less a sag of 0.80.
        var a = MathF.Sin(0.5f * MathF.PI * 0.5f);
        Assert.Equal(100 * a, mid.X, 1);
        Assert.Equal(50 * a - MathF.Sin(a * MathF.PI), mid.Y, 1); // sagging below the straight line

        // The 51 frames so far make 1.02 seconds, just past the landing.
        Tavrin.Platform.Engine.Run(26, Frame);
        Assert.Equal(end, flying.Transform.Position);
        Assert.False(flying.IsEmitting);
        // After 146 frames, or 2.92 seconds, the coin must still exist; ten more pass the three
        // second mark, which is the flight plus two seconds.
        Tavrin.Platform.Engine.Run(95, Frame);
        Assert.False(flying.IsDestroyed);
        Tavrin.Platform.Engine.Run(10, Frame);
        Assert.True(flying.IsDestroyed);
    }

    [Fact]
    public void LatestHubIsTheInstance_AndAGoneHubIsNone()
    {
        var second = new GameObject("Other").AddComponent<ParticleManager>();
        Assert.Same(second, ParticleManager.Instance);
        GameObject.Destroy(second.GameObject);
        Tavrin.Platform.Engine.Step(Frame);
        // Destroying the latest hub leaves no instance, although the first hub still exists; it
        // does not take over again.
        Assert.Null(ParticleManager.Instance);
    }
}
