/*
 * Exercises the LerpIEnumerator overloads for floats, vectors, 32-bit colours and rotations, plus
 * the Euler and quaternion conversions that the rotation checks rely on. The constructor resets
 * the engine and advances it one 0.1 second frame, so a routine started by a test begins at 0.1.
 * Tests start a routine on the shared runner, step the engine by whole frames, and compare the
 * values collected by the callback. Many expected times are therefore 0.1 plus the delay plus a
 * share of the duration.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Tests.Services.Effects;

/// <summary>
/// Adds no behaviour; it only gives the tests a component to start routines on.
/// </summary>
public class LerpRunner : Component { }

public class TavrinLerpLikeProTests
{
    const float Frame = 0.1f;
    readonly LerpRunner runner;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from a reset engine and its
    /// own runner.
    /// </summary>
    public TavrinLerpLikeProTests()
    {
        Tavrin.Platform.Engine.Reset();
        runner = new GameObject("Runner").AddComponent<LerpRunner>();
        Tavrin.Platform.Engine.Step(Frame); // t = 0.1 when routines start
    }

    [Fact]
    public void FloatWaitsItsDelayThenMovesLinearlyToExactlyTheEnd()
    {
        var seen = new List<(double t, float v)>();
        runner.StartRoutine(TavrinLerpLikePro.LerpIEnumerator(1f, 0f, 10f, v => seen.Add((GameTime.Elapsed, v)), 0.5f));
        Tavrin.Platform.Engine.Run(20, Frame);

        // The delay runs from the start at 0.1, so nothing may be reported before 0.1 + 0.5 = 0.6;
        // the tolerance absorbs rounding in the summed frames.
        Assert.All(seen, s => Assert.True(s.t >= 0.6 - 1e-6));
        Assert.Equal(0f, seen[0].v);
        Assert.Equal(10f, seen[^1].v);
        // Half of the one second move is over at 0.6 + 0.5 = 1.1, which gives 5 on the way from 0
        // to 10.
        Assert.Equal(5f, seen.Last(s => Math.Abs(s.t - 1.1) < 1e-6).v, 3);
        Assert.Equal(seen.OrderBy(s => s.v).Select(s => s.v), seen.Select(s => s.v));
        Assert.Single(seen, s => s.v == 10f);
    }

    [Fact]
    public void PauseHoldsTheValue_AndTheRestFollowsWhenTimeRuns()
    {
        var values = new List<Vector3>();
        var done = 0;
        runner.StartRoutine(TavrinLerpLikePro.LerpIEnumerator(1f, Vector3.Zero, new Vector3(10, 0, 0), values.Add, () => done++));
        Tavrin.Platform.Engine.Run(3, Frame);
        var held = values[^1].X;
        Assert.Equal(3f, held, 3);

        GameTime.Scale = 0f;
        Tavrin.Platform.Engine.Run(50, Frame);
        // Fifty frames pass at scale 0 and the value stays at 3; skipping the first four values
        // leaves out the climb to it.
        Assert.All(values.Skip(4), v => Assert.Equal(held, v.X, 3));
        Assert.Equal(0, done);

        GameTime.Scale = 1f;
        // Three frames ran before the pause, so six more make 0.9 of the second and completion
        // must still wait. The next two frames cross the end with one to spare for rounding.
        Tavrin.Platform.Engine.Run(6, Frame);
        Assert.Equal(0, done);
        Tavrin.Platform.Engine.Run(2, Frame);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(10, 0, 0), values[^1]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NoDurationHandsOverTheEndOnceThenCompletes(float overTime)
    {
        var calls = new List<string>();
        runner.StartRoutine(TavrinLerpLikePro.LerpIEnumerator(overTime, 2f, 7f, v => calls.Add($"v{v}"), () => calls.Add("done"), 0f));
        runner.StartRoutine(TavrinLerpLikePro.LerpIEnumerator(overTime, new Color32(0, 0, 0, 0), new Color32(9, 9, 9, 9), c => calls.Add(c.ToHex()), () => calls.Add("c-done")));
        Tavrin.Platform.Engine.Run(3, Frame);
        // The colour routine is started second yet reports first, because the float overload, even
        // with a delay of 0, reports only later. Each gives its end value once and then completes.
        Assert.Equal(new[] { "#09090909", "c-done", "v7", "done" }, calls);
    }

    [Fact]
    public void ColourChannelsAreCutToTheirWholePart()
    {
        var seen = new List<(double t, Color32 c)>();
        runner.StartRoutine(TavrinLerpLikePro.LerpIEnumerator(1f, new Color32(255, 0, 0, 0), new Color32(255, 0, 0, 255), c => seen.Add((GameTime.Elapsed, c))));
        Tavrin.Platform.Engine.Run(12, Frame);
        var half = seen.Single(s => Math.Abs(s.t - 0.6) < 1e-6).c;
        // Half of 255 is 127.5, and the fraction is dropped rather than rounded up to 128.
        Assert.Equal(127, half.A);
        Assert.Equal(255, seen[^1].c.A);
    }

    /// <summary>
    /// The expected angles are written unwrapped: 350 turned by 20 passes 360 halfway and ends at
    /// 370, which Euler.Wrap brings to 0 and 10 before comparing.
    /// </summary>
    [Theory]
    [InlineData(350f, 20f, 360f, 370f)]
    [InlineData(-10f, 20f, 360f, 370f)]
    [InlineData(90f, -90f, 45f, 0f)]
    public void TurnGoesForwardFromTheStartAnglesInZeroTo360(float startZ, float amount, float halfZ, float endZ)
    {
        var angles = new List<(double t, float z)>();
        var source = Euler.ToQuaternion(new Vector3(0, 0, startZ));
        runner.StartRoutine(TavrinLerpLikePro.LerpIEnumerator(1f, source, new Vector3(0, 0, amount), q => angles.Add((GameTime.Elapsed, Euler.FromQuaternion(q).Z))));
        Tavrin.Platform.Engine.Run(12, Frame);
        Assert.Equal(Euler.Wrap(startZ), angles[0].z, 2);
        Assert.Equal(Euler.Wrap(halfZ), angles.Single(a => Math.Abs(a.t - 0.6) < 1e-6).z, 2);
        Assert.Equal(Euler.Wrap(endZ), angles[^1].z, 2);
        // Forward means through the near side: every step is a small turn.
        for (var i = 1; i < angles.Count; i++)
        {
            // Adding 180, wrapping and subtracting 180 gives the short way round: from 359 to 1
            // the difference is -358, which becomes 2.
            var step = Math.Abs(Euler.Wrap(angles[i].z - angles[i - 1].z + 180f) - 180f);
            // A turn of 20 in ten frames is 2 degrees a frame, so the limit is 2.03 with its
            // margin; a turn the long way round would exceed it.
            Assert.True(step <= Math.Abs(amount) * Frame * 1.01f + 0.01f, $"step {step}");
        }
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 350f)]
    [InlineData(300f, 45f, 120f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(x, y, z)));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void DeactivatingTheOwnerEndsTheRoutineWithoutEndValueOrCompletion()
    {
        var values = new List<float>();
        var done = false;
        runner.StartRoutine(TavrinLerpLikePro.LerpIEnumerator(1f, 0f, 1f, values.Add, () => done = true, 0f));
        Tavrin.Platform.Engine.Run(3, Frame);
        runner.GameObject.SetActive(false);
        // Twenty frames are two seconds, ample for the one second move to finish if the routine
        // were still running.
        Tavrin.Platform.Engine.Run(20, Frame);
        Assert.False(done);
        Assert.DoesNotContain(1f, values);
    }
}
