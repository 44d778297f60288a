using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A holder that takes only prepared items whose preparation is done.</summary>
public class PrepCondItemHolderCell : ItemHolderCell
{
    public override bool CanAcceptItem(DragAndDropItem? draggedItem) =>
        draggedItem is PreparedItem { isPrepared: true } && base.CanAcceptItem(draggedItem);
}
