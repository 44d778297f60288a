using System.Net;
using System.Net.Sockets;

namespace Tavrin.Core;

/// <summary>Resolves time-server names, each within a time limit.</summary>
public static class ResolveIpAddress
{
    public enum ResolveType { Pending, Completed, InvalidHost, Timeout }

    public class ResolveState
    {
        public string hostName = "";
        public IPAddress[] resolvedIPs = Array.Empty<IPAddress>();
        public ResolveType Result = ResolveType.Pending;
    }

    /// <summary>The last lookup result.</summary>
    static readonly Platform.HostLocal<IPAddress[]?> ipListPerHost = new(() => default, keptOnReset: true);
    public static ref IPAddress[]? ipList => ref ipListPerHost.Value;

    /// <summary>
    /// Tries the hosts in order and reports the first that resolves, with its index; (null, -1) when none does.
    /// Runs on a background task and reports once.
    /// </summary>
    public static void DoGetHostEntryAsync(string[] hostNames, Action<IPAddress[]?, int> completion, int timeoutMs) =>
        _ = Task.Run(async () =>
        {
            var (ips, index) = await ResolveAsync(hostNames, timeoutMs).ConfigureAwait(false);
            completion(ips, index);
        });

    /// <summary>The same on the calling thread.</summary>
    public static void DoGetHostEntry(string[] hostNames, Action<IPAddress[]?, int> completion, int timeoutMs)
    {
        var (ips, index) = ResolveAsync(hostNames, timeoutMs).GetAwaiter().GetResult();
        completion(ips, index);
    }

    public static async Task<(IPAddress[]? addresses, int index)> ResolveAsync(string[] hostNames, int timeoutMs)
    {
        for (int i = 0; i < hostNames.Length; i++)
        {
            var state = new ResolveState { hostName = hostNames[i] };
            if (await TryToResolveHostAsync(state, timeoutMs).ConfigureAwait(false))
            {
                ipList = state.resolvedIPs;
                return (state.resolvedIPs, i);
            }
        }
        return (null, -1);
    }

    public static bool TryToResolveHost(ResolveState state, int timeoutMs) =>
        TryToResolveHostAsync(state, timeoutMs).GetAwaiter().GetResult();

    /// <summary>One host: Completed with at least one IPv4 address, InvalidHost without, Timeout when too slow.</summary>
    public static async Task<bool> TryToResolveHostAsync(ResolveState state, int timeoutMs)
    {
        if (string.IsNullOrWhiteSpace(state.hostName)) { state.Result = ResolveType.InvalidHost; return false; }
        var lookup = Dns.GetHostAddressesAsync(state.hostName);
        var finished = await Task.WhenAny(lookup, Task.Delay(timeoutMs)).ConfigureAwait(false);
        if (finished != lookup)
        {
            state.Result = ResolveType.Timeout;
            _ = lookup.ContinueWith(t => _ = t.Exception, TaskScheduler.Default); // abandoned; observe its fault
            return false;
        }
        try
        {
            // The query socket is IPv4.
            var ips = (await lookup.ConfigureAwait(false)).Where(a => a.AddressFamily == AddressFamily.InterNetwork).ToArray();
            state.resolvedIPs = ips;
            state.Result = ips.Length > 0 ? ResolveType.Completed : ResolveType.InvalidHost;
        }
        catch (Exception)
        {
            state.Result = ResolveType.InvalidHost;
        }
        return state.Result == ResolveType.Completed;
    }
}
