namespace Tavrin.Platform.Rendering;

/// <summary>Something that shows a sprite by name (an image); animations switch its frames through this.</summary>
public interface ISpriteTarget
{
    string? SpriteName { get; set; }
}

/// <summary>Something with a tint colour (an image, a text); animations fade it through this.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
