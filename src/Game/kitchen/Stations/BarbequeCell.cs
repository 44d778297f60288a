/*
 * Adjusts an item after the base placement: a positive rotationVal tilts it by that many degrees
 * and shrinks it to 95%, while isOnRight flips its X scale and the direction of the tilt.
 */
using System.Numerics;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A grill on one side of the counter: placed items are tilted, and mirrored on the right.</summary>
public class BarbequeCell : BurnableItemCell
{
    public bool isOnRight;
    public float rotationVal;

    public override void ArrangeTransformSettings(GameObject itemRoot, GameObject parent)
    {
        base.ArrangeTransformSettings(itemRoot, parent);
        var main = DragAndDropItem.GetMainItem(itemRoot);
        var s = main?.initialScaleOfTheItem ?? itemRoot.Transform.LocalScale;
        float angle = -rotationVal;
        if (isOnRight)
        {
            s.X = -s.X;
            angle = rotationVal;
        }
        if (rotationVal > 0f)
        {
            // Multiplies onto the rotation already there: a rotationVal of 15 adds -15 degrees, or
            // +15 on the right.
            itemRoot.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            s *= 0.95f;
        }
        main?.SetInitialScale(s);
    }
}
