using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Tells its animator which movement state to play each time it is enabled.</summary>
public class AnimMovementHandler : Component
{
    public int stateNumber = -1;
    [RuntimeOnly] public Animator? anim;

    protected internal override void Awake() => anim = GetComponent<Animator>();

    protected internal override void OnEnable() => anim?.SetInteger("State", stateNumber);
}
