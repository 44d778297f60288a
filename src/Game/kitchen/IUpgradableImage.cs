namespace Tavrin.Kitchen;

/// <summary>The image that stands for a station or item on the upgrade card.</summary>
public interface IUpgradableImage
{
    Platform.UI.Image? Image { get; }
}
