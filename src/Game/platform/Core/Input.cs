using System.Numerics;

namespace Tavrin.Platform;

/// <summary>Keys the game reads. Escape is the device back key on the desktop.</summary>
public enum Key { None, Escape, Space, Enter, Backspace, Left, Right, Up, Down, Tab, F1, F2, F3, F4, F5, F12 }

/// <summary>
/// Input of the current frame, fed by the window backend or the headless host before each frame.
/// Screen points are in pixels, origin at the top-left, y down.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> held = new(), down = new(), up = new();
    static readonly HashSet<Key> nextHeld = new();
    static bool pointerHeld, nextPointerHeld;
    static Vector2 nextPointer;
    static readonly List<char> typed = new(), nextTyped = new();

    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld => pointerHeld;
    public static bool PointerPressedThisFrame { get; private set; }
    public static bool PointerReleasedThisFrame { get; private set; }
    public static float ScrollDelta { get; private set; }
    static float nextScroll;

    public static bool GetKey(Key k) => held.Contains(k);
    public static bool GetKeyDown(Key k) => down.Contains(k);
    public static bool GetKeyUp(Key k) => up.Contains(k);
    /// <summary>Characters typed this frame (for input fields).</summary>
    public static IReadOnlyList<char> TypedCharacters => typed;

    // Feeding (backend or test host), applied at the start of the next frame.
    public static void SetPointer(Vector2 screenPoint, bool pressed) { nextPointer = screenPoint; nextPointerHeld = pressed; }
    public static void SetKey(Key k, bool pressed) { if (pressed) nextHeld.Add(k); else nextHeld.Remove(k); }
    public static void AddScroll(float delta) => nextScroll += delta;
    public static void AddTyped(char c) => nextTyped.Add(c);

    internal static void BeginFrame()
    {
        down.Clear(); up.Clear();
        foreach (var k in nextHeld) if (!held.Contains(k)) down.Add(k);
        foreach (var k in held) if (!nextHeld.Contains(k)) up.Add(k);
        held.Clear(); foreach (var k in nextHeld) held.Add(k);
        PointerPressedThisFrame = nextPointerHeld && !pointerHeld;
        PointerReleasedThisFrame = !nextPointerHeld && pointerHeld;
        pointerHeld = nextPointerHeld;
        PointerPosition = nextPointer;
        ScrollDelta = nextScroll; nextScroll = 0;
        typed.Clear(); typed.AddRange(nextTyped); nextTyped.Clear();
    }

    internal static void Reset()
    {
        held.Clear(); down.Clear(); up.Clear(); nextHeld.Clear();
        pointerHeld = nextPointerHeld = false;
        PointerPressedThisFrame = PointerReleasedThisFrame = false;
        PointerPosition = nextPointer = Vector2.Zero;
        ScrollDelta = nextScroll = 0;
        typed.Clear(); nextTyped.Clear();
    }
}
