using System.Collections;
using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>
/// Turns its object about y like a coin and slides its first child sideways by the quarter turn it is in,
/// so a flat icon seems to have depth.
/// </summary>
public class Rotate2DIcon : Component
{
    [RuntimeOnly] public Transform? childObj;
    public float rotateSpeed = 2.5f;
    [RuntimeOnly] public float turn;

    protected internal override void Start()
    {
        childObj = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        StartRoutine(Spin());
    }

    IEnumerator Spin()
    {
        var rad = MathF.PI / 180f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateSpeed * rad));
            var a = Euler.FromQuaternion(Transform.LocalRotation).Y;
            turn = a / 90f;
            if (childObj.IsAlive()) MoveChild(childObj!, a, turn);
        }
    }

    /// <summary>The child's slide for an angle, by its quarter; a whole quarter leaves it.</summary>
    public static void MoveChild(Transform child, float angle, float quarter)
    {
        float d, lo, hi;
        if (quarter > 0f && quarter < 1f) (d, lo, hi) = (-90f, -12f, 0f);
        else if (quarter > 1f && quarter < 2f) (d, lo, hi) = (90f, -12f, 0f);
        else if (quarter > 2f && quarter < 3f) (d, lo, hi) = (90f, 0f, 12f);
        else if (quarter > 3f && quarter < 4f) (d, lo, hi) = (-90f, 0f, 12f);
        else return;
        var x = Math.Clamp(child.LocalPosition.X + angle % 90f / d, lo, hi);
        child.LocalPosition = new Vector3(x, 0f, 0f);
    }
}
