/*
 * Selects whether a DrawCommand is drawn from its Sprite or Text.
 */
namespace Tavrin.Platform.Rendering;

public enum DrawKind { Sprite, Text }
