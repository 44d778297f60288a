using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Tavrin.Platform.Physics;

/// <summary>
/// A shape of the object's <see cref="Rigidbody2D"/>; without one the collider is a body of its own that goes
/// wherever its transform is taken. Sizes and the offset are in the object's own units, so they scale with it.
/// A trigger reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 offset;
    public float friction = 0.4f;
    public float bounciness;
    public float density = 1f;

    Fixture? fixture;
    BodyLink? ownLink;

    public Vector2 Offset { get => offset; set { offset = value; Rebuild(); } }

    public bool IsTrigger { get => isTrigger; set { isTrigger = value; if (fixture != null) fixture.IsSensor = value; } }

    /// <summary>The body this collider is a shape of, when it has one.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponent<Rigidbody2D>();

    internal PhysicsWorld2D? World => (AttachedRigidbody?.Link ?? ownLink)?.World;

    protected abstract Shape MakeShape(float scale, nkast.Aether.Physics2D.Common.Vector2 centre);

    protected internal override void OnEnable() => Attach();

    protected internal override void OnDisable() => Detach();

    protected internal override void OnDestroy()
    {
        Detach();
        ownLink?.Remove();
        ownLink = null;
    }

    /// <summary>Makes the shape again after a size change.</summary>
    protected void Rebuild()
    {
        if (fixture == null) return;
        Detach();
        Attach();
    }

    void Attach()
    {
        if (fixture != null) return;
        var link = AttachedRigidbody?.Link;
        if (link == null)
        {
            if (ownLink == null)
            {
                var world = GetComponentInParent<PhysicsWorld2D>(true);
                if (world == null) return;
                ownLink = new BodyLink(world, Transform, RigidbodyType2D.Kinematic);
            }
            link = ownLink;
            link.SnapToTransform();
        }
        var scale = link.World.ScaleOf(Transform);
        fixture = link.Body.CreateFixture(MakeShape(scale, BodyLink.ToAether(offset * scale)));
        fixture.IsSensor = isTrigger;
        fixture.Friction = friction;
        fixture.Restitution = bounciness;
        fixture.Tag = this;
    }

    void Detach()
    {
        if (fixture == null) return;
        var body = fixture.Body;
        if (body != null && body.World != null) body.Remove(fixture);
        fixture = null;
    }

    /// <summary>Whether a world point lies inside this collider's shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (fixture == null) return false;
        var p = BodyLink.ToAether(worldPoint);
        return fixture.TestPoint(ref p);
    }
}
