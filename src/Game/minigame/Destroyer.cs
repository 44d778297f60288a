using Tavrin.Platform;
using Tavrin.Platform.Physics;

namespace Tavrin.Minigame;

/// <summary>The zone around the play area: a cube that leaves is taken off, its trail kept as the last throw's.</summary>
public class Destroyer : Component, ITriggerEnter2D
{
    [RuntimeOnly] public MiniGameManager? gm;

    protected internal override void Awake() => gm = GetComponentInParent<MiniGameManager>(true);

    public void OnTriggerEnter2D(Collider2D other)
    {
        var cube = other.GameObject;
        if (!cube.CompareTag(MiniGameManager.SugarTag)) return;
        if (cube.Transform.ChildCount > 0 && gm?.SugarTrailParent is { } trails)
            cube.Transform.GetChild(0).SetParent(trails.Transform, true);
        GameObject.Destroy(cube);
    }
}
