/*
 * Moves the whole station sideways in step with the baking. CellAnimationForPreparedItem is called
 * with true to slide in and false to slide out, and cellAnimState decides whether the call acts
 * now, waits or is ignored. Flushing the cell puts the station back at the position remembered in
 * Awake.
 */
using System.Numerics;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>An oven whose shovel slides the station in while the food bakes and out when it is done.</summary>
public class OvenShovelCell : BurnableItemCell
{
    public const float MoveTime = 0.4f;

    public int amountToMoveXAxis = 170;
    [RuntimeOnly] public Vector3 initialPos;
    /// <summary>
    /// Set when the way out is asked for during the slide in, and used up when that slide ends.
    /// </summary>
    bool outQueued;

    protected internal override void Awake()
    {
        base.Awake();
        initialPos = RootTransform.Transform.LocalPosition;
    }

    public override void Flushed()
    {
        base.Flushed();
        ResetToBaseTransform();
    }

    public void ResetToBaseTransform()
    {
        outQueued = false;
        RootTransform.Transform.LocalPosition = initialPos;
    }

    public override void ArrangeTransformSettings(GameObject itemRoot, GameObject parent)
    {
        base.ArrangeTransformSettings(itemRoot, parent);
        MakeRaycast(false);
        var main = DragAndDropItem.GetMainItem(itemRoot);
        float pw = (parent.Transform as RectTransform)?.Rect.Width ?? 0f;
        float iw = (main?.Transform as RectTransform)?.Rect.Width ?? 0f;
        // Fits the item to its parent's width: a parent of 150 and an item of 100 give a scale of
        // 1.5. Widths of zero are left out, which also avoids dividing by zero.
        if (main != null && pw > 0f && iw > 0f) main.SetInitialScale(MathF.Abs(pw / iw));
    }

    /// <summary>
    /// One round goes StartDeactive, StartActive, EndDeactive, EndActive and back to StartDeactive.
    /// A call that fits no branch, such as a second slide in, does nothing.
    /// </summary>
    public override void CellAnimationForPreparedItem(bool isStart)
    {
        var root = RootTransform.Transform;
        var inside = initialPos + new Vector3(amountToMoveXAxis, 0, 0);
        // The slide runs over several frames, so the station may be gone by the time a step
        // arrives.
        Action<Vector3> move = p => { if (root.IsAlive()) root.LocalPosition = p; };
        if (cellAnimState == CellAnimState.StartDeactive && isStart)
        {
            cellAnimState = CellAnimState.StartActive;
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.shovel_in, SoundManagerWwise.Instance.GameObject);
            StartRoutine(TavrinLerpLikePro.LerpIEnumerator(MoveTime, initialPos, inside, move, () =>
            {
                cellAnimState = CellAnimState.EndDeactive;
                // A bake shorter than the slide asked to come out meanwhile.
                if (outQueued)
                {
                    outQueued = false;
                    // Works only because the state was set to EndDeactive above, which is what the
                    // way out requires.
                    CellAnimationForPreparedItem(false);
                }
            }));
        }
        else if (cellAnimState == CellAnimState.EndDeactive && !isStart)
        {
            cellAnimState = CellAnimState.EndActive;
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.shovel_out, SoundManagerWwise.Instance.GameObject);
            StartRoutine(TavrinLerpLikePro.LerpIEnumerator(MoveTime, inside, initialPos, move, () => cellAnimState = CellAnimState.StartDeactive));
        }
        else if (cellAnimState == CellAnimState.StartActive && !isStart)
        {
            outQueued = true;
        }
    }
}
