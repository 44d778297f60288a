using System.Diagnostics;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>
/// The frame. In order: input and pointer events; scene load; starts; updates; per-frame services
/// (tweens, audio fades); completions posted from other threads (<see cref="MainThread"/>); routines waiting on time, frames or conditions, and delayed calls;
/// end-of-frame routines; destruction of what was destroyed during the frame. Drawing follows, by the backend.
/// The per-frame services and resets are given by the host (Hosting.EngineServices).
/// </summary>
public static class Engine
{
    // What the host installed: it outlives a reset.
    sealed class SetUp
    {
        public readonly List<Action> FrameServices = new();
        public readonly List<Action> SceneChangeServices = new();
        public readonly List<Action> ResetHooks = new();
        public Action? PointerDispatch;
        public int ScreenWidth = 1280, ScreenHeight = 720;
    }

    sealed class State
    {
        public bool QuitRequested, QuitSent, IsPaused;
        public bool HasFocus = true;
    }

    static readonly HostLocal<SetUp> setUp = new(() => new(), keptOnReset: true);
    static readonly HostLocal<State> state = new(() => new());

    static List<Action> frameServices => setUp.Value.FrameServices;
    static List<Action> sceneChangeServices => setUp.Value.SceneChangeServices;
    static List<Action> resetHooks => setUp.Value.ResetHooks;

    /// <summary>Dispatches pointer events; set by the UI layer.</summary>
    public static Action? PointerDispatch { get => setUp.Value.PointerDispatch; set => setUp.Value.PointerDispatch = value; }

    /// <summary>Screen size in pixels, kept by the backend or the headless host.</summary>
    public static int ScreenWidth { get => setUp.Value.ScreenWidth; set => setUp.Value.ScreenWidth = value; }
    public static int ScreenHeight { get => setUp.Value.ScreenHeight; set => setUp.Value.ScreenHeight = value; }

    public static bool QuitRequested { get => state.Value.QuitRequested; private set => state.Value.QuitRequested = value; }
    public static bool HasFocus { get => state.Value.HasFocus; private set => state.Value.HasFocus = value; }
    public static bool IsPaused { get => state.Value.IsPaused; private set => state.Value.IsPaused = value; }
    static ref bool quitSent => ref state.Value.QuitSent;

    /// <summary>Adds a service run once per frame after the updates (tweens, audio fades).</summary>
    /// <summary>
    /// Adds a service run once per frame after the updates (tweens, audio fades); one that must not pause while a
    /// scene goes live over several frames (the audio, which streams music) runs in those frames too.
    /// </summary>
    public static void AddFrameService(Action service, bool duringSceneChange = false)
    {
        if (!frameServices.Contains(service)) frameServices.Add(service);
        if (duringSceneChange && !sceneChangeServices.Contains(service)) sceneChangeServices.Add(service);
    }

    public static void RemoveFrameService(Action service)
    {
        frameServices.Remove(service);
        sceneChangeServices.Remove(service);
    }

    /// <summary>Registers a reset of static state, run by Reset (so tests start clean).</summary>
    public static void AddResetHook(Action reset) { if (!resetHooks.Contains(reset)) resetHooks.Add(reset); }

    public static void Step(float realDelta)
    {
        FrameTimes.EndFrame();
        var t = Stopwatch.GetTimestamp();
        // A frame that goes on waking a scene is the load frame still: no time passes and no input is taken for it.
        if (!SceneManager.IsGoingLive)
        {
            GameTime.BeginFrame(realDelta);
            Input.BeginFrame();
        }
        else Input.KeepForNextFrame();
        if (!SceneManager.ProcessPending())
        {
            // A scene going live: nothing else of the frame runs until it is whole.
            t = Lap(FramePhase.SceneLoad, t);
            RunServices(sceneChangeServices);
            Lap(FramePhase.Services, t);
            return;
        }
        t = Lap(FramePhase.SceneLoad, t);
        try { PointerDispatch?.Invoke(); }
        catch (Exception e) { Log.Error($"Engine: Pointer dispatch failed: {e}"); }
        t = Lap(FramePhase.Pointer, t);
        Lifecycle.StartPhase();
        t = Lap(FramePhase.Start, t);
        Lifecycle.UpdatePhase();
        t = Lap(FramePhase.Update, t);
        RunServices(frameServices);
        t = Lap(FramePhase.Services, t);
        MainThread.Drain();
        Routines.TimePhase();
        Routines.EndOfFramePhase();
        t = Lap(FramePhase.Routines, t);
        Lifecycle.ProcessDestroyQueue();
        t = Lap(FramePhase.Destroy, t);
        SceneManager.PrepareAhead();
        Lap(FramePhase.ScenePrepare, t);
    }

    static void RunServices(List<Action> services)
    {
        for (int i = 0, n = services.Count; i < n && i < services.Count; i++)
        {
            var s = services[i];
            try { s(); }
            catch (Exception e) { Log.Error($"Engine: Frame service failed: {e}"); }
        }
    }

    static long Lap(FramePhase phase, long since)
    {
        var now = Stopwatch.GetTimestamp();
        FrameTimes.Add(phase, now - since);
        return now;
    }

    /// <summary>Steps several frames of the same length (tests and tools).</summary>
    public static void Run(int frames, float realDelta)
    {
        for (int i = 0; i < frames; i++) Step(realDelta);
    }

    public static void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        Lifecycle.Broadcast(c => c.OnFocus(focus), "OnFocus");
    }

    public static void SetPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.Broadcast(c => c.OnPause(paused), "OnPause");
    }

    /// <summary>Asks the application to end; the backend runs the quit hooks and closes.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Runs every live component's quit hook once.</summary>
    public static void Quit()
    {
        if (quitSent) return;
        quitSent = true;
        QuitRequested = true;
        Lifecycle.Broadcast(c => c.OnQuit(), "OnQuit");
    }

    /// <summary>
    /// Destroys every object of the current host and starts its state anew, keeping what the host installed
    /// (a test's reset; a test's own fresh host needs none, see <see cref="Host.FlowsGetTheirOwn"/>).
    /// </summary>
    public static void Reset()
    {
        SceneManager.Reset();
        foreach (var r in resetHooks.ToArray())
        {
            try { r(); } catch (Exception e) { Log.Error($"Engine: Reset hook failed: {e}"); }
        }
        Host.Current.Renew();
        MainThread.ClaimCurrentThread();
    }

    /// <summary>How many routines are running now (diagnostics and tests).</summary>
    public static int RunningRoutines => Routines.RunningCount;
}
