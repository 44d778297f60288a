using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>An image the pouring animation looks for on a plate.</summary>
public class ItemFinder : Component
{
    [RuntimeOnly] public Image? image;

    protected internal override void Awake() => image = GetComponent<Image>();

    protected internal override void OnEnable()
    {
        if (image != null) image.Color = Color.White;
    }
}
