using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>Marks the image that shows a station or an item on the upgrade card.</summary>
public class UpgradableImage : Component, IUpgradableImage
{
    [RuntimeOnly] public Image? image;

    public Image? Image => image ??= GetComponent<Image>();

    protected internal override void Awake() => image = GetComponent<Image>();
}
