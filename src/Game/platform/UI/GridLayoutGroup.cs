using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>
/// Places the active children of its object in a grid of equal cells, in child order, starting at a
/// corner and filling rows first (or columns first). The number of columns fits the width unless it
/// is fixed (or follows from a fixed row count). Each child gets the cell size and is anchored to the
/// top-left of the container; its own pivot is kept. Lays out when enabled, after every frame's updates,
/// and whenever asked (<see cref="SetLayout"/>, <see cref="UiLayout.ForceUpdate"/>).
/// </summary>
public class GridLayoutGroup : Component
{
    [Editable] Vector2 cellSize = new(100, 100);
    [Editable] Vector2 spacing;
    [Editable] Padding padding;
    [Editable] GridCorner startCorner;
    [Editable] GridAxis startAxis;
    [Editable] GridConstraint constraint;
    [Editable] int constraintCount = 2;

    readonly List<RectTransform> cells = new();

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public Padding Padding { get => padding; set => padding = value; }
    public GridCorner StartCorner { get => startCorner; set => startCorner = value; }
    public GridAxis StartAxis { get => startAxis; set => startAxis = value; }
    public GridConstraint Constraint { get => constraint; set => constraint = value; }
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    protected internal override void OnEnable()
    {
        UiLayout.Register(this);
        SetLayout();
    }

    protected internal override void OnDisable() => UiLayout.Unregister(this);

    /// <summary>Places the children now.</summary>
    public void SetLayout()
    {
        if (gameObject == null || Transform is not RectTransform own) return;
        cells.Clear();
        for (int i = 0; i < own.ChildCount; i++)
            if (own.GetChild(i) is RectTransform rt && rt.GameObject.ActiveSelf && !rt.GameObject.IsDestroyed) cells.Add(rt);
        if (cells.Count == 0) return;

        var size = own.Size;
        float stepX = cellSize.X + spacing.X, stepY = cellSize.Y + spacing.Y;
        int columns, rows;
        int count = cells.Count, fixedCount = Math.Max(1, constraintCount);
        if (constraint == GridConstraint.FixedColumnCount)
        {
            columns = fixedCount;
            rows = (count + columns - 1) / columns;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            rows = fixedCount;
            columns = (count + rows - 1) / rows;
        }
        else
        {
            float innerW = size.X - padding.Left - padding.Right, innerH = size.Y - padding.Top - padding.Bottom;
            columns = stepX > 0 ? Math.Max(1, (int)MathF.Floor((innerW + spacing.X + 0.001f) / stepX)) : count;
            rows = stepY > 0 ? Math.Max(1, (int)MathF.Floor((innerH + spacing.Y + 0.001f) / stepY)) : count;
            // Rows first fill the columns that fit; columns first fill the rows that fit.
            if (startAxis == GridAxis.Horizontal) rows = (count + columns - 1) / columns;
            else columns = (count + rows - 1) / rows;
        }
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);

        bool fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < count; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal) { col = i % columns; row = i / columns; }
            else { row = i % rows; col = i / rows; }
            if (fromRight) col = columns - 1 - col;
            if (fromBottom) row = rows - 1 - row;

            // Cell's top-left corner measured from the container's top-left, y down.
            float x = padding.Left + col * stepX, y = padding.Top + row * stepY;
            var rt = cells[i];
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = cellSize;
            var pivot = rt.Pivot;
            rt.AnchoredPosition = new Vector2(x + pivot.X * cellSize.X, -(y + (1 - pivot.Y) * cellSize.Y));
        }
        cells.Clear();
    }
}
