using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tavrin.Platform.Physics;

/// <summary>
/// Ties one simulated body to an object's transform. A dynamic body writes its place into the transform after
/// every step, and follows the transform when something else moved it (a new parent that swings, a placement
/// by code). A kinematic or static body goes where its transform is, with the speed that takes it there in one
/// step, so what it meets is pushed rather than overlapped.
/// </summary>
internal sealed class BodyLink
{
    const float MovedEpsilon = 1e-5f;

    public readonly Transform Transform;
    public readonly PhysicsWorld2D World;
    public readonly Body Body;
    public float GravityScale = 1f;
    Vector2 lastSynced;
    float lastAngle;

    public BodyLink(PhysicsWorld2D world, Transform transform, RigidbodyType2D type)
    {
        World = world;
        Transform = transform;
        var place = world.ToWorld(transform.Position);
        var angle = world.AngleOf(transform);
        Body = world.Simulation.CreateBody(ToAether(place), angle * MathF.PI / 180f, ToAether(type));
        Body.IgnoreGravity = true; // gravity is applied per body, scaled
        Body.SleepingAllowed = false;
        lastSynced = place;
        lastAngle = angle;
        world.Register(this);
    }

    public bool FollowsTransform => Body.BodyType != BodyType.Dynamic;

    public void SetType(RigidbodyType2D type)
    {
        var wanted = ToAether(type);
        if (Body.BodyType == wanted) return;
        // Take over from wherever the transform is now, at rest.
        SnapToTransform();
        Body.LinearVelocity = AVector2.Zero;
        Body.AngularVelocity = 0f;
        Body.BodyType = wanted;
    }

    public void SnapToTransform()
    {
        var place = World.ToWorld(Transform.Position);
        var angle = World.AngleOf(Transform);
        Body.SetTransform(ToAether(place), angle * MathF.PI / 180f);
        lastSynced = place;
        lastAngle = angle;
    }

    public void PreStep(float dt, Vector2 gravity)
    {
        var place = World.ToWorld(Transform.Position);
        var angle = World.AngleOf(Transform);
        if (FollowsTransform)
        {
            var now = ToNumerics(Body.Position);
            Body.LinearVelocity = ToAether((place - now) / dt);
            Body.Rotation = angle * MathF.PI / 180f;
            return;
        }
        if (Vector2.DistanceSquared(place, lastSynced) > MovedEpsilon * MovedEpsilon || MathF.Abs(angle - lastAngle) > 1e-3f)
        {
            var shifted = ToNumerics(Body.Position) + (place - lastSynced);
            Body.SetTransform(ToAether(shifted), Body.Rotation + (angle - lastAngle) * MathF.PI / 180f);
        }
        var force = gravity * GravityScale * Body.Mass;
        if (force != Vector2.Zero) Body.ApplyForce(ToAether(force));
    }

    public void PostStep()
    {
        if (FollowsTransform)
        {
            var place = World.ToWorld(Transform.Position);
            Body.SetTransform(ToAether(place), World.AngleOf(Transform) * MathF.PI / 180f);
            return;
        }
        var p = ToNumerics(Body.Position);
        Transform.Position = World.ToCanvas(p, Transform.Position.Z);
        var degrees = Body.Rotation * 180f / MathF.PI;
        World.SetAngle(Transform, degrees);
        lastSynced = World.ToWorld(Transform.Position);
        lastAngle = World.AngleOf(Transform);
    }

    public void Remove()
    {
        World.Unregister(this);
        if (Body.World != null) World.Simulation.Remove(Body);
    }

    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Dynamic => BodyType.Dynamic,
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        _ => BodyType.Static,
    };
}
