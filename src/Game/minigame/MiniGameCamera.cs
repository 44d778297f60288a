using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Minigame;

/// <summary>
/// The orthographic view of the round: it shows the world object's units around <see cref="center"/>, half the
/// canvas's height being <see cref="orthographicSize"/> units, by scaling and placing that object on the canvas.
/// </summary>
public class MiniGameCamera : Component
{
    public float orthographicSize = 9f;
    public Vector2 center;
    /// <summary>The object holding the world (the physics world's object).</summary>
    public Transform? world;

    /// <summary>Width over height of the view (the canvas's).</summary>
    public float Aspect
    {
        get
        {
            var size = Canvas.Of(this)?.ReferenceResolution ?? new Vector2(1280, 720);
            return size.Y <= 0 ? 1f : size.X / size.Y;
        }
    }

    float ViewHeight => Canvas.Of(this)?.ReferenceResolution.Y ?? 720f;

    protected internal override void Awake() => Apply();

    protected internal override void Update() => Apply();

    public void Apply()
    {
        if (world == null) return;
        var scale = ViewHeight / 2f / MathF.Max(orthographicSize, 1e-3f);
        world.LocalScale = new Vector3(scale, scale, 1f);
        world.LocalPosition = new Vector3(-center * scale, 0f);
    }
}
