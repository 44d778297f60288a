using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

/// <summary>A method called by name on the components of the animated object at a time of the clip.</summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public string Function { get; init; } = "";
    public string? Argument { get; init; }
}
