using System.Numerics;

namespace Tavrin.Platform;

/// <summary>
/// One step of the pointer within a frame: where it was and whether the button was down, with the
/// press or release that led to it. A frame has one per press or release the window reported, in
/// order, and ends with the pointer's state when the frame began.
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool Down, bool Pressed, bool Released);
