using Tavrin.Platform;

namespace Tavrin.Minigame;

/// <summary>Fits the view to two tall phone shapes (3:5 and 9:16); any other shape keeps the authored size.</summary>
public class CameraShapeFit : Component
{
    protected internal override void Start()
    {
        var camera = GetComponent<MiniGameCamera>();
        if (camera == null) return;
        var size = SizeFor(camera.Aspect);
        if (size is { } s) camera.orthographicSize = s;
    }

    public static float? SizeFor(float aspect)
    {
        var a = Math.Round(aspect * 100, MidpointRounding.ToEven) / 100;
        if (a == 0.6) return 5f;
        if (a == 0.56) return 4.6f;
        return null;
    }
}
