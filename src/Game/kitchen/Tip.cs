using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>A tip visual; left alone, it collects itself after a while of game time.</summary>
public class Tip : Component
{
    [RuntimeOnly] public TipCell? tipCell;
    public float tipAutomatickPickUpIn = 2f;

    protected internal override void Awake() => tipCell = GetComponentInParent<TipCell>(true);

    protected internal override void OnEnable() => StartRoutine(AutoPickUp());

    IEnumerator AutoPickUp()
    {
        yield return Wait.Seconds(tipAutomatickPickUpIn);
        if (tipCell == null) yield break;
        tipCell.coinPosition = Transform.Position;
        tipCell.TakeTheTip();
    }
}
