/*
 * Sends the server malformed, oversized or unauthorised requests, feeds the client broken, silent
 * or missing replies, and kills a real server process in the middle of a run of writes. The
 * request tests host the server in process through ServerWorld and send raw HTTP through its
 * Handler. FixedReply stands in for the network under HttpTransport, so a test decides what the
 * client receives. The kill test needs real processes: FreePort picks a port, StartServer launches
 * the server there and waits for its health answer, and a second start with the same arguments
 * must find the same data.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Http;

namespace Tavrin.Tests.Platform.Online;

/// <summary>The server facing a hostile client, and the game's client facing a hostile or absent server.</summary>
[Collection("Online")]
public sealed class ServerHardeningTests
{
    /// <summary>
    /// Each row is method, URL, body and expected status. The two leaderboard rows belong together:
    /// a limit of 100000 and no limit at all both give 400, so an ordered query must carry a limit,
    /// and a bounded one.
    /// </summary>
    public static TheoryData<string, string, string?, HttpStatusCode> HostileRequests() => new()
    {
        { "GET", "/users.json", null, HttpStatusCode.Forbidden },
        { "GET", "/.json", null, HttpStatusCode.Forbidden },
        { "PUT", "/users/x/..%2F..%2Fy.json", "1", HttpStatusCode.BadRequest },
        { "PUT", "/users/a%2Eb.json", "1", HttpStatusCode.BadRequest },
        { "PUT", "/users/x.json", "{not json", HttpStatusCode.BadRequest },
        { "PATCH", "/users/x.json", "[1,2]", HttpStatusCode.BadRequest },
        { "GET", "/leaderboards/leaderboard1.json?orderBy=%22earnCoin%22&limitToFirst=100000", null, HttpStatusCode.BadRequest },
        { "GET", "/leaderboards/leaderboard1.json?orderBy=%22earnCoin%22", null, HttpStatusCode.BadRequest },
        { "GET", "/files/..%2Fserver-data%2Fserver.db", null, HttpStatusCode.BadRequest },
        { "POST", "/auth/signin", """{"kind":"social","secret":"guess"}""", HttpStatusCode.BadRequest },
        { "POST", "/auth/signin", """{"kind":"password","secret":"x"}""", HttpStatusCode.BadRequest },
        { "POST", "/auth/signin", """{"kind":1}""", HttpStatusCode.BadRequest },
        { "GET", "/auth/user", null, HttpStatusCode.Unauthorized },
        { "POST", "/social/login", """{"id":"x","secret":"y","permissions":"all"}""", HttpStatusCode.BadRequest },
        { "GET", "/users/x.txt", null, HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(HostileRequests))]
    public async Task Hostile_requests_get_a_refusal_with_a_reason(string method, string url, string? body, HttpStatusCode status)
    {
        // A fresh server and folder for each row, so a write that wrongly got through could not
        // change the result of another row.
        await using var world = ServerWorld.OnSqlite();
        // Disposing this client also disposes the handler, which the world's own transport shares.
        // Usings end in reverse order, so that happens only just before the world itself goes.
        using var http = new HttpClient(world.Handler) { BaseAddress = new Uri("http://localhost/") };
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
        // Every refusal must be JSON with a "code", except a 404 outside /files. Among these rows
        // that exempts only /users/x.txt.
        if (status != HttpStatusCode.NotFound || url.StartsWith("/files"))
            Assert.NotNull(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["code"]);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_and_an_expired_token_reads_nothing()
    {
        await using var world = ServerWorld.OnSqlite();
        var c = world.NewClient();
        var uid = (await c.Auth.SignInAnonymouslyAsync()).User.UserId;
        var token = await c.Auth.GetIdTokenAsync(false);
        using var http = new HttpClient(world.Handler) { BaseAddress = new Uri("http://localhost/") };
        // Well-formed JSON of 3 * 1,048,576 letters plus 8 characters around them, sent with a
        // valid token, so only its size can be the reason for the 413.
        var big = new StringContent("{\"x\":\"" + new string('a', 3 << 20) + "\"}", Encoding.UTF8, "application/json");
        using (var r = await http.PutAsync($"/users/{uid}.json?auth={token}", big)) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        // The same token and user succeed with a small body, which shows that the 413 came from
        // the size and that the 403 below comes from the clock.
        using (var r = await http.PutAsync($"/users/{uid}/devID.json?auth={token}", new StringContent("\"rest\"")))
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("\"rest\"", await http.GetStringAsync($"/users/{uid}/devID.json?auth={token}"));
        // The server reads this clock through its options, so two hours pass at once. The token is
        // a plain string sent by raw HTTP, so nothing renews it before the next request.
        world.Clock.Advance(TimeSpan.FromHours(2));
        using (var r = await http.GetAsync($"/users/{uid}/devID.json?auth={token}")) Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode);
    }

    /// <summary>Answers every request with one fixed reply, or never.</summary>
    sealed class FixedReply : HttpMessageHandler
    {
        /// <summary>
        /// Called once per request, so each one gets a new response object; null means no answer
        /// ever comes.
        /// </summary>
        readonly Func<HttpResponseMessage?> reply;
        public FixedReply(Func<HttpResponseMessage?> reply) => this.reply = reply;
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var r = reply();
            // This wait ends only when ct is cancelled, and then it throws, so the return below
            // never sees null.
            if (r == null) await Task.Delay(Timeout.Infinite, ct);
            return r!;
        }
    }

    static HttpResponseMessage Reply(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    /// <summary>
    /// The rows go from text that isn't JSON, through a wrong root and fields of the wrong type, to
    /// a reply whose types are right but whose uid holds path characters. That last one matters
    /// because a uid becomes part of database paths such as users/{uid}.
    /// </summary>
    public static TheoryData<string, OnlineError> HostileReplies() => new()
    {
        { "not json at all", OnlineError.MalformedResponse },
        { "[1,2,3]", OnlineError.MalformedResponse },
        { """{"idToken":5,"refreshToken":"r","expiresAt":1,"user":{}}""", OnlineError.MalformedResponse },
        { """{"idToken":"i","refreshToken":"r","expiresAt":"soon","isNewUser":true,"user":{"uid":"u","displayName":"","photoUrl":"","anonymous":false,"providers":[]}}""", OnlineError.MalformedResponse },
        { """{"idToken":"i","refreshToken":"r","expiresAt":1,"isNewUser":true,"user":{"uid":"../../x","displayName":"","photoUrl":"","anonymous":false,"providers":[]}}""", OnlineError.MalformedResponse },
    };

    [Theory]
    [MemberData(nameof(HostileReplies))]
    public async Task A_reply_of_the_wrong_form_is_refused_and_changes_nothing(string reply, OnlineError expected)
    {
        // Must exist before the sign-in, or the refusal would be logged with nobody listening.
        using var log = new Tavrin.Tests.Core.LogCapture();
        var client = new OnlineClient(new HttpTransport(new Uri("http://127.0.0.1:9/"), new FixedReply(() => Reply(reply))));
        var e = await Assert.ThrowsAsync<OnlineException>(() => client.Auth.SignInAnonymouslyAsync());
        Assert.Equal(expected, e.Error);
        // A refused reply must leave no half-made sign-in behind.
        Assert.Null(client.Auth.CurrentUser);
        Assert.True(log.Has("HttpTransport: Refused an answer of the server"));
    }

    [Fact]
    public async Task A_huge_reply_a_silent_server_and_an_absent_one_all_end_in_the_failure_path()
    {
        // A valid JSON string of MaxJsonBytes + 12 bytes, counting its quotes, so its length is
        // the only thing wrong with it.
        var huge = new FixedReply(() => Reply("\"" + new string('x', HttpTransport.MaxJsonBytes + 10) + "\""));
        var t1 = new HttpTransport(new Uri("http://127.0.0.1:9/"), huge);
        Assert.Equal(OnlineError.MalformedResponse, (await Assert.ThrowsAsync<OnlineException>(() => t1.FetchConfigAsync(default))).Error);

        // The handler never answers, so the transport's own 300 ms timeout has to end the call,
        // and it must surface as Unavailable.
        var silent = new HttpTransport(new Uri("http://127.0.0.1:9/"), new FixedReply(() => null), TimeSpan.FromMilliseconds(300));
        Assert.Equal(OnlineError.Unavailable, (await Assert.ThrowsAsync<OnlineException>(() => silent.FetchConfigAsync(default))).Error);

        // Nothing listens on a port that was just released, so this case goes through a real
        // failed connection instead of a fake handler.
        var port = FreePort();
        var absent = new HttpTransport(new Uri($"http://127.0.0.1:{port}/"), timeout: TimeSpan.FromSeconds(3));
        Assert.Equal(OnlineError.Unavailable, (await Assert.ThrowsAsync<OnlineException>(() => absent.GetAsync(null, "leaderboards", default))).Error);
    }

    /// <summary>
    /// The command line wins over the environment, in both the spaced and the "=" form. The two
    /// refused addresses are tested with no environment value, so they don't show whether the
    /// environment would be used instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "http://127.0.0.1:5080" }, null, "http://127.0.0.1:5080/")]
    [InlineData(new[] { "--server=https://play.example/" }, "http://other:1", "https://play.example/")]
    [InlineData(new string[0], "http://10.1.2.3:5080", "http://10.1.2.3:5080/")]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--server", "ftp://x" }, null, null)]
    [InlineData(new[] { "--server", "http://user:pw@host" }, null, null)]
    public void The_server_setting_picks_the_backend(string[] args, string? environment, string? expected)
    {
        // The lookup is passed in, so a variable set on the machine running the tests can't change
        // the result.
        var chosen = OnlineServices.ServerAddress(args, name => name == OnlineServices.ServerVariable ? environment : null);
        Assert.Equal(expected, chosen?.ToString());
    }

    internal static int FreePort()
    {
        // Port 0 lets the system choose. The real number is known only after Start, so it is read
        // between Start and Stop.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static IEnumerable<object[]> Storages()
    {
        yield return new object[] { "sqlite" };
        // When PostgreSQL is required but no connection string is set, the row is still given, so
        // the case fails with MissingMessage instead of quietly vanishing.
        if (PostgresDatabase.ConnectionString != null || PostgresDatabase.Required) yield return new object[] { "postgres" };
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public async Task Killing_the_server_mid_write_loses_no_acknowledged_write(string storage)
    {
        var folder = Directory.CreateTempSubdirectory("tavrin-kill-").FullName;
        string? schema = null;
        // Both server starts use this same list, which is what makes the second process open the
        // data the first one left.
        var args = new List<string> { "--data", Path.Combine(folder, "data"), "--relay-seconds", "0" };
        if (storage == "postgres")
        {
            var admin = PostgresDatabase.ConnectionString ?? throw new InvalidOperationException(PostgresDatabase.MissingMessage);
            // The "N" form has only lower-case hex digits, so the name works unquoted in SQL and
            // matches the search path exactly.
            schema = "k_" + Guid.NewGuid().ToString("N");
            await PostgresDatabase.ExecAsync(admin, $"CREATE SCHEMA {schema}");
            args.AddRange(new[] { "--postgres", new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString });
        }
        try
        {
            var port = FreePort();
            var server = await StartServer(port, args);
            var client = new OnlineClient(new HttpTransport(new Uri($"http://127.0.0.1:{port}/"), timeout: TimeSpan.FromSeconds(5)));
            var uid = (await client.Auth.SignInAnonymouslyAsync()).User.UserId;
            var acknowledged = new List<int>();
            // Writes go one at a time, and an index is recorded only after its write returned. The
            // write cut off by the kill throws OnlineException, which is the expected end of the
            // loop.
            var writer = Task.Run(async () =>
            {
                for (int i = 0; i < 100000; i++)
                {
                    try { await client.Database.SetValueAsync($"users/{uid}/w/{i}", i); }
                    catch (OnlineException) { return; }
                    lock (acknowledged) acknowledged.Add(i);
                }
            });
            // Waits for 200 confirmed writes, so the kill lands while the writer is still busy.
            while (true) { lock (acknowledged) if (acknowledged.Count >= 200) break; await Task.Delay(10); }
            // A hard kill gives the server no chance to flush or close anything in an orderly way.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            // After this the list no longer changes, and an unexpected exception in the writer
            // fails the test here.
            await writer.WaitAsync(TimeSpan.FromSeconds(30));

            // Same port as before, because the client that signed in with the first process now
            // reads from the second.
            var again = await StartServer(port, args);
            try
            {
                var snap = await client.Database.GetAsync($"users/{uid}/w");
                var stored = snap.Children.Select(ch => int.Parse(ch.Key)).ToHashSet();
                lock (acknowledged)
                {
                    Assert.True(acknowledged.Count >= 200);
                    // Checked in one direction only. If 0 to 211 were confirmed and 212 was under
                    // way at the kill, 212 may be stored or not, but 0 to 211 must be there.
                    Assert.All(acknowledged, i => Assert.Contains(i, stored));
                }
            }
            finally { again.Kill(entireProcessTree: true); await again.WaitForExitAsync(); }
        }
        finally
        {
            if (schema != null) await PostgresDatabase.ExecAsync(PostgresDatabase.ConnectionString!, $"DROP SCHEMA {schema} CASCADE");
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns only once /health answers with success; throws if the process exits first or 30
    /// seconds pass.
    /// </summary>
    static async Task<Process> StartServer(int port, List<string> args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tavrin.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Redirected output has to be read even if nobody wants it, or a full pipe would block the
        // server.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (p.HasExited) throw new InvalidOperationException("The server process ended at start");
            // A refused connection or a probe over one second only means the server isn't ready
            // yet, so the loop tries again.
            try { if ((await http.GetAsync($"http://127.0.0.1:{port}/health")).IsSuccessStatusCode) return p; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(100);
        }
        // The caller never receives this process, so it has to be ended here.
        p.Kill(true);
        throw new TimeoutException("The server did not start within 30 s");
    }
}
