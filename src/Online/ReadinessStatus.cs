namespace Tavrin.Platform.Online;

/// <summary>The readiness of the online backend on this device.</summary>
public enum ReadinessStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}
