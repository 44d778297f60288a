/*
 * Animates a kettle lid between a resting and a lifted pose. Awake finds the lid and records its
 * resting position and rotation, CellAnimationForPreparedItem moves it out and back, and Flushed
 * puts it directly at rest. TeaItem triggers both directions through its station, and the
 * inherited cellAnimState decides which one may run.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A kettle whose lid lifts and tilts while it prepares.</summary>
public class TeaPotCell : PreparedItemCell
{
    public string TeaPotObjectName = "TeaTop";
    public int amountToMoveXAxis = 110;
    public int amountToMoveYAxis;
    public float rotationVal;
    [RuntimeOnly] public GameObject? teaTopTransform;
    [RuntimeOnly] public Vector3 initialPos;
    [RuntimeOnly] public Quaternion initialRot = Quaternion.Identity;

    protected internal override void Awake()
    {
        base.Awake();
        // The lid is found by name, so TeaPotObjectName must match the child object; without a
        // match the reset and the animation both do nothing.
        teaTopTransform = RootTransform.Transform.Find(TeaPotObjectName)?.GameObject;
        if (teaTopTransform == null) return;
        initialPos = teaTopTransform.Transform.LocalPosition;
        initialRot = teaTopTransform.Transform.LocalRotation;
    }

    public override void Flushed()
    {
        base.Flushed();
        ResetToBaseTransform();
    }

    public void ResetToBaseTransform()
    {
        if (teaTopTransform == null) return;
        teaTopTransform.Transform.LocalPosition = initialPos;
        teaTopTransform.Transform.LocalRotation = initialRot;
    }

    public override void CellAnimationForPreparedItem(bool isStart)
    {
        var lid = teaTopTransform?.Transform;
        if (lid == null) return;
        // With the default amounts the offset is (110, 0, 0), a purely sideways move.
        var offset = new Vector3(amountToMoveXAxis, amountToMoveYAxis, 0);
        // The routines call these setters over time, and the lid may be destroyed meanwhile, so
        // each checks that it is alive before writing.
        Action<Vector3> move = p => { if (lid.IsAlive()) lid.LocalPosition = p; };
        Action<Quaternion> turn = q => { if (lid.IsAlive()) lid.Rotation = q; };
        // StartDeactive accepts only a start and EndDeactive only an end, so a repeated call in
        // the same direction is ignored and the offset is not applied twice. The state switches as
        // soon as the routines are launched, not when they finish.
        if (cellAnimState == CellAnimState.StartDeactive && isStart)
        {
            StartRoutine(TavrinLerpLikePro.LerpIEnumerator(0.01f, initialPos, initialPos + offset, move));
            StartRoutine(TavrinLerpLikePro.LerpIEnumerator(0.01f, initialRot, new Vector3(0, 0, -rotationVal), turn));
            cellAnimState = CellAnimState.EndDeactive;
        }
        else if (cellAnimState == CellAnimState.EndDeactive && !isStart)
        {
            // The way back swaps the two positions and turns by the opposite angle, beginning from
            // the lid's current rotation.
            StartRoutine(TavrinLerpLikePro.LerpIEnumerator(0.01f, initialPos + offset, initialPos, move));
            StartRoutine(TavrinLerpLikePro.LerpIEnumerator(0.01f, lid.Rotation, new Vector3(0, 0, rotationVal), turn));
            cellAnimState = CellAnimState.StartDeactive;
        }
    }
}
