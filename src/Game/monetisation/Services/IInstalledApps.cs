using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>The device's list of installed applications, as the install watch asks it.</summary>
public interface IInstalledApps
{
    InstallAnswer IsInstalled(string package);
}
