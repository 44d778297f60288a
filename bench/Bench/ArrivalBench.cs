using System.Diagnostics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;

namespace Tavrin.Bench;

/// <summary>
/// What the kitchen's spawning frames cost in Map01's second level (the first past its lessons), headless: the
/// frames in which a customer arrives, an item comes off a station under the pointer, and the pause popup
/// opens. Prints the worst of each (engine step and draw list, bytes allocated on the main thread).
/// The map is entered as the world map enters it, prepared during the loading popup's wait, then left for
/// the main menu and entered again.
/// </summary>
public static class ArrivalBench
{
    const float Frame = 1f / 60f;

    sealed class Worst
    {
        public double Ms; public long Bytes; public int Count;
        public void Offer(double ms, long bytes) { Count++; Ms = Math.Max(Ms, ms); Bytes = Math.Max(Bytes, bytes); }
        public override string ToString() => Count == 0 ? "none seen" : $"worst {Ms:0.00} ms, {Bytes / 1024.0:0.0} KB (of {Count})";
    }

    public static void Run()
    {
        Engine.Reset();
        Prefs.Use(new MemoryPreferencesStore());
        SaveManager.ResetForTests();
        Log.ClearSinks();
        GameBoot.Install();
        // A returning player who has won the first level: the second has no lesson holding the guests back.
        SaveManager.Init();
        SaveManager.SetFirstOpen(true);
        SaveManager.SetTutorialDone(true);
        var stars = new int[40];
        stars[0] = 3;
        SaveManager.SaveLevelUnlockInfo(ContentTables.MapId(1), new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        var host = new HeadlessHost(1280, 720, Frame);
        // Entered as from the world map: the scene is prepared during the loading popup's wait.
        SceneManager.PrepareScene("Map01");
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed.TotalSeconds < 2.5) { host.Step(); Thread.Sleep(16); }
        if (!host.LoadScene("Map01")) { BenchRun.Fail("arrival: Map01 did not load"); return; }
        if (!OpenLevel(host)) return;

        // The level on two visits to the kitchen: the first is a player's first (code not compiled),
        // the second comes back to the map after the main menu.
        for (int pass = 0; pass < 2; pass++)
        {
            Worst arrival = new(), item = new(), popup = new(), other = new();
            var controller = GamePlayController.Instance!;
            var seats = GameObject.FindObjectsOfType<CustomerCell>();
            var states = seats.Select(s => s.CustomerState).ToArray();
            var source = GameObject.Find("KitchenCanvas/GameController/BunStack");
            for (int f = 0; f < BenchRun.Pick(60 * 40, 60 * 22 + 2); f++)
            {
                // Every two seconds the pointer takes a bun off its stack and lets it go again.
                bool press = source != null && f % 120 == 30, release = f % 120 == 40;
                if (press) Input.SetPointer(HeadlessHost.ScreenPointOf(source!), true);
                else if (release) Input.SetPointer(Input.PointerPosition, false);
                var openPopup = f == 60 * 20;
                if (openPopup) Input.SetKey(Key.Escape, true);
                else if (f == 60 * 20 + 1) Input.SetKey(Key.Escape, false);
                if (f == 60 * 22) Input.SetKey(Key.Escape, true);
                else if (f == 60 * 22 + 1) Input.SetKey(Key.Escape, false);

                var (ms, bytes) = SceneLoadBench.MeasureFrame(host);

                bool arrived = false;
                for (int i = 0; i < seats.Length; i++)
                {
                    var now = seats[i].CustomerState;
                    if (now == CustomerCell.StateOfTheCustomer.Entrance && states[i] != now) arrived = true;
                    states[i] = now;
                }
                if (arrived) arrival.Offer(ms, bytes);
                else if (press) item.Offer(ms, bytes);
                else if (openPopup) popup.Offer(ms, bytes);
                else other.Offer(ms, bytes);
            }
            var label = pass == 0 ? "first visit" : "second visit";
            Console.WriteLine($"{label}, customer arrival frames: {arrival} (target under 4 ms and 16 KB)");
            Console.WriteLine($"{label}, item spawn frames: {item} (target under 4 ms and 16 KB)");
            Console.WriteLine($"{label}, popup open frame: {popup} (target under 4 ms and 16 KB)");
            Console.WriteLine($"{label}, other frames: {other}");
            if (arrival.Count == 0 || item.Count == 0 || popup.Count == 0) BenchRun.Fail($"arrival: {label} did not see every kind of frame it measures");
            if (pass == 0)
            {
                // Out of the kitchen and back in: what the pools kept must serve the new visit.
                if (!host.LoadScene("MainMenu") || !host.LoadScene("Map01")) { BenchRun.Fail("arrival: Map01 did not load again"); return; }
                if (!OpenLevel(host)) return;
            }
        }
        Engine.Reset();
        Prefs.Reset();
    }

    /// <summary>The kitchen's second level started the way its level list starts it, once the kitchen is open.</summary>
    static bool OpenLevel(HeadlessHost host)
    {
        for (int i = 0; i < 60 * 3 && GamePlayController.Instance is not { MenuSystem.menuChangeLock: false }; i++) host.Step();
        var controller = GamePlayController.Instance;
        if (controller is not { MenuSystem.menuChangeLock: false }) { BenchRun.Fail("arrival: the kitchen did not open"); return false; }
        controller.CallOnResetGameMechanics();
        host.Step(2);
        controller.StartTheGame(1);
        if (Tavrin.Tutorial.GameTutorialManager.IsTutorialActive) { BenchRun.Fail("arrival: a lesson holds the level"); return false; }
        host.StepSeconds(1f);
        return true;
    }
}
