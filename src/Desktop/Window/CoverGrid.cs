/*
 * Reset lays out a grid of square cells over the screen, Mark files a box's index under each cell
 * it touches, and Any compares a new box only with those filed in its own cells. The cells hold
 * indexes into the shared box list, so Reset empties both together. Before the first Reset there
 * are no cells, so Mark ignores boxes and Any answers false.
 */
using Raylib_cs;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Rendering;
using GameColor = Tavrin.Platform.Color;
using Rect = Tavrin.Platform.Rect;

namespace Tavrin.Desktop.Window;

/// <summary>
/// The boxes drawn so far, bucketed by screen cell so that asking whether a new box overlaps one of them
/// looks at its neighbours only.
/// </summary>
internal sealed class CoverGrid
{
    public const int Cell = 64;
    readonly List<Rect> boxes = new();
    /// <summary>
    /// Row by row; only the first "used" lists are in play, and a smaller screen keeps the rest for
    /// later.
    /// </summary>
    List<int>[] cells = Array.Empty<List<int>>();
    int columns, rows, used;

    public void Reset(int width, int height)
    {
        for (var i = 0; i < used; i++) cells[i].Clear();
        boxes.Clear();
        columns = Math.Max(1, (width + Cell - 1) / Cell);
        // Rounds up so a partial cell counts: a height of 720 gives (720 + 63) / 64 = 12 rows.
        rows = Math.Max(1, (height + Cell - 1) / Cell);
        used = columns * rows;
        if (cells.Length < used)
        {
            var grown = new List<int>[used];
            for (var i = 0; i < used; i++) grown[i] = i < cells.Length ? cells[i] : new List<int>();
            cells = grown;
        }
    }

    /// <summary>Cell range of a box, clamped to the screen; false when it misses the screen.</summary>
    bool Range(Rect r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(r.X / Cell)); y0 = Math.Max(0, (int)MathF.Floor(r.Y / Cell));
        x1 = Math.Min(columns - 1, (int)MathF.Floor((r.X + r.Width) / Cell)); y1 = Math.Min(rows - 1, (int)MathF.Floor((r.Y + r.Height) / Cell));
        return r.Width > 0 && r.Height > 0 && float.IsFinite(r.X + r.Y + r.Width + r.Height) && x0 <= x1 && y0 <= y1;
    }

    public bool Any(Rect r)
    {
        if (!Range(r, out var x0, out var y0, out var x1, out var y1)) return false;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                foreach (var i in cells[y * columns + x])
                {
                    var b = boxes[i];
                    // Strict comparisons: a box ending at x = 64 does not overlap one starting
                    // there, though both touch column 1.
                    if (b.X < r.X + r.Width && r.X < b.X + b.Width && b.Y < r.Y + r.Height && r.Y < b.Y + b.Height) return true;
                }
        return false;
    }

    public void Mark(Rect r)
    {
        if (!Range(r, out var x0, out var y0, out var x1, out var y1)) return;
        boxes.Add(r);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                cells[y * columns + x].Add(boxes.Count - 1);
    }
}
