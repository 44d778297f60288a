using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Takes its picture from a list by a scene-set index (campaign and seasonal pictures).</summary>
public class ChangableImage : Component
{
    public int remoteIndex;

    /// <summary>Takes the picture at its index; a list without one there (or one still loading) leaves the image as it is.</summary>
    public void ChangeImage(IReadOnlyList<Sprite?>? sprites)
    {
        if (sprites == null || remoteIndex < 0 || remoteIndex >= sprites.Count || sprites[remoteIndex] is not { } picture) return;
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = picture;
    }
}
