/*
 * Measures the online side by three routes, each entered through a synchronous method that blocks
 * on its async body. The leaderboard run calls the store and backend classes in this process, with
 * no HTTP; the upload run hosts the server in this process and drives it through an HTTP client;
 * the load run gathers options and judges the result LoadBench returns. A helper that creates a
 * schema or a server also returns a delegate, which the caller awaits in a finally block to remove
 * it. Latencies are printed beside the counts, not checked against their goals.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;
using Tavrin.Platform.Online.Http;
using Tavrin.Server;

namespace Tavrin.Bench;

/// <summary>
/// The online side under load, all on this machine:
///   leaderboard: top-80 ordered query over 100,000 entries on PostgreSQL (goal ≤ 5 ms);
///   upload: a whole save document PUT round trip to the server on loopback (goal ≤ 10 ms);
///   load: N players in worker processes for S seconds against the server in a process of its own, on
///         PostgreSQL (see <see cref="LoadBench"/>; goal p99 ≤ 50 ms at 500, ≤ 200 ms at 2,000, 0 errors, 0 lost).
/// Options: --postgres CONNECTION (else TAVRIN_TEST_POSTGRES; upload falls back to SQLite, load needs it),
/// --seconds S (default 60), --players N (default 500), --workers W (default one per 250 players),
/// --entries N (default 100000).
/// </summary>
public static class OnlineBench
{
    static string? Option(string name)
    {
        // Stops one short of the end so that args[i + 1] exists: a name given last, without a
        // value, counts as absent. The first match wins.
        var args = Environment.GetCommandLineArgs();
        for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--" + name) return args[i + 1];
        return null;
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so a sign, an overflow or a zero gives the fallback:
    /// --players 0 runs with the default count.
    /// </summary>
    static int IntOption(string name, int fallback) =>
        int.TryParse(Option(name), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    /// <summary>
    /// The command line wins over the environment variable, and an empty variable counts as unset.
    /// </summary>
    static string? Postgres => Option("postgres") ?? (Environment.GetEnvironmentVariable("TAVRIN_TEST_POSTGRES") is { Length: > 0 } s ? s : null);

    /// <summary>A schema of its own on the PostgreSQL server, dropped afterwards.</summary>
    static async Task<(string Connection, Func<Task> Drop)> Schema(string admin)
    {
        // A GUID in N format is 32 hex digits, so the name has 38 characters, needs no quoting in
        // SQL and fits PostgreSQL's 63-byte limit on identifiers.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        await Exec(admin, $"CREATE SCHEMA {schema}");
        // The search path makes unqualified table names resolve to this schema, as the ANALYZE in
        // the leaderboard run relies on.
        var cs = new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        return (cs, () => Exec(admin, $"DROP SCHEMA {schema} CASCADE"));
    }

    static async Task Exec(string cs, string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Expects ascending order. The index is p times the count, cut to a whole number: of 200
    /// samples the median is index 100 and p99 index 198; of 10, p99 is index 9, the largest. The
    /// Min keeps p = 1 inside the list.
    /// </summary>
    static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>
    /// The bench table holds plain Actions, hence the blocking call; GetResult rethrows the
    /// original exception, not an AggregateException.
    /// </summary>
    public static void Leaderboard() => LeaderboardAsync().GetAwaiter().GetResult();

    static async Task LeaderboardAsync()
    {
        var admin = Postgres;
        if (admin == null)
        {
            // CI asks for PostgreSQL: there a missing server is a broken run, not a skip.
            if (Environment.GetEnvironmentVariable("TAVRIN_REQUIRE_POSTGRES") == "1") BenchRun.Fail("leaderboard: no PostgreSQL");
            else Console.WriteLine("leaderboard: skipped, no PostgreSQL (--postgres or TAVRIN_TEST_POSTGRES)");
            return;
        }
        int entries = IntOption("entries", BenchRun.Pick(100_000, 2000));
        var (cs, drop) = await Schema(admin);
        try
        {
            // Declared inside the try so that the store is disposed before the finally block drops
            // its schema.
            using var store = new OnlineStore(new PostgresStoreDialect(cs));
            var core = new BackendCore(store);
            // A fixed seed gives the same scores on each run, so timings stay comparable.
            var rng = new Random(7);
            var fill = Stopwatch.StartNew();
            // One update per 2000 entries: 100,000 take 50, and the Math.Min below shortens the
            // last batch when the count does not divide evenly.
            for (int start = 0; start < entries; start += 2000)
            {
                var batch = new Dictionary<string, JsonNode?>();
                // earnCoin is stored negated, from 0 down to -4,999,999, so ascending order puts
                // the largest amounts first.
                for (int i = start; i < Math.Min(entries, start + 2000); i++)
                    batch["u" + i.ToString("D7", CultureInfo.InvariantCulture)] = new JsonObject
                    {
                        ["userName"] = "Player " + i, ["earnCoin"] = -rng.Next(0, 5_000_000), ["avatarIndex"] = i % 12,
                    };
                await core.UpdateChildrenAsync(Principal.Admin, GiftRelay.LeaderboardPath, batch);
            }
            Console.WriteLine($"leaderboard: {entries} entries written in {fill.Elapsed.TotalSeconds:0.0} s");
            // Refreshes the planner's statistics after the bulk insert, so the query is not
            // planned on outdated ones. It must use cs, whose search path finds this schema's
            // table.
            await Exec(cs, "ANALYZE tree");
            var times = new List<double>();
            // The 20 passes with a negative i are warm-up and go unrecorded; 200 are timed.
            for (int i = -20; i < 200; i++)
            {
                var sw = Stopwatch.StartNew();
                var top = await core.QueryAsync(Principal.Admin, GiftRelay.LeaderboardPath, "earnCoin", 80);
                sw.Stop();
                // Checked after the clock stops, so a short result cannot pass for a fast one and
                // the check costs no measured time.
                if (((JsonObject)top!).Count != 80) throw new InvalidOperationException("the query did not give 80 entries");
                if (i >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"leaderboard: top-80 query median {Percentile(times, 0.5):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms (goal ≤ 5 ms)");
        }
        finally { await drop(); }
    }

    /// <summary>The server on a loopback port, on PostgreSQL when given, else SQLite in a temp folder.</summary>
    static async Task<(WebApplication App, Uri Url, Func<Task> Cleanup)> StartServer()
    {
        var folder = Directory.CreateTempSubdirectory("tavrin-bench-").FullName;
        string? cs = null;
        // A drop that does nothing lets the cleanup await it whichever database is in use.
        Func<Task> drop = () => Task.CompletedTask;
        if (Postgres is { } admin) (cs, drop) = await Schema(admin);
        // Port 0 makes the system pick a free port. The number is read while the listener is open,
        // and the listener is stopped so that the server can bind to it.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var url = new Uri($"http://127.0.0.1:{port}/");
        var settings = new ServerSettings { PostgresConnection = cs, DataFolder = folder, RelayInterval = TimeSpan.FromSeconds(5) };
        var app = TavrinServer.Build(new[] { "--urls", url.ToString().TrimEnd('/') }, b => b.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning), settings);
        await app.StartAsync();
        Console.WriteLine($"server: {url} on {(cs != null ? "PostgreSQL" : "SQLite")}");
        // The order matters: the server is stopped and disposed before the schema and folder it
        // works on are removed. A folder that cannot be deleted for an IOException is left behind
        // without failing the bench.
        return (app, url, async () =>
        {
            await app.StopAsync();
            await app.DisposeAsync();
            await drop();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        });
    }

    /// <summary>A save document of a player well into the game (about 15 KB).</summary>
    internal static string Document(int counter)
    {
        // The counter changes three values and nothing else: Document(1) has device-1, 125001 in
        // sum and 900010 in tCoins.
        var d = new JsonObject
        {
            ["devID"] = "device-" + counter.ToString(CultureInfo.InvariantCulture),
            ["sum"] = new JsonArray(12, 3400, 125000 + counter, 40), ["dmC"] = 0,
            ["pInf"] = new JsonObject { ["compLvl"] = new JsonArray(Enumerable.Range(0, 19).Select(i => (JsonNode)(i < 6 ? 40 : 0)).ToArray()), ["tStar"] = new JsonArray(Enumerable.Range(0, 19).Select(i => (JsonNode)(i < 6 ? 110 : 0)).ToArray()), ["appStartDate"] = "2030-01-01T10:00:00.0000000+03:00", ["pCountExp"] = 3, ["referrer"] = "", ["isPurchaser"] = false },
            ["proInfo"] = new JsonObject { ["tCoins"] = 900000 + 10 * counter, ["tOrders"] = 15000, ["tEggs"] = 600, ["tHCustomers"] = 7000 },
        };
        var purc = new JsonObject(); var unl = new JsonObject(); var upg = new JsonObject(); var ach = new JsonObject();
        // Map01 to Map06 match the six non-zero entries of compLvl and tStar. Nodes are built
        // afresh for each map because a JsonNode can have only one parent.
        for (int m = 1; m <= 6; m++)
        {
            var id = "Map" + m.ToString("D2", CultureInfo.InvariantCulture);
            purc[id] = true;
            unl[id] = new JsonObject { ["lvlStars"] = new JsonArray(Enumerable.Range(0, 40).Select(i => (JsonNode)(i % 4)).ToArray()) };
            upg[id] = new JsonObject { ["upgV"] = new JsonObject(Enumerable.Range(0, 20).Select(i => KeyValuePair.Create<string, JsonNode?>("Upgrade" + i, i % 4))) };
            ach[id] = new JsonObject { ["data"] = new JsonArray(Enumerable.Range(0, 30).Select(i => (JsonNode)new JsonObject { ["id"] = i.ToString(CultureInfo.InvariantCulture), ["val"] = i * 10, ["key"] = "served", ["status"] = i % 3 }).ToArray()) };
        }
        d["mPurc"] = purc; d["mUnl"] = unl; d["mUpg"] = upg; d["mAch"] = ach;
        d["dBon"] = new JsonObject { ["bDate"] = 1900000000L, ["bIndx"] = 3 };
        return d.ToJsonString();
    }

    public static void Upload() => UploadAsync().GetAwaiter().GetResult();

    static async Task UploadAsync()
    {
        var (_, url, cleanup) = await StartServer();
        try
        {
            using var client = new OnlineClient(new HttpTransport(url));
            var uid = (await client.Auth.SignInAnonymouslyAsync()).User.UserId;
            var times = new List<double>();
            string doc = Document(0);
            // Starts at -20 for unrecorded warm-up; i + 21 then gives counters from 1 up, so no
            // two uploads carry the same text.
            for (int i = -20; i < BenchRun.Pick(300, 10); i++)
            {
                // As a player's uploads: the same document with some values changed since the last one.
                doc = Document(i + 21);
                var sw = Stopwatch.StartNew();
                await client.Database.SetRawJsonAsync($"users/{uid}", doc);
                sw.Stop();
                if (i >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            // Length counts characters, which equals bytes here because the document is all ASCII.
            Console.WriteLine($"upload: {doc.Length} byte document, round trip median {Percentile(times, 0.5):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms (goal ≤ 10 ms)");
        }
        finally { await cleanup(); }
    }

    public static void Load() => LoadAsync().GetAwaiter().GetResult();

    static async Task LoadAsync()
    {
        var admin = Postgres;
        if (admin == null)
        {
            Console.WriteLine("load: skipped, no PostgreSQL (--postgres or TAVRIN_TEST_POSTGRES)");
            if (Environment.GetEnvironmentVariable("TAVRIN_REQUIRE_POSTGRES") == "1") BenchRun.Fail("load: no PostgreSQL");
            return;
        }
        // Workers can be 0 only through the fallback, since IntOption rejects a typed zero;
        // LoadBench then has to settle the number itself.
        var o = new LoadOptions
        {
            Postgres = admin, Players = IntOption("players", BenchRun.Pick(500, 8)), Seconds = IntOption("seconds", BenchRun.Pick(60, 3)),
            Workers = IntOption("workers", BenchRun.Pick(0, 2)), FriendsEachSide = BenchRun.Pick(15, 2),
        };
        var r = await LoadBench.RunAsync(o);
        Console.WriteLine($"load: {o.Players} players, {r.Requests} requests, {r.PerSecond:0} per s, p50 {r.P50:0.0} ms, p95 {r.P95:0.0} ms, " +
                          $"p99 {r.P99:0.0} ms, errors {r.Errors}, lost {r.Lost}, doubled {r.Doubled} on {Environment.ProcessorCount} cores");
        foreach (var e in r.ErrorSamples) Console.WriteLine("load: error " + e);
        // A run without requests has no errors either, so it is failed explicitly rather than
        // passing as clean.
        if (r.Requests == 0 || r.Errors + r.Lost + r.Doubled > 0) BenchRun.Fail($"load: {r.Errors} errors, {r.Lost} lost, {r.Doubled} doubled");
    }
}
