namespace Tavrin.Platform;

public enum Ease
{
    Linear,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    /// <summary>Out to the target by 30 % of the time, then back to the start by the end.</summary>
    Kick,
}
