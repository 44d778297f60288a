using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>
/// A station on the kitchen canvas. The cell object's parent is the cell root, under which the station keeps
/// what it holds.
/// </summary>
public class Cell : Component
{
    public SlotType slotType;
    /// <summary>Kinds a lesson may also name this station by (a bowl with a rice side and a meat side).</summary>
    public List<SlotType> otherSlotTypes = new();
    [RuntimeOnly] public Image? imageOfTheCell;
    protected bool raycastLock;
    [RuntimeOnly] public GameObject? rootTransform;

    public bool IsOfKind(SlotType kind) => slotType == kind || otherSlotTypes.Contains(kind);

    public bool RaycastLock { get => raycastLock; set => raycastLock = value; }

    /// <summary>The cell root: the parent of the cell object (the object itself when it has none).</summary>
    public GameObject RootTransform => rootTransform ??= Transform.Parent?.GameObject ?? GameObject;

    protected internal override void Awake()
    {
        rootTransform = Transform.Parent?.GameObject ?? GameObject;
        imageOfTheCell = GetComponent<Image>();
        if (imageOfTheCell == null)
        {
            Log.Error("Cell: No image found on cell " + Name);
            return;
        }
        // A cell authored without pointer hits keeps it that way.
        raycastLock = !imageOfTheCell.RaycastTarget;
    }

    public virtual void MakeRaycast(bool condition)
    {
        if (raycastLock || imageOfTheCell == null) return;
        imageOfTheCell.RaycastTarget = condition;
    }
}
