/*
 * Tests routines and delayed calls: when they resume, how they are stopped and what happens when
 * one throws. Host is a component whose routines write to its log, mostly with the frame number,
 * so a test can read from the log when each part ran. StartRoutine runs a routine at once to its
 * first wait, and later engine steps carry it on. Each test gets a fresh engine and a fresh Host
 * from the constructor.
 */
using System.Collections;
using Tavrin.Platform;

namespace Tavrin.Tests.Platform.Core;

public class Host : Component
{
    public readonly List<string> log = new();
    public int invoked;
    public void Ping() => invoked++;

    /// <summary>
    /// Logs "begin" once and "after" following each wait; a null wait means the next frame. Started
    /// before the first step with null and one repeat, it leaves begin@0 and after@1.
    /// </summary>
    public IEnumerator Steps(object wait, int repeats = 1)
    {
        log.Add($"begin@{GameTime.FrameCount}");
        for (int i = 0; i < repeats; i++)
        {
            yield return wait;
            log.Add($"after@{GameTime.FrameCount}");
        }
    }

    public IEnumerator Outer()
    {
        log.Add("outer");
        // Yielding another enumerator runs it as a nested routine. The outer one goes on in the
        // same frame in which the inner one ends.
        yield return Inner();
        log.Add($"outer-done@{GameTime.FrameCount}");
    }

    IEnumerator Inner()
    {
        log.Add("inner");
        yield return null;
        log.Add($"inner-done@{GameTime.FrameCount}");
    }

    public IEnumerator Failing()
    {
        // Yields first so that the exception is thrown while a frame runs and not inside
        // StartRoutine.
        yield return null;
        throw new InvalidOperationException("boom");
    }
}

public class RoutineTests
{
    readonly Host host;
    public RoutineTests()
    {
        Tavrin.Platform.Engine.Reset();
        Tavrin.Platform.Diagnostics.Log.ClearSinks();
        host = new GameObject("host").AddComponent<Host>();
    }

    /// <summary>
    /// For the 0.1 second waits, frames of 0.02 add up to the delay on the fifth frame. At time
    /// scale 0 the scaled wait never gets there, while the real one still resumes on frame 5.
    /// </summary>
    public static IEnumerable<object[]> Waits => new[]
    {
        // wait, time scale, frame delta, frames stepped, frame at which it resumes (0 = never)
        new object[] { "next", 1f, 0.02f, 3, 1 },
        new object[] { "scaled 0.1", 1f, 0.02f, 10, 5 },
        new object[] { "scaled 0.1", 0f, 0.02f, 20, 0 },
        new object[] { "real 0.1", 0f, 0.02f, 10, 5 },
        new object[] { "end of frame", 1f, 0.02f, 3, 0 }, // started outside a frame: runs at the end of frame 0, before the first step
    };

    /// <summary>
    /// An unknown name throws, so a misspelt row fails instead of testing the wrong wait.
    /// </summary>
    static object MakeWait(string name) => name switch
    {
        "next" => null!,
        "scaled 0.1" => Wait.Seconds(0.1f),
        "real 0.1" => Wait.RealSeconds(0.1f),
        "end of frame" => Wait.EndOfFrame,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsResumeOnTheRightFrame(string wait, float scale, float delta, int frames, int expectedFrame)
    {
        GameTime.Scale = scale;
        host.StartRoutine(host.Steps(wait == "next" ? null! : MakeWait(wait)));
        Assert.Equal(new[] { "begin@0" }, host.log); // runs at once to its first wait
        Tavrin.Platform.Engine.Run(frames, delta);
        // This row does not use expectedFrame: the routine resumes within the first step, when the
        // frame count already reads 1.
        if (wait == "end of frame") { Assert.Equal(new[] { "begin@0", "after@1" }, host.log); return; }
        if (expectedFrame == 0) Assert.Single(host.log);
        else Assert.Equal(new[] { "begin@0", $"after@{expectedFrame}" }, host.log);
    }

    [Fact]
    public void UntilAndNestedRoutines()
    {
        var flag = false;
        host.StartRoutine(host.Steps(Wait.Until(() => flag)));
        host.StartRoutine(host.Outer());
        Tavrin.Platform.Engine.Run(3, 0.02f);
        Assert.DoesNotContain(host.log, s => s.StartsWith("after"));
        // The condition turns true between frames 3 and 4, so the waiting routine sees it in frame
        // 4.
        flag = true;
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Contains("after@4", host.log);
        // Both routines write to the same log, so the entries of the nested pair are filtered out
        // by prefix before their order is compared.
        Assert.Equal(new[] { "outer", "inner", "inner-done@1", "outer-done@1" }, host.log.Where(s => s.StartsWith("outer") || s.StartsWith("inner")));
    }

    [Fact]
    public void StopByHandleNameAllAndByDeactivation()
    {
        // With 100 repeats a routine that was not stopped would still be logging "after" during
        // the steps below, so its absence proves the stop.
        var a = host.StartRoutine(host.Steps(null!, 100));
        host.StopRoutine(a);
        host.StartRoutine(host.Steps(null!, 100));
        host.StopRoutine("Steps");
        host.StartRoutine(host.Steps(null!, 100));
        host.StopAllRoutines();
        Tavrin.Platform.Engine.Run(2, 0.02f);
        Assert.DoesNotContain(host.log, s => s.StartsWith("after"));

        host.log.Clear();
        host.StartRoutine(host.Steps(null!, 100));
        // Deactivation ends the routine, and activating the object again does not revive it. Two
        // frames have passed by now, hence begin@2 as the only entry.
        host.GameObject.SetActive(false);
        host.GameObject.SetActive(true);
        Tavrin.Platform.Engine.Run(2, 0.02f);
        Assert.Equal(new[] { "begin@2" }, host.log); // stopped for good by the deactivation
        Assert.Equal(0, Tavrin.Platform.Engine.RunningRoutines);

        var started = host.StartRoutine(host.Steps(null!));
        host.GameObject.SetActive(false);
        // Starting on an inactive object gives back a handle that is already done, so callers can
        // test it without a null check.
        Assert.True(host.StartRoutine(host.Steps(null!)).IsDone); // an inactive object runs no routine
        Assert.True(started.IsDone);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEnds_TheFrameGoesOn()
    {
        var lines = new List<string>();
        // Added after the constructor has removed the sinks, so only lines from this test are
        // collected.
        Tavrin.Platform.Diagnostics.Log.AddSink((_, l) => lines.Add(l));
        var r = host.StartRoutine(host.Failing());
        Tavrin.Platform.Engine.Run(2, 0.02f);
        Assert.True(r.IsDone);
        Assert.Contains(lines, l => l.StartsWith("Host: Routine Failing failed"));
    }

    [Fact]
    public void InvokeByNameAfterScaledDelay()
    {
        host.Invoke(nameof(Host.Ping), 0.1f);
        // The delay counts scaled time, so ten frames at scale 0 bring the call no closer. Then
        // four frames of 0.02 reach 0.08, and the fifth reaches 0.1 and makes the call.
        GameTime.Scale = 0f;
        Tavrin.Platform.Engine.Run(10, 0.02f);
        Assert.Equal(0, host.invoked);
        GameTime.Scale = 1f;
        Tavrin.Platform.Engine.Run(4, 0.02f);
        Assert.Equal(0, host.invoked);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Equal(1, host.invoked);
        host.Invoke(nameof(Host.Ping), 0.1f);
        host.CancelInvoke(nameof(Host.Ping));
        // Ten frames make 0.2 seconds, twice the delay, so the count would have risen if the
        // cancelled call were still pending.
        Tavrin.Platform.Engine.Run(10, 0.02f);
        Assert.Equal(1, host.invoked);
    }
}
