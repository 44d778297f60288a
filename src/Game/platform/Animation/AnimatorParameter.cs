using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

public sealed class AnimatorParameter
{
    public string Name { get; init; } = "";
    public AnimatorParameterType Type { get; init; }
    /// <summary>Start value: 0/1 for bools and triggers, the number for ints and floats.</summary>
    public float Default { get; init; }
}
