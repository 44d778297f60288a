/*
 * Plays the sugar-throwing minigame through its pointer and keys, then reads the catapult, the
 * round, the saved count and the posted sounds. Two tables feed the theories: one lists how a
 * single release ends, the other how a whole round of five throws ends. A test creates a
 * MiniGameFixture, enters with coins and steps frames itself before it reads a result. The
 * catapult, the round and the physics world are reached through static members of the fixture,
 * which therefore stays alive until the last assert.
 */
using System.Numerics;
using Assets.Scripts;
using Tavrin.Core;
using Tavrin.Minigame;
using Tavrin.Platform;
using Tavrin.Platform.Physics;
using Tavrin.Services;

namespace Tavrin.Tests.Minigame;

/// <summary>The catapult's throw rule and whole rounds, played through the pointer on the stepped physics.</summary>
public class SlingshotRoundTests
{
    /// <summary>
    /// The expected velocity is a component of the pull times this, times the pull's length, times
    /// 50. The length enters twice, so a pull of 5 throws 25 / 9, about 2.8 times, as fast as a
    /// pull of 3.
    /// </summary>
    const float ThrowSpeed = 14.7f / 1000f;

    public enum After { Thrown, Returned, StaysPulling }

    /// <summary>
    /// The reach is 5 units, so the limits lie at 2.5 and 0.5. The pull (-6, -8) is 10 long and is
    /// cut to (-3, -4), which gives 3 * 0.0147 * 5 * 50 = 11.025 across and 14.7 up. The pull (-1,
    /// -1.5) is about 1.8 long and goes back; (-0.2, -0.2) is about 0.28 long and snaps back.
    /// </summary>
    public static TheoryData<float, float, After, float, float, int> Throws => new()
    {
        // pull from the middle of the bands (world units) -> outcome, expected velocity, preview points while held
        { -3f, -3f, After.Thrown, 3f * ThrowSpeed * MathF.Sqrt(18f) * 50f, 3f * ThrowSpeed * MathF.Sqrt(18f) * 50f, 30 },
        // past the reach: the direction is kept, the length is the reach
        { -6f, -8f, After.Thrown, 3f * ThrowSpeed * 5f * 50f, 4f * ThrowSpeed * 5f * 50f, 30 },
        // under half the reach: the cube goes back and the catapult waits again
        { -1f, -1.5f, After.Returned, 0f, 0f, 18 },
        // under a tenth of the reach: snapped back, still pulling
        { -0.2f, -0.2f, After.StaysPulling, 0f, 0f, 5 },
        // right of or above the middle: no aim, no throw
        { 2f, -2f, After.StaysPulling, 0f, 0f, 0 },
        { -2f, 1f, After.StaysPulling, 0f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void AReleaseThrowsByThePullsLengthAndDirection(float dx, float dy, After after, float vx, float vy, int previewPoints)
    {
        using var f = new MiniGameFixture();
        f.EnterWithCoins();
        var sling = MiniGameFixture.Sling;
        Vector2? thrownAt = null;
        // The velocity is read inside the event, because the frames stepped after the release may
        // already change it.
        sling.SugarThrown += (_, _) => thrownAt = MiniGameFixture.Round.CurrentSugar!.GetComponent<Rigidbody2D>()!.Velocity;
        var preview = 0;
        var cube = MiniGameFixture.Round.CurrentSugar!;

        // The press has to hit the cube to start a pull, while the target is measured from the
        // middle of the bands.
        var from = MiniGameFixture.Screen(MiniGameFixture.CubeInWorld);
        var to = MiniGameFixture.Screen(sling.slingshotMiddleVector + new Vector2(dx, dy));
        f.Host.Press(from);
        Assert.Equal(SlingshotState.UserPulling, sling.slingshotState);
        // At i = 20 the fraction is exactly 1, so the drag ends on the target and the table's
        // length is the one released.
        for (int i = 1; i <= 20; i++) f.Host.MoveTo(Vector2.Lerp(from, to, i / 20f));
        // Read before the release; a hidden line counts as 0 points, whatever its PositionCount.
        preview = sling.trajectoryLineRenderer!.IsShown ? sling.trajectoryLineRenderer.PositionCount : 0;
        Assert.Equal(previewPoints, preview);
        f.Host.Release();
        f.Host.Step(3);

        switch (after)
        {
            case After.Thrown:
                Assert.NotNull(thrownAt);
                Assert.Equal(vx, thrownAt!.Value.X, 3);
                Assert.Equal(vy, thrownAt.Value.Y, 3);
                Assert.Equal(SugarState.Thrown, cube.GetComponent<Sugar>()!.State);
                Assert.Equal(1, f.Posted(SoundManagerWwise.MG_Catapult_Shot));
                break;
            case After.Returned:
                Assert.Null(thrownAt);
                Assert.Equal(SlingshotState.OnSlingshot, sling.slingshotState);
                Assert.Equal(SugarState.BeforeThrown, cube.GetComponent<Sugar>()!.State);
                break;
            case After.StaysPulling:
                Assert.Null(thrownAt);
                Assert.Equal(SlingshotState.UserPulling, sling.slingshotState);
                f.Host.Step(20);
                Assert.Equal(SlingShot.RestAngle, sling.slingShotRotate!.LocalAngle, 1);
                break;
        }
        // Holds for all six rows: the stretch sound depends on the pull having started, not on how
        // it ends.
        Assert.Equal(1, f.Posted(SoundManagerWwise.MG_Catapult_Stretch));
    }

    /// <summary>
    /// The press lands 4 right of and 3 above the cube. The state stays OnSlingshot, yet
    /// PictureIndex is 1, so the picture answers a press that is no pull.
    /// </summary>
    [Fact]
    public void APressAwayFromTheCubeHoldsTheCatapultButStartsNoPull()
    {
        using var f = new MiniGameFixture();
        f.EnterWithCoins();
        var sling = MiniGameFixture.Sling;
        f.Host.Press(MiniGameFixture.Screen(MiniGameFixture.CubeInWorld + new Vector2(4f, 3f)));
        Assert.Equal(SlingshotState.OnSlingshot, sling.slingshotState);
        Assert.Equal(1, sling.PictureIndex);
        f.Host.Release();
    }

    /// <summary>
    /// The first pull is about 0.28 long, under the limit of 0.5, so its release leaves UserPulling
    /// set. That is why the second press need not hit the cube and posts no second stretch sound.
    /// </summary>
    [Fact]
    public void AShortPullThatSnapsBackLetsTheNextPressAnywhereGoOnPulling_AndStaysSilent()
    {
        using var f = new MiniGameFixture();
        f.EnterWithCoins();
        var sling = MiniGameFixture.Sling;
        f.Pull(new Vector2(-0.2f, -0.2f), holdFrames: 5);
        Assert.Equal(SlingshotState.UserPulling, sling.slingshotState);
        // A press far from the cube, then a full pull: it throws, and the stretch sound of the first pull was the only one.
        var to = MiniGameFixture.Screen(sling.slingshotMiddleVector + new Vector2(-3f, -3f));
        f.Host.Press(to);
        for (int i = 0; i < 20; i++) f.Host.MoveTo(to);
        f.Host.Release();
        Assert.Equal(SlingshotState.SugarFlying, sling.slingshotState);
        Assert.Equal(1, f.Posted(SoundManagerWwise.MG_Catapult_Stretch));
    }

    /// <summary>
    /// A pull of 6 is beyond the reach of 5 and throws at full strength. A pull of 3 is over the
    /// 2.5 needed to throw, but has 9 / 25 = 36 % of that speed and misses five times.
    /// </summary>
    public static TheoryData<float, float, int, MiniGameState, bool> Rounds => new()
    {
        // aim (degrees below the middle, pull length) -> cubes landed, how the round ended, the cheering headline
        { 31.5f, 6f, 5, MiniGameState.Won, true },
        { 45f, 3f, 0, MiniGameState.Lost, false },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void FiveThrowsEndTheRound_EachLandedCubeSavedAtOnce(float degrees, float pull, int landed, MiniGameState end, bool cheer)
    {
        using var f = new MiniGameFixture();
        var round = MiniGameFixture.Round;
        // The glass stands still at one place of its swing, so one aim fits every throw.
        round.bardakPos1 = round.bardakPos2 = new Vector2(8f, round.bardakPos1.Y);
        f.EnterWithCoins();
        // The minus sign turns the aim into a pull down and to the left: 45 degrees and 3 give
        // about (-2.12, -2.12), and the cube flies up and to the right.
        var aim = -new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)) * pull;
        // Won and Lost are passed on the way to EndScreen, so the wait below records them while it
        // polls.
        MiniGameState? seen = null;
        for (int throwNo = 1; throwNo <= 5; throwNo++)
        {
            // Held here because CurrentSugar is read anew for the next throw, while the wait below
            // concerns this cube.
            var cube = round.CurrentSugar!;
            var before = SaveManager.GetSugarCount();
            f.Pull(aim);
            Assert.True(f.StepUntil(() => !cube.IsAlive(), 8f), $"cube {throwNo} never went");
            var scored = SaveManager.GetSugarCount() - before;
            Assert.Equal(landed == 5 ? 1 : 0, scored); // saved the moment it lands, before the round ends
            // A throw is settled when the end screen is up or the next cube lies on the catapult
            // during play.
            Assert.True(f.StepUntil(() =>
            {
                if (round.CurrentGameState is MiniGameState.Won or MiniGameState.Lost) seen = round.CurrentGameState;
                return round.CurrentGameState == MiniGameState.EndScreen
                    || (round.CurrentGameState == MiniGameState.Playing && MiniGameFixture.Sling.slingshotState == SlingshotState.OnSlingshot);
            }, 5f));
            Assert.Equal(throwNo == 5, round.CurrentGameState == MiniGameState.EndScreen);
            Assert.Equal("x" + (5 - throwNo), round.numberOfSugarsLeft!.Value);
        }
        Assert.Equal(end, seen);
        Assert.Equal(landed, round.sugarScore);
        // The saved total can equal the round's score because the save starts with no cubes.
        Assert.Equal(landed, SaveManager.GetSugarCount());
        var screen = round.endScreen!;
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(cheer, screen.successfulHeadLine!.ActiveSelf);
        Assert.Equal(!cheer, screen.unSuccessfulHeadLine!.ActiveSelf);
        Assert.Equal(landed.ToString(), MiniGameFixture.Find("MenuCanvas/MiniGameCanvas/EndScreen/Window/SugarText").GetComponent<Tavrin.Platform.UI.Text>()!.Value);
        if (landed == 0) Assert.True(f.Posted(SoundManagerWwise.MG_FoodOnFloor) >= 5); // every cube hit the table
        else Assert.True(f.Posted(SoundManagerWwise.MG_Applause) >= 6); // each landing and the end screen
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void PauseFreezesTheRoundAndTheBackKeyTogglesIt()
    {
        using var f = new MiniGameFixture();
        f.EnterWithCoins();
        var glass = MiniGameFixture.Round.bardak!.Transform;
        f.Host.TapKey(Key.Escape);
        Assert.Equal(0f, GameTime.Scale);
        var menu = MiniGameFixture.Round.pauseMenu!;
        Assert.True(menu.isPaused);
        // Taken after the pause began, so a second of frames must leave both unchanged; the same
        // values prove movement once time runs again.
        var steps = MiniGameFixture.World.StepCount;
        var place = glass.LocalPosition;
        f.Host.StepSeconds(1f);
        Assert.Equal(steps, MiniGameFixture.World.StepCount);
        Assert.Equal(place, glass.LocalPosition);
        // No pull while paused, even on the cube.
        f.Host.Press(MiniGameFixture.Screen(MiniGameFixture.CubeInWorld));
        f.Host.Release();
        Assert.Equal(SlingshotState.OnSlingshot, MiniGameFixture.Sling.slingshotState);

        f.Host.TapKey(Key.Escape);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(menu.isPaused);
        f.Host.StepSeconds(0.2f);
        Assert.True(MiniGameFixture.World.StepCount > steps);
        Assert.NotEqual(place, glass.LocalPosition);
    }

    /// <summary>
    /// The time scale is back at 1 right after the click on Home, before the bar has closed. The
    /// canvas must still be current after 2.5 seconds and give way to MiniGameMenu within 2 more,
    /// so closing too early fails as well as closing too late.
    /// </summary>
    [Fact]
    public void HomeFromThePauseMenuRestoresTimeThenClosesThroughTheBarToTheEntryMenu()
    {
        using var f = new MiniGameFixture();
        f.EnterWithCoins();
        f.Click("MenuCanvas/MiniGameCanvas/Hud/PauseButton");
        Assert.Equal(0f, GameTime.Scale);
        f.Click("MenuCanvas/MiniGameCanvas/PauseMenu/Window/HomeButton");
        Assert.Equal(1f, GameTime.Scale);
        var bar = MiniGameFixture.Find("MenuCanvas/MiniGameCanvas/ClosingBar");
        Assert.True(bar.ActiveSelf);
        f.Host.StepSeconds(2.5f);
        Assert.Equal("MiniGameCanvas", MiniGameFixture.Current);
        f.WaitUntil(() => MiniGameFixture.Current == "MiniGameMenu" && !MiniGameFixture.Find("MenuCanvas/MiniGameCanvas").ActiveSelf, 2f);
        f.Host.StepSeconds(0.6f);
        Assert.False(MiniGameFixture.Find("MenuCanvas/MiniGameCanvas/PauseMenu").ActiveSelf);
        Assert.False(MiniGameFixture.Find("MenuCanvas/MiniGameCanvas/ClosingBar").ActiveSelf);
        Assert.Empty(GameObject.FindGameObjectsWithTag(MiniGameManager.SugarTag));
        Assert.Equal(GameState.InMainMenu, GameStateManager.Instance!.CurrentGameState);
        Assert.Contains("Play_Music", f.Audio.Playing(SoundManagerWwise.Instance!.GameObject));
    }
}
