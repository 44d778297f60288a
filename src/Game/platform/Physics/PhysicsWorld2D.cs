using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Tavrin.Platform.Physics;

/// <summary>
/// A 2D world of bodies below this object. The world's units are this object's local units (so zooming the
/// object in and out moves nothing), y up. It steps at a fixed rate on scaled time: the same frames always
/// give the same steps, and a paused game (time scale 0) stands still. Contacts found during a step are told
/// after it, when bodies may be changed again.
/// </summary>
public sealed class PhysicsWorld2D : Component
{
    public Vector2 gravity = new(0f, -9.81f);
    public float fixedDelta = 0.02f;
    /// <summary>Steps one frame may take; a longer stall is dropped rather than caught up.</summary>
    public int maxStepsPerFrame = 8;

    internal readonly World Simulation = new(nkast.Aether.Physics2D.Common.Vector2.Zero);
    readonly List<BodyLink> links = new();
    readonly List<(Fixture A, Fixture B)> begun = new();
    readonly List<IFixedUpdate> fixedListeners = new();
    float accumulator;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    public PhysicsWorld2D()
    {
        Simulation.ContactManager.BeginContact = OnBeginContact;
    }

    bool OnBeginContact(Contact contact)
    {
        begun.Add((contact.FixtureA, contact.FixtureB));
        return true;
    }

    internal void Register(BodyLink link) => links.Add(link);
    internal void Unregister(BodyLink link) => links.Remove(link);

    protected internal override void Update()
    {
        if (fixedDelta <= 0f) return;
        accumulator += GameTime.Delta;
        int steps = 0;
        while (accumulator >= fixedDelta - 1e-6f)
        {
            accumulator -= fixedDelta;
            if (steps++ >= maxStepsPerFrame) { accumulator = 0f; break; }
            Step(fixedDelta);
        }
    }

    /// <summary>One fixed step: the listeners, the transforms into the bodies, the simulation, the bodies back, the contacts.</summary>
    public void Step(float dt)
    {
        fixedListeners.Clear();
        foreach (var c in GetComponentsInChildren<IFixedUpdate>())
            if (c is Component comp && comp.IsActiveAndEnabled) fixedListeners.Add(c);
        foreach (var l in fixedListeners)
            if (l is Component comp && comp.IsActiveAndEnabled) l.FixedUpdate(dt);

        var live = links.ToArray();
        foreach (var link in live) if (link.Body.Enabled) link.PreStep(dt, gravity);
        Simulation.Step(dt);
        foreach (var link in live) if (link.Body.Enabled && link.Body.World != null) link.PostStep();
        StepCount++;
        Dispatch();
    }

    void Dispatch()
    {
        if (begun.Count == 0) return;
        var pairs = begun.ToArray();
        begun.Clear();
        foreach (var (fa, fb) in pairs)
        {
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) continue;
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
            if (a.isTrigger || b.isTrigger)
            {
                Tell<ITriggerEnter2D>(a, b, (h, other) => h.OnTriggerEnter2D(other));
                Tell<ITriggerEnter2D>(b, a, (h, other) => h.OnTriggerEnter2D(other));
            }
            else
            {
                Tell<ICollisionEnter2D>(a, b, (h, other) => h.OnCollisionEnter2D(other));
                Tell<ICollisionEnter2D>(b, a, (h, other) => h.OnCollisionEnter2D(other));
            }
        }
    }

    static void Tell<T>(Collider2D self, Collider2D other, Action<T, Collider2D> call) where T : class
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        foreach (var h in self.GameObject.GetComponents<T>())
            if (h is Component c && c.IsActiveAndEnabled) call(h, other);
    }

    /// <summary>Every collider whose shape holds the world point.</summary>
    public List<Collider2D> OverlapPointAll(Vector2 worldPoint)
    {
        var found = new List<Collider2D>();
        var p = BodyLink.ToAether(worldPoint);
        var box = new AABB(p, 0.002f, 0.002f);
        Simulation.QueryAABB(f =>
        {
            if (f.Tag is Collider2D c && c.IsActiveAndEnabled && f.TestPoint(ref p) && !found.Contains(c)) found.Add(c);
            return true;
        }, ref box);
        return found;
    }

    /// <summary>A canvas-space point in world units.</summary>
    public Vector2 ToWorld(Vector3 canvasPoint)
    {
        var local = Transform.InverseTransformPoint(canvasPoint);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>A world point in canvas space.</summary>
    public Vector3 ToCanvas(Vector2 worldPoint, float z = 0f)
    {
        var p = Transform.TransformPoint(new Vector3(worldPoint, 0f));
        return new Vector3(p.X, p.Y, z);
    }

    internal float AngleOf(Transform t) => t.Angle - Transform.Angle;

    internal void SetAngle(Transform t, float worldDegrees) => t.Angle = worldDegrees + Transform.Angle;

    /// <summary>How many world units one local unit of the object is.</summary>
    public float ScaleOf(Transform t)
    {
        var own = MathF.Abs(Transform.LossyScale.X);
        return own <= 0f ? 1f : MathF.Abs(t.LossyScale.X) / own;
    }

    protected internal override void OnDestroy()
    {
        begun.Clear();
        links.Clear();
        Simulation.Clear();
    }
}
