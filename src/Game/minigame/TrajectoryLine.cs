/*
 * Draws a path of world points as canvas dots that shrink and fade towards the end. SetPositions
 * and Show may come in either order, since each stores its part and both end in Refresh, which
 * rebuilds the row from the two. Hide only switches the dots off and keeps the points for the next
 * Show.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Physics;
using Tavrin.Platform.UI;

namespace Tavrin.Minigame;

/// <summary>
/// The aim preview: a row of dots at world points, fading along the way. The dots are copies of the first child,
/// made as they are needed and kept for the next aim.
/// </summary>
public class TrajectoryLine : Component
{
    readonly List<GameObject> dots = new();
    Vector2[] points = Array.Empty<Vector2>();

    public int PositionCount => points.Length;
    public IReadOnlyList<Vector2> Points => points;
    public bool IsShown { get; private set; }

    PhysicsWorld2D? World => GetComponentInParent<PhysicsWorld2D>(true);

    public void Show()
    {
        IsShown = true;
        Refresh();
    }

    public void Hide()
    {
        IsShown = false;
        foreach (var d in dots) if (d.IsAlive()) d.SetActive(false);
    }

    public void SetPositions(Vector2[] worldPoints)
    {
        // Copied, so later changes to the caller's array don't move the preview.
        points = worldPoints.ToArray();
        Refresh();
    }

    void Refresh()
    {
        if (Transform.ChildCount == 0) return;
        var template = Transform.GetChild(0).GameObject;
        // The template itself serves as the first dot, so one point needs no copy.
        if (dots.Count == 0) { dots.Add(template); template.SetActive(false); }
        while (dots.Count < points.Length) dots.Add(GameObject.Instantiate(template, Transform));
        var world = World;
        for (int i = 0; i < dots.Count; i++)
        {
            var on = IsShown && i < points.Length && world != null;
            dots[i].SetActive(on);
            if (!on) continue;
            dots[i].Transform.Position = world!.ToCanvas(points[i]);
            // With 5 points the scale runs 1, 0.875, 0.75, 0.625, 0.5; Math.Max keeps a single
            // point from dividing by zero.
            var scale = 1f - 0.5f * i / Math.Max(1, points.Length - 1);
            dots[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (dots[i].GetComponent<Image>() is { } img)
            {
                var c = img.Color;
                img.Color = new Color(c.R, c.G, c.B, 1f - 0.7f * i / Math.Max(1, points.Length - 1));
            }
        }
    }
}
