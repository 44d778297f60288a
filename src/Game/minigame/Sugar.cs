using System.Collections;
using Assets.Scripts;
using Tavrin.Platform;
using Tavrin.Platform.Physics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Minigame;

/// <summary>
/// A sugar cube of the round. It waits on the slingshot as a kinematic body and flies under gravity once thrown;
/// a thrown cube that comes to rest is taken off a second later, leaving its trail behind when none is kept yet.
/// </summary>
public class Sugar : Component, IFixedUpdate
{
    public const float ThrownGravityScale = 1.5f;

    public List<Sprite> spriteList = new();
    [RuntimeOnly] public MiniGameManager? gm;
    [RuntimeOnly] public bool sugarDestroyed;

    public SugarState State { get; private set; }

    Rigidbody2D? body;
    SugarTrail? trail;

    protected internal override void Awake()
    {
        gm = GetComponentInParent<MiniGameManager>(true);
        body = GetComponent<Rigidbody2D>();
        trail = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<SugarTrail>() : null;
    }

    protected internal override void Start()
    {
        if (spriteList.Count > 0 && GetComponent<Image>() is { } image)
            image.Sprite = spriteList[MiniGameManager.Random.Next(spriteList.Count)];
        if (trail != null) trail.emitting = false;
        if (body != null) body.IsKinematic = true;
        State = SugarState.BeforeThrown;
    }

    public void OnThrow()
    {
        if (trail != null) trail.emitting = true;
        if (body != null)
        {
            body.IsKinematic = false;
            body.GravityScale = ThrownGravityScale;
        }
        State = SugarState.Thrown;
    }

    public void FixedUpdate(float fixedDelta)
    {
        if (State != SugarState.Thrown || sugarDestroyed || body == null) return;
        if (body.Velocity.LengthSquared() > Constants.minVelocity) return;
        var trails = gm?.SugarTrailParent;
        if (trails != null && trails.Transform.ChildCount == 0 && Transform.ChildCount > 0)
            Transform.GetChild(0).SetParent(trails.Transform, true);
        StartRoutine(DestroyAfter(1f));
    }

    IEnumerator DestroyAfter(float seconds)
    {
        sugarDestroyed = true;
        yield return Wait.Seconds(seconds);
        GameObject.Destroy(GameObject);
    }
}
