using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// A ticker: slides an object across from a first start to an end point over 10 s, then again and again from
/// a second start every 20 s; back at the origin when disabled.
/// </summary>
public class ObjectSlider : Component
{
    public const float FirstRunSeconds = 10f;
    public const float RunSeconds = 20f;

    public RectTransform? slidingObject;
    [RuntimeOnly] public Vector3 firstStartPoint, secondStartPoint, endPoint;

    protected internal override void Awake()
    {
        if (slidingObject == null) return;
        var z = slidingObject.Position.Z;
        var ownWidth = RectTransform?.Rect.Width ?? 0f;
        firstStartPoint = Vector3.Zero;
        secondStartPoint = new Vector3(Transform.Position.X + ownWidth, 0f, z);
        endPoint = new Vector3(slidingObject.AnchorMin.X - (slidingObject.Rect.Width + 320f), 0f, z);
    }

    protected internal override void OnEnable()
    {
        if (slidingObject != null) StartRoutine(Slide());
    }

    protected internal override void OnDisable()
    {
        if (slidingObject.IsAlive()) slidingObject!.LocalPosition = Vector3.Zero;
    }

    IEnumerator Slide()
    {
        var target = slidingObject!;
        yield return TavrinLerpLikePro.LerpIEnumerator(FirstRunSeconds, firstStartPoint, endPoint, p => target.LocalPosition = p);
        while (true)
        {
            target.LocalPosition = secondStartPoint;
            yield return TavrinLerpLikePro.LerpIEnumerator(RunSeconds, secondStartPoint, endPoint, p => target.LocalPosition = p);
        }
    }
}
