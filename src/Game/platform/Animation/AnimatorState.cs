/*
 * Describes one state of an animation state machine as plain data: its clip, its speed and the
 * transitions leading out of it.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

public sealed class AnimatorState
{
    public string Name { get; init; } = "";
    public float Speed { get; init; } = 1f;
    /// <summary>Float parameter the speed is multiplied by, or -1.</summary>
    public int SpeedParameter { get; init; } = -1;
    public AnimationClip Clip { get; init; } = new();
    /// <summary>
    /// Stays settable inside the assembly after construction, unlike the init-only members; entries
    /// name their target by state index.
    /// </summary>
    public AnimatorTransition[] Transitions { get; internal set; } = Array.Empty<AnimatorTransition>();
}
