/*
 * Checks where the star markers stand on the bar and how the stars appear and vanish over time.
 * The constructor builds a row of three markers with one star below each and puts a StarManager on
 * the row. The tests start its routines, move the engine on with Step and compare the stars
 * through Shown, while a recording audio engine keeps the sound calls.
 */
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Storage;
using Tavrin.Services;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.Road;

public class StarManagerTests : IDisposable
{
    readonly RecordingAudioEngine audio = new();
    readonly StarManager stars;
    readonly GameObject[] star = new GameObject[3];

    public StarManagerTests()
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        // The recorder is in place before the sound manager is created, so calls made during
        // set-up land in it and are cleared at the end of the constructor.
        AudioMiddleware.Engine = audio;
        new GameObject("SoundManager").AddComponent<SoundManagerWwise>();
        var row = new GameObject("Row");
        for (int i = 0; i < 3; i++)
        {
            var marker = new GameObject("Marker" + i);
            marker.Transform.SetParent(row.Transform, false);
            star[i] = new GameObject("Star" + i);
            star[i].Transform.SetParent(marker.Transform, false);
            star[i].AddComponent<StarFull>();
        }
        // Added last, when the markers and stars below the row already exist.
        stars = row.AddComponent<StarManager>();
        audio.ClearCalls();
    }

    public void Dispose() => Tavrin.Platform.Engine.Reset();

    /// <summary>
    /// Turns seconds into whole frames of 0.02 s: 0.5 s is 25 frames. Rounding keeps a float
    /// quotient just under 25 from losing a frame.
    /// </summary>
    static void Step(float seconds) => Tavrin.Platform.Engine.Run((int)MathF.Round(seconds / 0.02f), 0.02f);

    string[] Shown() => star.Select(s => s.ActiveSelf ? "*" : ".").ToArray();

    [Theory]
    [InlineData(1.1f, 1.2f, 262.5f, 288.75f)]
    [InlineData(1f, 1f, 315f, 315f)]
    [InlineData(1.5f, 2f, 157.5f, 236.25f)]
    public void MarkersStandAtTheirThresholdsShareOfTheBar(float s, float t, float first, float second)
    {
        // The bar is 315 wide and t is its full length: the first marker stands at 315 / t, the
        // second at 315 * s / t, the third at the end. For 1.5 and 2 that gives 157.5 and 236.25.
        stars.SetStarPosition(s, t);
        Assert.Equal(new[] { first, second, 315f }, star.Select(x => x.Transform.Parent!.LocalPosition.X));
    }

    [Fact]
    public void ShowingUpToTheThirdStarWhenTheFirstIsShown_SoundsOnlyTheNewOnes_AndTakesOneAndAHalfSeconds()
    {
        stars.SetStars(1);
        bool done = false;
        // The argument is the zero-based index of the last star to show, so 2 means up to the
        // third.
        var routine = stars.StartRoutine(stars.StarAnimationInGame(2, () => done = true));
        Assert.Equal(new[] { "*", ".", "." }, Shown());
        Step(0.5f);
        Assert.Equal(new[] { "*", "*", "." }, Shown());
        Step(0.5f);
        Assert.Equal(new[] { "*", "*", "*" }, Shown());
        Assert.False(done);
        // One frame more than half a second, so that the end at 1.5 s has surely passed.
        Step(0.52f);
        Assert.True(done && routine.IsDone);
        Assert.Equal(new[] { "Two", "Three" }, audio.CallsTo("SetSwitch").Where(c => (string)c[0]! == SoundManagerWwise.EggNumberSwitch).Select(c => (string)c[1]!));
        Assert.Equal(2, audio.CallsTo("PostEvent").Count(c => (string)c[0]! == SoundManagerWwise.star_sound));
    }

    [Fact]
    public void HidingDownToTheSecondStar_HidesTheThirdAtOnceAndTheSecondHalfASecondLater()
    {
        stars.SetStars(3);
        // Index 1 is the last star to go: the third and second are hidden, the first stays.
        var routine = stars.StartRoutine(stars.StarAnimationDecrease(1));
        Assert.Equal(new[] { "*", "*", "." }, Shown());
        Step(0.5f);
        Assert.Equal(new[] { "*", ".", "." }, Shown());
        Assert.False(routine.IsDone);
        Step(0.52f);
        Assert.True(routine.IsDone);
        Assert.Equal(new[] { "*", ".", "." }, Shown());
    }

    [Fact]
    public void NoStarsToShow_RunsTheCallbackAtOnce_AndSetStarsShowsExactlyTheCount()
    {
        bool done = false;
        // With -1 as the last index there is no star to show, so the callback runs inside
        // StartRoutine, before any frame.
        stars.StartRoutine(stars.StarAnimationInGame(-1, () => done = true));
        Assert.True(done);
        stars.SetStars(3);
        Assert.Equal(3, stars.GetActiveStarNumber());
        stars.SetStars(0);
        Assert.Equal(0, stars.GetActiveStarNumber());
    }
}
