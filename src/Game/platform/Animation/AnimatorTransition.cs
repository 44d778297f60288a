using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

public sealed class AnimatorTransition
{
    /// <summary>Index of the target state.</summary>
    public int To { get; init; }
    public AnimatorCondition[] Conditions { get; init; } = Array.Empty<AnimatorCondition>();
    public bool HasExitTime { get; init; }
    /// <summary>Normalized time of the source state after which the transition may fire (1 = clip end).</summary>
    public float ExitTime { get; init; } = 1f;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }
}
