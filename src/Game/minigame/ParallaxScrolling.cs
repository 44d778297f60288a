using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Minigame;

/// <summary>A backdrop that follows the view sideways by a part of its moves, so it looks further away.</summary>
public class ParallaxScrolling : Component
{
    public float parallaxFactor = 4f;
    public MiniGameCamera? camera;
    [RuntimeOnly] public Vector2 previousCameraTransform;

    protected internal override void Start()
    {
        if (camera != null) previousCameraTransform = camera.center;
    }

    protected internal override void Update()
    {
        if (camera == null || parallaxFactor == 0f) return;
        var dx = camera.center.X - previousCameraTransform.X;
        if (dx != 0f)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + dx / parallaxFactor, p.Y, p.Z);
        }
        previousCameraTransform = camera.center;
    }
}
