using System.Text.Json.Nodes;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Tests.Platform.Online;

/// <summary>
/// Ordered queries and counts of children by a child's value, on a board, a key deep and deep inside a
/// document, beside a document's many other leaves: every storage gives the same answers, and PostgreSQL
/// answers the board's from its index, never by reading the whole table.
/// </summary>
public sealed class OrderedQueryTests
{
    public static IEnumerable<object[]> Storages() => ServerHardeningTests.Storages();

    // Where the children sit: a board two keys deep, one a key deep, children deep in a document.
    static readonly string[] Places = { "boards/b1", "lists", "users/u/maps/m1/levels" };

    static async Task Fill(OnlineStore store)
    {
        // Ties (two 20s), a text and a missing value sort as the rules say; the neighbours hold the same child
        // names, so a query that strays outside its node shows it.
        foreach (var place in Places)
        {
            var children = new JsonObject
            {
                ["a"] = new JsonObject { ["score"] = 500 },
                ["b"] = new JsonObject { ["score"] = 20, ["other"] = 1 },
                ["c"] = new JsonObject { ["score"] = 9000 },
                ["d"] = new JsonObject { ["score"] = 20 },
                ["e"] = new JsonObject { ["score"] = "text" },
                ["f"] = new JsonObject { ["other"] = 3 },
            };
            foreach (var (key, value) in children)
                await store.SetNodeAsync((place + "/" + key).Split('/'), value!.DeepClone(), default);
        }
        await store.SetNodeAsync(new[] { "users", "u", "maps", "m1", "levels2" }, JsonNode.Parse("""{"z":{"score":1}}"""), default);
        await store.SetNodeAsync(new[] { "boards", "b2" }, JsonNode.Parse("""{"z":{"score":1}}"""), default);
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public async Task Ordered_queries_and_counts_give_the_same_answers_at_every_depth(string storage)
    {
        await using var t = new StoreConcurrencyTests.TempStore(storage);
        await Fill(t.Store);
        foreach (var place in Places)
        {
            var top = Assert.IsType<JsonObject>(await t.Store.QueryOrderByChildAsync(place, "score", 3, default));
            Assert.Equal(new[] { "b", "d", "a" }, top.Select(p => p.Key));
            Assert.Equal("""{"other":1,"score":20}""", top["b"]!.ToJsonString());
            var all = (JsonObject?)await t.Store.QueryOrderByChildAsync(place, "score", 80, default);
            Assert.Equal(new[] { "b", "d", "a", "c", "e" }, all!.Select(p => p.Key));
            Assert.Equal(3, await t.Store.CountBelowAsync(place, "score", 9000, default));
            Assert.Equal(0, await t.Store.CountBelowAsync(place, "score", 20, default));
            Assert.Null(await t.Store.QueryOrderByChildAsync(place, "none", 80, default));
        }
    }

    [Theory, PostgresBackend]
    public async Task PostgreSQL_answers_a_board_from_its_index(string storage)
    {
        await using var t = new StoreConcurrencyTests.TempStore(storage);
        await Fill(t.Store);
        var dialect = new Server.PostgresStoreDialect(t.Connection!);
        var (scope, scoped) = dialect.OrderedScope("boards/b1");
        await using var c = new Npgsql.NpgsqlConnection(t.Connection);
        await c.OpenAsync();
        // With a table scan priced out, a plan that still reads the table shows the index could not serve it.
        await using (var off = new Npgsql.NpgsqlCommand("SET enable_seqscan = off", c)) await off.ExecuteNonQueryAsync();
        foreach (var sql in new[]
        {
            "SELECT path FROM tree WHERE parent2 = @p AND name = @c" + scope + " ORDER BY kind, num, str, path LIMIT 80",
            "SELECT count(*) FROM tree WHERE parent2 = @p AND name = @c AND kind = 3 AND num < 100" + scope,
        })
        {
            await using var explain = new Npgsql.NpgsqlCommand("EXPLAIN " + sql, c);
            explain.Parameters.AddWithValue("p", "boards/b1");
            explain.Parameters.AddWithValue("c", "score");
            foreach (var (name, value) in scoped) explain.Parameters.AddWithValue(name.TrimStart('@'), value!);
            var plan = new List<string>();
            await using (var r = await explain.ExecuteReaderAsync())
                while (await r.ReadAsync()) plan.Add(r.GetString(0));
            Assert.Contains(plan, line => line.Contains("tree_order_shallow", StringComparison.Ordinal));
            Assert.DoesNotContain(plan, line => line.Contains("Seq Scan", StringComparison.Ordinal));
        }
        dialect.Dispose();
    }
}
