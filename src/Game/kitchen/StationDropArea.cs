using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>
/// A picture of a station that lies beyond its cells (an oven beside its peels, the griddle around its places): an
/// item dropped on it goes to the nearest of the station's cells that can take it now, so the whole picture the
/// player sees as the station takes the drop.
/// </summary>
public class StationDropArea : Component
{
    public List<DragAndDropCell> cells = new();

    /// <summary>The free cell nearest the item that takes it; none when every cell is busy or refuses it.</summary>
    public DragAndDropCell? CellFor(DragAndDropItem item)
    {
        DragAndDropCell? best = null;
        float bestDistance = float.MaxValue;
        var at = item.RootTransform.Transform.Position;
        foreach (var cell in cells)
        {
            if (cell == null || !cell.IsActiveAndEnabled || cell.RaycastLock || cell.HeldItem() != null || !cell.CanDrop(item)) continue;
            float d = Vector3.DistanceSquared(cell.Transform.Position, at);
            if (d < bestDistance) { best = cell; bestDistance = d; }
        }
        return best;
    }
}
