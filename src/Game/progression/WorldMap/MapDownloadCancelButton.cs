using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Stops the running download of the map the popup shows; what is already in place stays.</summary>
public class MapDownloadCancelButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GetComponentInParent<MapInfoSetter>()?.followed?.Stop();
    }
}
