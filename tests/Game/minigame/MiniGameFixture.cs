/*
 * Sets up the main menu on a headless host with a chosen wallet and offers the clicks, pulls and
 * waits the mini-game tests are written in. The constructor resets static state, connects the log,
 * audio and analytics recorders, writes the save and only then loads the scene, so the scene
 * starts from the test's values. Scene objects are looked up again at each use instead of being
 * stored. Much of what it touches is static, so a fixture must be disposed before the next one is
 * built.
 */
using System.Globalization;
using System.Numerics;
using Assets.Scripts;
using Tavrin.Core;
using Tavrin.Minigame;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Physics;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Minigame;

/// <summary>
/// The main menu with a saved wallet, reached and played through the pointer only: the mini-game's button, the
/// entry menu, then the round's catapult, pulled at points given in world units.
/// </summary>
sealed class MiniGameFixture : IDisposable, ISteps
{
    /// <summary>
    /// Sixty steps make one simulated second.
    /// </summary>
    public const float Frame = 1f / 60f;
    public readonly HeadlessHost Host;
    public readonly RecordingAudioEngine Audio = new();
    /// <summary>
    /// Holds log lines of level Error and above; the other lists are filled by the analytics
    /// delegates.
    /// </summary>
    public readonly List<string> Problems = new();
    public readonly List<string> Spent = new();
    public readonly List<string> Earned = new();
    public readonly List<string> Errors = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the culture from before it
    /// is changed.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The defaults allow an entry by coins or by tickets. The order of the steps below matters:
    /// recorders first, then the save, then the scene.
    /// </summary>
    public MiniGameFixture(int coins = 5000, int tickets = 25, int sugar = 0, int diamonds = 0, Action? beforeLoad = null)
    {
        Statics.Reset();
        // Fixes number formatting, so text comparisons do not depend on the machine.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Log.ClearSinks();
        // The lock guards the list in case lines arrive from different threads.
        Log.AddSink((level, line) => { if (level >= LogLevel.Error) lock (Problems) Problems.Add(line); });
        AudioMiddleware.Engine = Audio;
        ContentLoader.Install();
        Tavrin.Analytics.AnalyticsBroadcaster.DelegateLogSpendVirtualCurrency += (cat, item, cur, v) => Spent.Add($"{cat}/{item}/{cur}/{v}");
        Tavrin.Analytics.AnalyticsBroadcaster.DelegateLogEarnVirtualCurrency += (cat, item, cur, v) => Earned.Add($"{cat}/{item}/{cur}/{v}");
        Tavrin.Analytics.AnalyticsBroadcaster.DelegateLogCustomError += (sev, msg) => Errors.Add(msg ?? "");
        Host = new HeadlessHost(1280, 720, Frame);
        SaveManager.SetFirstOpen(true);
        TodaysBonus.Take(); // today's daily bonus is taken: its popup stays shut
        SaveManager.SetCoinCount(coins);
        SaveManager.SetTicketCount(tickets);
        SaveManager.SetDiamondCount(diamonds);
        if (sugar > 0) SaveManager.IncreaseSugarCount(sugar);
        // A fixed seed makes a round draw the same values in each run.
        MiniGameManager.Random = new Random(7);
        // Runs after the wallet is written and before the scene loads, so a test can override or
        // add saved state.
        beforeLoad?.Invoke();
        Assert.True(Host.LoadScene("MainMenu"), string.Join("\n", Problems));
        Host.Step(2);
    }

    /// <summary>
    /// Restores the log sinks and the culture before the engine is reset, so later tests do not
    /// inherit them.
    /// </summary>
    public void Dispose()
    {
        Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
        Tavrin.Platform.Engine.Reset();
    }

    /// <summary>
    /// Finds inactive objects too, and throws with the path so that a missing object does not
    /// surface as a null reference.
    /// </summary>
    public static GameObject Find(string path) =>
        GameObject.Find(path, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    public static MenuSystem Menu => Find(MenuSystem.CanvasName).GetComponent<MenuSystem>()!;
    /// <summary>
    /// Empty when no screen is open, so it can be compared without a null check.
    /// </summary>
    public static string Current => Menu.CurrentScreen?.Name ?? "";
    public static MiniGameManager Round => Find("MenuCanvas/MiniGameCanvas").GetComponent<MiniGameManager>()!;
    public static SlingShot Sling => Round.slingshot!;
    public static PhysicsWorld2D World => Find("MenuCanvas/MiniGameCanvas/World").GetComponent<PhysicsWorld2D>()!;
    public static MiniGameMenu Entry => Find("MenuCanvas/MiniGameMenu").GetComponent<MiniGameMenu>()!;

    public void Click(string path) => Host.Click(HeadlessHost.ScreenPointOf(Find(path)));

    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, seconds);

    /// <summary>
    /// The wait lets the menu finish opening before its name is checked.
    /// </summary>
    public void OpenEntryMenu()
    {
        Click("MenuCanvas/MapsMenu/MiniGameButton");
        Host.StepSeconds(0.6f);
        Assert.Equal("MiniGameMenu", Current);
    }

    /// <summary>Pays with coins and waits for the first cube to sit on the catapult.</summary>
    public void EnterWithCoins()
    {
        OpenEntryMenu();
        Click("MenuCanvas/MiniGameMenu/PlayCard/CoinButton");
        WaitForCube();
    }

    /// <summary>
    /// Arguments are evaluated in order, so the message describes the state after the wait and not
    /// before it. At most five simulated seconds are allowed.
    /// </summary>
    public void WaitForCube() =>
        Assert.True(StepUntil(() => Round.CurrentGameState == MiniGameState.Playing && Sling.slingshotState == SlingshotState.OnSlingshot, 5f),
            $"no cube on the catapult: {Round.CurrentGameState}, {Sling.slingshotState}, screen {Current}");

    /// <summary>
    /// Goes from world units to the canvas and from there to screen pixels, which is what the
    /// pointer calls take.
    /// </summary>
    public static Vector2 Screen(Vector2 world)
    {
        var canvas = Canvas.Of(World)!;
        return canvas.CanvasToScreen(World.ToCanvas(world));
    }

    /// <summary>
    /// Needs a current cube, so wait for one before using it.
    /// </summary>
    public static Vector2 CubeInWorld => World.ToWorld(Round.CurrentSugar!.Transform.Position);

    /// <summary>Presses on the waiting cube, drags to the middle of the bands plus the offset, holds, lets go.</summary>
    public void Pull(Vector2 offsetFromMiddle, int holdFrames = 40)
    {
        // Both ends are worked out before the press, because the cube moves once it is dragged.
        var from = Screen(CubeInWorld);
        var to = Screen(Sling.slingshotMiddleVector + offsetFromMiddle);
        Host.Press(from);
        // Ten equal moves: the first covers a tenth of the way and the last lands exactly on the
        // target.
        for (int i = 1; i <= 10; i++) Host.MoveTo(Vector2.Lerp(from, to, i / 10f));
        for (int i = 0; i < holdFrames; i++) Host.MoveTo(to);
        Host.Release();
    }

    /// <summary>Steps until the throw is over and the next cube is ready or the round has ended.</summary>
    public void WaitForNextCubeOrEnd() =>
        Assert.True(StepUntil(() => Round.CurrentGameState is MiniGameState.EndScreen or MiniGameState.Won or MiniGameState.Lost
            || (Round.CurrentGameState == MiniGameState.Playing && Sling.slingshotState == SlingshotState.OnSlingshot), 15f),
            $"the throw did not end: {Round.CurrentGameState}, {Sling.slingshotState}");

    /// <summary>
    /// Counts the posted events whose first argument is this name; calls without arguments are
    /// skipped.
    /// </summary>
    public int Posted(string name) => Audio.CallsTo("PostEvent").Count(c => c.Args.Count > 0 && (string?)c.Args[0] == name);
}
