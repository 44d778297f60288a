using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>The blinking glow of an item while it cooks. Only stopping it is needed by the stations.</summary>
public class CookingSpriteAnimator : Component
{
    [RuntimeOnly] public bool isPlaying;

    public virtual void StartSpriteAnimation() => isPlaying = true;
    public virtual void StopSpriteAnimation() => isPlaying = false;
}
