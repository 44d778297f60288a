using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>What the install watch hears when it asks whether an application is installed.</summary>
public enum InstallAnswer { Installed, NotInstalled, Failed }
