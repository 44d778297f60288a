/*
 * Puts the online store under writers and relays that overlap, on a fresh database for each test,
 * and checks who has to wait and what is left in the tree afterwards. Tests work on a TempStore;
 * Hold parks an open write on one node, so a test can act while that node is locked. A caller of
 * Hold awaits Locked before acting, then sets Release and only then awaits Holder, which cannot
 * finish earlier. Expected and RowsBelow give wanted and stored rows in the same tuple shape and
 * order, so one list comparison catches missing, surplus and wrong rows alike.
 */
using System.Text.Json.Nodes;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Tests.Platform.Online;

/// <summary>The store under writers that meet: who waits for whom, and gifts moved by relays that overlap.</summary>
public sealed class StoreConcurrencyTests
{
    /// <summary>
    /// Only the exact name "postgres" is told apart below; any other name takes the SQLite path.
    /// </summary>
    public static IEnumerable<object[]> Storages() => ServerHardeningTests.Storages();

    /// <summary>A store of its own: a SQLite file in a temp folder or a PostgreSQL schema, gone afterwards.</summary>
    internal sealed class TempStore : IAsyncDisposable
    {
        /// <summary>
        /// Created for either storage, since field initialisers run before the constructor looks at
        /// the name.
        /// </summary>
        readonly string folder = Directory.CreateTempSubdirectory("tavrin-store-").FullName;
        /// <summary>
        /// Null with SQLite, which is how DisposeAsync knows there is no schema to drop.
        /// </summary>
        readonly string? schema;
        public OnlineStore Store { get; }
        /// <summary>
        /// Null with SQLite. Tests use it to open further connections to the same schema.
        /// </summary>
        public string? Connection { get; }

        public TempStore(string storage)
        {
            if (storage == "postgres")
            {
                var admin = PostgresDatabase.ConnectionString ?? throw new InvalidOperationException(PostgresDatabase.MissingMessage);
                // The prefix keeps the name from starting with a digit, as a GUID may; with only
                // lowercase letters, digits and an underscore it needs no quoting in SQL.
                schema = "c_" + Guid.NewGuid().ToString("N");
                // The schema has to exist before the store uses it, and a constructor cannot
                // await, so this blocks.
                PostgresDatabase.ExecAsync(admin, $"CREATE SCHEMA {schema}").GetAwaiter().GetResult();
                // With the search path set, unqualified names such as tree resolve to this schema,
                // which keeps tests on one server out of each other's rows.
                Connection = new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
                Store = new OnlineStore(new Server.PostgresStoreDialect(Connection));
            }
            else Store = new OnlineStore(new SqliteStoreDialect(Path.Combine(folder, "s.db")));
        }

        public async ValueTask DisposeAsync()
        {
            // The store goes first, while its schema or file still exists.
            Store.Dispose();
            // PostgreSQL refuses to drop a schema that still holds tables unless CASCADE is given.
            if (schema != null) await PostgresDatabase.ExecAsync(PostgresDatabase.ConnectionString!, $"DROP SCHEMA {schema} CASCADE");
            // A file still in use raises IOException; a leftover temp folder must not fail a test
            // that passed.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Opens a write that holds its node until released.</summary>
    static (Task Holder, Task Locked, TaskCompletionSource Release) Hold(OnlineStore store, string path)
    {
        // Without this option SetResult could run the waiting test's next steps inline, inside the
        // callback and before it reaches its own wait for release.
        var locked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Not awaited here: the task ends only after release is set. If the callback throws before
        // signalling, locked never completes, which is why callers wait for it with a timeout.
        var holder = store.Run(async (l, c) =>
        {
            await store.LockForWrite(l, new[] { path }, c);
            await store.SetIn(l, path, JsonValue.Create(1), c);
            // Signalled after the value is written but before Run's callback returns, so the write
            // is still open when the test goes on.
            locked.SetResult();
            await release.Task;
            return 0;
        }, default);
        return (holder, locked.Task, release);
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public async Task Writers_of_sibling_nodes_never_wait_for_each_other_and_readers_never_wait_at_all(string storage)
    {
        await using var t = new TempStore(storage);
        var store = t.Store;
        var (holder, locked, release) = Hold(store, "leaderboards/leaderboard1/A");
        await locked.WaitAsync(TimeSpan.FromSeconds(10));

        // Reads see the last commit while a write is open.
        Assert.Null(await store.GetNodeAsync("leaderboards/leaderboard1", default).WaitAsync(TimeSpan.FromSeconds(5)));
        // SQLite lets one writer in at a time, so waiting between siblings is checked on
        // PostgreSQL alone.
        if (storage == "postgres")
        {
            // A sibling's write goes through while A's transaction is open.
            await store.SetNodeAsync(new[] { "leaderboards", "leaderboard1", "B" }, JsonValue.Create(2), default).WaitAsync(TimeSpan.FromSeconds(5));
            // A write of the node above A waits for A (and keeps no connection meanwhile: it tries again).
            var parent = store.SetNodeAsync(new[] { "leaderboards", "leaderboard1" }, new JsonObject { ["C"] = 3 }, default);
            // Time enough for the parent write to finish if it did not wait for A.
            await Task.Delay(300);
            Assert.False(parent.IsCompleted);
            release.SetResult();
            await holder;
            await parent.WaitAsync(TimeSpan.FromSeconds(10));
            // The parent's write lands last and replaces the whole node, so A = 1 and B = 2 are
            // gone and only C is left.
            Assert.Equal("""{"C":3}""", (await store.GetNodeAsync("leaderboards/leaderboard1", default))!.ToJsonString());
        }
        else
        {
            release.SetResult();
            await holder;
            Assert.Equal("""{"A":1}""", (await store.GetNodeAsync("leaderboards/leaderboard1", default))!.ToJsonString());
        }
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public async Task Gifts_sent_while_two_relays_run_arrive_exactly_once(string storage)
    {
        await using var t = new TempStore(storage);
        var store = t.Store;
        var core = new BackendCore(store);
        var players = new List<string>();
        for (int i = 0; i < 6; i++) players.Add((await store.CreateAccountAsync("P" + i, true, null, 0, default)).Uid);
        // Both relays work on the same store, so the same gift can be seen by both at once.
        var relays = new[] { new GiftRelay(store, () => DateTimeOffset.UtcNow), new GiftRelay(store, () => DateTimeOffset.UtcNow) };

        using var stop = new CancellationTokenSource();
        var passes = relays.Select(r => Task.Run(async () =>
        {
            int relayed = 0;
            while (!stop.IsCancellationRequested) relayed += (await r.RunOnceAsync()).GiftsRelayed;
            return relayed;
        })).ToArray();
        // Every sender sends to every other player while the relays run; ts keys are distinct per sender.
        var senders = players.Select((from, i) => Task.Run(async () =>
        {
            for (int n = 0; n < players.Count; n++)
            {
                // Nobody sends to themselves: sender 2 writes the keys ending in 0, 1, 3, 4 and 5.
                // Recipient n gets the same ts from all five senders, so the count of received
                // gifts also shows that equal ts keys do not overwrite each other.
                if (n == i) continue;
                await core.SetAsync(Principal.Admin, $"rewards/sent/{from}/{1_900_000_000 + n}",
                    new JsonObject { ["type"] = "trade", ["ftuid"] = players[n] });
            }
        })).ToArray();
        await Task.WhenAll(senders);
        await Task.Delay(200);
        // The token is looked at only between passes, so a pass under way finishes and its gifts
        // are still counted.
        stop.Cancel();
        var counts = await Task.WhenAll(passes);
        // Runs alone, after both loops have ended, and picks up whatever they left.
        int last = (await relays[0].RunOnceAsync()).GiftsRelayed;

        // Six players with five gifts each make 30. The relays' own counts and the stored gifts
        // must both come to this, so neither a double count nor a lost gift passes.
        int expected = players.Count * (players.Count - 1);
        Assert.Equal(expected, counts.Sum() + last);
        int received = 0;
        foreach (var p in players)
            received += (await store.GetNodeAsync($"rewards/received/{p}", default) as JsonObject)?.Count ?? 0;
        Assert.Equal(expected, received);
        // Relayed gifts are taken out of the sent node, and a node with nothing below it reads as
        // null.
        Assert.Null(await store.GetNodeAsync("rewards/sent", default));
    }
    // A document written over another keeps exactly the new one's rows, each with the parent and name an
    // ordered query looks for, however the store works out which rows changed.
    [Theory]
    [MemberData(nameof(Storages))]
    public async Task A_document_written_over_another_keeps_exactly_its_own_rows(string storage)
    {
        await using var t = new TempStore(storage);
        var store = t.Store;
        var first = """{"a":1,"b":{"c":"x","d":[1,2,3]},"gone":{"x":true},"leaf":5,"same":"kept"}""";
        // Against the first document, a changes its value, d shrinks from three items to two, gone
        // disappears, leaf turns from a number into an object, same stays and new appears with
        // nested children.
        var second = """{"a":2,"b":{"c":"x","d":[1,9]},"leaf":{"now":"object"},"same":"kept","new":{"deep":{"er":-1.5}}}""";
        await store.SetLeavesAsync(new[] { "users", "u" }, JsonTree.FlattenBody("users/u", first, 2), default);
        // Item 0 is 1 in both documents. A comparison of the two uploads alone would find no
        // change there and leave this 7 behind.
        await store.SetNodeAsync(new[] { "users", "u", "b", "d", "0" }, JsonValue.Create(7), default);
        await store.SetLeavesAsync(new[] { "users", "u" }, JsonTree.FlattenBody("users/u", second, 2), default);
        // A sibling's document is not touched.
        await store.SetLeavesAsync(new[] { "users", "u2" }, JsonTree.FlattenBody("users/u2", first, 2), default);
        // The same document once more, which must leave its rows as they are.
        await store.SetLeavesAsync(new[] { "users", "u" }, JsonTree.FlattenBody("users/u", second, 2), default);

        var rows = await store.Read(async (l, c) =>
        {
            var list = new List<(string, string, string, long, double, string, string)>();
            // The character after '/' is '0', so this range holds exactly the paths that start
            // with users/u/ and leaves out users/u2/a.
            await using var cmd = l.Command("SELECT path, parent2, name, kind, num, str, raw FROM tree WHERE path >= 'users/u/' AND path < 'users/u0' ORDER BY path");
            await using var r = await cmd.ExecuteReaderAsync(c);
            while (await r.ReadAsync(c))
                list.Add((r.GetString(0), r.GetString(1), r.GetString(2), Convert.ToInt64(r.GetValue(3)), r.GetDouble(4), r.GetString(5), r.GetString(6)));
            return list;
        }, default);
        // Sorted ordinally to match the query's order, because the lists are compared position by
        // position.
        var expected = JsonTree.Flatten("users/u", JsonNode.Parse(second)).OrderBy(l => l.Path, StringComparer.Ordinal)
            .Select(l => (l.Path, l.Grandparent, l.Name, (long)l.Kind, l.Num, l.Str, l.Raw)).ToList();
        Assert.Equal(expected, rows);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(first), await store.GetNodeAsync("users/u2", default)));
        Assert.Null(await store.GetNodeAsync("users/u/gone", default));
    }

    /// <summary>
    /// With PostgreSQL this is a second store on the same schema, which the caller must dispose;
    /// with SQLite it is t's own store.
    /// </summary>
    static OnlineStore Instance(TempStore t, string storage) =>
        storage == "postgres" ? new OnlineStore(new Server.PostgresStoreDialect(t.Connection!)) : t.Store;

    // What may happen to a player's document between two of its uploads through one instance: every one of
    // them leaves that instance's last copy of the document stale.
    public static IEnumerable<object[]> Meddlings() =>
        from storage in Storages().Select(s => (string)s[0])
        from meddling in new[] { "another instance uploads it", "a value in it is written", "this instance writes a value in it",
            "its children are updated", "this instance updates its children", "it is removed", "the node above it is written", "nothing" }
        select new object[] { storage, meddling };

    [Theory]
    [MemberData(nameof(Meddlings))]
    public async Task A_document_uploaded_again_holds_exactly_the_upload_whatever_was_written_in_between(string storage, string meddling)
    {
        await using var t = new TempStore(storage);
        var a = t.Store;
        var b = Instance(t, storage);
        try
        {
            var parts = new[] { "users", "u" };
            var first = """{"a":1,"b":{"c":"x","d":[1,2,3]},"gone":{"x":true},"leaf":5}""";
            // The second upload differs from the first only in "a": the values the meddling touches are as in the first.
            var second = """{"a":2,"b":{"c":"x","d":[1,2,3]},"gone":{"x":true},"leaf":5}""";
            await a.SetLeavesAsync(parts, JsonTree.FlattenBody("users/u", first, 2), default);
            await a.SetLeavesAsync(parts, JsonTree.FlattenBody("users/u", first, 2), default);
            // "nothing" matches no case, so the uploads simply follow one another.
            switch (meddling)
            {
                case "another instance uploads it":
                    // Removes a, gone and leaf, changes c and adds other; the next upload must
                    // undo all of it, though only a differs between its own two documents.
                    await b.SetLeavesAsync(parts, JsonTree.FlattenBody("users/u", """{"b":{"c":"y"},"other":1}""", 2), default);
                    break;
                case "a value in it is written":
                    await b.SetNodeAsync(new[] { "users", "u", "b", "c" }, JsonValue.Create("y"), default);
                    break;
                case "this instance writes a value in it":
                    // Writing null removes the node, so the next upload has to bring back all
                    // three items of d.
                    await a.SetNodeAsync(new[] { "users", "u", "b", "d" }, null, default);
                    break;
                case "its children are updated":
                    await b.UpdateChildrenAsync(parts, new Dictionary<string, JsonNode?> { ["leaf"] = 6, ["gone"] = null, ["extra"] = true }, default);
                    break;
                case "this instance updates its children":
                    await a.UpdateChildrenAsync(parts, new Dictionary<string, JsonNode?> { ["leaf"] = 6, ["gone"] = null, ["b"] = new JsonObject { ["d"] = new JsonArray(4) } }, default);
                    // Each named child is replaced whole, not merged: b loses c, while a, which is
                    // not named, keeps its 1.
                    Assert.Equal(Expected("users/u", """{"a":1,"b":{"d":[4]},"leaf":6}"""), await RowsBelow(a, "users/u"));
                    break;
                case "it is removed":
                    await b.SetNodeAsync(parts, null, default);
                    break;
                case "the node above it is written":
                    // Replaces everything below users, so the document becomes {"z":1} and z must
                    // be gone after the next upload.
                    await b.SetNodeAsync(new[] { "users" }, new JsonObject { ["u"] = new JsonObject { ["z"] = 1 } }, default);
                    break;
            }
            await a.SetLeavesAsync(parts, JsonTree.FlattenBody("users/u", second, 2), default);
            Assert.Equal(Expected("users/u", second), await RowsBelow(a, "users/u"));
            // And the next upload from the other instance starts from what is there.
            await b.SetLeavesAsync(parts, JsonTree.FlattenBody("users/u", first, 2), default);
            // This is the same text as a's previous upload, but b has set the value a back to 1 in
            // between, so the write cannot be skipped as a repeat.
            await a.SetLeavesAsync(parts, JsonTree.FlattenBody("users/u", second, 2), default);
            Assert.Equal(Expected("users/u", second), await RowsBelow(a, "users/u"));
        }
        finally
        {
            // With SQLite both names mean t's store, which TempStore disposes itself.
            if (!ReferenceEquals(a, b)) b.Dispose();
        }
    }

    [Fact]
    public async Task An_upload_that_finds_its_document_locked_lets_go_and_lands_once_the_lock_is_gone()
    {
        if (PostgresDatabase.SkipReason != null) return;
        await using var t = new TempStore("postgres");
        var store = t.Store;
        var doc = """{"a":1,"b":[true,false]}""";
        await store.SetLeavesAsync(new[] { "users", "u" }, JsonTree.FlattenBody("users/u", """{"a":0}""", 2), default);
        // Hold writes the plain value 1 at users/u itself, so the waiting upload later finds a
        // value where its object belongs.
        var (holder, locked, release) = Hold(store, "users/u");
        await locked.WaitAsync(TimeSpan.FromSeconds(10));
        var upload = store.SetLeavesAsync(new[] { "users", "u" }, JsonTree.FlattenBody("users/u", doc, 2), default);
        await Task.Delay(300);
        Assert.False(upload.IsCompleted);
        release.SetResult();
        await holder;
        await upload.WaitAsync(TimeSpan.FromSeconds(10));
        // RowsBelow also reads the row at users/u, so a leftover of the holder's plain value would
        // show here.
        Assert.Equal(Expected("users/u", doc), await RowsBelow(store, "users/u"));
    }

    static List<(string, string, string, long, double, string, string)> Expected(string path, string json) =>
        JsonTree.Flatten(path, JsonNode.Parse(json)).OrderBy(l => l.Path, StringComparer.Ordinal)
            .Select(l => (l.Path, l.Grandparent, l.Name, (long)l.Kind, l.Num, l.Str, l.Raw)).ToList();

    // Every row at and below the path, with the columns an ordered query uses.
    static Task<List<(string, string, string, long, double, string, string)>> RowsBelow(OnlineStore store, string path) =>
        store.Read(async (l, c) =>
        {
            var list = new List<(string, string, string, long, double, string, string)>();
            // The path's own row is included besides those below it; for users/u the range runs
            // from users/u/ up to, but not including, users/u0.
            await using var cmd = l.Command("SELECT path, parent2, name, kind, num, str, raw FROM tree WHERE path = @p OR (path >= @lo AND path < @hi) ORDER BY path",
                ("@p", path), ("@lo", path + "/"), ("@hi", path + "0"));
            await using var r = await cmd.ExecuteReaderAsync(c);
            while (await r.ReadAsync(c))
                list.Add((r.GetString(0), r.GetString(1), r.GetString(2), Convert.ToInt64(r.GetValue(3)), r.GetDouble(4), r.GetString(5), r.GetString(6)));
            return list;
        }, default);

    [Theory, PostgresBackend]
    public async Task A_document_upload_the_database_cancels_is_tried_again_and_lands(string storage)
    {
        await using var t = new TempStore(storage);
        // A store of its own name, so only its statements are cancelled, never another test's.
        var name = "cancelled-" + Guid.NewGuid().ToString("N")[..8];
        // Uses the same schema as t through the search path in Connection; the added name is what
        // pg_stat_activity lists as application_name.
        using var store = new OnlineStore(new Server.PostgresStoreDialect(t.Connection + ";Application Name=" + name));
        var parts = new[] { "users", "u" };
        // The row users/u/a must exist, or the FOR UPDATE below would lock nothing.
        await store.SetLeavesAsync(parts, JsonTree.FlattenBody("users/u", """{"a":1,"b":2}""", 2), default);

        // Another transaction holds a row of the document: the upload waits for it and is cancelled meanwhile
        // (as a stray cancel request does), then the row is let go.
        await using var holder = new Npgsql.NpgsqlConnection(t.Connection);
        await holder.OpenAsync();
        await using var tx = await holder.BeginTransactionAsync();
        await using (var hold = new Npgsql.NpgsqlCommand("SELECT 1 FROM tree WHERE path = 'users/u/a' FOR UPDATE", holder, tx))
            await hold.ExecuteNonQueryAsync();
        // Changes a from 1 to 5, so the upload needs the very row that is locked.
        var upload = store.SetLeavesAsync(parts, JsonTree.FlattenBody("users/u", """{"a":5,"b":2}""", 2), default);
        await using var admin = new Npgsql.NpgsqlConnection(t.Connection);
        await admin.OpenAsync();
        long cancelled = 0;
        // Polls until one statement is cancelled, and stops there so that the retry is left alone.
        // It also ends after five seconds or if the upload completes.
        for (var until = DateTime.UtcNow.AddSeconds(5); cancelled == 0 && DateTime.UtcNow < until && !upload.IsCompleted;)
        {
            // Counts the backends that took the cancel signal. The signal ends the running
            // statement, not the connection, and the Lock condition picks only those waiting for a
            // lock.
            await using var cancel = new Npgsql.NpgsqlCommand(
                "SELECT count(*) FILTER (WHERE pg_cancel_backend(pid)) FROM pg_stat_activity WHERE application_name = @n AND wait_event_type = 'Lock'", admin);
            cancel.Parameters.AddWithValue("n", name);
            cancelled = Convert.ToInt64(await cancel.ExecuteScalarAsync());
        }
        // Without this check the test could pass with no cancellation at all.
        Assert.True(cancelled > 0, "the upload was never seen waiting");
        // The row is freed only after the cancel, so the upload can land only by trying again.
        await tx.RollbackAsync();
        await upload;
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"a":5,"b":2}"""), await store.GetNodeAsync("users/u", default)));
    }
}
