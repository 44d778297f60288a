
namespace Tavrin.Tests.Fixtures;

/// <summary>The one wait: how many frames it gives a condition, and what a wait that runs out says.</summary>
public class FrameStepsTests
{
    [Theory]
    [InlineData(0.1f, 0.02f, 3, true, 3)]   // holds on the third frame: stops there
    [InlineData(0.1f, 0.02f, 5, true, 5)]   // holds after the last frame it may take
    [InlineData(0.1f, 0.02f, 6, false, 5)]  // would hold one frame too late
    [InlineData(0f, 0.02f, 0, true, 0)]     // already holds: no frame at all
    public void AWaitTakesAtMostItsSecondsOfFrames(float seconds, float frame, int holdsAfter, bool held, int stepped)
    {
        int frames = 0;
        Assert.Equal(held, FrameSteps.StepUntil(() => frames++, frame, () => frames >= holdsAfter, seconds));
        Assert.Equal(stepped, frames);
    }

    [Fact]
    public void OtherThreadsAtWorkGetWallTimeBeyondTheFrames()
    {
        var done = Task.Delay(50);
        Assert.True(FrameSteps.StepUntil(() => { }, 0.02f, () => done.IsCompleted, 0.02f, realSeconds: 10));
        Assert.False(FrameSteps.StepUntil(() => { }, 0.02f, () => false, 0.02f, realSeconds: 0.05));
    }

    [Fact]
    public void AWaitThatRunsOutNamesWhatItWaitedForAndHowLong()
    {
        var steps = new Never();
        var failure = Assert.ThrowsAny<Exception>(() => steps.WaitUntil(() => steps.Ready, 1.5f));
        Assert.Equal("timed out after 1.5 s of frames waiting for: () => steps.Ready", failure.Message);
    }

    sealed class Never : ISteps
    {
        public bool Ready => false;
        public bool StepUntil(Func<bool> condition, float seconds) => condition();
    }
}
