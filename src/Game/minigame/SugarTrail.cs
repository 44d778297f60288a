using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Physics;
using Tavrin.Platform.UI;

namespace Tavrin.Minigame;

/// <summary>
/// The trail of a thrown cube: while it emits it drops a dot wherever the cube has gone a little further; the
/// dots stay where they were dropped. Moved off its cube, it stops and stays as the kept trail of the last throw.
/// The dots are copies of the first child.
/// </summary>
public class SugarTrail : Component
{
    public float spacing = 0.35f;
    /// <summary>A dot's width in world units, whatever the trail hangs under.</summary>
    public float dotSize = 0.2f;
    public int maxDots = 40;
    [RuntimeOnly] public bool emitting;

    readonly List<Vector2> points = new();
    readonly List<GameObject> dots = new();

    public int DotCount => points.Count;

    PhysicsWorld2D? World => GetComponentInParent<PhysicsWorld2D>(true);

    protected internal override void Update()
    {
        var world = World;
        if (world == null) return;
        var onCube = Transform.Parent?.GameObject.GetComponent<Sugar>() != null;
        if (emitting && onCube)
        {
            var here = world.ToWorld(Transform.Position);
            if (points.Count == 0 || Vector2.Distance(points[^1], here) >= spacing)
            {
                points.Add(here);
                if (points.Count > maxDots) points.RemoveAt(0);
            }
        }
        Place(world);
    }

    void Place(PhysicsWorld2D world)
    {
        if (Transform.ChildCount == 0) return;
        var template = Transform.GetChild(0).GameObject;
        if (dots.Count == 0) { dots.Add(template); template.SetActive(false); }
        while (dots.Count < points.Count) dots.Add(GameObject.Instantiate(template, Transform));
        for (int i = 0; i < dots.Count; i++)
        {
            var on = i < points.Count;
            if (dots[i].ActiveSelf != on) dots[i].SetActive(on);
            if (!on) continue;
            dots[i].Transform.Position = world.ToCanvas(points[i]);
            dots[i].Transform.Rotation = Quaternion.Identity;
            var under = world.ScaleOf(Transform);
            var s = under <= 0f ? dotSize : dotSize / under;
            dots[i].Transform.LocalScale = new Vector3(s, s, 1f);
            if (dots[i].GetComponent<Image>() is { } img)
            {
                var c = img.Color;
                img.Color = new Color(c.R, c.G, c.B, 0.15f + 0.5f * (i + 1) / points.Count);
            }
        }
    }
}
