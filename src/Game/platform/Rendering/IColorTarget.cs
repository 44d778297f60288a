namespace Tavrin.Platform.Rendering;

/// <summary>Something with a tint colour (an image, a text); animations fade it through this.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
