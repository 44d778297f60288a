using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

public sealed class AnimationClip
{
    public string Name { get; init; } = "";
    public float Length { get; init; }
    public bool Loop { get; init; }
    public string[] Sprites { get; init; } = Array.Empty<string>();
    public float FrameRate { get; init; } = 12f;
    /// <summary>Child path of the object whose sprite the frames change ("" = the object itself).</summary>
    public string SpritePath { get; init; } = "";
    public CurveBinding[] Curves { get; init; } = Array.Empty<CurveBinding>();
    public AnimationEvent[] Events { get; init; } = Array.Empty<AnimationEvent>();

    /// <summary>The frame shown at a clip time (already wrapped or clamped to the clip).</summary>
    public int FrameAt(float clipTime)
    {
        if (Sprites.Length == 0) return -1;
        var i = (int)MathF.Floor(clipTime * FrameRate + 1e-4f);
        if (Loop) { i %= Sprites.Length; if (i < 0) i += Sprites.Length; }
        return Math.Clamp(i, 0, Sprites.Length - 1);
    }
}
