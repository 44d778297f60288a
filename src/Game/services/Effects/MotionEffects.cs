using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Camera;

namespace Tavrin.Services;

/// <summary>Wobbles its object about z while enabled, and puts the orientation back when stopped.</summary>
public class Shaker : Component
{
    public const string WobbleRoutine = nameof(PickleShakeAnim);

    [RuntimeOnly] public Quaternion initialRot = Quaternion.Identity;
    public float rotationVal;
    public float speed = 0.1f;

    protected internal override void Awake() => initialRot = Transform.LocalRotation;

    protected internal override void OnEnable() => StartSpriteAnimation();

    protected internal override void OnDisable() => StopSpriteAnimation();

    public void StartSpriteAnimation()
    {
        StopRoutine(WobbleRoutine);
        StartRoutine(WobbleRoutine);
    }

    public void StopSpriteAnimation()
    {
        StopRoutine(WobbleRoutine);
        Transform.LocalRotation = initialRot;
    }

    IEnumerator PickleShakeAnim()
    {
        var step = speed > 0f ? 1f / speed : 0f;
        void Turn(Quaternion q) => Transform.LocalRotation = q;
        while (true)
        {
            yield return TavrinLerpLikePro.LerpIEnumerator(step, initialRot, new Vector3(0, 0, -rotationVal), Turn);
            yield return TavrinLerpLikePro.LerpIEnumerator(step, Transform.LocalRotation, new Vector3(0, 0, 2f * rotationVal), Turn);
            yield return TavrinLerpLikePro.LerpIEnumerator(step, Transform.LocalRotation, new Vector3(0, 0, -rotationVal), Turn);
        }
    }
}

/// <summary>Kicks its scale up to 1.3 and back every 2 real seconds while enabled.</summary>
public class KickEffect : Component
{
    public const float KickScale = 1.3f;
    public const float KickSeconds = 0.3f;
    public const float PauseRealSeconds = 2f;

    Routine? loop;

    protected internal override void OnEnable() => loop = StartRoutine(Kicks());

    protected internal override void OnDisable()
    {
        StopRoutine(loop);
        loop = null;
        Transform.LocalScale = Vector3.One;
    }

    IEnumerator Kicks()
    {
        while (true)
        {
            ScaleKick.Start(Transform, KickScale, KickSeconds);
            yield return Wait.RealSeconds(PauseRealSeconds);
        }
    }
}

/// <summary>Kicks its scale to a random size at random moments while enabled, like a glint.</summary>
public class ShineEffect : Component
{
    Routine? loop;

    protected internal override void OnEnable() => loop = StartRoutine(Glints());

    protected internal override void OnDisable()
    {
        StopRoutine(loop);
        loop = null;
        Transform.LocalScale = Vector3.One;
    }

    IEnumerator Glints()
    {
        while (true)
        {
            ScaleKick.Start(Transform, EffectRandom.Range(0.1f, 1.3f), EffectRandom.Range(0.3f, 0.7f));
            yield return Wait.RealSeconds(EffectRandom.Range(2f, 3f));
        }
    }
}

static class ScaleKick
{
    /// <summary>A kick-eased scale tween that settles the scale at 1 when done (scaled time), then runs the follow-up.</summary>
    public static void Start(Transform t, float size, float seconds, Action? then = null) =>
        Tweens.To(() => t.LocalScale, v => { if (!t.GameObject.IsDestroyed) t.LocalScale = v; }, Vector3.One * size, seconds)
            .SetEase(Ease.Kick)
            .OnComplete(() =>
            {
                if (!t.GameObject.IsDestroyed) t.LocalScale = Vector3.One;
                then?.Invoke();
            });
}

/// <summary>Spins its object about z by a degree every hundredth of a second while enabled.</summary>
public class Rotater : Component
{
    Routine? loop;

    protected internal override void OnEnable() => loop = StartRoutine(Spin());

    protected internal override void OnDisable()
    {
        StopRoutine(loop);
        loop = null;
    }

    IEnumerator Spin()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 180f);
        while (true)
        {
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
            yield return Wait.Seconds(0.01f);
        }
    }
}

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

/// <summary>Drifts its object toward a point set in the scene, starting over every 10 seconds.</summary>
public class RandomMovement : Component
{
    public float velocidadMax = 0.02f;
    [RuntimeOnly] public float tiempo;
    [RuntimeOnly] public float screenX;
    [RuntimeOnly] public float screenY;
    [RuntimeOnly] public float screenZ;
    public Vector3 screenPosition3;

    protected internal override void Start()
    {
        var cam = OrthographicCamera.Main;
        float width = cam?.PixelWidth ?? Math.Max(1, Platform.Engine.ScreenWidth);
        float height = cam?.PixelHeight ?? Math.Max(1, Platform.Engine.ScreenHeight);
        screenX = EffectRandom.Range(0f, width);
        screenY = EffectRandom.Range(0f, height);
        screenZ = cam != null ? EffectRandom.Range(cam.nearClipPlane, cam.farClipPlane) : 0f;
        StartRoutine(Drift());
    }

    IEnumerator Drift()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            tiempo += GameTime.Delta;
            var p = Transform.Position;
            var f = Math.Clamp(tiempo * velocidadMax, 0f, 1f);
            var xy = Vector2.Lerp(new Vector2(p.X, p.Y), new Vector2(screenPosition3.X, screenPosition3.Y), f);
            Transform.Position = new Vector3(xy, 0f);
            if (tiempo > 10f) tiempo = 0f;
        }
    }
}

/// <summary>Slides its rect from one anchored position to another once, easing out.</summary>
public class AnimateRectTransform : Component
{
    public Vector2 startPosition;
    public Vector2 finalPosition;
    public float duration;

    protected internal override void Start()
    {
        if (Transform is not RectTransform rect) return;
        rect.AnchoredPosition = startPosition;
        Tweens.To(() => rect.AnchoredPosition, v => { if (!rect.GameObject.IsDestroyed) rect.AnchoredPosition = v; }, finalPosition, duration);
    }
}
