using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Server;

/// <summary>Runs the gift and leaderboard relay every few seconds while the server runs.</summary>
public sealed class RelayService : BackgroundService
{
    readonly GiftRelay relay;
    readonly ServerSettings settings;
    readonly ILogger<RelayService> log;

    public RelayService(GiftRelay relay, ServerSettings settings, ILogger<RelayService> log)
    {
        this.relay = relay;
        this.settings = settings;
        this.log = log;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (settings.RelayInterval <= TimeSpan.Zero) return;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                var r = await relay.RunOnceAsync(stoppingToken);
                if (r.GiftsRelayed + r.GiftsRefused + r.ReferralsPaid > 0 || r.PeriodStarted)
                    log.LogInformation("GiftRelay: {Relayed} gifts relayed, {Refused} refused, {Referrals} referrals, new period {Period}",
                        r.GiftsRelayed, r.GiftsRefused, r.ReferralsPaid, r.PeriodStarted);
                await Task.Delay(settings.RelayInterval, stoppingToken);
            }
            catch (OperationCanceledException) { return; }
            catch (Exception e)
            {
                log.LogError("GiftRelay: A pass failed: {Type}: {Message}", e.GetType().Name, e.Message);
                try { await Task.Delay(settings.RelayInterval, stoppingToken); } catch (OperationCanceledException) { return; }
            }
        }
    }
}
