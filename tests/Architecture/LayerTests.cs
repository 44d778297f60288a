/*
 * Loads the built game assembly once as a model of types and checks dependency rules against it.
 * Two tests work from the `Layers` tables: one runs per layer and turns the layers missing from
 * its allowed list into a forbidden namespace pattern, the other looks for types that no layer
 * pattern matches. The rest pin single boundaries by assembly references or full type names.
 */
using System.Text.RegularExpressions;
using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;
using ArchType = ArchUnitNET.Domain.IType;

namespace Tavrin.Tests.Architecture;

/// <summary>The layers (<see cref="Layers"/>) as the built code shows them: a new crossing of types fails here.</summary>
public class LayerTests
{
    /// <summary>
    /// Static because building the model means reading the whole assembly, while xUnit makes a new
    /// instance of the class for each test case.
    /// </summary>
    static readonly ArchUnitNET.Domain.Architecture Game =
        new ArchLoader().LoadAssemblies(typeof(GameBoot).Assembly).Build();

    static Dictionary<string, string> Namespaces => Layers.Namespaces;

    /// <summary>What each layer may use besides itself.</summary>
    public static TheoryData<string, string[]> Allowed
    {
        // One row per layer, so a crossing fails under the name of the layer that made it.
        get
        {
            var data = new TheoryData<string, string[]>();
            foreach (var (layer, allowed) in Layers.Allowed) data.Add(layer, allowed);
            return data;
        }
    }

    static IObjectProvider<ArchType> Layer(string name) =>
        Types().That().ResideInNamespaceMatching(Namespaces[name]).As(name);

    [Theory]
    [MemberData(nameof(Allowed))]
    public void A_layer_uses_only_the_layers_it_may(string layer, string[] allowed)
    {
        // The list is inverted, so a layer newly added to the tables is forbidden to the others
        // until they allow it. For "ui" only "start-up" is left, giving the pattern (^Tavrin$).
        var forbidden = Namespaces.Keys.Where(k => k != layer && !allowed.Contains(k)).ToArray();
        // "start-up" may use all the others, and an empty pattern would match every namespace.
        if (forbidden.Length == 0) return;
        var pattern = string.Join("|", forbidden.Select(k => "(" + Namespaces[k] + ")"));
        // A layer without types passes, since the rule asks for no positive result.
        IArchRule rule = Types().That().Are(Layer(layer))
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(pattern).As(string.Join(", ", forbidden)))
            .Because($"{layer} may use only {(allowed.Length == 0 ? "itself" : string.Join(", ", allowed))}")
            .WithoutRequiringPositiveResults();
        rule.Check(Game);
    }

    [Fact]
    public void Every_type_of_the_game_sits_in_a_layer()
    {
        var layers = Namespaces.Values.Select(p => new Regex(p)).ToArray();
        // The patterns are anchored: a type in Tavrin.Core.Extra would be listed here, while
        // Tavrin.Platform.Extra belongs to "platform".
        var outside = Game.Types
            .Where(t => !t.Name.StartsWith('<') && !IsCompilerMade(t))
            .Where(t => !layers.Any(r => r.IsMatch(t.Namespace.FullName)))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(outside);
    }

    /// <summary>
    /// The compiler can embed attributes of its own in an assembly, under namespaces such as
    /// System.Runtime.CompilerServices.
    /// </summary>
    static bool IsCompilerMade(ArchType t) =>
        t.Namespace.FullName.StartsWith("System", StringComparison.Ordinal)
        || t.Namespace.FullName.StartsWith("Microsoft", StringComparison.Ordinal);

    [Fact]
    public void The_game_library_knows_no_window_library()
    {
        Assert.DoesNotContain(typeof(GameBoot).Assembly.GetReferencedAssemblies(),
            a => a.Name != null && a.Name.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        IArchRule rule = Types().Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(@"^Raylib"))
            .WithoutRequiringPositiveResults();
        rule.Check(Game);
    }

    [Fact]
    public void The_server_and_the_online_code_know_nothing_of_the_game()
    {
        foreach (var assembly in new[] { typeof(Server.TavrinServer).Assembly, typeof(Tavrin.Platform.Online.OnlineClient).Assembly })
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(),
                a => a.Name is "Tavrin.Game" or "Tavrin.Desktop" || (a.Name?.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) ?? false));
        // The dependency runs one way, from the game to the online library, which must therefore
        // stay a separate assembly.
        Assert.Contains(typeof(GameBoot).Assembly.GetReferencedAssemblies(), a => a.Name == typeof(Tavrin.Platform.Online.OnlineClient).Assembly.GetName().Name);
    }

    [Fact]
    public void The_frame_leaves_its_services_to_the_host()
    {
        IArchRule rule = Types().That().HaveFullName("Tavrin.Platform.Engine")
            .Should().NotDependOnAny(Types().That().HaveFullName("Tavrin.Platform.Tweens")
                .Or().HaveFullName("Tavrin.Platform.Audio.AudioMiddleware")
                .Or().HaveFullName("Tavrin.Platform.Localization"))
            .Because("the host composes the frame services (tweens, audio, terms); the engine only runs them");
        rule.Check(Game);
    }
}
