/*
 * Runs the relay in a background loop that first makes sure of the lease, then does one pass, then
 * waits for the interval. The local lease variable is the loop's whole state: null means this
 * instance is only a candidate and skips the pass. A failed pass is logged and the loop goes on;
 * only cancellation ends it.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Server;

/// <summary>
/// Runs the gift and leaderboard relay every few seconds while the server runs, on one instance at a time:
/// the instance holding the store's "relay" lease. An instance without it asks again each interval, so when
/// the leader dies another takes over within an interval or two.
/// </summary>
public sealed class RelayService : BackgroundService
{
    public const string LeaseName = "relay";

    readonly GiftRelay relay;
    readonly BackendCore core;
    readonly ServerSettings settings;
    readonly ILogger<RelayService> log;

    public RelayService(GiftRelay relay, BackendCore core, ServerSettings settings, ILogger<RelayService> log)
    {
        this.relay = relay;
        this.core = core;
        this.settings = settings;
        this.log = log;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // An interval of zero or less turns the relay off: relay-seconds 0 ends this task at once
        // while the server itself keeps running.
        if (settings.RelayInterval <= TimeSpan.Zero) return;
        StoreLeaseHolder? lease = null;
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                try
                {
                    // The lease is checked before each pass, since it can be lost while waiting.
                    // Setting it to null lets the next step try to take it again in the same
                    // round.
                    if (lease != null && !await lease.StillHeldAsync())
                    {
                        log.LogWarning("RelayService: The relay lease was lost; trying to take it again");
                        await lease.DisposeAsync();
                        lease = null;
                    }
                    // A null result means the lease was not obtained; the round then skips the
                    // pass and waits.
                    if (lease == null && (lease = await core.Store.TryTakeLeaseAsync(LeaseName, stoppingToken)) != null)
                        log.LogInformation("RelayService: This instance runs the relay");
                    if (lease != null)
                    {
                        var r = await relay.RunOnceAsync(stoppingToken);
                        if (r.GiftsRelayed + r.GiftsRefused + r.ReferralsPaid > 0 || r.PeriodStarted)
                            log.LogInformation("GiftRelay: {Relayed} gifts relayed, {Refused} refused, {Referrals} referrals, new period {Period}",
                                r.GiftsRelayed, r.GiftsRefused, r.ReferralsPaid, r.PeriodStarted);
                    }
                    await Task.Delay(settings.RelayInterval, stoppingToken);
                }
                catch (OperationCanceledException) { return; }
                catch (Exception e)
                {
                    log.LogError("GiftRelay: A pass failed: {Type}: {Message}", e.GetType().Name, e.Message);
                    // Without this wait a lasting failure, such as an unreachable database, would
                    // spin the loop. The lease is kept and checked again next round.
                    try { await Task.Delay(settings.RelayInterval, stoppingToken); } catch (OperationCanceledException) { return; }
                }
            }
        }
        finally
        {
            if (lease != null) await lease.DisposeAsync();
        }
    }
}
