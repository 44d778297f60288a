using System.Numerics;
using Assets.Scripts;
using Tavrin.Platform;
using Tavrin.Platform.Physics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Minigame;

/// <summary>
/// The slingshot: the player presses on the waiting cube, pulls back (left of and below the middle of the bands)
/// and lets go. The arm leans back with the pull, the preview shows the first stretch of the flight, and a pull
/// of more than half the reach throws the cube; a shorter one brings it back. Nothing moves while paused.
/// </summary>
public class SlingShot : Component
{
    public const float RestAngle = 20f;
    public const float DegreesPerPull = 25f;

    [RuntimeOnly] public Vector2 slingshotMiddleVector;
    [RuntimeOnly] public bool hasSoundPlayed;
    [RuntimeOnly] public SlingshotState slingshotState;
    public Transform? leftSlingshotOrigin;
    public Transform? rightSlingshotOrigin;
    public float distancePower = 50f;
    /// <summary>The slingshot's picture, and its four looks: at rest, held, stretched past half, near the limit.</summary>
    public Image? slingShot;
    public List<Sprite> slingShotImages = new();
    /// <summary>The arm that leans back with the pull.</summary>
    public Transform? slingShotRotate;
    public float maxRadius = 5f;
    public TrajectoryLine? trajectoryLineRenderer;
    [RuntimeOnly] public GameObject? sugarToThrow;
    public Transform? sugarWaitPosition;
    [RuntimeOnly] public float throwSpeed;
    /// <summary>Game time (scaled seconds) of the last release.</summary>
    [RuntimeOnly] public double timeSinceThrown;
    [RuntimeOnly] public MiniGameManager? gm;
    [RuntimeOnly] public float distance;
    public int segmentCount = 10;

    /// <summary>Raised after each throw.</summary>
    public event EventHandler? SugarThrown;

    PhysicsWorld2D? world;
    Routine? settle;
    Tween? sugarReturn;

    public PhysicsWorld2D? World => world ??= GetComponentInParent<PhysicsWorld2D>(true) ?? gm?.GetComponentInChildren<PhysicsWorld2D>(true);

    /// <summary>Where the cube sits on the slingshot, in canvas space.</summary>
    public Vector3 WaitPosition => sugarWaitPosition?.Position ?? Transform.Position;

    protected internal override void Start()
    {
        ShowPicture(0);
        gm = GetComponentInParent<MiniGameManager>(true);
        throwSpeed = (gm?.throwSpeed ?? 0f) / 1000f;
        if (World is { } w && leftSlingshotOrigin != null && rightSlingshotOrigin != null)
            slingshotMiddleVector = (w.ToWorld(leftSlingshotOrigin.Position) + w.ToWorld(rightSlingshotOrigin.Position)) * 0.5f;
    }

    void ShowPicture(int index)
    {
        if (slingShot != null && index >= 0 && index < slingShotImages.Count) slingShot.Sprite = slingShotImages[index];
    }

    /// <summary>The picture on show: 0 at rest, 1 held, 2 stretched, 3 near the limit.</summary>
    public int PictureIndex => slingShot?.Sprite is { } s ? slingShotImages.IndexOf(s) : -1;

    /// <summary>The pointer in world units.</summary>
    public Vector2 PointerInWorld()
    {
        var w = World;
        var canvas = Canvas.Of(this);
        if (w == null || canvas == null) return Vector2.Zero;
        return w.ToWorld(canvas.ScreenToWorld(Input.PointerPosition));
    }

    /// <summary>Left of and below the middle of the bands: the only place a pull aims from.</summary>
    public bool IsBehind(Vector2 p)
    {
        var d = slingshotMiddleVector - p;
        if (d == Vector2.Zero) return false;
        var u = Vector2.Normalize(d);
        return u.X > 0f && u.Y > 0f;
    }

    float ArmAngle
    {
        get => slingShotRotate?.LocalAngle ?? RestAngle;
        set { if (slingShotRotate != null) slingShotRotate.LocalAngle = value; }
    }

    void LeanArm(float target, float factor) => ArmAngle += (target - ArmAngle) * Math.Clamp(factor, 0f, 1f);

    void PlaceSugar()
    {
        if (sugarToThrow.IsAlive()) sugarToThrow!.Transform.Position = WaitPosition;
    }

    CircleCollider2D? SugarCollider => sugarToThrow.IsAlive() ? sugarToThrow!.GetComponent<CircleCollider2D>() : null;

    protected internal override void Update()
    {
        if (gm?.pauseMenu is { isPaused: true }) return;
        var p = PointerInWorld();
        switch (slingshotState)
        {
            case SlingshotState.Idle:
                if (!sugarToThrow.IsAlive()) break;
                if (SugarCollider is { } c)
                {
                    c.Offset = Vector2.Zero;
                    c.Radius = Constants.sugarColliderRadiusBig;
                }
                InitializeSugar();
                slingshotState = SlingshotState.OnSlingshot;
                break;

            case SlingshotState.OnSlingshot:
                if (!Input.PointerPressedThisFrame || !sugarToThrow.IsAlive()) break;
                ShowPicture(1);
                if (SugarCollider is { } grabbed && World is { } w && w.OverlapPointAll(p).Contains(grabbed))
                {
                    grabbed.Radius = Constants.sugarColliderRadiusNormal;
                    distance = 0f; // a grab starts a new pull: a tap must not throw with the last one's length
                    slingshotState = SlingshotState.UserPulling;
                }
                break;

            case SlingshotState.UserPulling:
                if (Input.PointerHeld) Pulling(p);
                else Released(p);
                break;

            case SlingshotState.SugarFlying:
                LeanArm(RestAngle, GameTime.Delta * 10f);
                break;
        }
    }

    void Pulling(Vector2 p)
    {
        StopSettling();
        ShowPicture(1);
        if (!hasSoundPlayed)
        {
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.MG_Catapult_Stretch);
            hasSoundPlayed = true;
        }
        if (!IsBehind(p))
        {
            LeanArm(RestAngle, GameTime.Delta * 10f);
            PlaceSugar();
            trajectoryLineRenderer?.Hide();
            return;
        }
        distance = MathF.Min(Vector2.Distance(p, slingshotMiddleVector), maxRadius);
        LeanArm(distance * DegreesPerPull, GameTime.Delta * 2.2f);
        PlaceSugar();
        if (maxRadius / 1.3 <= distance) ShowPicture(3);
        else if (distance > maxRadius * 0.5f) ShowPicture(2);
        DisplayTrajectoryLineRenderer2(distance, p);
    }

    void Released(Vector2 p)
    {
        ShowPicture(0);
        trajectoryLineRenderer?.Hide();
        if (!IsBehind(p))
        {
            SettleArm();
            return;
        }
        timeSinceThrown = GameTime.Elapsed;
        var half = maxRadius * 0.5f;
        if (distance > half)
        {
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.MG_Catapult_Shot);
            slingshotState = SlingshotState.SugarFlying;
            ThrowSugar(distance * distancePower, p);
            sugarToThrow?.GetComponent<Rigidbody2D>()?.AddTorque(6f);
        }
        else if (distance < half)
        {
            ShowPicture(0);
            if (distance < maxRadius / 10f)
            {
                StopSettling();
                ArmAngle = RestAngle;
                PlaceSugar();
                return;
            }
            SettleArm();
            if (sugarReturn is { IsAlive: true }) return;
            if (sugarToThrow is not { } cube || !cube.IsAlive()) return;
            sugarReturn = Tweens.To(() => cube.IsAlive() ? cube.Transform.Position : WaitPosition,
                    v => { if (cube.IsAlive()) cube.Transform.Position = v; }, WaitPosition, distance / 150f)
                .SetOwner(this)
                .OnComplete(() =>
                {
                    sugarReturn = null;
                    PlaceSugar();
                    if (slingshotState == SlingshotState.UserPulling) slingshotState = SlingshotState.Idle;
                });
        }
    }

    /// <summary>The arm goes back to rest over a tenth of a second, the cube riding on it; one settling at a time.</summary>
    void SettleArm()
    {
        if (settle is { IsDone: false }) return;
        settle = StartRoutine(TavrinLerpLikePro.LerpIEnumerator(0.1f, ArmAngle, RestAngle, a => { ArmAngle = a; PlaceSugar(); }, 0f));
    }

    void StopSettling()
    {
        if (settle != null) StopRoutine(settle);
        settle = null;
    }

    /// <summary>The aim from the pointer: towards the middle of the bands, no longer than the reach.</summary>
    public Vector2 AimOf(Vector2 p)
    {
        var u = slingshotMiddleVector - p;
        if (Vector2.Distance(p, slingshotMiddleVector) > maxRadius && u != Vector2.Zero) u = Vector2.Normalize(u) * maxRadius;
        return u;
    }

    /// <summary>The velocity a release at the pointer gives, for a pull of the given length.</summary>
    public Vector2 ThrowVelocity(Vector2 p, float pull) => AimOf(p) * throwSpeed * (pull * distancePower);

    public void ThrowSugar(float power, Vector2 p)
    {
        if (gm?.SugarTrailParent is { } trails && trails.Transform.ChildCount > 0)
            GameObject.Destroy(trails.Transform.GetChild(0).GameObject);
        if (!IsBehind(p) || !sugarToThrow.IsAlive()) return;
        var u = AimOf(p);
        var cube = sugarToThrow!;
        if (cube.Transform.ChildCount > 0) cube.Transform.GetChild(0).GameObject.SetActive(true);
        cube.GetComponent<Sugar>()?.OnThrow();
        var body = cube.GetComponent<Rigidbody2D>();
        if (body != null) body.Velocity = u * throwSpeed * power;
        SugarThrown?.Invoke(this, EventArgs.Empty);
        hasSoundPlayed = false;
    }

    /// <summary>Where the cube would be over the first steps of its flight.</summary>
    public Vector2[] TrajectoryPoints(float pull, Vector2 p)
    {
        var count = (int)Math.Clamp(pull * 10f, 5f, 30f);
        var w = World;
        var p0 = sugarToThrow.IsAlive() && w != null ? w.ToWorld(sugarToThrow!.Transform.Position) : slingshotMiddleVector;
        var v = AimOf(p) * throwSpeed * pull * distancePower;
        var g = w?.gravity ?? Vector2.Zero;
        var dt = w?.fixedDelta ?? 0.02f;
        var points = new Vector2[count];
        points[0] = p0;
        for (int k = 1; k < count; k++)
        {
            var t = dt * k / 1.5f;
            points[k] = p0 + v * t + 0.75f * g * t * t;
        }
        return points;
    }

    void DisplayTrajectoryLineRenderer2(float pull, Vector2 p)
    {
        if (trajectoryLineRenderer == null) return;
        trajectoryLineRenderer.Show();
        segmentCount = (int)Math.Clamp(pull * 10f, 5f, 30f);
        if (!IsBehind(p)) return;
        trajectoryLineRenderer.SetPositions(TrajectoryPoints(pull, p));
    }

    /// <summary>Places the cube on the slingshot, ready to be grabbed.</summary>
    public void InitializeSugar()
    {
        PlaceSugar();
        slingshotState = SlingshotState.Idle;
    }

    protected internal override void OnDisable()
    {
        trajectoryLineRenderer?.Hide();
        StopSettling();
    }
}
