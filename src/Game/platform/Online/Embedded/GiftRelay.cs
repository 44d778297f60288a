using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// The gift and leaderboard relay beside the tree. Each pass, in one transaction per step: every sent gift
/// becomes a received "trade" gift of its receiver (and leaves the sent queue, so it is delivered once);
/// a player whose progress names a referrer gives that inviter a "refer" gift and gets a "signUp" gift
/// from them, once per player; and when the leaderboard period has run out, a new reference time is
/// written and the period's entries are cleared.
/// </summary>
public sealed class GiftRelay
{
    /// <summary>The game ends a period 3 h plus 23 days after its reference time; the relay starts the next one then.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromDays(23) + TimeSpan.FromHours(3);
    public const string CurrentTimePath = "leaderboards/CurrentTime";
    public const string LeaderboardPath = "leaderboards/leaderboard1";

    readonly OnlineStore store;
    readonly Func<DateTimeOffset> clock;

    public GiftRelay(OnlineStore store, Func<DateTimeOffset> clock)
    {
        this.store = store;
        this.clock = clock;
    }

    public async Task<RelayReport> RunOnceAsync(CancellationToken ct = default)
    {
        var (relayed, refused) = await RelaySentGifts(ct).ConfigureAwait(false);
        var referrals = await PayReferrals(ct).ConfigureAwait(false);
        var period = await KeepPeriod(ct).ConfigureAwait(false);
        return new RelayReport(relayed, refused, referrals, period);
    }

    static JsonObject Gift(string type, string from) => new() { ["type"] = type, ["ftuid"] = from };

    Task<(int, int)> RelaySentGifts(CancellationToken ct) => store.Run(async (l, c) =>
    {
        int relayed = 0, refused = 0;
        // A player sending now waits until this pass has moved what it read, so nothing sent meanwhile is lost.
        await store.LockIn(l, "rewards/sent", c);
        var sent = JsonTree.Build("rewards/sent", await OnlineStore.ReadRowsIn(l, "rewards/sent", c)) as JsonObject;
        if (sent == null) return (0, 0);
        foreach (var (sender, gifts) in sent)
        {
            if (gifts is not JsonObject byTime) { await store.SetIn(l, "rewards/sent/" + sender, null, c); refused++; continue; }
            var handled = new List<string>();
            foreach (var (ts, record) in byTime)
            {
                var to = Receiver(sender, ts, record);
                if (to != null && await OnlineStore.AccountExistsIn(l, to, c))
                {
                    await store.SetIn(l, $"rewards/received/{to}/{ts}_{sender}", Gift("trade", sender), c);
                    relayed++;
                }
                else
                {
                    Log.Warning($"GiftRelay: Dropped a sent gift of {sender} ({ts}): not a trade gift to another player");
                    refused++;
                }
                handled.Add(ts);
            }
            foreach (var ts in handled) await store.SetIn(l, $"rewards/sent/{sender}/{ts}", null, c);
        }
        return (relayed, refused);
    }, ct);

    // The receiver of a well-formed trade gift, else null.
    static string? Receiver(string sender, string ts, JsonNode? record)
    {
        if (ts.Length == 0 || ts.Length > 12 || !ts.All(char.IsAsciiDigit)) return null;
        if (record is not JsonObject o) return null;
        if (Text(o["type"]) != "trade") return null;
        var to = Text(o["ftuid"]);
        return to != null && to != sender && TreePath.IsValidKey(to) ? to : null;
    }

    static string? Text(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    Task<int> PayReferrals(CancellationToken ct) => store.Run(async (l, c) =>
    {
        int paid = 0;
        long now = clock().ToUnixTimeMilliseconds();
        string stamp = (now / 1000).ToString(CultureInfo.InvariantCulture);
        foreach (var (path, referrer) in await OnlineStore.TextLeavesNamedIn(l, "users", "referrer", c))
        {
            var parts = path.Split('/');
            if (parts.Length != 4 || parts[2] != "pInf") continue;
            var invitee = parts[1];
            if (referrer.Length == 0 || referrer == invitee || !TreePath.IsValidKey(referrer)) continue;
            if (!await OnlineStore.AccountExistsIn(l, referrer, c)) continue;
            if (!await OnlineStore.MarkDoneAsync(l, "refer:" + invitee, now, c)) continue;
            await store.SetIn(l, $"rewards/received/{referrer}/{stamp}_{invitee}_refer", Gift("refer", invitee), c);
            await store.SetIn(l, $"rewards/received/{invitee}/{stamp}_{referrer}_signUp", Gift("signUp", referrer), c);
            paid++;
        }
        return paid;
    }, ct);

    Task<bool> KeepPeriod(CancellationToken ct) => store.Run(async (l, c) =>
    {
        var now = clock();
        var node = JsonTree.Build(CurrentTimePath, await OnlineStore.ReadRowsIn(l, CurrentTimePath, c));
        long? reference = ReferenceOf(node);
        if (reference == null)
        {
            await WriteReference(l, now.ToUnixTimeMilliseconds(), c);
            return true;
        }
        long periodMs = (long)Period.TotalMilliseconds;
        long nowMs = now.ToUnixTimeMilliseconds();
        if (nowMs < reference.Value + periodMs) return false;
        long next = reference.Value + (nowMs - reference.Value) / periodMs * periodMs;
        await WriteReference(l, next, c);
        await store.SetIn(l, LeaderboardPath, null, c);
        Log.Info($"GiftRelay: A new leaderboard period starts at {next}");
        return true;
    }, ct);

    Task WriteReference(StoreLease l, long ms, CancellationToken ct) =>
        store.SetIn(l, CurrentTimePath, new JsonObject { ["time"] = ms.ToString(CultureInfo.InvariantCulture) }, ct);

    /// <summary>The period's reference time: the first child's value, a number or decimal text.</summary>
    public static long? ReferenceOf(JsonNode? node)
    {
        var first = node switch
        {
            JsonObject o => o.FirstOrDefault().Value,
            JsonArray a => a.FirstOrDefault(x => x != null),
            _ => null,
        };
        if (first is not JsonValue v) return null;
        return v.GetValueKind() switch
        {
            JsonValueKind.Number when v.TryGetValue<long>(out var n) => n,
            JsonValueKind.Number => (long)v.GetValue<double>(),
            JsonValueKind.String when long.TryParse(v.GetValue<string>(), NumberStyles.None, CultureInfo.InvariantCulture, out var t) => t,
            _ => null,
        };
    }
}
