using System.Diagnostics;
using System.Text;
using Raylib_cs;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Rendering;

namespace Tavrin.Desktop.Window;

/// <summary>
/// The game's desktop window: feeds the engine the screen size, input, focus and pause, steps one engine
/// frame per displayed frame, and draws the frame's draw list. There is one window per process.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>Longest frame step; after a stall the game slows down rather than jumping.</summary>
    public const float MaxFrameDelta = 0.1f;

    static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F4, Key.F4), (KeyboardKey.F5, Key.F5), (KeyboardKey.F12, Key.F12),
    };
    static readonly Key[] GameKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    static RaylibWindow? open;

    readonly Fonts fonts;
    readonly DrawListPainter painter;
    internal DrawListPainter Painter => painter;

    /// <summary>False while a bench drives the pointer itself: the window's mouse is then not read.</summary>
    internal bool ReadsInput { get; set; } = true;
    readonly DrawList frame = new();
    readonly HashSet<Key> held = new();
    readonly IRenderer previousRenderer;
    int targetFps;
    bool closed;

    /// <summary>The open window, if any.</summary>
    public static RaylibWindow? Current => open;

    /// <summary>Fills the frame's draw list after the engine step (the UI layer). Without it only the background shows.</summary>
    public Action<DrawList>? BuildFrame { get; set; }

    /// <summary>Finds sprites by name (the sprite catalogue); without it sprites draw as boxes of their colour.</summary>
    public Func<string, Sprite?>? SpriteResolver
    {
        get => painter.SpriteResolver;
        set => painter.SpriteResolver = value;
    }

    /// <summary>Runs once, right after the first frame is on screen.</summary>
    public Action? FirstFrameShown { get; set; }

    bool steppedAhead;

    /// <summary>
    /// Says the engine's first step was taken before the first frame (off this thread, while the window opened):
    /// the first frame then only draws it, so each frame shown still follows exactly one step.
    /// </summary>
    public void FirstStepTaken()
    {
        if (FrameCount == 0) steppedAhead = true;
    }

    /// <summary>Frames shown since the window opened.</summary>
    public int FrameCount { get; private set; }

    internal Fonts Fonts => fonts;

    /// <summary>How long the last frame's draw list took to submit (the benchmark reads it).</summary>
    internal TimeSpan LastPaintTime { get; private set; }

    /// <summary>Commands of the last frame drawn without blending (the benchmark reads it).</summary>
    internal int LastUnblended => painter.LastUnblended;

    /// <summary>Commands of the last frame shown from the static layer (the benchmark reads it).</summary>
    internal int LastStatic => painter.LastStatic;

    /// <summary>The draw list of the last frame.</summary>
    public DrawList LastFrame => frame;

    /// <summary>Developer capture options (screenshot at a frame, quit after N frames).</summary>
    internal FrameCapture Capture { get; set; } = FrameCapture.None;

    /// <summary>Read while the first frame is made, so that saying when it came does not delay it.</summary>
    readonly Task<DateTime> processStart = Task.Run(() => Process.GetCurrentProcess().StartTime);

    RaylibWindow(Fonts.Prepared prepared)
    {
        fonts = new Fonts(prepared);
        painter = new DrawListPainter(fonts);
        previousRenderer = Renderer.Current;
        Renderer.Current = new RaylibRenderer(fonts);
    }

    /// <summary>
    /// Opens the window, or logs why it cannot and answers null: with no display, or a second window.
    /// <paramref name="displayFound"/> runs once a display is known to be there, just before the display server
    /// is asked for the window, so that work which must wait for a display can run while the window is made.
    /// </summary>
    public static RaylibWindow? TryOpen(int width, int height, string title, Action? displayFound = null)
    {
        if (open != null)
        {
            Log.Error("RaylibWindow: A window is already open; the game has one window");
            return null;
        }
        using var display = DisplayCheck.TryOpen();
        if (display == null)
        {
            Log.Error(DisplayCheck.NoDisplayMessage);
            return null;
        }
        // The font files and the glyph cache are read while the display server makes the window.
        var cachePath = UserData.PathOf(Fonts.CacheFile);
        var fontsRead = Task.Run(() => Fonts.Prepare(cachePath));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        displayFound?.Invoke();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("RaylibWindow: The window could not be created; the game needs a graphical session");
            return null;
        }
        // Escape is the game's back key, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        MouseButtonHook.TryInstall();
        var window = new RaylibWindow(fontsRead.Result);
        window.ApplyFrameRate();
        open = window;
        Log.Info($"RaylibWindow: Opened {width}x{height}");
        return window;
    }

    void ApplyFrameRate()
    {
        if (targetFps == AppInfo.TargetFrameRate) return;
        targetFps = AppInfo.TargetFrameRate;
        Raylib.SetTargetFPS(Math.Max(0, targetFps));
    }

    /// <summary>Runs frames until the player closes the window or the game quits; then runs the quit hooks and closes.</summary>
    public int Run()
    {
        while (Frame()) { }
        Dispose();
        return 0;
    }

    /// <summary>Shows one frame. False once the window should close (it is not closed yet).</summary>
    public bool Frame()
    {
        if (closed) return false;
        if (Raylib.WindowShouldClose()) return false;
        ApplyFrameRate();
        // A step taken ahead (while the window opened) is this frame's: no input can have come before it.
        var stepped = steppedAhead;
        steppedAhead = false;
        if (ReadsInput && !stepped) FeedInput();
        Engine.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        Engine.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        Engine.SetFocus(Raylib.IsWindowFocused());
        Engine.SetPause(Raylib.IsWindowMinimized());
        if (!stepped) Engine.Step(MathF.Min(Raylib.GetFrameTime(), MaxFrameDelta));

        // While a scene goes live over several frames the last picture stays up (it is under a fade or a
        // loading card): the half-woken scene is never drawn.
        if (!SceneManager.IsGoingLive)
        {
            frame.Clear();
            try { BuildFrame?.Invoke(frame); }
            catch (Exception e) { Log.Error($"RaylibWindow: Building the frame failed: {e}"); }
        }

        UploadAhead();
        Raylib.BeginDrawing();
        var paintStart = Stopwatch.GetTimestamp();
        painter.Draw(frame);
        LastPaintTime = Stopwatch.GetElapsedTime(paintStart);
        FrameTimes.Add(FramePhase.Paint, Stopwatch.GetTimestamp() - paintStart);
        fonts.Atlas.EndFrame();
        FrameCount++;
        var captureNow = Capture.ScreenshotPath != null && FrameCount == Capture.ScreenshotFrame;
        if (captureNow) CaptureBackBuffer(Capture.ScreenshotPath!);
        Raylib.EndDrawing();
        if (FrameCount == 1)
        {
            LogFirstFrame();
            FirstFrameShown?.Invoke();
        }

        if (Capture.LastFrame > 0 && FrameCount >= Capture.LastFrame) Engine.RequestQuit();
        return !Engine.QuitRequested;
    }

    /// <summary>
    /// Main-thread time a frame gives a scene going live (see <see cref="SceneManager.GoLiveBudget"/>): with the
    /// last picture painted again and the uploads beside it, such a frame stays well inside two 60 Hz frames.
    /// </summary>
    public static readonly TimeSpan SceneGoLiveBudget = TimeSpan.FromMilliseconds(8);

    /// <summary>Longest time a frame spends making the textures of a scene being prepared.</summary>
    static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(3);

    /// <summary>
    /// Turns the sprites of the scene being prepared into textures before it shows: every one asked for starts
    /// on a worker, and what the workers have finished goes to its texture in strips within the budget.
    /// </summary>
    void UploadAhead()
    {
        if (SpriteUploads.Count == 0 && painter.MakingCount == 0) return;
        var start = Stopwatch.GetTimestamp();
        while (SpriteUploads.TryTake(out var name)) painter.Preload(name);
        painter.UploadSome(UploadBudget - Stopwatch.GetElapsedTime(start));
        FrameTimes.Add(FramePhase.Paint, Stopwatch.GetTimestamp() - start);
    }

    /// <summary>How long the player waited for a picture: from the process start to the first frame shown (the start-up bench reads it).</summary>
    void LogFirstFrame()
    {
        try
        {
            var since = DateTime.Now - processStart.Result;
            Log.Info($"RaylibWindow: First frame shown {since.TotalMilliseconds:0} ms after start");
        }
        catch (Exception e) { Log.Warning($"RaylibWindow: Cannot read the process start time: {e.GetBaseException().Message}"); }
    }

    void FeedInput()
    {
        // Presses and releases in the order they came, then the state now (the only input without the hook).
        MouseButtonHook.Drain(Input.AddPointerEvent);
        Input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        held.Clear();
        foreach (var (rk, k) in KeyMap)
            if (Raylib.IsKeyDown(rk)) held.Add(k);
        foreach (var k in GameKeys) Input.SetKey(k, held.Contains(k));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.AddScroll(wheel);
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(cp)) continue;
            if (cp <= 0xFFFF) Input.AddTyped((char)cp);
            else foreach (var ch in char.ConvertFromUtf32(cp)) Input.AddTyped(ch);
        }
    }

    /// <summary>
    /// Saves the last frame as a PNG at <paramref name="path"/> (folders are made). The frame is drawn
    /// again and read back before it is shown, so the picture does not depend on what the driver keeps.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (closed) return false;
        Raylib.BeginDrawing();
        painter.Draw(frame);
        var ok = CaptureBackBuffer(path);
        Raylib.EndDrawing();
        return ok;
    }

    bool CaptureBackBuffer(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"RaylibWindow: Saved screenshot {full}");
            else Log.Error($"RaylibWindow: Cannot save screenshot {full}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"RaylibWindow: Cannot save screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Runs the quit hooks and closes the window (once).</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Engine.Quit();
        painter.Dispose();
        fonts.Dispose();
        Renderer.Current = previousRenderer;
        MouseButtonHook.Uninstall();
        Raylib.CloseWindow();
        if (open == this) open = null;
        Log.Info("RaylibWindow: Closed");
    }
}
