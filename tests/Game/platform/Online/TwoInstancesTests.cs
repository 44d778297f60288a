/*
 * Starts two real server processes on one PostgreSQL schema and checks that gifts written through
 * either are relayed once, even when the relaying process is killed. The test starts both servers,
 * waits until one reports that it leads, then signs in six clients spread over the two and sends
 * gifts through them. It kills the leader, sends more gifts through the survivor, and compares the
 * rows in the store with the totals in the log output. Captured output lines are the shared state:
 * they show who leads and how many gifts each relay moved. Processes must end before the schema is
 * dropped.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Http;

namespace Tavrin.Tests.Platform.Online;

/// <summary>Two server processes on one PostgreSQL database, as behind a load balancer.</summary>
public sealed class TwoInstancesTests
{
    /// <summary>
    /// Owns one server process and the output captured from it. Disposal also works for a process
    /// that has already exited, such as the killed leader, because the kill is skipped then.
    /// </summary>
    sealed class Instance : IAsyncDisposable
    {
        public required Process Process { get; init; }
        public required Uri Url { get; init; }
        /// <summary>
        /// Filled by the output and error callbacks while the test reads it, hence a concurrent
        /// queue. The lines outlive the process, so a dead server's log can still be counted.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();
        /// <summary>
        /// Derived from the log, so it stays true once the line has been seen, even after the
        /// process is killed.
        /// </summary>
        public bool Leads => Lines.Any(l => l.Contains("This instance runs the relay", StringComparison.Ordinal));

        public async ValueTask DisposeAsync()
        {
            if (!Process.HasExited) { Process.Kill(entireProcessTree: true); await Process.WaitForExitAsync(); }
            Process.Dispose();
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The listener is stopped before
    /// returning because the server has to bind that same port itself.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static async Task<Instance> Start(string connection, string folder)
    {
        int port = FreePort();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tavrin.Server.dll"), "--urls", $"http://127.0.0.1:{port}",
                     "--postgres", connection, "--relay-seconds", "0.2", "--files", folder, "--remote-config", Path.Combine(folder, "none.json") })
            info.ArgumentList.Add(a);
        var instance = new Instance { Process = Process.Start(info)!, Url = new Uri($"http://127.0.0.1:{port}/") };
        // Data is null when the stream ends, so that last call is not queued. Both handlers are
        // attached before reading begins so that no early line is missed.
        instance.Process.OutputDataReceived += (_, e) => { if (e.Data != null) instance.Lines.Enqueue(e.Data); };
        instance.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) instance.Lines.Enqueue(e.Data); };
        // Both pipes must be drained all the time, or the server would block once a pipe's buffer
        // is full.
        instance.Process.BeginOutputReadLine();
        instance.Process.BeginErrorReadLine();
        // A request over this timeout surfaces as TaskCanceledException, which the loop below
        // treats as "not ready yet", just like a refused connection.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            // Checked before each request so that a server that ended early fails at once with its
            // own output instead of using up the 60 s.
            if (instance.Process.HasExited) throw new InvalidOperationException("A server ended at start: " + string.Join(" | ", instance.Lines));
            try { if ((await http.GetAsync(new Uri(instance.Url, "health"))).IsSuccessStatusCode) return instance; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(100);
        }
        // The caller has not received this instance yet and could not dispose of it.
        await instance.DisposeAsync();
        throw new TimeoutException("A server did not start within 60 s");
    }

    /// <summary>
    /// Polls until the value satisfies the condition and returns that value. The condition is
    /// tested before the deadline, so a value read late still counts; the 30 s limit is only looked
    /// at between reads.
    /// </summary>
    static async Task<T> Until<T>(Func<Task<T>> read, Func<T, bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            var value = await read();
            if (done(value)) return value;
            if (DateTime.UtcNow > until) throw new TimeoutException(what);
            await Task.Delay(100);
        }
    }

    [Theory, PostgresBackend]
    public async Task Every_gift_is_relayed_exactly_once_by_one_instance_also_when_the_leader_is_killed(string backend)
    {
        Assert.Equal("postgres", backend);
        var admin = PostgresDatabase.ConnectionString ?? throw new InvalidOperationException(PostgresDatabase.MissingMessage);
        // The "N" format gives hex digits without dashes, so the name can stand unquoted in the
        // SQL below.
        var schema = "two_" + Guid.NewGuid().ToString("N");
        var folder = Directory.CreateTempSubdirectory("tavrin-two-").FullName;
        await PostgresDatabase.ExecAsync(admin, $"CREATE SCHEMA {schema}");
        // The search path makes unqualified table names resolve to this run's schema, for both
        // servers and for the test's own queries on "tree".
        var connection = new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        var instances = new List<Instance>();
        try
        {
            instances.Add(await Start(connection, folder));
            instances.Add(await Start(connection, folder));
            await Until(() => Task.FromResult(instances.Count(i => i.Leads)), n => n == 1, "no instance took the relay");

            // Players sign in on either instance; everyone is friends with everyone.
            var players = new List<(OnlineClient Client, string Uid, string Social)>();
            for (int p = 0; p < 6; p++)
            {
                // Even player indexes use the first instance and odd ones the second; the choice
                // of senders after the kill relies on this.
                var c = new OnlineClient(new HttpTransport(instances[p % 2].Url, timeout: TimeSpan.FromSeconds(30)));
                var account = await c.Social.CreateAccountAsync("P" + p, 0);
                var token = (await c.Social.LoginAsAsync(account, new[] { "public_profile", "user_friends" })).AccessToken!;
                var uid = (await c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString))).User.UserId;
                // The new player is not in the list yet, so each pair is joined once: 0+1+2+3+4+5
                // = 15 calls.
                foreach (var other in players) await c.Social.AddFriendAsync(other.Social);
                players.Add((c, uid, account.Id));
            }
            // Goes up with each gift in all rounds, so no two gifts share a path.
            long ts = 1_900_000_000;
            async Task SendRound(int round)
            {
                for (int from = 0; from < players.Count; from++)
                {
                    // The recipient shifts with the round: player 5 sends to 0 in round 0 and to 1
                    // in round 1. Sender and recipient would coincide only if round + 1 were a
                    // multiple of 6.
                    int to = (from + 1 + round) % players.Count;
                    if (to == from) continue;
                    await players[from].Client.Database.SetRawJsonAsync($"rewards/sent/{players[from].Uid}/{ts++}",
                        $$"""{"type":"trade","ftuid":"{{players[to].Uid}}"}""");
                }
            }
            int Expected(int rounds) => players.Count * rounds;
            async Task<int> ReceivedCount()
            {
                int n = 0;
                foreach (var p in players) n += (await p.Client.Database.GetAsync($"rewards/received/{p.Uid}")).ChildrenCount;
                return n;
            }

            await SendRound(0);
            await SendRound(1);
            // Waiting for "at least" lets a surplus through here; the exact totals are checked at
            // the end.
            await Until(ReceivedCount, n => n >= Expected(2), "the gifts of the first rounds did not arrive");

            // The leader dies mid-run; gifts sent meanwhile are relayed by the other instance.
            var leader = instances.Single(i => i.Leads);
            var survivor = instances.Single(i => !i.Leads);
            leader.Process.Kill(entireProcessTree: true);
            await leader.Process.WaitForExitAsync();
            var alive = players.Where((_, p) => instances[p % 2] == survivor).ToList();
            foreach (var (c, uid, _) in alive)
            {
                // An offset of 3 flips the parity, so each recipient had signed in on the dead
                // instance: with the second one surviving, 1, 3 and 5 send to 4, 0 and 2.
                int to = (players.FindIndex(x => x.Uid == uid) + 3) % players.Count;
                await c.Database.SetRawJsonAsync($"rewards/sent/{uid}/{ts++}", $$"""{"type":"trade","ftuid":"{{players[to].Uid}}"}""");
            }
            await Until(() => Task.FromResult(survivor.Leads), l => l, "the other instance did not take the relay over");

            // In the store: nothing left to send and every gift received; in the two logs: each moved once.
            int total = Expected(2) + alive.Count;
            await using var db = new Npgsql.NpgsqlConnection(connection);
            await db.OpenAsync();
            async Task<long> Count(string sql)
            {
                await using var cmd = new Npgsql.NpgsqlCommand(sql, db);
                return Convert.ToInt64(await cmd.ExecuteScalarAsync());
            }
            // In ASCII '0' directly follows '/', so this range selects the paths beginning with
            // "rewards/sent/".
            await Until(() => Count("SELECT count(*) FROM tree WHERE path >= 'rewards/sent/' AND path < 'rewards/sent0'"), n => n == 0,
                "the gifts sent after the leader died were not relayed");
            // Each gift carries one "type" field, so counting those rows counts gifts and not
            // their other fields.
            Assert.Equal(total, await Count("SELECT count(*) FROM tree WHERE path >= 'rewards/received/' AND path < 'rewards/received0' AND name = 'type'"));
            // A relay's log line is read from its output after its commit: wait for the lines, then count them.
            int Moved() => instances.SelectMany(i => i.Lines)
                .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"GiftRelay: (\d+) gifts relayed"))
                .Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
            try { await Until(() => Task.FromResult(Moved()), n => n >= total, "the relays' lines"); }
            catch (TimeoutException) { /* the count below says what is missing */ }
            Assert.Equal(total, Moved());
            foreach (var p in players) p.Client.Dispose();
        }
        finally
        {
            // Servers go first, since they use the schema dropped next. The list may hold fewer
            // than two if a start failed.
            foreach (var i in instances) await i.DisposeAsync();
            await PostgresDatabase.ExecAsync(admin, $"DROP SCHEMA {schema} CASCADE");
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
