/*
 * Carries five optional rect values; null means none was given.
 */
using System.Numerics;
using System.Text.Json;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Content;

sealed class RectEntry
{
    public Vector2? AnchorMin, AnchorMax, Pivot, Size, Pos;
}
