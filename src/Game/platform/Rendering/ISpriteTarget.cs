namespace Tavrin.Platform.Rendering;

/// <summary>Something that shows a sprite by name (an image); animations switch its frames through this.</summary>
public interface ISpriteTarget
{
    string? SpriteName { get; set; }
}
