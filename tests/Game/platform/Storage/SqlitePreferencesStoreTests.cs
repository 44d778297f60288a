/*
 * Checks that a preferences store gives back what was put in, and that its SQLite and in-memory
 * forms agree on kinds, defaults, keys and deletion. KindCase rows pair a setter with its getter,
 * so one test body covers five kinds; they run on the SQLite store alone, first live and then
 * reopened. Tests fed by Stores get their store from Make and run on both forms. xUnit builds a
 * new instance of the class for each test case, so temp is not shared between cases.
 */
using System.Text;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Platform.Storage;

/// <summary>One value of one kind: how to write it, how to read it back (floats as bits, so NaN and -0 compare).</summary>
public sealed record KindCase(string Name, Action<IPreferencesStore, string> Set, Func<IPreferencesStore, string, object> Get, object Expected)
{
    public override string ToString() => Name;
}

public class SqlitePreferencesStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The fallback 12345 is not among the tested values, so a value that was lost shows up as a
    /// mismatch.
    /// </summary>
    static KindCase Int(int v) => new($"int {v}", (s, k) => s.SetInt(k, v), (s, k) => s.GetInt(k, 12345), v);
    static KindCase Long(long v) => new($"long {v}", (s, k) => s.SetLong(k, v), (s, k) => s.GetLong(k, 12345), v);
    /// <summary>
    /// The fallback is the opposite of the stored value: with v true, a missing key would read
    /// false and fail.
    /// </summary>
    static KindCase Bool(bool v) => new($"bool {v}", (s, k) => s.SetBool(k, v), (s, k) => s.GetBool(k, !v), v);
    static KindCase Float(string name, float v) =>
        new($"float {name}", (s, k) => s.SetFloat(k, v), (s, k) => BitConverter.SingleToInt32Bits(s.GetFloat(k, 12345f)), BitConverter.SingleToInt32Bits(v));
    static KindCase Text(string name, string v) => new($"text {name}", (s, k) => s.SetString(k, v), (s, k) => s.GetString(k, "default"), v);

    static string XmlRecord()
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-16\"?>\r\n<Progress>");
        // Rows are added until the builder holds at least 100,000 characters, with stars cycling
        // through 0 to 3. The accented and symbol characters take more than one byte each in
        // UTF-8, so byte length and character count differ.
        for (var i = 0; sb.Length < 100_000; i++) sb.Append($"<Level id=\"{i}\" stars=\"{i % 4}\" name=\"Café № {i}\" />\r\n");
        return sb.Append("</Progress>").ToString();
    }

    public static TheoryData<KindCase> RoundTrips => new()
    {
        Int(0), Int(-1), Int(int.MinValue), Int(int.MaxValue),
        Long(0), Long(long.MinValue), Long(long.MaxValue), Long(0x4000_0000_0000_0000L | 638_000_000_000_000_000L),
        Bool(true), Bool(false),
        Float("0.1", 0.1f), Float("max", float.MaxValue), Float("min", float.MinValue), Float("epsilon", float.Epsilon),
        Float("negative zero", -0f), Float("NaN", float.NaN), Float("infinity", float.PositiveInfinity), Float("1/3", 1f / 3f),
        Text("empty", ""), Text("unicode", "Crème brûlée — 日本語 — 🍔🍟 — \U0001D11E"), Text("nul inside", "a\0b"),
        Text("sql", "'); DROP TABLE prefs; --"), Text("100 KB xml", XmlRecord()),
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ValueRoundTripsThroughTheFile(KindCase c)
    {
        var path = temp.File("nested/folder/prefs.db");
        // This store is disposed before the second one opens, so the later read can come only from
        // the file.
        using (var store = new SqlitePreferencesStore(path))
        {
            c.Set(store, "value");
            Assert.Equal(c.Expected, c.Get(store, "value"));
        }
        using (var reopened = new SqlitePreferencesStore(path))
        {
            Assert.Equal(c.Expected, c.Get(reopened, "value"));
        }
    }

    public static IEnumerable<object[]> Stores() => new[] { new object[] { "sqlite" }, new object[] { "memory" } };

    /// <summary>
    /// The path is the same on every call within a test case, so a second "sqlite" call reopens the
    /// same database, while a "memory" call starts empty.
    /// </summary>
    IPreferencesStore Make(string kind) =>
        kind == "sqlite" ? new SqlitePreferencesStore(temp.File("prefs.db")) : new MemoryPreferencesStore();

    /// <summary>Both stores agree: a value reads only as its own kind, except int widening to long.</summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void OtherKindsReadAsTheDefault(string kind)
    {
        using var store = Make(kind);
        store.SetInt("i", 42);
        store.SetLong("l", 5_000_000_000L);
        store.SetLong("small", 7);
        store.SetFloat("f", 2.5f);
        store.SetBool("b", true);
        store.SetString("s", "5");

        Assert.Equal(42L, store.GetLong("i", -1));
        Assert.Equal(-1, store.GetInt("l", -1));
        // The 7 would fit an int, but a long is not narrowed: the stored kind decides, not the
        // size of the value.
        Assert.Equal(-1, store.GetInt("small", -1));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("b", -1));
        Assert.False(store.GetBool("i", false));
        // The text "5" is not parsed, so the fallback -1 comes back.
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal("d", store.GetString("i", "d"));

        // Rewriting a key with another kind replaces the kind too.
        store.SetString("i", "now text");
        Assert.Equal(-1, store.GetInt("i", -1));
        Assert.Equal("now text", store.GetString("i"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void MissingKeysReadAsTheGivenDefault(string kind)
    {
        using var store = Make(kind);
        // With no fallback given, a missing int reads as 0 and, further down, a missing string as
        // the empty string.
        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(9, store.GetInt("none", 9));
        Assert.Equal(9L, store.GetLong("none", 9));
        Assert.Equal(0.5f, store.GetFloat("none", 0.5f));
        Assert.True(store.GetBool("none", true));
        Assert.Equal("", store.GetString("none"));
        Assert.False(store.HasKey("none"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void HasDeleteAndDeleteAll(string kind)
    {
        // The keys differ by case alone, are empty, hold quotes or SQL, or use Cyrillic. Each gets
        // its index as value, so two keys that were folded into one would make the earlier index
        // read back wrong.
        var keys = new[] { "Gold", "gold", "", "key with 'quotes' and \"double\"", "x'; DELETE FROM prefs; --", "ключ" };
        using (var store = Make(kind))
        {
            for (var i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);
            for (var i = 0; i < keys.Length; i++) Assert.Equal(i, store.GetInt(keys[i], -1));

            store.DeleteKey("gold");
            Assert.False(store.HasKey("gold"));
            Assert.True(store.HasKey("Gold"));
            Assert.All(keys.Where(k => k != "gold"), k => Assert.True(store.HasKey(k)));
            // Deleting a key that does not exist must pass without an exception.
            store.DeleteKey("never set");

            store.DeleteAll();
            Assert.All(keys, k => Assert.False(store.HasKey(k)));
            store.SetBool("after", true);
            Assert.True(store.GetBool("after"));
        }
        // Only the SQLite store outlives its instance, so only there can a reopened store show
        // that the deletion and the later write both reached the file.
        if (kind == "sqlite")
        {
            using var reopened = Make(kind);
            Assert.All(keys, k => Assert.False(reopened.HasKey(k)));
            Assert.True(reopened.GetBool("after"));
        }
    }

    [Fact]
    public void ZeroLengthFileIsAnEmptyStore()
    {
        var path = temp.File("prefs.db");
        File.WriteAllBytes(path, []);
        using var store = new SqlitePreferencesStore(path);
        // An empty file counts as a new store and not as damage, so nothing is moved aside.
        Assert.Null(store.MovedAsidePath);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
    }

    [Fact]
    public void StoreIsSafeAcrossThreads()
    {
        using var store = new SqlitePreferencesStore(temp.File("prefs.db"));
        // Eight workers write 50 keys each. The worker number is part of the key, so the 400 keys
        // do not overlap and each worker can expect its own value straight back.
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 50; i++)
            {
                store.SetInt($"t{t}.{i}", i);
                Assert.Equal(i, store.GetInt($"t{t}.{i}", -1));
            }
        });
        // The second pass runs after the workers have finished and finds writes that a different
        // worker's later write would have lost.
        for (var t = 0; t < 8; t++)
            for (var i = 0; i < 50; i++) Assert.Equal(i, store.GetInt($"t{t}.{i}", -1));
    }
}
