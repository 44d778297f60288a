using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// The gift and leaderboard relay beside the tree. Each pass, in small transactions: every sent gift
/// becomes a received "trade" gift of its receiver (and leaves the sent queue in the same transaction, so it
/// is delivered once);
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

    // A sender's gifts move in a transaction of their own that locks only those gifts and their new places,
    // so a player sending meanwhile never waits for the pass, and a gift read twice (two passes, two
    // instances) moves once. Several senders move at once.
    async Task<(int, int)> RelaySentGifts(CancellationToken ct)
    {
        int relayed = 0, refused = 0;
        var sent = await store.Read(async (l, c) =>
            JsonTree.Build(SentPath, await OnlineStore.ReadRowsIn(l, SentPath, c)), ct).ConfigureAwait(false) as JsonObject;
        if (sent == null) return (0, 0);
        var senders = sent.Select(p => (Sender: p.Key, Gifts: p.Value as JsonObject)).ToList();
        await Parallel.ForEachAsync(senders, new ParallelOptions { MaxDegreeOfParallelism = SendersAtOnce, CancellationToken = ct }, async (one, c) =>
        {
            var (moved, dropped) = await store.Run((l, c2) => MoveGifts(l, one.Sender, one.Gifts, c2), c).ConfigureAwait(false);
            Interlocked.Add(ref relayed, moved);
            Interlocked.Add(ref refused, dropped);
        }).ConfigureAwait(false);
        return (relayed, refused);
    }

    const int SendersAtOnce = 8;

    // The gifts of one sender as the pass read them; a gift rewritten or moved meanwhile is left to the next pass.
    async Task<(int Moved, int Dropped)> MoveGifts(StoreLease l, string sender, JsonObject? byTime, CancellationToken ct)
    {
        var queue = $"{SentPath}/{sender}";
        if (byTime == null)
        {
            await store.LockForWriteWaiting(l, new[] { queue }, ct);
            await store.SetIn(l, queue, null, ct);
            return (0, 1);
        }
        var gifts = byTime.Select(p => (Ts: p.Key, To: Receiver(sender, p.Key, p.Value))).ToList();
        string Place(string to, string ts) => $"{ReceivedPath}/{to}/{ts}_{sender}";
        await store.LockForWriteWaiting(l, gifts.Select(g => $"{queue}/{g.Ts}")
            .Concat(gifts.Where(g => g.To != null).Select(g => Place(g.To!, g.Ts))), ct);
        int moved = 0, dropped = 0;
        foreach (var (ts, to) in gifts)
        {
            var from = $"{queue}/{ts}";
            var record = JsonTree.Build(from, await OnlineStore.ReadRowsIn(l, from, ct));
            if (record == null || Receiver(sender, ts, record) != to) continue;
            if (to != null && await OnlineStore.AccountExistsIn(l, to, ct))
            {
                await store.SetIn(l, Place(to, ts), Gift("trade", sender), ct);
                moved++;
            }
            else
            {
                OnlineLog.Warning($"GiftRelay: Dropped a sent gift of {sender} ({ts}): not a trade gift to another player");
                dropped++;
            }
            await store.SetIn(l, from, null, ct);
        }
        return (moved, dropped);
    }

    const string SentPath = "rewards/sent", ReceivedPath = "rewards/received";
    /// <summary>How old an invitee's account may be for the invitation to pay.</summary>
    public const long NewAccountMs = 24 * 3600 * 1000L;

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

    async Task<int> PayReferrals(CancellationToken ct)
    {
        int paid = 0;
        var (named, done) = await store.Read(async (l, c) =>
            (await OnlineStore.TextLeavesNamedIn(l, "users", "referrer", c), await OnlineStore.DoneKeysIn(l, "refer:", c)), ct).ConfigureAwait(false);
        foreach (var (path, referrer) in named)
        {
            if (done.Contains("refer:" + path.Split('/')[1])) continue;
            var parts = path.Split('/');
            if (parts.Length != 4 || parts[2] != "pInf") continue;
            var invitee = parts[1];
            if (referrer.Length == 0 || referrer == invitee || !TreePath.IsValidKey(referrer)) continue;
            long now = clock().ToUnixTimeMilliseconds();
            string stamp = (now / 1000).ToString(CultureInfo.InvariantCulture);
            var toReferrer = $"{ReceivedPath}/{referrer}/{stamp}_{invitee}_refer";
            var toInvitee = $"{ReceivedPath}/{invitee}/{stamp}_{referrer}_signUp";
            if (await store.Run(async (l, c) =>
                {
                    await store.LockForWriteWaiting(l, new[] { toReferrer, toInvitee }, c);
                    if (!await OnlineStore.AccountExistsIn(l, referrer, c)) return false;
                    if (!await OnlineStore.MarkDoneAsync(l, "refer:" + invitee, now, c)) return false;
                    // Only a player new to the game brings the invitation gifts; an old account naming an inviter
                    // later is marked done without them.
                    if (await OnlineStore.AccountCreatedIn(l, invitee, c) is not { } created || now - created > NewAccountMs)
                    {
                        OnlineLog.Warning($"GiftRelay: No invitation gifts for {invitee}: not a new account");
                        return false;
                    }
                    await store.SetIn(l, toReferrer, Gift("refer", invitee), c);
                    await store.SetIn(l, toInvitee, Gift("signUp", referrer), c);
                    return true;
                }, ct).ConfigureAwait(false)) paid++;
        }
        return paid;
    }

    // The board is locked only when its period has run out: players writing their entries never wait for a
    // pass that has nothing to do.
    async Task<bool> KeepPeriod(CancellationToken ct)
    {
        var current = await store.Read(async (l, c) => ReferenceOf(JsonTree.Build(CurrentTimePath, await OnlineStore.ReadRowsIn(l, CurrentTimePath, c))), ct)
            .ConfigureAwait(false);
        if (current is { } seen && clock().ToUnixTimeMilliseconds() < seen + (long)Period.TotalMilliseconds) return false;
        return await StartPeriod(ct).ConfigureAwait(false);
    }

    Task<bool> StartPeriod(CancellationToken ct) => store.Run(async (l, c) =>
    {
        await store.LockForWriteWaiting(l, new[] { CurrentTimePath, LeaderboardPath }, c);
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
        OnlineLog.Info($"GiftRelay: A new leaderboard period starts at {next}");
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
