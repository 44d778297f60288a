/*
 * Moves its object between waypoints in fixed physics steps, with the speed read anew from the
 * child Fly at each step, so an angry fly speeds up at once. Start collects the waypoints and
 * places the object on the first. Each leg then fixes its direction once, moves along it until the
 * target is near, and picks the next index, turning round at either end of the array.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Physics;

namespace Tavrin.Minigame;

/// <summary>
/// Carries the fly back and forth along its waypoints: the children from the third on, which are moved beside
/// the controller when it starts so that they stay put while it moves. It faces the way it flies.
/// </summary>
public class FlyController : Component, IFixedUpdate
{
    public const float ArrivedDistance = 0.5f;

    public float FlySpeed = 1f;
    [RuntimeOnly] public Transform[] gidilecekNoktalar = Array.Empty<Transform>();
    [RuntimeOnly] public bool aradakiMesafeyiBirkereAl = true;
    [RuntimeOnly] public bool ilerimiGerimi = true;
    [RuntimeOnly] public Vector2 aradakiMesafe;
    [RuntimeOnly] public int aradakiMesafeSayaci;

    Fly? fly;
    PhysicsWorld2D? world;

    protected internal override void Start()
    {
        fly = GetComponentInChildren<Fly>(true);
        world = GetComponentInParent<PhysicsWorld2D>(true);
        if (fly != null) FlySpeed = fly.flySpeed;
        var waypoints = new List<Transform>();
        // Collected first and moved afterwards, because moving a child out at once would shift the
        // indexes this loop counts on.
        for (int i = 2; i < Transform.ChildCount; i++) waypoints.Add(Transform.GetChild(i));
        foreach (var w in waypoints) w.SetParent(Transform.Parent, true);
        gidilecekNoktalar = waypoints.ToArray();
        if (gidilecekNoktalar.Length > 0) Transform.Position = gidilecekNoktalar[0].Position;
    }

    public void FixedUpdate(float fixedDelta)
    {
        if (fly != null) FlySpeed = fly.flySpeed;
        noktalaraGit(fixedDelta);
    }

    Vector2 Here => world?.ToWorld(Transform.Position) ?? new Vector2(Transform.Position.X, Transform.Position.Y);

    Vector2 PointOf(Transform t) => world?.ToWorld(t.Position) ?? new Vector2(t.Position.X, t.Position.Y);

    void noktalaraGit(float dt)
    {
        if (gidilecekNoktalar.Length == 0) return;
        aradakiMesafeSayaci = Math.Clamp(aradakiMesafeSayaci, 0, gidilecekNoktalar.Length - 1);
        var target = PointOf(gidilecekNoktalar[aradakiMesafeSayaci]);
        var here = Here;
        if (aradakiMesafeyiBirkereAl)
        {
            var d = target - here;
            // Normalizing a zero vector gives NaN, which would spoil the position for good, so
            // standing on the target gives no direction instead.
            aradakiMesafe = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
            aradakiMesafeyiBirkereAl = false;
        }
        var scale = Transform.LocalScale;
        // The absolute value sets the sign afresh each step; a plain negation would flip the
        // picture back and forth.
        Transform.LocalScale = new Vector3(target.X < here.X ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y, scale.Z);
        var distance = Vector2.Distance(here, target);
        var next = here + aradakiMesafe * dt * FlySpeed;
        Transform.Position = world?.ToCanvas(next, Transform.Position.Z) ?? new Vector3(next, Transform.Position.Z);
        // The distance was measured before this step's move, so arrival is noticed on the step
        // after the fly comes within range.
        if (distance >= ArrivedDistance) return;
        aradakiMesafeyiBirkereAl = true;
        if (aradakiMesafeSayaci == gidilecekNoktalar.Length - 1) ilerimiGerimi = false;
        else if (aradakiMesafeSayaci == 0) ilerimiGerimi = true;
        // With three waypoints the index runs 0, 1, 2, 1, 0. With one, the clamp turns -1 back
        // into 0.
        aradakiMesafeSayaci = Math.Clamp(aradakiMesafeSayaci + (ilerimiGerimi ? 1 : -1), 0, gidilecekNoktalar.Length - 1);
    }
}
