using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>Marks the image that shows a station or an item on the upgrade card.</summary>
public class UpgradableImage : Component, IUpgradableImage
{
    [RuntimeOnly] public Image? image;

    public Image? Image => image ??= GetComponent<Image>();

    protected internal override void Awake() => image = GetComponent<Image>();
}
