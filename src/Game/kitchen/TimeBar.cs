/*
 * Shows the remaining share of a customer's waiting time as fill and colour, and moves an optional
 * marker with the fill. Awake caches the images, OnEnable restores the marker's scale, and each
 * SetTime call redraws everything from the two times it is given. The marker's shrinking is the
 * one part that builds up from call to call, through newX and newY.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>The patience bar in a seat's order box, with an optional marker riding along it.</summary>
public class TimeBar : Component
{
    public const float HeadTravel = 260f;
    public const float HeadShrinkBelow = 7.5f;
    public const float HeadShrinkStep = 0.06f;

    public Color32 colorFull = new(80, 200, 80, 255);
    public Color32 colorEmpty = new(220, 60, 60, 255);
    [RuntimeOnly] public Image? orderTimeImage;
    public GameObject? orderBarHead;
    public GameObject? orderBarHeadChild;
    [RuntimeOnly] public Image? orderBardHeadChildImage;
    public Color32 OrderBarHeadColorFull = new(255, 255, 255, 255);
    public Color32 OrderBarHeadColorEmpty = new(255, 255, 255, 255);
    [RuntimeOnly] public float newX = 1f;
    [RuntimeOnly] public float newY = 1f;

    protected internal override void Awake()
    {
        orderTimeImage = GetComponent<Image>();
        orderBardHeadChildImage = orderBarHeadChild?.GetComponent<Image>();
    }

    protected internal override void OnEnable()
    {
        // Undoes the shrinking of an earlier run, so a reused bar starts with a full-size marker.
        newX = newY = 1f;
        if (orderBarHeadChild != null) orderBarHeadChild.Transform.LocalScale = Vector3.One;
    }

    public void SetTime(float timeValue, float customerWaitingTime)
    {
        // A waiting time of zero or less counts as an empty bar, which avoids a division by zero.
        float t = customerWaitingTime > 0f ? timeValue / customerWaitingTime : 0f;
        // The colour blends use the clamped share: 1 gives the full colour, 0 the empty one.
        float c = Math.Clamp(t, 0f, 1f);
        if (orderTimeImage != null)
        {
            orderTimeImage.Color = Color32.Lerp(colorEmpty, colorFull, c);
            orderTimeImage.FillAmount = t;
        }
        // The marker needs both objects; if either is missing, only the bar itself is updated.
        if (orderBarHead == null || orderBarHeadChild == null) return;
        var p = orderBarHead.Transform.LocalPosition;
        float fill = orderTimeImage?.FillAmount ?? c;
        // Only Y follows the fill: 15 left of 60 gives 0.25, so the marker sits at 65 of 260.
        orderBarHead.Transform.LocalPosition = new Vector3(p.X, fill * HeadTravel, p.Z);
        if (orderBardHeadChildImage != null) orderBardHeadChildImage.Color = Color32.Lerp(OrderBarHeadColorEmpty, OrderBarHeadColorFull, c);
        // Near the bottom, below roughly 3% fill, each call takes another 0.06 off the scale (1,
        // 0.94, 0.88), so the speed of shrinking depends on how often SetTime is called.
        if (fill * HeadTravel <= HeadShrinkBelow)
        {
            newX -= HeadShrinkStep;
            newY -= HeadShrinkStep;
            orderBarHeadChild.Transform.LocalScale = new Vector3(newX, newY, 1f);
        }
    }
}
