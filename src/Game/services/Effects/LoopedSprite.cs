/*
 * Shifts the image's texture offset each frame and returns it to zero on destruction.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Scrolls its image's texture sideways with the game time.</summary>
public class LoopedSprite : Component
{
    public float framesPerSecond = 0.01f;
    Image? image;

    protected internal override void Awake() => image = GetComponent<Image>();

    protected internal override void Update()
    {
        // Derived from total elapsed time, so frame rate does not affect the speed: 50 seconds at
        // 0.01 gives an offset of 0.5.
        if (image != null) image.TextureOffset = new Vector2((float)GameTime.Elapsed * framesPerSecond, 0f);
    }

    protected internal override void OnDestroy()
    {
        if (image != null) image.TextureOffset = Vector2.Zero;
    }
}
