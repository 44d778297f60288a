using System.Numerics;

namespace Tavrin.Platform;

/// <summary>
/// Input of the current frame, fed by the window backend or the headless host before each frame.
/// Screen points are in pixels, origin at the top-left, y down.
/// </summary>
public static class Input
{
    sealed class State
    {
        public readonly HashSet<Key> Held = new(), Down = new(), Up = new(), NextHeld = new();
        public bool PointerHeld, NextPointerHeld, PointerPressedThisFrame, PointerReleasedThisFrame;
        public Vector2 PointerPosition, NextPointer;
        public float ScrollDelta, NextScroll;
        public readonly List<char> Typed = new(), NextTyped = new();
        public readonly List<(Vector2 Position, bool Down)> NextPointerEvents = new();
        public readonly List<PointerSample> PointerSamples = new();
    }
    static readonly HostLocal<State> state = new(() => new());
    static HashSet<Key> held => state.Value.Held;
    static HashSet<Key> down => state.Value.Down;
    static HashSet<Key> up => state.Value.Up;
    static HashSet<Key> nextHeld => state.Value.NextHeld;
    static ref bool pointerHeld => ref state.Value.PointerHeld;
    static ref bool nextPointerHeld => ref state.Value.NextPointerHeld;
    static ref Vector2 nextPointer => ref state.Value.NextPointer;
    static List<char> typed => state.Value.Typed;
    static List<char> nextTyped => state.Value.NextTyped;
    static List<(Vector2 Position, bool Down)> nextPointerEvents => state.Value.NextPointerEvents;
    static List<PointerSample> pointerSamples => state.Value.PointerSamples;
    static ref float nextScroll => ref state.Value.NextScroll;
    /// <summary>Queued pointer events kept for one frame; more (a stalled frame) drops the oldest.</summary>
    public const int MaxPointerEventsPerFrame = 256;

    public static Vector2 PointerPosition { get => state.Value.PointerPosition; private set => state.Value.PointerPosition = value; }
    public static bool PointerHeld => pointerHeld;
    public static bool PointerPressedThisFrame { get => state.Value.PointerPressedThisFrame; private set => state.Value.PointerPressedThisFrame = value; }
    public static bool PointerReleasedThisFrame { get => state.Value.PointerReleasedThisFrame; private set => state.Value.PointerReleasedThisFrame = value; }
    public static float ScrollDelta { get => state.Value.ScrollDelta; private set => state.Value.ScrollDelta = value; }

    public static bool GetKey(Key k) => held.Contains(k);
    public static bool GetKeyDown(Key k) => down.Contains(k);
    public static bool GetKeyUp(Key k) => up.Contains(k);
    /// <summary>
    /// The pointer's steps this frame, in order: one per queued press or release, then the frame's state.
    /// A press and release between two frames are both here, so a quick click is not lost.
    /// </summary>
    public static IReadOnlyList<PointerSample> PointerSamples => pointerSamples;
    /// <summary>Characters typed this frame (for input fields).</summary>
    public static IReadOnlyList<char> TypedCharacters => typed;

    // Feeding (backend or test host), applied at the start of the next frame.
    /// <summary>The pointer's state as the next frame begins (a backend polls it once a frame).</summary>
    public static void SetPointer(Vector2 screenPoint, bool pressed) { nextPointer = screenPoint; nextPointerHeld = pressed; }
    /// <summary>
    /// Queues one pointer event for the next frame, in the order they happened: a press (down), a release
    /// (up) or a move with the button as it is. The pointer's state follows it unless <see cref="SetPointer"/>
    /// says otherwise afterwards.
    /// </summary>
    public static void AddPointerEvent(Vector2 screenPoint, bool down)
    {
        if (nextPointerEvents.Count >= MaxPointerEventsPerFrame) nextPointerEvents.RemoveAt(0);
        nextPointerEvents.Add((screenPoint, down));
        nextPointer = screenPoint;
        nextPointerHeld = down;
    }
    public static void SetKey(Key k, bool pressed) { if (pressed) nextHeld.Add(k); else nextHeld.Remove(k); }
    public static void AddScroll(float delta) => nextScroll += delta;
    public static void AddTyped(char c) => nextTyped.Add(c);

    /// <summary>
    /// For a frame that takes no input (a scene going live): a press or release fed in it is kept as an event,
    /// so the frame that next takes input still hears it, even when it was only set as the pointer's state.
    /// </summary>
    internal static void KeepForNextFrame()
    {
        var lastDown = nextPointerEvents.Count > 0 ? nextPointerEvents[^1].Down : pointerHeld;
        if (nextPointerHeld != lastDown) AddPointerEvent(nextPointer, nextPointerHeld);
    }

    internal static void BeginFrame()
    {
        down.Clear(); up.Clear();
        foreach (var k in nextHeld) if (!held.Contains(k)) down.Add(k);
        foreach (var k in held) if (!nextHeld.Contains(k)) up.Add(k);
        held.Clear(); foreach (var k in nextHeld) held.Add(k);
        PointerPressedThisFrame = PointerReleasedThisFrame = false;
        pointerSamples.Clear();
        foreach (var (p, d) in nextPointerEvents) AddSample(p, d);
        nextPointerEvents.Clear();
        // The frame's own state closes the list (it repeats the last event unless the pointer moved since).
        var last = pointerSamples.Count > 0 ? pointerSamples[^1] : (PointerSample?)null;
        if (last is not { } l || l.Position != nextPointer || l.Down != nextPointerHeld) AddSample(nextPointer, nextPointerHeld);
        PointerPosition = nextPointer;
        ScrollDelta = nextScroll; nextScroll = 0;
        typed.Clear(); typed.AddRange(nextTyped); nextTyped.Clear();
    }

    static void AddSample(Vector2 position, bool down)
    {
        bool pressed = down && !pointerHeld, released = !down && pointerHeld;
        pointerSamples.Add(new PointerSample(position, down, pressed, released));
        PointerPressedThisFrame |= pressed;
        PointerReleasedThisFrame |= released;
        pointerHeld = down;
    }
}
