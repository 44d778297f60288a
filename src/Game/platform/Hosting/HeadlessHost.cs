using System.Numerics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Platform.Hosting;

/// <summary>
/// Runs the game without a window, for tests and tools: a screen size, the UI installed, frames stepped
/// at a chosen length, and a pointer driven at screen points (pixels, origin top-left, y down).
/// Every pointer action feeds the input and steps one frame, so it goes through the pointer router
/// exactly as a mouse would. The Queue* actions only queue their event, as a window does for a press
/// and release that fall between two frames; the next step routes them all in order.
/// </summary>
public sealed class HeadlessHost
{
    Vector2 pointer;
    bool pointerDown;

    public HeadlessHost(int screenWidth = 1280, int screenHeight = 720, float frameDelta = 1f / 60f)
    {
        SetScreenSize(screenWidth, screenHeight);
        FrameDelta = frameDelta;
        EngineServices.Install();
        UiSystem.Install();
    }

    /// <summary>Real seconds per stepped frame.</summary>
    public float FrameDelta { get; set; }

    public Vector2 PointerPosition => pointer;
    public bool PointerDown => pointerDown;

    /// <summary>The draw list of the last BuildDrawList.</summary>
    public DrawList DrawList { get; } = new();

    public void SetScreenSize(int width, int height)
    {
        Engine.ScreenWidth = Math.Max(1, width);
        Engine.ScreenHeight = Math.Max(1, height);
    }

    public void Step(int frames = 1) => Engine.Run(frames, FrameDelta);

    public void Step(int frames, float realDelta) => Engine.Run(frames, realDelta);

    /// <summary>Steps frames until the given real time has passed (at least one frame).</summary>
    public void StepSeconds(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));
        Step(frames);
    }

    /// <summary>Loads a scene and steps until it is in place; false when it failed or did not finish in time.</summary>
    public bool LoadScene(string name, int maxFrames = 10)
    {
        var load = SceneManager.LoadScene(name);
        for (int i = 0; i < maxFrames && !load.IsDone && !load.Failed; i++) Step();
        return load.IsDone && !load.Failed;
    }

    public void Press(Vector2 screenPoint)
    {
        pointer = screenPoint;
        pointerDown = true;
        Feed();
    }

    /// <summary>Moves the pointer (held or not) and steps a frame.</summary>
    public void MoveTo(Vector2 screenPoint)
    {
        pointer = screenPoint;
        Feed();
    }

    public void Release()
    {
        pointerDown = false;
        Feed();
    }

    /// <summary>Press and release at a point, one frame each.</summary>
    public void Click(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release();
    }

    /// <summary>Queues a press at a point for the next frame, without stepping.</summary>
    public void QueuePress(Vector2 screenPoint)
    {
        pointer = screenPoint;
        pointerDown = true;
        Input.AddPointerEvent(pointer, pointerDown);
    }

    /// <summary>Queues a move (held or not) for the next frame, without stepping.</summary>
    public void QueueMove(Vector2 screenPoint)
    {
        pointer = screenPoint;
        Input.AddPointerEvent(pointer, pointerDown);
    }

    /// <summary>Queues a release where the pointer is, without stepping.</summary>
    public void QueueRelease()
    {
        pointerDown = false;
        Input.AddPointerEvent(pointer, pointerDown);
    }

    /// <summary>Quick clicks at a point, every press and release within one frame (a tap), then one step.</summary>
    public void QuickClick(Vector2 screenPoint, int times = 1)
    {
        for (int i = 0; i < times; i++) { QueuePress(screenPoint); QueueRelease(); }
        Step();
    }

    /// <summary>Press at one point, move in equal steps (a frame each) to the other, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        steps = Math.Max(1, steps);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    /// <summary>A key held for one frame and let go on the next (Escape is the back key).</summary>
    public void TapKey(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    void Feed()
    {
        Input.AddPointerEvent(pointer, pointerDown);
        Step();
    }

    /// <summary>Builds the current frame's draw commands into <see cref="DrawList"/>.</summary>
    public DrawList BuildDrawList()
    {
        UiRenderer.BuildDrawList(DrawList);
        return DrawList;
    }

    /// <summary>The screen point of the centre of an object's rectangle (its position for a non-UI object) under its canvas.</summary>
    public static Vector2 ScreenPointOf(GameObject g)
    {
        var canvas = Canvas.Of(g) ?? throw new InvalidOperationException($"HeadlessHost: {g.Name} is not under a canvas");
        canvas.ApplyRootRect();
        var world = g.Transform is RectTransform rt
            ? rt.TransformPoint(new Vector3(rt.Rect.Center, 0))
            : g.Transform.Position;
        return canvas.CanvasToScreen(world);
    }
}
