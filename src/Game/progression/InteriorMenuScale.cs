using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Camera;

namespace Tavrin.Progression;

/// <summary>
/// Fits the interior menu's window to the screen's shape when it starts: wider screens get it a little larger and
/// further right. Not on the interior window yet: that window fills the screen, and at 16:9 these offsets push its
/// card past the right edge; it waits for a window laid out for them.
/// </summary>
public class InteriorMenuScale : Component
{
    /// <summary>The window's scale and place for a width-to-height ratio.</summary>
    public static (Vector3 Scale, Vector3 Position) For(float ratio) => ratio switch
    {
        >= 1.95f => (new Vector3(0.82f, 0.82f, 0.8f), new Vector3(205f, 15f, 0f)),
        >= 1.5f => (new Vector3(0.8f, 0.8f, 0.8f), new Vector3(185f, 15f, 0f)),
        _ => (new Vector3(0.75f, 0.75f, 0.8f), new Vector3(130f, 20f, 0f)),
    };

    protected internal override void Start()
    {
        float ratio = OrthographicCamera.Main?.Aspect ?? (float)Math.Max(1, Engine.ScreenWidth) / Math.Max(1, Engine.ScreenHeight);
        var (scale, position) = For(ratio);
        Transform.LocalScale = scale;
        Transform.LocalPosition = position;
    }
}
