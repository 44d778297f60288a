using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

public sealed class CurveBinding
{
    /// <summary>Child path from the animated object ("" = the object itself).</summary>
    public string Path { get; init; } = "";
    public CurveProperty Property { get; init; }
    public AnimationCurve Curve { get; init; } = new(Array.Empty<Keyframe>());
}
