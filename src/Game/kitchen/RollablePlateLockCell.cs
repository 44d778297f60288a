using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>Holds a plate that must be rolled; the roll unlocks it.</summary>
public class RollablePlateLockCell : PlateLockCell
{
    public override bool CanAcceptItem(DragAndDropItem? draggedItem) =>
        base.CanAcceptItem(draggedItem)
        && draggedItem!.RootTransform.GetComponentInChildren<RollablePlateCell>(true) is { rolled: false };

    public override void CheckToUnlock() { }
}
