/*
 * Checks which graphics lie under a screen point and in what order the raycaster returns them.
 * Tests build canvases and images, query UiRaycaster directly and compare object names, topmost
 * first. No frame is stepped, so every change to a position, size, rotation, sort order or active
 * state has to count in the very next query. One group of cases also checks that skipping subtrees
 * far from the pointer never changes the answer.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class RaycastTests
{
    static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The host is not kept, since nothing here steps it; creating it sets up the 1280 x 720
    /// screen.
    /// </summary>
    public RaycastTests() { Tavrin.Platform.Engine.Reset(); new HeadlessHost(1280, 720); }

    /// <summary>
    /// Uses a new list for each query and keeps the raycaster's order, so the comparisons check
    /// order as well as membership.
    /// </summary>
    static List<string> Names(Vector2 p)
    {
        var hits = new List<RaycastHit>();
        UiRaycaster.RaycastAll(p, hits);
        return hits.Select(h => h.GameObject.Name).ToList();
    }

    [Fact]
    public void AllHitsTopmostFirst_AcrossCanvasesAndSiblings()
    {
        // The higher canvas is made first, so only its sort order puts it on top.
        var high = Canvas("High", sortOrder: 5);
        Image("Popup", high, Vector2.Zero, new Vector2(100, 100));
        var low = Canvas("Low", sortOrder: 0);
        var a = Image("A", low, Vector2.Zero, new Vector2(300, 300));
        Image("AChild", a, Vector2.Zero, new Vector2(50, 50));
        Image("B", low, new Vector2(10, 0), new Vector2(300, 300));
        Image("Far", low, new Vector2(500, 0), new Vector2(10, 10));

        // Within a canvas, a child lies above its parent and a later sibling above an earlier one
        // together with its children. B is therefore above AChild, which is above A.
        Assert.Equal(new[] { "Popup", "B", "AChild", "A" }, Names(Centre));
        // At 100 to the right, Popup (50 to each side) and AChild (25) are out of reach, while A
        // ends at 150 and B at 160.
        Assert.Equal(new[] { "B", "A" }, Names(Centre + new Vector2(100, 0)));
        Assert.Empty(Names(new Vector2(5, 5)));

        high.SortOrder = -1;
        Assert.Equal(new[] { "B", "AChild", "A", "Popup" }, Names(Centre));
    }

    /// <summary>
    /// Subtrees away from the pointer are skipped on later raycasts; whatever brings a graphic deep inside one
    /// under the pointer (a move of it or of an object above it, a size, an activation, a new child) is hit at
    /// once, and the draw indices are those of a full walk.
    /// </summary>
    [Theory]
    [InlineData("leaf moved")]
    [InlineData("branch moved")]
    [InlineData("leaf grown")]
    [InlineData("leaf turned on")]
    [InlineData("leaf added")]
    public void ASkippedSubtreeIsWalkedAgainOnceSomethingInItCouldBeHit(string change)
    {
        var c = Canvas("C");
        Image("Under", c, Vector2.Zero, new Vector2(40, 40));
        // Far enough up and left that nothing in the panel reaches the centre. An offset of (400,
        // -200) inside it cancels this and leads back there.
        var panel = Node("Panel", c, new Vector2(-400, 200), new Vector2(100, 100));
        var branch = Node("Branch", panel, Vector2.Zero, new Vector2(50, 50));
        Image("Sibling", branch, new Vector2(10, 0), new Vector2(10, 10));
        var leaf = Image("Leaf", branch, Vector2.Zero, new Vector2(10, 10));
        // Has to happen before the first raycasts, so that the subtree is skipped while the leaf
        // is off.
        if (change == "leaf turned on") leaf.GameObject.SetActive(false);
        Image("Over", c, Vector2.Zero, new Vector2(20, 20));
        Assert.Equal(new[] { "Over", "Under" }, Names(Centre));
        Assert.Equal(new[] { "Over", "Under" }, Names(Centre + new Vector2(1, 1))); // the panel is skipped now

        switch (change)
        {
            case "leaf moved": ((RectTransform)leaf.Transform).AnchoredPosition = new Vector2(400, -200); break;
            case "branch moved": ((RectTransform)branch.Transform).AnchoredPosition = new Vector2(400, -200); break;
            // Centred at (-400, 200), the leaf now reaches from -900 to 100 across and from -300
            // to 700 up, which covers the centre although its parents stay small and far away.
            case "leaf grown": ((RectTransform)leaf.Transform).SizeDelta = new Vector2(1000, 1000); break;
            case "leaf turned on":
                // Turning the leaf on is not enough to be hit, as it is still 10 x 10 and far off,
                // so it is enlarged too.
                leaf.GameObject.SetActive(true);
                ((RectTransform)leaf.Transform).SizeDelta = new Vector2(1000, 1000);
                break;
            // The first leaf stays where it was; the hit comes from this second one of the same
            // name.
            case "leaf added": Image("Leaf", branch, new Vector2(400, -200), new Vector2(10, 10)); break;
        }
        // The panel was added between Under and Over, so whatever is hit inside it belongs between
        // them.
        Assert.Equal(new[] { "Over", "Leaf", "Under" }, Names(Centre));

        // The same hits and draw indices as a walk with nothing kept.
        var kept = new List<RaycastHit>();
        UiRaycaster.RaycastAll(Centre, kept);
        var fresh = new List<RaycastHit>();
        ((RectTransform)c.Transform.GetChild(0)).SizeDelta += Vector2.One; // a size anywhere drops what was kept
        ((RectTransform)c.Transform.GetChild(0)).SizeDelta -= Vector2.One;
        // Growing and shrinking by the same amount leaves the geometry as it was, so a difference
        // between the lists could only come from what the raycaster had kept.
        UiRaycaster.RaycastAll(Centre, fresh);
        Assert.Equal(fresh.Select(h => (h.GameObject.Name, h.DrawIndex)), kept.Select(h => (h.GameObject.Name, h.DrawIndex)));
    }

    [Fact]
    public void RotatedAndScaledRectanglesAreHitByTheirShape()
    {
        var c = Canvas("C");
        var bar = Image("Bar", c, Vector2.Zero, new Vector2(200, 20));
        Assert.Equal(new[] { "Bar" }, Names(Centre + new Vector2(90, 0)));
        bar.Transform.LocalAngle = 90; // now tall and thin
        Assert.Empty(Names(Centre + new Vector2(90, 0)));
        Assert.Equal(new[] { "Bar" }, Names(Centre + new Vector2(0, 90)));
        // The scale acts along the bar's own length before the rotation. Its 200 becomes 100,
        // which now stands upright and reaches 50 from the centre, so 90 misses and 45 hits.
        bar.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        Assert.Empty(Names(Centre + new Vector2(0, 90)));
        Assert.Equal(new[] { "Bar" }, Names(Centre + new Vector2(0, 45)));
    }

    /// <summary>
    /// The second value is the name expected on top. Disabling the canvas gives "none" because
    /// Bottom is on the same canvas and goes with it.
    /// </summary>
    public static TheoryData<string, string> HiddenTopCases => new()
    {
        { "raycast target off", "Bottom" },
        { "object inactive", "Bottom" },
        { "parent inactive", "Bottom" },
        { "image disabled", "Bottom" },
        { "group not blocking", "Bottom" },
        { "canvas disabled", "none" },
        { "group transparent", "Top" },     // alpha alone does not let hits through
        { "group not interactable", "Top" },
        { "disabled group not blocking", "Top" },
    };

    [Theory]
    [MemberData(nameof(HiddenTopCases))]
    public void WhatStopsAGraphicFromCatchingHits(string change, string expectedTop)
    {
        var canvas = Canvas("C");
        Image("Bottom", canvas, Vector2.Zero, new Vector2(100, 100));
        var group = Node("Group", canvas, Vector2.Zero, new Vector2(100, 100));
        var top = Image("Top", group, Vector2.Zero, new Vector2(100, 100));
        switch (change)
        {
            case "raycast target off": top.RaycastTarget = false; break;
            case "object inactive": top.GameObject.SetActive(false); break;
            case "parent inactive": group.SetActive(false); break;
            case "image disabled": top.Enabled = false; break;
            case "group not blocking": group.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "canvas disabled": canvas.Enabled = false; break;
            case "group transparent": group.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "group not interactable": group.AddComponent<CanvasGroup>().Interactable = false; break;
            case "disabled group not blocking":
                // The group is told not to block and then disabled, which shows that a disabled
                // group's setting is ignored and Top is still hit.
                var g = group.AddComponent<CanvasGroup>(); g.BlocksRaycasts = false; g.Enabled = false; break;
        }
        // RaycastTop gives null when nothing is hit, which is turned into "none" to match the
        // table.
        Assert.Equal(expectedTop, UiRaycaster.RaycastTop(Centre)?.GameObject.Name ?? "none");
    }
}
