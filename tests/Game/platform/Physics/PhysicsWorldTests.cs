/*
 * Checks the 2D physics world through a small scene of a ball, a trigger zone and a floor under
 * one root. Build makes the scene, a HeadlessHost advances frames of a chosen length, and the
 * tests compare step counts, body positions, overlap queries and the contacts that Listener
 * components wrote down. The engine is static and shared, so it is reset around each test, and
 * once more inside the test that builds a second scene for reference.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Physics;

namespace Tavrin.Tests.Platform.Physics;

/// <summary>The stepped 2D world: steps at a fixed rate on scaled time, keeps bodies and transforms together, tells contacts after a step.</summary>
public class PhysicsWorldTests : IDisposable
{
    /// <summary>
    /// Notes each contact in the order it is told, so the tests can check order and repetition as
    /// well as the fact of contact.
    /// </summary>
    sealed class Listener : Component, ITriggerEnter2D, ICollisionEnter2D
    {
        public readonly List<string> Heard = new();
        public void OnTriggerEnter2D(Collider2D other) => Heard.Add("trigger " + other.Name);
        public void OnCollisionEnter2D(Collider2D other) => Heard.Add("hit " + other.Name);
    }

    public PhysicsWorldTests() => Tavrin.Platform.Engine.Reset();
    public void Dispose() => Tavrin.Platform.Engine.Reset();

    /// <summary>
    /// The ball starts at height 5 with radius 0.5, the zone spans heights 2 to 3, and the floor's
    /// top is at 0.5. So a ball falling straight down meets the zone first and comes to rest with
    /// its centre at 1.
    /// </summary>
    static (PhysicsWorld2D World, Rigidbody2D Ball, Listener Floor, Listener Zone) Build()
    {
        var root = new GameObject("World");
        var world = root.AddComponent<PhysicsWorld2D>();
        world.gravity = new Vector2(0, -10);
        var ball = new GameObject("Ball");
        ball.Transform.SetParent(root.Transform, false);
        ball.Transform.LocalPosition = new Vector3(0, 5, 0);
        var body = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var floor = new GameObject("Floor");
        floor.Transform.SetParent(root.Transform, false);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
        var floorEars = floor.AddComponent<Listener>();
        var zone = new GameObject("Zone");
        zone.Transform.SetParent(root.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(3, 1);
        box.IsTrigger = true;
        var zoneEars = zone.AddComponent<Listener>();
        return (world, body, floorEars, zoneEars);
    }

    /// <summary>
    /// Each row makes 1.2 s: 72 / 60, 36 / 30 and 24 * 0.05. At 0.02 s a step that is 60 steps,
    /// though none of these frames is a whole number of steps long.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 72)]
    [InlineData(1f / 30f, 36)]
    [InlineData(0.05f, 24)]
    public void TheSameTimeGivesTheSameStepsWhateverTheFrameRate(float frame, int frames)
    {
        var (world, ball, _, _) = Build();
        // The ball falls about 2 * 1.44 / 2 = 1.44, to about 3.56. Its lower edge stays just above
        // the zone's top at 3, so no contact affects the comparison.
        world.gravity = new Vector2(0, -2); // still falling after the 1.2 s
        new HeadlessHost(1280, 720, frame).Step(frames); // 1.2 s
        Assert.Equal(60, world.StepCount);
        var at = ball.Position;
        Assert.Equal(at.Y, ball.Transform.LocalPosition.Y, 4);
        // The reference: the same 60 steps of 0.02 s.
        Tavrin.Platform.Engine.Reset();
        var (world2, ball2, _, _) = Build();
        world2.gravity = new Vector2(0, -2);
        // One frame gets the scene started; the steps it already made are subtracted and the rest
        // are made directly, without frames.
        new HeadlessHost(1280, 720, 0.02f).Step(1);
        var done = world2.StepCount;
        for (long i = done; i < 60; i++) world2.Step(world2.fixedDelta);
        // Compared without tolerance: equal steps from an equal start must give the same position.
        Assert.Equal(ball2.Position, at);
    }

    [Fact]
    public void APausedGameDoesNotStep()
    {
        var (world, ball, _, _) = Build();
        var host = new HeadlessHost(1280, 720, 0.02f);
        host.Step(5);
        // Taken after some running, so the test shows that a moving world stops and not merely
        // that it never started.
        var steps = world.StepCount;
        var at = ball.Position;
        GameTime.Scale = 0f;
        host.Step(50);
        Assert.Equal(steps, world.StepCount);
        Assert.Equal(at, ball.Position);
        GameTime.Scale = 1f;
    }

    [Fact]
    public void AFallingBallPassesTheTriggerAndHitsTheFloor_EachToldOnceToBothSides()
    {
        var (_, ball, floor, zone) = Build();
        var ballEars = ball.GameObject.AddComponent<Listener>();
        // 3 s in all. The drop of 4 takes about 0.9 s at gravity 10, so the ball rests for most of
        // the run and repeated reports would show up in the lists.
        new HeadlessHost(1280, 720, 0.02f).Step(150);
        Assert.Equal(new[] { "trigger Ball" }, zone.Heard);
        Assert.Equal(new[] { "hit Ball" }, floor.Heard);
        Assert.Equal(new[] { "trigger Zone", "hit Floor" }, ballEars.Heard);
        Assert.InRange(ball.Position.Y, 0.9f, 1.1f); // resting on the floor's top (0.5) by its radius
    }

    [Fact]
    public void AKinematicBodyGoesWhereItsTransformIs_AndADynamicOneFollowsAMovedParent()
    {
        var (world, ball, _, zone) = Build();
        var host = new HeadlessHost(1280, 720, 0.02f);
        host.Step(150); // at rest on the floor
        // Only the transform is set; the next step has to carry the collider along. The queries
        // below check that it is found at the new place and gone from the old one.
        zone.Transform.LocalPosition = new Vector3(6, 4, 0);
        var carrier = new GameObject("Carrier");
        carrier.Transform.SetParent(world.Transform, false);
        // Keeping the world position here leaves the ball at X 0, so the 3 checked below comes
        // from the carrier's move alone.
        ball.Transform.SetParent(carrier.Transform, true);
        carrier.Transform.LocalPosition = new Vector3(3, 0, 0);
        host.Step(1);
        Assert.Equal(3f, ball.Position.X, 2);
        Assert.Contains(world.OverlapPointAll(new Vector2(6, 4)), c => c.Name == "Zone");
        Assert.DoesNotContain(world.OverlapPointAll(new Vector2(0, 2.5f)), c => c.Name == "Zone");
    }
}
