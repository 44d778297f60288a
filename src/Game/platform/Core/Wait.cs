/*
 * Describes waits as immutable objects: the static factories pick a nested kind and fill its
 * fields, while counting time and calling conditions is left to whatever reads the yielded object.
 */
using System.Reflection;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>What a routine yields to wait. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>
    /// Being internal, it keeps other assemblies from deriving their own kinds of wait.
    /// </summary>
    internal Wait() { }

    /// <summary>Scaled seconds: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new TimeWait(seconds, false);
    public static Wait RealSeconds(float seconds) => new TimeWait(seconds, true);
    /// <summary>
    /// One shared instance is enough, as this kind holds no state.
    /// </summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static readonly Wait NextFrame = new NextFrameWait();
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, true);
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, false);

    internal sealed class TimeWait : Wait
    {
        /// <summary>
        /// Seconds exactly as passed in; zero and negative values are not rejected here.
        /// </summary>
        public readonly float Duration; public readonly bool Real;
        public TimeWait(float s, bool real) { Duration = s; Real = real; }
    }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class NextFrameWait : Wait { }
    internal sealed class ConditionWait : Wait
    {
        /// <summary>
        /// True for Until, false for While, so both share this class and the delegate is stored
        /// uninverted.
        /// </summary>
        public readonly Func<bool> Condition; public readonly bool WaitsUntil;
        public ConditionWait(Func<bool> c, bool until) { Condition = c; WaitsUntil = until; }
    }
}
