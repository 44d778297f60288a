/*
 * Checks where a GridLayoutGroup puts its children and that clicks find them there. Each test gets
 * a fresh engine, headless host and canvas from the constructor, builds a container with small
 * children through MakeGrid, then lets a frame or a forced update run the layout. Cell turns a
 * child's local rectangle into an offset from the container's top-left corner, so the expected
 * numbers read like screen coordinates. Positions must be read after a layout pass, because the
 * children start as 10 x 10 squares at the container's centre.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class GridLayoutTests
{
    readonly HeadlessHost host;
    readonly Canvas canvas;

    public GridLayoutTests()
    {
        Tavrin.Platform.Engine.Reset();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
    }

    /// <summary>A 330 x 200 container with cells 100 x 50, spacing 10 x 5, padding left 5 and top 7: three columns fit.</summary>
    (GridLayoutGroup grid, List<GameObject> cells) MakeGrid(int children)
    {
        var holder = Node("Grid", canvas, new Vector2(100, 50), new Vector2(330, 200));
        var cells = new List<GameObject>();
        for (int i = 0; i < children; i++) cells.Add(Node($"Cell{i}", holder, Vector2.Zero, new Vector2(10, 10)));
        var grid = holder.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        // Left padding leaves 325 of the 330 width. Three cells with two gaps need 320, while four
        // would need 430, so a flexible grid breaks after the third.
        grid.Padding = new Padding(5, 0, 7, 0);
        return (grid, cells);
    }

    /// <summary>A cell's top-left corner measured from the container's top-left, y down, and its size.</summary>
    static (Vector2 at, Vector2 size) Cell(GridLayoutGroup grid, GameObject cell)
    {
        // The cell's local position plus its rectangle gives its edges in the container's space,
        // where y grows upwards; taking the top edge from the container's top flips the axis. With
        // a container box from (-165, -100) to (165, 100), a cell whose left edge is -160 and top
        // edge is 93 comes out as (5, 7).
        var box = ((RectTransform)grid.Transform).Rect;
        var rt = (RectTransform)cell.Transform;
        var lp = rt.LocalPosition;
        var r = rt.Rect;
        return (new Vector2(lp.X + r.X - box.X, box.Y + box.Height - (lp.Y + r.Y + r.Height)), r.Size);
    }

    /// <summary>
    /// Neighbouring cells are 110 apart across and 55 down. From the right, three columns fill 5 to
    /// 325, so the first cell starts at 225. A fixed single row ignores the width and puts the
    /// fourth cell at 335, beyond the container. Filling downwards, 193 of height holds three rows
    /// (160) but not four (215), so the fourth cell opens a second column.
    /// </summary>
    public static TheoryData<GridCorner, GridAxis, GridConstraint, int, float[]> Layouts => new()
    {
        // Expected corners of cells 0..3, as x, y pairs.
        { GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, 0, new float[] { 5, 7, 115, 7, 225, 7, 5, 62 } },
        { GridCorner.UpperRight, GridAxis.Horizontal, GridConstraint.Flexible, 0, new float[] { 225, 7, 115, 7, 5, 7, 225, 62 } },
        { GridCorner.LowerLeft, GridAxis.Horizontal, GridConstraint.Flexible, 0, new float[] { 5, 62, 115, 62, 225, 62, 5, 7 } },
        { GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, 2, new float[] { 5, 7, 115, 7, 5, 62, 115, 62 } },
        { GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.FixedRowCount, 1, new float[] { 5, 7, 115, 7, 225, 7, 335, 7 } },
        { GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.FixedColumnCount, 2, new float[] { 5, 7, 5, 62, 115, 7, 115, 62 } },
        { GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.Flexible, 0, new float[] { 5, 7, 5, 62, 5, 117, 115, 7 } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void CellsArePlacedFromTheStartCorner(GridCorner corner, GridAxis axis, GridConstraint constraint, int count, float[] expected)
    {
        var (grid, cells) = MakeGrid(4);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = constraint;
        // The flexible rows pass 0, which leaves the component's own count untouched.
        if (count > 0) grid.ConstraintCount = count;
        host.Step();

        for (int i = 0; i < 4; i++)
        {
            var (at, size) = Cell(grid, cells[i]);
            Assert.Equal(new Vector2(expected[2 * i], expected[2 * i + 1]), at);
            // The children were made 10 x 10, so this shows that the layout sets size as well as
            // position.
            Assert.Equal(new Vector2(100, 50), size);
        }
    }

    [Fact]
    public void InactiveChildrenLeaveNoGap_AndChangesAreLaidOutByTheNextFrameOrOnRequest()
    {
        var (grid, cells) = MakeGrid(3);
        cells[0].SetActive(false);
        host.Step();
        Assert.Equal(new Vector2(5, 7), Cell(grid, cells[1]).at);
        Assert.Equal(new Vector2(115, 7), Cell(grid, cells[2]).at);

        var added = Node("Added", grid.GameObject, Vector2.Zero, new Vector2(10, 10));
        added.Transform.SetAsFirstSibling();
        // No frame runs between adding the child and reading its place, so only the forced update
        // can have moved it.
        UiLayout.ForceUpdate();
        Assert.Equal(new Vector2(5, 7), Cell(grid, added).at);
        Assert.Equal(new Vector2(115, 7), Cell(grid, cells[1]).at);

        cells[0].SetActive(true);
        // The active order is now Added, Cell0, Cell1, Cell2, which makes Cell2 the fourth cell
        // and the first of the second row.
        host.Step();
        Assert.Equal(new Vector2(5, 62), Cell(grid, cells[2]).at);
    }

    [Fact]
    public void ThePlacedCellsAreWhereThePointerFindsThem()
    {
        var (grid, cells) = MakeGrid(2);
        var clicked = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            // The loop variable is shared by the lambdas, so without this copy both listeners
            // would add 2.
            int n = i;
            cells[i].AddComponent<Image>();
            cells[i].AddComponent<Button>().OnClick.AddListener(() => clicked.Add(n));
        }
        // Before this frame both cells sit around (740, 310), where a click at y 240 would miss
        // them.
        host.Step();
        // The container spans screen x 575..905, y 210..410; cell 1 spans x 690..790, y 217..267.
        host.Click(new Vector2(740, 240));
        Assert.Equal(new[] { 1 }, clicked);
    }
}
