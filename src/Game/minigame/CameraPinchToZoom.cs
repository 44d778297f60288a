using Tavrin.Platform;

namespace Tavrin.Minigame;

/// <summary>Zooms the view with the mouse wheel: a turn away from the player zooms in. The size stays in its range.</summary>
public class CameraPinchToZoom : Component
{
    public float orthoZoomSpeed = 0.5f;
    public float minSize = 100f;
    public float maxSize = 156.0849f;

    protected internal override void Update()
    {
        var wheel = Input.ScrollDelta;
        if (wheel == 0f) return;
        var camera = GetComponent<MiniGameCamera>();
        if (camera == null) return;
        camera.orthographicSize = Zoomed(camera.orthographicSize, wheel);
    }

    /// <summary>The size after a wheel turn: like a pinch whose fingers came closer by the turn.</summary>
    public float Zoomed(float size, float wheel) => Math.Clamp(size - wheel * orthoZoomSpeed, minSize, maxSize);
}
