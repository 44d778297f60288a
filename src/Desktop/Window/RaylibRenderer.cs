using System.Numerics;
using System.Text;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Desktop.Window;

/// <summary>Measures text with the real fonts, so the game's layout matches what the window draws.</summary>
internal sealed class RaylibRenderer : Tavrin.Platform.Rendering.IRenderer
{
    readonly Fonts fonts;
    public RaylibRenderer(Fonts fonts) { this.fonts = fonts; }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => TextLayout.Measure(fonts.For(bold), text, fontSize);
}
