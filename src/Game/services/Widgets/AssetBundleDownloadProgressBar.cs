/*
 * Turns a whole-number percentage into the fill of the Image on the same object, so 45 fills 0.45
 * of it.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>The download bar of a map's content.</summary>
public class AssetBundleDownloadProgressBar : Component
{
    public void SetProgressRatio(int progress)
    {
        var image = GetComponent<Image>();
        if (image != null) image.FillAmount = progress / 100f;
    }
}
