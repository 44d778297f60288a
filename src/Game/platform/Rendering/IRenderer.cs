using System.Numerics;

namespace Tavrin.Platform.Rendering;

/// <summary>Draws a draw list somewhere: the window, or nowhere (headless).</summary>
public interface IRenderer
{
    /// <summary>Measures text in screen pixels at a font size (layout and wrapping use it).</summary>
    Vector2 MeasureText(string text, float fontSize, bool bold);
}
