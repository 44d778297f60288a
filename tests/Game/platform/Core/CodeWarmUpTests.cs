using System.Runtime;
using Tavrin.Platform;

namespace Tavrin.Tests.Platform.Core;

/// <summary>
/// The warm-up compiles, off the main thread, the framework's collections over an assembly's own value types:
/// no ahead-of-time image holds their code, so the first frame that used one stopped to compile it.
/// </summary>
public class CodeWarmUpTests
{
    enum Dish { Soup, Stew }
    enum Shelf { Top, Bottom }
    enum Cellar { Cold, Dry }
    static readonly Dictionary<Cellar, string> cellars = new();
    readonly struct Spot(int x) { public int X { get; } = x; }

    // Named by this assembly's code, so the warm-up finds them.
    static readonly Dictionary<Dish, int> counts = new();
    static readonly HashSet<(Dish, Spot)> placed = new();
    static readonly List<string> names = new();
    static readonly Dictionary<Shelf, string> shelves = new();

    [Fact]
    public void FindsTheCollectionsAndCallsOverTheAssemblysOwnValueTypesOnly()
    {
        var found = CodeWarmUp.ValueInstantiations(typeof(CodeWarmUpTests).Assembly);
        Assert.Contains(typeof(Dictionary<Dish, int>), found);
        Assert.Contains(typeof(HashSet<(Dish, Spot)>), found); // inside a tuple too
        Assert.DoesNotContain(typeof(List<string>), found); // shared code, already compiled ahead
        Assert.Equal(found.Count, found.Distinct().Count());
        GC.KeepAlive((counts, placed, names));

        var calls = CodeWarmUp.ValueMethodInstantiations(typeof(CodeWarmUpTests).Assembly).Select(m => m.ToString()).ToList();
        Assert.Contains(calls, m => m!.Contains("TryParse") && m.Contains(nameof(Dish)));
        Assert.DoesNotContain(calls, m => m!.Contains("TryParse") && m.Contains("DayOfWeek")); // the framework's own type
    }

    // Named by this assembly's code, so the warm-up finds it.
    static bool Parses(string text) => Enum.TryParse<Dish>(text, out _) || Enum.TryParse<DayOfWeek>(text, out _);

    [Fact]
    public void APreparedCollectionCompilesNextToNothingWhenFirstUsed()
    {
        // Only this test touches dictionaries keyed by a shelf or a cellar: nothing compiled them before.
        CodeWarmUp.PrepareAll(typeof(Dictionary<Shelf, string>));
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        shelves.TryAdd(Shelf.Top, "jars");
        shelves.TryGetValue(Shelf.Bottom, out _);
        shelves.Remove(Shelf.Top);
        var after = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        cellars.TryAdd(Cellar.Cold, "wine");
        cellars.TryGetValue(Cellar.Dry, out _);
        cellars.Remove(Cellar.Cold);
        var unprepared = JitInfo.GetCompiledMethodCount(currentThread: true) - before - after;
        // Left to compile: at most a generic helper or two that the collection calls, not the collection itself.
        Assert.True(unprepared >= 8, $"an unprepared dictionary compiled only {unprepared} methods");
        Assert.True(after * 4 < unprepared, $"the prepared dictionary still compiled {after} methods (unprepared: {unprepared})");
    }
}
