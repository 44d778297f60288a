using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>
/// A desktop has no list of phone applications: the answer is "not installed" unless a tester turns on the
/// developer panel's "PromotedGameInstalled" switch, which answers "installed" for whatever is asked.
/// </summary>
public sealed class DesktopInstalledApps : IInstalledApps
{
    public const string InstalledSwitch = "PromotedGameInstalled";

    public InstallAnswer IsInstalled(string package) =>
        Cheater.IsFaultOn(InstalledSwitch) ? InstallAnswer.Installed : InstallAnswer.NotInstalled;
}
