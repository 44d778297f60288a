/*
 * Drives a load test from both ends. RunAsync, in the parent process, starts the server and the
 * workers, then leads every worker through the same phases: READY, PEERS, FRIENDS, GO, DONE, CHECK
 * and CHECKED. Worker is the other end, reading its orders with Line while the parent waits in
 * Expect. No phase starts before all workers have finished the one before it, because players
 * befriend and send gifts to players of other workers. Anything larger than a few words travels as
 * a JSON file, with only its path on the line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Http;

namespace Tavrin.Bench;

/// <summary>What a load run is asked to do.</summary>
public sealed record LoadOptions
{
    /// <summary>
    /// Connection string for a role that may create and drop schemas: the run makes a schema of its
    /// own and drops it at the end.
    /// </summary>
    public required string Postgres { get; init; }
    /// <summary>
    /// With fewer than three players the ring leaves nobody a friend, so no gifts are sent.
    /// </summary>
    public int Players { get; init; } = 500;
    /// <summary>
    /// Length of the measured part only; sign-up, friendships, queue drain and read-back come on
    /// top. PerSecond divides by it.
    /// </summary>
    public int Seconds { get; init; } = 60;
    /// <summary>Processes the players are spread over (0: one per 250 players).</summary>
    public int Workers { get; init; }
    /// <summary>Friends each player has on either side of it in a ring (gifts go once a day per friend).</summary>
    public int FriendsEachSide { get; init; } = 15;
    /// <summary>
    /// Handed to the server as --relay-seconds. The wait for the sent queue to empty gives up after
    /// 120 s whatever is set here.
    /// </summary>
    public double RelaySeconds { get; init; } = 2;
    public TextWriter Out { get; init; } = Console.Out;
}

/// <summary>What a load run measured.</summary>
public sealed record LoadResult(int Requests, double PerSecond, double P50, double P95, double P99, int Errors, int Lost, int Doubled,
    IReadOnlyList<string> ErrorSamples);

/// <summary>
/// The server as players meet it: the server (its Release build, its own process, on PostgreSQL) and the
/// players in worker processes of their own. Each player signs up on Tablemates, signs in, makes friends
/// with its neighbours, then about twice a second saves its document (PUT, PATCH), reads the top 80, writes
/// its leaderboard entry, sends a gift to a friend, reads and claims its gifts. At the end every
/// acknowledged write is read back: the last document and entry, and every gift (arrived or claimed, once).
/// Parent and workers talk over the workers' standard input and output, a line per step.
/// </summary>
public static class LoadBench
{
    /// <summary>
    /// First argument on a worker's command line. Worker expects the arguments after this word,
    /// with the url at index 0.
    /// </summary>
    public const string WorkerArgument = "load-worker";
    /// <summary>
    /// Upper bound of the opening burst; a short run uses a third of its length instead, so 60 s
    /// gives 10 s and 15 s gives 5 s. The worker splits its times by the same formula that RunAsync
    /// prints.
    /// </summary>
    const double SettleSeconds = 10;

    /// <summary>
    /// Throws if the server or a worker fails or the sent queue does not drain; the finally block
    /// cleans up either way.
    /// </summary>
    public static async Task<LoadResult> RunAsync(LoadOptions o)
    {
        var folder = Directory.CreateTempSubdirectory("tavrin-load-").FullName;
        // A letter first, then 32 lowercase hex digits: a valid SQL identifier without quotes,
        // which matters because a schema name cannot be passed as a parameter.
        var schema = "load_" + Guid.NewGuid().ToString("N");
        await Exec(o.Postgres, $"CREATE SCHEMA {schema}");
        // With the search path set, unqualified names such as "tree" resolve to this run's schema,
        // for the server and for the queries made here.
        var cs = new Npgsql.NpgsqlConnectionStringBuilder(o.Postgres) { SearchPath = schema }.ConnectionString;
        Process? server = null;
        // Declared outside the try and filled one by one, so the finally block stops whatever was
        // started even if a later start fails.
        var workers = new List<Process>();
        try
        {
            int port = FreePort();
            var url = $"http://127.0.0.1:{port}";
            Directory.CreateDirectory(Path.Combine(folder, "files"));
            server = Start(Path.Combine(AppContext.BaseDirectory, "Tavrin.Server.dll"), new[]
            {
                "--urls", url, "--postgres", cs, "--files", Path.Combine(folder, "files"),
                "--remote-config", Path.Combine(folder, "none.json"),
                "--relay-seconds", o.RelaySeconds.ToString(CultureInfo.InvariantCulture),
            }, serverGc: true, redirectInput: false);
            await WaitHealthy(url, server);

            // Rounds up: 500 players give 749 / 250 = 2 workers, 501 give 3.
            int count = o.Workers > 0 ? o.Workers : Math.Max(1, (o.Players + 249) / 250);
            for (int w = 0; w < count; w++)
            {
                // Contiguous shares without gap or overlap, since one worker's last is the next
                // one's first: 500 players over 3 workers give 0-166, 166-333 and 333-500, the end
                // excluded.
                int first = o.Players * w / count, last = o.Players * (w + 1) / count;
                workers.Add(Start(Path.Combine(AppContext.BaseDirectory, "Tavrin.Bench.dll"), new[]
                {
                    WorkerArgument, url, first.ToString(CultureInfo.InvariantCulture), (last - first).ToString(CultureInfo.InvariantCulture),
                    o.Players.ToString(CultureInfo.InvariantCulture), o.FriendsEachSide.ToString(CultureInfo.InvariantCulture),
                }, serverGc: false, redirectInput: true));
            }
            var setup = Stopwatch.StartNew();
            // Sign-ups: every worker lists its players in a file.
            var lists = await Task.WhenAll(workers.Select(w => Expect(w, "READY")));
            // A JsonNode can have only one parent, so each entry is cloned before it joins the
            // merged array.
            var everyone = new JsonArray();
            foreach (var file in lists)
                foreach (var p in JsonNode.Parse(await File.ReadAllTextAsync(file))!.AsArray()) everyone.Add(p!.DeepClone());
            var peers = Path.Combine(folder, "peers.json");
            await File.WriteAllTextAsync(peers, everyone.ToJsonString());
            await Task.WhenAll(workers.Select(w => Say(w, "PEERS " + peers)));
            await Task.WhenAll(workers.Select(w => Expect(w, "FRIENDS")));
            o.Out.WriteLine($"load: {o.Players} players in {count} processes signed up, signed in and made friends in {setup.Elapsed.TotalSeconds:0.0} s; running {o.Seconds} s");

            // A schema filled a moment ago has no statistics yet; a live one has.
            await Exec(cs, "ANALYZE");
            // Sent only after every FRIENDS answer, so no gift goes out before its friendship
            // exists and set-up stays out of the timings.
            await Task.WhenAll(workers.Select(w => Say(w, "GO " + o.Seconds.ToString(CultureInfo.InvariantCulture))));
            var resultFiles = await Task.WhenAll(workers.Select(w => Expect(w, "DONE")));
            // Read now: a worker clears its folder once it has checked.
            var results = await Task.WhenAll(resultFiles.Select(async f => JsonNode.Parse(await File.ReadAllTextAsync(f))!));

            // Every gift sent must have left the sent queue before the read-back.
            var drain = Stopwatch.StartNew();
            // '0' is the character right after '/' in ASCII, so this half-open range holds exactly
            // the paths that begin with "rewards/sent/".
            while (await Count(cs, "SELECT count(*) FROM tree WHERE path >= 'rewards/sent/' AND path < 'rewards/sent0'") > 0)
            {
                if (drain.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException("The relay did not move every sent gift within 120 s");
                await Task.Delay(200);
            }
            // Sender and receiver may live in different workers, so each worker needs the gifts of
            // all of them to know what its own players should have received.
            var sentAll = new JsonArray();
            foreach (var r in results)
                foreach (var g in r["sent"]!.AsArray()) sentAll.Add(g!.DeepClone());
            var sentFile = Path.Combine(folder, "sent.json");
            await File.WriteAllTextAsync(sentFile, sentAll.ToJsonString());
            // Must follow the drain: a gift still in the sent queue would be counted as lost.
            await Task.WhenAll(workers.Select(w => Say(w, "CHECK " + sentFile)));
            var checks = await Task.WhenAll(workers.Select(w => Expect(w, "CHECKED")));

            var latencies = new List<double>();
            int errors = 0;
            var samples = new List<string>();
            foreach (var r in results)
            {
                latencies.AddRange(r["latencies"]!.AsArray().Select(x => x!.GetValue<double>()));
                errors += r["errors"]!.GetValue<int>();
                samples.AddRange(r["samples"]!.AsArray().Select(x => x!.GetValue<string>()));
            }
            int lost = 0, doubled = 0;
            foreach (var c in checks)
            {
                // Lost, doubled and failed read-backs, in the order WorkerAsync prints them.
                var parts = c.Split(' ');
                lost += int.Parse(parts[0], CultureInfo.InvariantCulture);
                doubled += int.Parse(parts[1], CultureInfo.InvariantCulture);
                errors += int.Parse(parts[2], CultureInfo.InvariantCulture);
            }
            // Percentile indexes straight into the list, so each list is sorted before it is
            // passed in.
            latencies.Sort();
            // The order must match the cases of Act, because the position here is also the index
            // into the workers' "steps" arrays.
            var names = new[] { "PUT document", "PATCH document", "top 80", "own entry", "send gift", "read gifts", "claim gift" };
            for (int step = 0; step < names.Length; step++)
            {
                var times = results.SelectMany(r => r["steps"]![step]!.AsArray().Select(x => x!.GetValue<double>())).ToList();
                times.Sort();
                o.Out.WriteLine($"load:   {names[step],-15} {times.Count,7} requests, p50 {Percentile(times, 0.5):0.0} ms, p99 {Percentile(times, 0.99):0.0} ms");
            }
            var settledTimes = results.SelectMany(r => r["late"]!.AsArray().Select(x => x!.GetValue<double>())).ToList();
            settledTimes.Sort();
            o.Out.WriteLine($"load:   after the first {Math.Min(SettleSeconds, o.Seconds / 3.0):0} s (every player's first document in): {settledTimes.Count} requests, " +
                            $"p50 {Percentile(settledTimes, 0.5):0.0} ms, p95 {Percentile(settledTimes, 0.95):0.0} ms, p99 {Percentile(settledTimes, 0.99):0.0} ms");
            // Added after the workers' samples, and the result keeps the first ten distinct ones,
            // so the workers' come first.
            samples.AddRange(ServerFailures.Distinct().Take(5).Select(f => "server: " + f));
            // The request count and the percentiles cover acknowledged requests only; errors adds
            // up failed requests and failed read-backs.
            return new LoadResult(latencies.Count, latencies.Count / (double)o.Seconds, Percentile(latencies, 0.5), Percentile(latencies, 0.95),
                Percentile(latencies, 0.99), errors, lost, doubled, samples.Distinct().Take(10).ToList());
        }
        finally
        {
            // The processes go first, so none of them still uses the schema or the folder when
            // those are removed.
            foreach (var w in workers) Stop(w);
            if (server != null) Stop(server);
            // A failed clean-up is swallowed so that it hides neither the result nor the exception
            // that ended the run.
            try { await Exec(o.Postgres, $"DROP SCHEMA {schema} CASCADE"); } catch (Npgsql.NpgsqlException) { }
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Takes the value at index p * count, rounded down and held to the last one: of 4 values, p =
    /// 0.5 gives index 2, the third smallest. An empty list gives NaN, which is what a step without
    /// requests prints.
    /// </summary>
    public static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    static async Task Exec(string cs, string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    static async Task<long> Count(string cs, string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is closed again before the
        // number is returned, so the server can bind to it.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Output lines of each running child, queued until Expect reads them, so a line that arrives
    /// before anyone waits for it is kept. Lock the dictionary for every access.
    /// </summary>
    static readonly Dictionary<Process, System.Threading.Channels.Channel<string>> Lines = new();
    /// <summary>
    /// Filled from the output callbacks, which run on other threads than RunAsync, hence the
    /// concurrent type.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentBag<string> ServerFailures = new();

    /// <summary>
    /// redirectInput also tells the two kinds of child apart: true is a worker, which takes orders
    /// on standard input, false is the server.
    /// </summary>
    static Process Start(string dll, string[] args, bool serverGc, bool redirectInput)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = redirectInput, UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The server runs with the server garbage collector, the workers with the workstation one.
        info.Environment["DOTNET_gcServer"] = serverGc ? "1" : "0";
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll);
        var lines = System.Threading.Channels.Channel.CreateUnbounded<string>();
        lock (Lines) Lines[p] = lines;
        p.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the child's output. Completing the channel ends the loop in
            // Expect, which then throws instead of waiting forever.
            if (e.Data == null) { lines.Writer.TryComplete(); return; }
            lines.Writer.TryWrite(e.Data);
            // The server's own account of a failed request, so an error in the figures has its cause beside it.
            if (!redirectInput && e.Data.Contains("A request failed", StringComparison.Ordinal)) ServerFailures.Add(e.Data.Trim());
        };
        // Standard error is read for both kinds, since a full pipe would block the child, but only
        // a worker's lines are shown.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && redirectInput) Console.Error.WriteLine("worker: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Returns what follows the word and drops other lines on the way. The space after the word is
    /// required, so a message always carries something ("FRIENDS ok") and CHECK cannot match
    /// CHECKED.
    /// </summary>
    static async Task<string> Expect(Process p, string word)
    {
        System.Threading.Channels.Channel<string> lines;
        lock (Lines) lines = Lines[p];
        await foreach (var line in lines.Reader.ReadAllAsync())
        {
            if (line.StartsWith(word + " ", StringComparison.Ordinal)) return line[(word.Length + 1)..];
            if (line.StartsWith("FAILED ", StringComparison.Ordinal)) throw new InvalidOperationException("a worker failed: " + line[7..]);
        }
        throw new InvalidOperationException($"a worker ended before {word}");
    }

    static async Task Say(Process p, string line)
    {
        await p.StandardInput.WriteLineAsync(line);
        // Flushed at once, because the worker blocks in Line until the whole line reaches it.
        await p.StandardInput.FlushAsync();
    }

    static void Stop(Process p)
    {
        // The process may end between the check and the kill; the exception that raises means
        // there is nothing left to stop.
        try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(10_000); } }
        catch (InvalidOperationException) { }
        lock (Lines) Lines.Remove(p);
        p.Dispose();
    }

    /// <summary>
    /// Polls /health about every 100 ms for up to 60 s. A server that has already exited is
    /// reported at once rather than at the deadline.
    /// </summary>
    static async Task WaitHealthy(string url, Process server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (server.HasExited) throw new InvalidOperationException("the server ended at start");
            // A refused connection or a request over its one-second limit only means the server is
            // not up yet, so the loop goes on.
            try { if ((await http.GetAsync(url + "/health")).IsSuccessStatusCode) return; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server did not start within 60 s");
    }

    // ----- the worker process -----

    sealed class Player
    {
        /// <summary>
        /// Position among the players of all workers, not within this one: it places the player in
        /// the ring and seeds its random choices.
        /// </summary>
        public int Index;
        public string Uid = "", Social = "", IdToken = "";
        /// <summary>
        /// Numbers of the last acknowledged document, patch and leaderboard entry. Zero means none
        /// was acknowledged, and the read-back then skips that check.
        /// </summary>
        public int Doc, Patch, Entry;
        /// <summary>The document's "dmC" after the last acknowledged write: a PUT brings 0, a PATCH its count.</summary>
        public int DmC;
        public long EarnCoin;
        /// <summary>
        /// Holds the social token between sign-up and the making of friends; afterwards the user
        /// ids that gifts go to.
        /// </summary>
        public readonly List<string> Friends = new();
        /// <summary>
        /// Index of the next friend to give to. It only moves forward, so each friend gets at most
        /// one gift per run.
        /// </summary>
        public int NextFriend;
        /// <summary>
        /// A list and not a set, so that a gift claimed twice shows up as a surplus in the
        /// read-back.
        /// </summary>
        public readonly List<string> Claimed = new();
        /// <summary>
        /// Gift keys from the latest read that are still to be claimed.
        /// </summary>
        public readonly List<string> Seen = new();
    }

    /// <summary>The worker: args url, first index, count, all players, friends on each side.</summary>
    public static int Worker(string[] args)
    {
        try { return WorkerAsync(args).GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // The message is flattened to one line because the protocol is read line by line;
            // Expect turns it into an exception in the parent.
            Console.WriteLine("FAILED " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
    }

    /// <summary>
    /// The worker's side of the phases. Each announcement is printed only once the file it names is
    /// fully written, since the parent opens it straight away.
    /// </summary>
    static async Task<int> WorkerAsync(string[] args)
    {
        // The closing slash makes relative paths append to the address; without it, Uri would
        // replace the last segment.
        var url = new Uri(args[0].TrimEnd('/') + "/");
        int first = int.Parse(args[1], CultureInfo.InvariantCulture), count = int.Parse(args[2], CultureInfo.InvariantCulture);
        int all = int.Parse(args[3], CultureInfo.InvariantCulture), side = int.Parse(args[4], CultureInfo.InvariantCulture);
        using var t = new HttpTransport(url, timeout: TimeSpan.FromSeconds(30));
        var players = Enumerable.Range(first, count).Select(i => new Player { Index = i }).ToList();
        var folder = Directory.CreateTempSubdirectory("tavrin-load-worker-").FullName;

        // At most 32 players sign up at a time.
        using (var gate = new SemaphoreSlim(32))
            await Task.WhenAll(players.Select(async p =>
            {
                await gate.WaitAsync();
                try
                {
                    var account = await t.CreateSocialAccountAsync("Player " + p.Index, p.Index % Tavrin.Platform.Online.Embedded.AccessRules.AvatarCount, default);
                    var token = await t.SocialLoginAsync(account.Id, account.Secret, new[] { "public_profile", "user_friends" }, default);
                    var answer = await t.SignInAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString), default);
                    (p.Uid, p.Social, p.IdToken) = (answer.User.UserId, account.Id, answer.Tokens.IdToken);
                    p.Friends.Add(token.TokenString); // kept here until the friends are made
                }
                finally { gate.Release(); }
            }));
        var mine = new JsonArray(players.Select(p => (JsonNode)new JsonObject { ["i"] = p.Index, ["uid"] = p.Uid, ["social"] = p.Social }).ToArray());
        var list = Path.Combine(folder, "players.json");
        await File.WriteAllTextAsync(list, mine.ToJsonString());
        Console.WriteLine("READY " + list);

        var peersFile = Line("PEERS");
        var byIndex = JsonNode.Parse(await File.ReadAllTextAsync(peersFile))!.AsArray()
            .ToDictionary(x => x!["i"]!.GetValue<int>(), x => (Uid: x!["uid"]!.GetValue<string>(), Social: x["social"]!.GetValue<string>()));
        using (var gate = new SemaphoreSlim(32))
            await Task.WhenAll(players.Select(async p =>
            {
                var socialToken = p.Friends[0];
                p.Friends.Clear();
                // The cap keeps neighbours on both sides distinct: with 5 players it is 2, so +1,
                // +2, -1 and -2 are four different players and nobody befriends itself.
                for (int d = 1; d <= Math.Min(side, (all - 1) / 2); d++)
                {
                    // Friendship goes both ways: each player makes it with the ones after it.
                    var after = byIndex[(p.Index + d) % all];
                    await gate.WaitAsync();
                    try { await t.SocialAddFriendAsync(socialToken, after.Social, default); }
                    finally { gate.Release(); }
                    p.Friends.Add(after.Uid);
                    // The player before is listed without a call, because that player makes this
                    // friendship itself, perhaps in another worker. Hence the wait for every
                    // worker's FRIENDS. Adding all keeps the index from going negative.
                    p.Friends.Add(byIndex[(p.Index - d + all) % all].Uid);
                }
            }));
        Console.WriteLine("FRIENDS ok");

        int seconds = int.Parse(Line("GO"), CultureInfo.InvariantCulture);
        var stop = DateTime.UtcNow.AddSeconds(seconds);
        // One list per player, touched by that player's task alone, so recording a time needs no
        // lock.
        var latencies = new List<double>[players.Count];
        // The first document of every player goes in during the first seconds (all its values are new rows):
        // what comes after is kept apart too, so the figures show the burst and the steady load each.
        var settled = DateTime.UtcNow.AddSeconds(Math.Min(SettleSeconds, seconds / 3.0));
        var late = new System.Collections.Concurrent.ConcurrentBag<double>();
        var bySteps = Enumerable.Range(0, 7).Select(_ => new System.Collections.Concurrent.ConcurrentBag<double>()).ToArray();
        // Shared by all the players' tasks; Act adds to it under a lock.
        var sent = new List<(string From, string To, string Key)>();
        int errors = 0;
        var samples = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Task.WhenAll(players.Select((p, n) => Task.Run(async () =>
        {
            var times = latencies[n] = new List<double>();
            // Seeded by index, so a player draws the same sequence of random numbers in each run.
            var rng = new Random(p.Index);
            // Spreads the first requests over half a second, and the random first step below keeps
            // the players from all making the same kind of request together.
            await Task.Delay(rng.Next(0, 500));
            for (int step = rng.Next(7); DateTime.UtcNow < stop; step++)
            {
                var sw = Stopwatch.StartNew();
                try
                {
                    // The start of the request decides whether it counts as late, so one begun
                    // during the burst stays out even if it ends after it.
                    var began = DateTime.UtcNow;
                    if (await Act(t, p, step % 7, rng, sent))
                    {
                        times.Add(sw.Elapsed.TotalMilliseconds);
                        if (began >= settled) late.Add(sw.Elapsed.TotalMilliseconds);
                        bySteps[step % 7].Add(sw.Elapsed.TotalMilliseconds);
                    }
                }
                catch (OnlineException e)
                {
                    // Only the online layer's failures are counted and survived; any other
                    // exception ends the worker through Worker's catch.
                    Interlocked.Increment(ref errors);
                    samples.Add($"{step % 7}: {e.Error} {e.Message}");
                }
                // A player acts about twice a second.
                await Task.Delay(rng.Next(300, 700));
            }
        })));
        var result = new JsonObject
        {
            ["latencies"] = new JsonArray(latencies.SelectMany(l => l).Select(x => (JsonNode)Math.Round(x, 3)).ToArray()),
            ["errors"] = errors,
            ["late"] = new JsonArray(late.Select(x => (JsonNode)Math.Round(x, 3)).ToArray()),
            ["steps"] = new JsonArray(bySteps.Select(b => (JsonNode)new JsonArray(b.Select(x => (JsonNode)Math.Round(x, 3)).ToArray())).ToArray()),
            ["samples"] = new JsonArray(samples.Distinct().Take(5).Select(x => (JsonNode)x).ToArray()),
            ["sent"] = new JsonArray(sent.Select(g => (JsonNode)new JsonArray(g.From, g.To, g.Key)).ToArray()),
        };
        var resultFile = Path.Combine(folder, "result.json");
        await File.WriteAllTextAsync(resultFile, result.ToJsonString());
        Console.WriteLine("DONE " + resultFile);

        // Read-back: the last acknowledged document, patch and entry of each player, and its gifts.
        var sentAll = JsonNode.Parse(await File.ReadAllTextAsync(Line("CHECK")))!.AsArray()
            .Select(g => (From: g![0]!.GetValue<string>(), To: g[1]!.GetValue<string>(), Key: g[2]!.GetValue<string>())).ToList();
        int lost = 0, doubled = 0, checkErrors = 0;
        foreach (var p in players)
        {
            // Caught per player, so one failed read costs only the rest of that player's checks
            // and adds one error.
            try
            {
                var doc = await t.GetAsync(p.IdToken, $"users/{p.Uid}", default);
                if (p.Doc > 0 && doc?["devID"]?.GetValue<string>() != "device-" + p.Doc.ToString(CultureInfo.InvariantCulture)) lost++;
                // A PUT sets the expected count back to 0: after patch 3 and then a PUT it is 0,
                // after patch 4 it is 4.
                if (p.Doc + p.Patch > 0 && doc?["dmC"]?.GetValue<int>() != p.DmC) lost++;
                var entry = await t.GetAsync(p.IdToken, $"leaderboards/leaderboard1/{p.Uid}/earnCoin", default);
                if (p.Entry > 0 && entry?.GetValue<long>() != p.EarnCoin) lost++;
                var received = (await t.GetAsync(p.IdToken, $"rewards/received/{p.Uid}", default) as JsonObject)?.Select(x => x.Key).ToHashSet() ?? new();
                // A received gift is stored under the sender's key, an underscore and the sender's
                // id, so a gift with key K from player A is looked up as "K_A".
                var expected = sentAll.Where(g => g.To == p.Uid).Select(g => $"{g.Key}_{g.From}").ToHashSet();
                var claimed = p.Claimed.ToHashSet();
                // Lost means neither waiting in the received list nor claimed by this player.
                lost += expected.Count(k => !received.Contains(k) && !claimed.Contains(k));
                // Counts gifts still there after their claim, gifts nobody recorded as sent, and
                // repeated claims: a claimed list of a, a, b has 3 entries but 2 distinct keys, so
                // it adds 1.
                doubled += received.Count(k => claimed.Contains(k) || !expected.Contains(k)) + (p.Claimed.Count - claimed.Count);
            }
            catch (OnlineException) { checkErrors++; }
        }
        Console.WriteLine($"CHECKED {lost} {doubled} {checkErrors}");
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Blocks until the parent sends the word. Standard input ends when the parent is gone, and the
    /// exception then ends the worker too.
    /// </summary>
    static string Line(string word)
    {
        while (Console.ReadLine() is { } line)
            if (line.StartsWith(word + " ", StringComparison.Ordinal)) return line[(word.Length + 1)..];
        throw new InvalidOperationException("the bench ended before " + word);
    }

    // The player's document, made once: each upload changes its counter values, as a player's uploads do,
    // without the worker's own work standing in the measured time.
    static readonly string DocumentTemplate = OnlineBench.Document(987_654_321);

    /// <summary>
    /// Replaces every occurrence of the template's number, so each value built from it carries the
    /// counter.
    /// </summary>
    static string DocumentFor(int counter) =>
        DocumentTemplate.Replace("987654321", counter.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

        // False when the step had nothing to do (no friend left to give to, no gift to claim).
    static async Task<bool> Act(HttpTransport t, Player p, int step, Random rng, List<(string, string, string)> sent)
    {
        switch (step)
        {
            case 0:
                // The new number stays in a local until the server has answered; a failed write
                // leaves the player's record at the last acknowledged one. Patches and entries
                // work the same way.
                int doc = p.Doc + 1;
                await t.SetRawAsync(p.IdToken, $"users/{p.Uid}", DocumentFor(doc), default);
                (p.Doc, p.DmC) = (doc, 0);
                break;
            case 1:
                int patch = p.Patch + 1;
                await t.UpdateAsync(p.IdToken, $"users/{p.Uid}", new Dictionary<string, JsonNode?> { ["dmC"] = patch }, default);
                (p.Patch, p.DmC) = (patch, patch);
                break;
            case 2:
                await t.QueryAsync(p.IdToken, "leaderboards/leaderboard1", "earnCoin", 80, default);
                break;
            case 3:
                int entry = p.Entry + 1;
                // Between -999,999 and 0.
                long coins = -rng.Next(1_000_000);
                await t.SetRawAsync(p.IdToken, $"leaderboards/leaderboard1/{p.Uid}",
                    $$"""{"userName":"Player {{p.Index}}","earnCoin":{{coins}},"avatarIndex":{{p.Index % Tavrin.Platform.Online.Embedded.AccessRules.AvatarCount}}}""", default);
                (p.Entry, p.EarnCoin) = (entry, coins);
                break;
            case 4:
                if (p.NextFriend >= p.Friends.Count) return false; // every friend had today's gift
                var to = p.Friends[p.NextFriend];
                // The key is the time in whole seconds. Gifts come round once in seven steps with
                // at least 300 ms between steps, so a player's gifts are some 2.1 s apart and get
                // different keys.
                var key = ((long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds).ToString(CultureInfo.InvariantCulture);
                await t.SetRawAsync(p.IdToken, $"rewards/sent/{p.Uid}/{key}", new JsonObject { ["type"] = "trade", ["ftuid"] = to }.ToJsonString(), default);
                // Reached only after the acknowledgement: a failed gift is neither recorded as
                // sent nor skipped, and the next round tries the same friend again.
                p.NextFriend++;
                lock (sent) sent.Add((p.Uid, to, key));
                break;
            case 5:
                var gifts = await t.GetAsync(p.IdToken, $"rewards/received/{p.Uid}", default) as JsonObject;
                // Cleared only after the read succeeded. A fresh list replaces the old one, so
                // claimed gifts drop out and new ones come in.
                p.Seen.Clear();
                if (gifts != null) p.Seen.AddRange(gifts.Select(g => g.Key));
                break;
            default:
                if (p.Seen.Count == 0) return false;
                var claim = p.Seen[^1];
                // Taken off the list before the write, so a claim that fails is tried again only
                // if a later read still finds the gift.
                p.Seen.RemoveAt(p.Seen.Count - 1);
                // Claiming writes JSON null over the gift, and the read-back expects its key to be
                // gone afterwards.
                await t.SetRawAsync(p.IdToken, $"rewards/received/{p.Uid}/{claim}", "null", default);
                p.Claimed.Add(claim);
                break;
        }
        return true;
    }
}
