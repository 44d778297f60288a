using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Sets the alpha of its image, keeping the colour.</summary>
public class ColorSetter : Component
{
    public void SetColourOfASprite(float alphaFloat)
    {
        var image = GetComponent<Image>();
        if (image != null) image.Color = image.Color.WithAlpha(alphaFloat);
    }
}
