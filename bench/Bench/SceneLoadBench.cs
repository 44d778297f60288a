using System.Diagnostics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Desktop.Window;
using Tavrin.Platform.Content;
using Tavrin.Platform.UI;

namespace Tavrin.Bench;

/// <summary>
/// The start-up flow as a returning player sees it, headless: the logos into the main menu (the world map),
/// the map popup's start button into Map01, its level list's way back to the main menu, the mini-game's menu
/// and back. Each frame is an engine step and a draw-list build; prints the
/// worst frame of each scene change (its phases and bytes). The first pass runs cold, as a player's first
/// start does (code not compiled yet); the second pass shows the same flow with the code compiled.
/// Frames are paced at 60 Hz, as the window's are. With a display the frames are the real window's (engine step,
/// draw list, texture uploads and paint), the pointer driven by the bench; without one they are headless.
/// </summary>
public static class SceneLoadBench
{
    const float Frame = 1f / 60f;

    /// <summary>The steps of the path, in order: each line reports the worst frame of one.</summary>
    static readonly string[] Steps =
    {
        "logo to main menu", "world map: Map01's popup", "map popup to Map01", "level list into a level and its end",
        "level end back to main menu", "main menu to the mini-game and back",
    };

    /// <summary>The real window when a display opens one (its uploads and paint count), else headless.</summary>
    static RaylibWindow? window;

    public static void Run()
    {
        var previousRate = AppInfo.TargetFrameRate;
        AppInfo.TargetFrameRate = 0; // the bench paces its frames: the window must not wait inside them
        window = RaylibWindow.TryOpen(1280, 720, "Tavrin scene load bench");
        if (window != null) window.ReadsInput = false;
        try
        {
            for (int pass = 0; pass < BenchRun.Pick(2, 1); pass++)
            {
                var worst = Flow();
                var label = (pass == 0 ? "cold" : "warm") + (window != null ? ", window" : ", headless");
                for (int i = 0; i < Steps.Length; i++)
                    Console.WriteLine($"scene load {label}, {Steps[i]}: {worst[i]} (target under 33 ms)");
            }
        }
        finally
        {
            window?.Dispose();
            window = null;
            AppInfo.TargetFrameRate = previousRate;
        }
    }

    /// <summary>The worst frame of a stretch: its time, bytes and the phases that took longest.</summary>
    sealed class Worst
    {
        /// <summary>Frames longer than this many milliseconds are printed one by one (TAVRIN_BENCH_FRAMES_OVER).</summary>
        static readonly double DetailOver = double.TryParse(Environment.GetEnvironmentVariable("TAVRIN_BENCH_FRAMES_OVER"), out var v) ? v : 0;
        public double Ms = -1;
        public long Bytes;
        public string Phases = "";
        public string Scene = "";
        /// <summary>The longest each phase took in any frame of the stretch, and frames over the target.</summary>
        readonly double[] phaseMax = new double[Enum.GetValues<FramePhase>().Length];
        double restMax;
        int over;
        public void Offer(double ms, long bytes)
        {
            foreach (var p in Enum.GetValues<FramePhase>()) phaseMax[(int)p] = Math.Max(phaseMax[(int)p], FrameTimes.LastMs(p));
            // What no phase counts: mostly the window's swap, where the software renderer does the drawing.
            restMax = Math.Max(restMax, ms - FrameTimes.LastTotalMs);
            if (ms > 33) over++;
            if (DetailOver > 0 && ms > DetailOver)
                Console.WriteLine($"  frame {ms:0.0} ms in {SceneManager.ActiveScene.Name}{(SceneManager.IsGoingLive ? " (going live)" : "")}: "
                    + string.Join(", ", Enum.GetValues<FramePhase>().Select(p => (p, ms: FrameTimes.LastMs(p))).Where(x => x.ms >= 0.3)
                        .Select(x => $"{x.p} {x.ms:0.0}")) + $", outside {ms - FrameTimes.LastTotalMs:0.0}" + (jitMethods > 0 ? $"; compiling {jitMs:0.0} ({jitMethods} methods)" : ""));
            if (ms <= Ms) return;
            Ms = ms; Bytes = bytes; Scene = SceneManager.ActiveScene.Name;
            Phases = string.Join(", ", Enum.GetValues<FramePhase>()
                .Select(p => (p, ms: FrameTimes.LastMs(p))).Where(x => x.ms >= 0.5).OrderByDescending(x => x.ms)
                .Take(3).Select(x => $"{x.p} {x.ms:0.0}"));
        }
        public override string ToString() =>
            $"worst frame {Ms:0.0} ms, {Bytes / 1024.0:0} KB ({Scene}: {Phases}); {over} frames over 33 ms; longest "
            + string.Join(", ", Enum.GetValues<FramePhase>().Where(p => phaseMax[(int)p] >= 1).Select(p => $"{p} {phaseMax[(int)p]:0.0}"))
            + $", outside the phases {restMax:0.0}";
    }

    static Worst[] Flow()
    {
        Engine.Reset();
        Prefs.Use(new MemoryPreferencesStore());
        SaveManager.ResetForTests();
        Log.ClearSinks();
        GameBoot.Install();
        if (window != null)
        {
            window.SpriteResolver = SpriteCatalog.Get;
            window.BuildFrame = UiRenderer.BuildDrawList;
        }
        // Scenes go live across frames as in the game's window; headless the draw list is not built meanwhile either.
        SceneManager.GoLiveBudget = RaylibWindow.SceneGoLiveBudget;
        // The player's build gives back what loading left behind; TAVRIN_BENCH_MEMORY_TRIM=0 measures the flow without it.
        MemoryTrim.Enabled = Environment.GetEnvironmentVariable("TAVRIN_BENCH_MEMORY_TRIM") != "0";
        SaveManager.Init();
        SaveManager.UpdateVersion();
        SaveManager.SetTermsApprove(true);
        SaveManager.SetFirstOpen(true);
        SaveManager.SetLoginType(new List<string> { Tavrin.UI.GameLogo.GuestLogin });
        // A returning player as the tests make one: past the first-run guidance, every map's sale show seen and
        // today's daily bonus taken, so no popup covers the world map.
        SaveManager.SetTutorialDone(true);
        for (int m = 2; m <= Tavrin.Progression.MapButton.TotalMapCount; m++) SaveManager.SetUnlockedAnimationPlayed(m);
        SaveManager.SetDailyBonusDate(DateTime.Now.ToBinary());
        var host = new HeadlessHost(1280, 720, Frame);
        SceneManager.LoadScene(GameBoot.FirstScene);
        if (window != null) window.Frame();
        else { host.Step(); host.BuildDrawList(); }

        var worst = Steps.Select(_ => new Worst()).ToArray();
        RunUntil(host, worst[0], () => SceneManager.ActiveScene.Name == "MainMenu" && !SceneManager.IsGoingLive, 60 * 20);
        RunFrames(host, worst[0], 30);

        Click(host, worst[1], MapButton(1));
        RunFrames(host, worst[1], 40);

        Click(host, worst[2], "MenuCanvas/MapInfoPopup/InfoPopup/StartButton");
        RunUntil(host, worst[2], () => SceneManager.ActiveScene.Name == "Map01" && !SceneManager.IsGoingLive, 60 * 10);
        RunFrames(host, worst[2], 60);

        Click(host, worst[3], "KitchenCanvas/MenuCanvas/MainMenu(LevelMenu)/PlayButton");
        RunUntil(host, worst[3], () => CurrentScreen() == Tavrin.Services.MenuSystem.GameMenu && Menus()?.menuChangeLock == false, 60 * 5);
        RunFrames(host, worst[3], 30);
        var controller = Tavrin.Kitchen.GamePlayController.Instance!;
        controller.TotalEarnings = 0;
        controller.FinalStarCount = 0;
        controller.EndOfTheGame();
        RunUntil(host, worst[3], () => GameObject.FindObjectsOfType<Tavrin.Kitchen.RestartMenu>().Any(r => r.IsReady), 60 * 10);
        RunFrames(host, worst[3], 30);

        Click(host, worst[4], "KitchenCanvas/MenuCanvas/RestartMenu/RestartWindow/VerticalContainer/Buttons/MainMenuButton");
        RunUntil(host, worst[4], () => SceneManager.ActiveScene.Name == "MainMenu" && !SceneManager.IsGoingLive, 60 * 10);
        RunFrames(host, worst[4], 60);

        Click(host, worst[5], "MenuCanvas/MapsMenu/MiniGameButton");
        RunFrames(host, worst[5], 60);
        if (GameObject.Find("MenuCanvas/MiniGameMenu")?.ActiveInHierarchy != true) BenchRun.Fail("scene load: the mini-game menu did not open");
        Click(host, worst[5], "MenuCanvas/MiniGameMenu/BackButton");
        RunFrames(host, worst[5], 40);
        if (MemoryTrim.LastMs >= 0) Console.WriteLine($"  memory trim: the last collection took {MemoryTrim.LastMs:0.0} ms");
        MemoryTrim.Enabled = false;
        Engine.Reset();
        Prefs.Reset();
        return worst;
    }

    static Tavrin.Services.MenuSystem? Menus() => Tavrin.Kitchen.GamePlayController.Instance?.MenuSystem;
    static string CurrentScreen() => Menus()?.CurrentScreen?.Name ?? "";

    static GameObject MapButton(int id) =>
        GameObject.FindObjectsOfType<Tavrin.Progression.MapButton>(true).Single(b => b.mapID == id).GameObject;

    static void Click(HeadlessHost host, Worst worst, string path)
    {
        var target = GameObject.Find(path);
        if (target == null || !target.ActiveInHierarchy)
        {
            BenchRun.Fail($"scene load: nothing to click at {path} (scene {SceneManager.ActiveScene.Name})");
            return;
        }
        Click(host, worst, target);
    }

    static void Click(HeadlessHost host, Worst worst, GameObject target) => Click(host, worst, HeadlessHost.ScreenPointOf(target));

    static void Click(HeadlessHost host, Worst worst, System.Numerics.Vector2 at)
    {
        Input.SetPointer(at, true);
        FrameOf(host, worst);
        Input.SetPointer(at, false);
        FrameOf(host, worst);
    }

    static void RunUntil(HeadlessHost host, Worst worst, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) FrameOf(host, worst);
        if (!done()) BenchRun.Fail($"scene load: gave up waiting, the scene is {SceneManager.ActiveScene.Name}");
    }

    static void RunFrames(HeadlessHost host, Worst worst, int frames)
    {
        for (int i = 0; i < frames; i++) FrameOf(host, worst);
    }

    /// <summary>One headless frame (engine step and draw list): its milliseconds and the bytes the main thread allocated.</summary>
    internal static (double ms, long bytes) MeasureFrame(HeadlessHost host)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.Step();
        if (!SceneManager.IsGoingLive) host.BuildDrawList();
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A frame of the window (step, draw list, uploads, paint), or a headless one without a window.</summary>
    static (double ms, long bytes) MeasureWindowFrame(HeadlessHost host)
    {
        if (window == null) return MeasureFrame(host);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        window.Frame();
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>What the main thread spent compiling in the last frame (code no ahead-of-time image covers).</summary>
    static double jitMs;
    static int jitMethods;

    static void FrameOf(HeadlessHost host, Worst worst)
    {
        var start = Stopwatch.GetTimestamp();
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var methods0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var (ms, bytes) = MeasureWindowFrame(host);
        jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0).TotalMilliseconds;
        jitMethods = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methods0);
        FrameTimes.EndFrame(); // close the frame so its phases can be read
        worst.Offer(ms, bytes);
        // Paced like a window at 60 Hz: work off the main thread gets the real time a fade gives it.
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < Frame) Thread.Sleep(1);
    }
}
