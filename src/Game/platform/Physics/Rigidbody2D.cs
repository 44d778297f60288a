/*
 * Holds the settings of a simulated body and creates its BodyLink the first time Link is read,
 * which a collider attaching to the same object may do before OnEnable. The settings are copied
 * into the body at creation; afterwards the property setters pass changes on, while a write to a
 * public field alone does not reach an existing body. Disabling keeps the link and switches its
 * body off, and destroying removes it.
 */
using System.Numerics;

namespace Tavrin.Platform.Physics;

/// <summary>
/// A simulated body on an object under a <see cref="PhysicsWorld2D"/>; the colliders of the same object are its
/// shapes. Velocities are in world units per second, angles in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public float gravityScale = 1f;
    public float angularDrag = 0.05f;
    public float linearDrag;

    BodyLink? link;

    /// <summary>
    /// A null from Create is not remembered, so each read searches the parents again until a world
    /// is found.
    /// </summary>
    internal BodyLink? Link => link ??= Create();

    BodyLink? Create()
    {
        var world = GetComponentInParent<PhysicsWorld2D>(true);
        if (world == null) return null;
        var l = new BodyLink(world, Transform, bodyType) { GravityScale = gravityScale };
        l.Body.AngularDamping = angularDrag;
        l.Body.LinearDamping = linearDrag;
        l.Body.Tag = this;
        return l;
    }

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        // The field is stored first, so a body created by this read of Link already has the new
        // type and SetType returns at once.
        set { bodyType = value; Link?.SetType(value); }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (Link is { } l) l.GravityScale = value; }
    }

    public Vector2 Velocity
    {
        // Reads the field rather than Link, so asking for the velocity never creates a body.
        get => link == null ? Vector2.Zero : BodyLink.ToNumerics(link.Body.LinearVelocity);
        set { if (Link is { } l) l.Body.LinearVelocity = BodyLink.ToAether(value); }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => link == null ? 0f : link.Body.AngularVelocity * 180f / MathF.PI;
        set { if (Link is { } l) l.Body.AngularVelocity = value * MathF.PI / 180f; }
    }

    /// <summary>The body's place in world units.</summary>
    public Vector2 Position => link == null ? Vector2.Zero : BodyLink.ToNumerics(link.Body.Position);

    public void AddTorque(float torque) => Link?.Body.ApplyTorque(torque);

    protected internal override void OnEnable()
    {
        // Disabled bodies are skipped by the world's step, so the body first catches up with any
        // move of its transform; snapping also resets the last synced place, so PreStep does not
        // apply that move again.
        if (Link is { } l) { l.SnapToTransform(); l.Body.Enabled = true; }
    }

    protected internal override void OnDisable()
    {
        if (link != null && link.Body.World != null) link.Body.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        link?.Remove();
        link = null;
    }
}
