using System.Runtime.CompilerServices;
using Tavrin.Platform.Hosting;

namespace Tavrin.Tests.Fixtures;

/// <summary>Stepping frame by frame until something happens: the one wait every fixture uses.</summary>
public static class FrameSteps
{
    /// <summary>
    /// Steps one frame at a time until the condition holds, for at most <paramref name="seconds"/> of frames of
    /// <paramref name="frame"/> each; answers whether it held. When other threads are at work (<paramref name="realSeconds"/>
    /// above 0) it keeps stepping past those frames, a little slower, until that much wall time has gone since the start.
    /// <paramref name="beforeStep"/> runs after each failed check, before the frame (a player throws there to give up).
    /// </summary>
    public static bool StepUntil(Action step, float frame, Func<bool> condition, float seconds,
        double realSeconds = 0, Action? beforeStep = null)
    {
        int frames = Frames(seconds, frame);
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        for (int i = 0; ; i++)
        {
            if (condition()) return true;
            if (i >= frames && DateTime.UtcNow >= deadline) return false;
            beforeStep?.Invoke();
            step();
            if (i >= frames) Thread.Sleep(2);
        }
    }

    /// <inheritdoc cref="StepUntil(Action, float, Func{bool}, float, double, Action?)"/>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, float seconds, double realSeconds = 0,
        Action? beforeStep = null) =>
        StepUntil(() => host.Step(), host.FrameDelta, condition, seconds, realSeconds, beforeStep);

    /// <summary>Steps until the condition holds; fails the test, naming the condition and the time, when it does not within it.</summary>
    public static void WaitUntil(this HeadlessHost host, Func<bool> condition, float seconds,
        [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (!host.StepUntil(condition, seconds)) throw TimedOut(what, seconds);
    }

    /// <inheritdoc cref="WaitUntil(HeadlessHost, Func{bool}, float, string)"/>
    public static void WaitUntil(this ISteps steps, Func<bool> condition, float seconds,
        [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (!steps.StepUntil(condition, seconds)) throw TimedOut(what, seconds);
    }

    /// <summary>The failure of a wait that ran out: what was awaited and for how long.</summary>
    public static Xunit.Sdk.XunitException TimedOut(string what, float seconds) =>
        new($"timed out after {seconds:0.###} s of frames waiting for: {what}");

    static int Frames(float seconds, float frame) => (int)MathF.Ceiling(seconds / frame);
}

/// <summary>A fixture or player that steps its game until something happens (its own frame, its own way of giving up).</summary>
public interface ISteps
{
    bool StepUntil(Func<bool> condition, float seconds);
}
