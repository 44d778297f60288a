using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

/// <summary>One test on a parameter. "If" on a trigger means the trigger is set.</summary>
public sealed class AnimatorCondition
{
    public int Parameter { get; init; }
    public ConditionMode Mode { get; init; }
    public float Threshold { get; init; }
}
