using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>
/// Whether this run's device progress and the cloud copy have been reconciled (the player kept one or took the
/// other). False at every start; the sign-in flow sets it. Timed and sign-out uploads happen only while it holds.
/// </summary>
public static class CloudSync
{
    static readonly HostLocal<bool> ReconciledPerHost = new(() => default);
    public static bool Reconciled { get => ReconciledPerHost.Value; set => ReconciledPerHost.Value = value; }

}
