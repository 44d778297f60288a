/*
 * Drives the tween system by hand: a test creates tweens over local variables, then calls Tick
 * with a scaled and a real time step in seconds and reads back what the setters wrote. Tweens and
 * log sinks are static state, so the constructor and Dispose both reset them, and a tween left by
 * one test can't run in the next. No clock is involved, which makes the expected values exact
 * arithmetic on the steps.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Tests.Platform.Tweens;

public class TweenTests : IDisposable
{
    readonly List<string> log = new();

    public TweenTests()
    {
        // The full name is needed: inside this namespace the bare word Tweens means the namespace
        // itself, not the class.
        Tavrin.Platform.Tweens.Reset();
        Log.ClearSinks();
        // The only sink left writes to the list, so a test can look for an error the tween system
        // logged.
        Log.AddSink((_, line) => log.Add(line));
    }

    public void Dispose()
    {
        Tavrin.Platform.Tweens.Reset();
        Log.ResetSinks();
    }

    sealed class Box { public float Value; public int Completed; }

    /// <summary>
    /// Sets a linear ease because the default is cubic out; with it, value = start + (end - start)
    /// × elapsed / duration. The completion counter shows a callback that runs twice as well as one
    /// that never runs.
    /// </summary>
    static Tween<float> Linear(Box box, float end, float duration) =>
        Tavrin.Platform.Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear).OnComplete(() => box.Completed++);

    [Fact]
    public void ScaledTweenFreezesWhileTimeScaleIsZero()
    {
        var box = new Box();
        var tween = Linear(box, 10f, 1f);

        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        Assert.Equal(5f, box.Value, 4);

        // Time scale 0: the frame's scaled step is 0 while real time runs on.
        for (var i = 0; i < 10; i++) Tavrin.Platform.Tweens.Tick(0f, 0.5f);
        Assert.Equal(5f, box.Value, 4);
        Assert.True(tween.IsPlaying);

        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        // Compared without a tolerance: the last write has to be the end value itself, not a sum
        // of steps that comes close.
        Assert.Equal(10f, box.Value);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, box.Completed);

        // One more tick after the end shows that the finished tween has left the list and doesn't
        // complete again.
        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        Assert.Equal(1, box.Completed);
        Assert.Equal(0, Tavrin.Platform.Tweens.Count);
    }

    [Fact]
    public void RealTimeTweenRunsWhileTimeScaleIsZero()
    {
        var box = new Box();
        // With SetRealTime the tween counts the second argument of Tick, so it advances by 0.25 s
        // and then 0.75 s although the scaled step is 0.
        Linear(box, 4f, 1f).SetRealTime();

        Tavrin.Platform.Tweens.Tick(0f, 0.25f);
        Assert.Equal(1f, box.Value, 4);
        Tavrin.Platform.Tweens.Tick(0f, 0.75f);
        Assert.Equal(4f, box.Value);
        Assert.Equal(1, box.Completed);
    }

    [Fact]
    public void DelayPostponesTheStartAndTheStartValueIsReadWhenItStarts()
    {
        var box = new Box { Value = 1f };
        var writes = 0;
        // Counts the writes as well, because a setter that wrote the unchanged start value during
        // the delay would not show in the value.
        Tavrin.Platform.Tweens.To(() => box.Value, v => { box.Value = v; writes++; }, 11f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        Tavrin.Platform.Tweens.Tick(0.25f, 0.25f);
        Assert.Equal(0, writes);
        box.Value = 3f; // moved by someone else during the delay

        // 0.25 s finishes the delay, the remaining 0.25 s already counts as progress.
        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        // The start is the 3 read when the delay ended, not the 1 at creation, so the way to go is
        // 11 - 3 = 8 and a quarter of it gives 5.
        Assert.Equal(3f + 8f * 0.25f, box.Value, 4);
    }

    [Fact]
    public void KilledTweenStopsWhereItIsWithoutCompletion()
    {
        var box = new Box();
        var tween = Linear(box, 10f, 1f);
        Tavrin.Platform.Tweens.Tick(0.4f, 0.4f);

        tween.Kill();
        Tavrin.Platform.Tweens.Tick(1f, 1f);

        // Four tenths of the way to 10, where the tick before the kill left it.
        Assert.Equal(4f, box.Value, 4);
        Assert.Equal(0, box.Completed);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsAlive);
        Assert.Equal(0, Tavrin.Platform.Tweens.Count);
    }

    [Fact]
    public void KillWithCompletionJumpsToTheEndAndCompletesOnce()
    {
        var box = new Box();
        var tween = Linear(box, 10f, 1f);
        Tavrin.Platform.Tweens.Tick(0.4f, 0.4f);

        tween.Kill(complete: true);
        // The second call meets a tween that has already ended and must not run the callback
        // again.
        tween.Kill(complete: true);
        Tavrin.Platform.Tweens.Tick(1f, 1f);

        Assert.Equal(10f, box.Value);
        Assert.Equal(1, box.Completed);
    }

    [Fact]
    public void KillByOwnerEndsOnlyThatOwnersTweensThoseNotYetStartedIncluded()
    {
        var owner = new object();
        var mine = new Box();
        var other = new Box();
        Linear(mine, 10f, 1f).SetOwner(owner);
        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        Linear(mine, 10f, 1f).SetOwner(owner); // still waiting for its first tick
        Linear(other, 10f, 1f).SetOwner(new object());

        // Counts the half-finished tween and the one that has not ticked yet. Both belong to the
        // same owner object, while the third has another owner and runs on to 5.
        Assert.Equal(2, Tavrin.Platform.Tweens.Kill(owner));
        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);

        Assert.Equal(5f, mine.Value, 4);
        Assert.Equal(0, mine.Completed);
        Assert.Equal(5f, other.Value, 4);
    }

    [Fact]
    public void TweenCreatedDuringATickStartsOnTheNextTick()
    {
        var first = new Box();
        var second = new Box();
        // The callback adds a tween while Tick is still going through its tweens. The new one must
        // not use up the step in progress, so it stays at 0 now and reaches 5 with the next 0.5 s.
        Linear(first, 1f, 0.5f).OnComplete(() => Linear(second, 10f, 1f));

        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        Assert.Equal(1f, first.Value);
        Assert.Equal(0f, second.Value);

        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        Assert.Equal(5f, second.Value, 4);
    }

    [Fact]
    public void KickScaleTweenPeaksAtThirtyPercentAndEndsAtTheStart()
    {
        var scale = Vector3.One;
        var done = false;
        Tavrin.Platform.Tweens.To(() => scale, v => scale = v, new Vector3(1.3f), 0.3f).SetEase(Ease.Kick).OnComplete(() => done = true);

        // 0.09 s of 0.3 s is 30 % progress, where Kick reaches its target. The remaining 0.21 s
        // brings the scale back to its start, so a completed Kick does not rest on the end value.
        Tavrin.Platform.Tweens.Tick(0.09f, 0.09f);
        Assert.Equal(1.3f, scale.X, 4);
        Tavrin.Platform.Tweens.Tick(0.21f, 0.21f);
        Assert.Equal(Vector3.One, scale);
        Assert.True(done);
    }

    [Fact]
    public void WholeNumberAndColourTweensInterpolateTheirKinds()
    {
        var count = 0;
        var seen = new List<int>();
        Tavrin.Platform.Tweens.To(() => count, v => { count = v; seen.Add(v); }, 7, 1f).SetEase(Ease.Linear).From(0);
        var colour = Color.White;
        Tavrin.Platform.Tweens.To(() => colour, c => colour = c, Color.White.WithAlpha(0f), 1f).SetEase(Ease.Linear);

        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        Assert.Equal(4, count); // 3.5 rounds away from zero
        Assert.Equal(0.5f, colour.A, 4);
        Assert.Equal(1f, colour.R);

        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        // Only the two ticks wrote; setting the start with From sent nothing through the setter.
        Assert.Equal(new[] { 4, 7 }, seen);
        Assert.Equal(0f, colour.A);
    }

    [Fact]
    public void ThrowingSetterStopsOnlyItsOwnTween()
    {
        var box = new Box();
        // Created before the healthy tween, so the exception comes while another tween is still
        // waiting in the same tick. That one must reach 10, and the throwing one must be dropped
        // and logged.
        Tavrin.Platform.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Linear(box, 10f, 1f);

        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);
        Tavrin.Platform.Tweens.Tick(0.5f, 0.5f);

        Assert.Equal(10f, box.Value);
        Assert.Contains(log, l => l.StartsWith("Tweens: ") && l.Contains("boom"));
        Assert.Equal(0, Tavrin.Platform.Tweens.Count);
    }

    [Fact]
    public void ZeroDurationTweenJumpsToTheEndOnItsFirstTick()
    {
        var box = new Box { Value = 2f };
        Linear(box, 9f, 0f);
        Assert.Equal(2f, box.Value);
        // Even a step of 0 finishes it, but nothing is written before the first tick.
        Tavrin.Platform.Tweens.Tick(0f, 0f);
        Assert.Equal(9f, box.Value);
        Assert.Equal(1, box.Completed);
    }
}
