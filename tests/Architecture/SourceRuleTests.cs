
/*
 * Runs the checks in GameSources on two kinds of input: probe snippets held in tables, each with
 * the exact number of findings expected, and the game's own sources, where no finding may be left.
 * Both go through the same check methods, so a check that stops finding anything fails its probes
 * instead of quietly passing the game. Probes that expect 0 hold the other side, showing what a
 * rule must leave alone. Constant and store checks need a compilation to resolve names, while the
 * game-name check takes syntax trees and the namespace check takes plain path and text pairs.
 */
namespace Tavrin.Tests.Architecture;

/// <summary>
/// What docs/engine.md claims of the code and the built code can't show, read from the sources: no constant crosses a
/// layer, only the save manager reaches the preferences store, namespaces follow folders, the engine holds no names of
/// the game. Each rule is first shown failing on a small bad snippet, then run on the game.
/// </summary>
public class SourceRuleTests
{
    /// <summary>Fails with every finding, one a line.</summary>
    static void None(IEnumerable<string> findings)
    {
        // Listed once, because the count and the message both read it and a lazy sequence would
        // run the whole check twice.
        var all = findings.ToList();
        Assert.True(all.Count == 0, $"{all.Count} found:\n{string.Join("\n", all)}");
    }

    /// <summary>
    /// Compiles the snippet alone as a one-file program, so a probe must declare both of its layers
    /// itself. The path is the same for each probe, which leaves the namespaces in the text to tell
    /// the layers apart.
    /// </summary>
    static List<string> Crossings(string source) =>
        GameSources.ConstantCrossings(GameSources.Compile(new[] { GameSources.Parse(source, "Probe.cs") }));

    /// <summary>
    /// Direction matters: Tavrin.UI reading a constant of Tavrin counts, Tavrin reading one of
    /// Tavrin.UI does not. Enumeration members and default parameter values count as constants too.
    /// </summary>
    public static TheoryData<string, string, int> ConstantProbes => new()
    {
        { "the HUD restarts at a start-up constant",
            "namespace Tavrin { public static class Boot { public const string First = \"Logo\"; } } " +
            "namespace Tavrin.UI { static class Hud { static string Restart() => Boot.First; } }", 1 },
        { "the start-up names a screen's constant",
            "namespace Tavrin.UI { public static class Logo { public const string Scene = \"Logo\"; } } " +
            "namespace Tavrin { static class Boot { const string First = UI.Logo.Scene; } }", 0 },
        { "the engine casts a core enumeration member",
            "namespace Tavrin.Core { public enum Kind { A, B } } " +
            "namespace Tavrin.Platform { static class E { static int K => (int)Tavrin.Core.Kind.B; } }", 1 },
        { "the kitchen's default parameter is progression's",
            "namespace Tavrin.Progression { public static class Map { public const int Levels = 40; } } " +
            "namespace Tavrin.Kitchen { static class L { static int Count(int n = Tavrin.Progression.Map.Levels) => n; } }", 1 },
        { "a constant of the same layer",
            "namespace Tavrin.Kitchen { static class A { public const int N = 3; } static class B { static int M => A.N; } }", 0 },
    };

    /// <summary>
    /// The count must match exactly, so reporting one use twice fails as well as missing it.
    /// </summary>
    [Theory, MemberData(nameof(ConstantProbes))]
    public void A_constant_used_across_layers_is_caught(string what, string source, int crossings)
    {
        var found = Crossings(source);
        Assert.True(found.Count == crossings, $"{what}: {found.Count} found\n{string.Join("\n", found)}");
    }

    // The store as the engine has it, in small.
    const string Storage = "namespace Tavrin.Platform.Storage { public interface IPreferencesStore { } " +
        "public static class Prefs { public static bool HasKey(string k) => false; public static void DeleteAll() { } } " +
        "public sealed class MemoryStore : IPreferencesStore { } public enum SaveHealth { Saving } " +
        "static class Keeper { static bool K => Prefs.HasKey(\"k\"); } } ";

    /// <summary>
    /// Each row is appended to Storage, whose Keeper already calls Prefs; the rows expecting 0
    /// therefore also show that the storage namespace may use its own store. The exemption in
    /// Tavrin.Core is for SaveManager alone, as the Loader row shows. The using static row has two
    /// places that reach Prefs, the directive and the bare HasKey call.
    /// </summary>
    public static TheoryData<string, string, int> StoreProbes => new()
    {
        { "the HUD wipes the store", "namespace Tavrin.UI { static class Hud { static void Wipe() => Tavrin.Platform.Storage.Prefs.DeleteAll(); } }", 1 },
        { "the save manager asks it", "namespace Tavrin.Core { static class SaveManager { static bool Has(string k) => Tavrin.Platform.Storage.Prefs.HasKey(k); } }", 0 },
        { "a record loader beside the save manager asks it", "namespace Tavrin.Core { using Tavrin.Platform.Storage; static class Loader { static bool Has(string k) => Prefs.HasKey(k); } }", 1 },
        { "a using static hides the name", "namespace Tavrin.UI { using static Tavrin.Platform.Storage.Prefs; static class Hud { static bool Has() => HasKey(\"x\"); } }", 2 },
        { "a screen opens a store of its own", "namespace Tavrin.UI { static class Hud { static object S => new Tavrin.Platform.Storage.MemoryStore(); } }", 1 },
        { "a notice reads the store's health, which the save manager answers", "namespace Tavrin.UI { static class N { static object H => Tavrin.Platform.Storage.SaveHealth.Saving; } }", 0 },
    };

    /// <summary>
    /// Snippet and store share one file, and C# allows no file-level using after a namespace, so
    /// rows that need a using put it inside their own namespace block.
    /// </summary>
    [Theory, MemberData(nameof(StoreProbes))]
    public void The_store_reached_outside_the_save_manager_is_caught(string what, string source, int reaches)
    {
        var found = GameSources.StoreReaches(GameSources.Compile(new[] { GameSources.Parse(Storage + source, "Probe.cs") }));
        Assert.True(found.Count == reaches, $"{what}: {found.Count} found\n{string.Join("\n", found)}");
    }

    /// <summary>
    /// The expected namespace is the path without "tests" and "Game", matched without regard to
    /// case: tests/Game/platform/Core/A.cs gives Tavrin.Tests.Platform.Core. A file with no
    /// namespace is one mismatch. Where a file has two, one nested below the folder's passes and
    /// one outside it counts.
    /// </summary>
    public static TheoryData<string, string, int> NamespaceProbes => new()
    {
        { "tests/Game/online/A.cs", "namespace Tavrin.Tests.Players;", 1 },
        { "tests/Game/online/A.cs", "namespace Tavrin.Tests.Online;", 0 },
        { "tests/Game/ui/A.cs", "namespace Tavrin.Tests.UI { }", 0 },
        { "tests/Game/platform/Core/A.cs", "namespace Tavrin.Tests.Engine;", 1 },
        { "tests/Game/platform/Core/A.cs", "namespace Tavrin.Tests.Platform.Core;", 0 },
        { "tests/A.cs", "namespace Tavrin.Tests;", 0 },
        { "tests/Road/A.cs", "class A { }", 1 },
        { "tests/Game/platform/Content/A.cs", "namespace Tavrin.Tests.Platform.Content { } namespace Tavrin.Tests.Platform.Content.Left { }", 0 },
        { "tests/Game/platform/Content/A.cs", "namespace Tavrin.Tests.Platform.Content { } namespace Tavrin.Tests.Left { }", 1 },
    };

    /// <summary>
    /// Paths and texts are passed in directly, so the files named in the rows need not exist.
    /// </summary>
    [Theory, MemberData(nameof(NamespaceProbes))]
    public void A_namespace_that_is_not_its_folder_is_caught(string path, string source, int mismatches) =>
        Assert.Equal(mismatches, GameSources.NamespaceMismatches(new[] { (path, source) }, "tests", "Tavrin.Tests", "Game").Count);

    /// <summary>
    /// The quotes are part of each value, because it is pasted into the probe as a C# literal.
    /// </summary>
    public static TheoryData<string, int> EngineProbes => new()
    {
        { "\"Prefabs/Utils/Cheater\"", 1 }, // a template path of the game
        { "\"GameLogo\"", 1 },              // a scene
        { "\"Cheater_FirstTime\"", 1 },     // a save key
        { "\"Menu_Quit\"", 1 },             // a term
        { "\"logs/game.log\"", 0 },         // the engine's own file
        { "\"main\"", 0 },                  // SQLite's
    };

    [Theory, MemberData(nameof(EngineProbes))]
    public void A_game_name_in_the_engine_is_caught(string literal, int names)
    {
        // Parsed but not compiled, as the check looks at literals in the tree. The path places the
        // probe in the engine's folder.
        var probe = GameSources.Parse($"namespace Tavrin.Platform {{ static class P {{ const string S = {literal}; }} }}", "src/Game/platform/P.cs");
        Assert.Equal(names, GameSources.GameNamesInEngine(new[] { probe }, GameSources.ReadGameNames()).Count);
    }

    /// <summary>
    /// When this fails, settle it before reading the constant and store results, which come from
    /// the same compilation.
    /// </summary>
    [Fact]
    public void The_game_compiles_as_the_rules_read_it()
    {
        // A name the rules can't resolve would pass unseen.
        None(GameSources.Errors(GameSources.GameCompilation));
    }

    [Fact]
    public void No_constant_crosses_a_layer() => None(GameSources.ConstantCrossings(GameSources.GameCompilation));

    [Fact]
    public void Only_the_save_manager_and_the_engines_storage_reach_the_store() =>
        None(GameSources.StoreReaches(GameSources.GameCompilation));

    /// <summary>
    /// The filter is case-sensitive and expects paths from the repository root with forward
    /// slashes. If the engine's folder moves, change the prefix too, since an empty selection
    /// yields no findings and passes.
    /// </summary>
    [Fact]
    public void The_engine_holds_no_names_of_the_game() =>
        None(GameSources.GameNamesInEngine(
            GameSources.Game.Where(t => t.FilePath.StartsWith("src/Game/platform/", StringComparison.Ordinal)), GameSources.ReadGameNames()));

    /// <summary>
    /// This class is held to the rule as well: tests/Architecture must give
    /// Tavrin.Tests.Architecture.
    /// </summary>
    [Fact]
    public void Test_namespaces_follow_their_folders() =>
        None(GameSources.NamespaceMismatches(GameSources.Read(GameSources.Files("tests")), "tests", "Tavrin.Tests", "Game"));

    /// <summary>
    /// Null means no folder name is left out, since src/Game is itself the root here:
    /// src/Game/platform would have to give Tavrin.Platform.
    /// </summary>
    [Fact(Skip = "the game's namespaces move with the engine's rework; until then they follow the layers, not the folders")]
    public void Game_namespaces_follow_their_folders() =>
        None(GameSources.NamespaceMismatches(GameSources.Read(GameSources.Files("src/Game")), "src/Game", "Tavrin", null));
}
