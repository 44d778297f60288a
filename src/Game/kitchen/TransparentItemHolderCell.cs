using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A holder that never takes pointer hits while empty; stations fill it by code.</summary>
public class TransparentItemHolderCell : ItemHolderCell
{
    public override void Flushed()
    {
        base.Flushed();
        MakeRaycast(false);
    }
}
