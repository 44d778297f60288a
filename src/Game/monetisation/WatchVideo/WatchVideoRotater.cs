/*
 * Runs the shake as a single routine, held in wiggle, that turns this icon and its parent in
 * steps. It starts from Start when the badge is already showing, or from WatchVideoMainButton
 * through StartWiggle. It stops through OnLoadNotifier or when the component is disabled, and both
 * angles then return to zero.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>The wiggle of the watch-video button's icon while a reward waits: a quick shake, then a second's rest.</summary>
public class WatchVideoRotater : Component
{
    public delegate void OnLoad();

    [RuntimeOnly] public Transform? parentTransform;
    [RuntimeOnly] public GameObject? notificationParentObject;

    /// <summary>Raised to stop the wiggle (the reward was taken).</summary>
    public OnLoad? OnLoadNotifier;

    Routine? wiggle;

    public bool IsWiggling => wiggle is { IsDone: false };

    protected internal override void Awake()
    {
        parentTransform = Transform.Parent;
        notificationParentObject = Transform.Parent?.Find("NotificationParentObject")?.GameObject;
        OnLoadNotifier += StopWiggle;
    }

    protected internal override void Start()
    {
        if (notificationParentObject != null && notificationParentObject.ActiveSelf) StartWiggle();
    }

    protected internal override void OnDisable() => StopWiggle();

    protected internal override void OnDestroy() => OnLoadNotifier = null;

    public void StartWiggle()
    {
        // WatchVideoMainButton calls this every second while a reward waits; without the check,
        // shakes would pile up on the same angles.
        if (IsWiggling || !IsActiveAndEnabled) return;
        wiggle = StartRoutine(RotateObject());
    }

    public void StopWiggle()
    {
        if (wiggle != null) StopRoutine(wiggle);
        wiggle = null;
        // A stop can come in the middle of a turn, and turns are relative, so without this reset
        // the next wiggle would start from a tilted icon.
        Transform.LocalAngle = 0f;
        if (parentTransform != null) parentTransform.LocalAngle = 0f;
    }

    public IEnumerator RotateObject()
    {
        // One round adds up to zero, -20 + 20 for the icon and -5 + 5 for the parent, so the
        // angles don't drift however long it repeats.
        while (true)
        {
            yield return Turn(Transform, -20f, 0.1f);
            yield return Wait.EndOfFrame;
            if (parentTransform != null) yield return Turn(parentTransform, -5f, 0.1f);
            yield return Wait.EndOfFrame;
            if (parentTransform != null) yield return Turn(parentTransform, 5f, 0.1f);
            yield return Wait.EndOfFrame;
            yield return Turn(Transform, 20f, 0.3f);
            yield return Wait.Seconds(1f);
        }
    }

    static IEnumerator Turn(Transform t, float degrees, float seconds)
    {
        // The start angle is read when Turn is called, after the previous turn has ended: the
        // closing turn runs from -20 to 0.
        var from = t.LocalAngle;
        return TavrinLerpLikePro.LerpIEnumerator(seconds, from, from + degrees, a => t.LocalAngle = a, 0f);
    }
}
