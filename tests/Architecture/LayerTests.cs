using System.Text.RegularExpressions;
using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;
using ArchType = ArchUnitNET.Domain.IType;

namespace Tavrin.Tests.Architecture;

/// <summary>
/// The layers of the game library, lowest first, each using only those below it:
/// platform (the engine) → core (records, saves, data, state, time, the analytics bus) → shared services
/// (sound, interpolation, effects, particles, widgets, the menu navigator, the wallet) → the subsystems →
/// ui (menus, screens, HUD) → the start-up that composes them. Among the subsystems the kitchen may call the
/// goal feeds, the tutorial runner drives the kitchen (which sees only its surface), and progression may start
/// a level through the kitchen's controller; every other subsystem stands alone. A layer is known by its namespaces, so a new crossing fails here.
/// </summary>
public class LayerTests
{
    static readonly ArchUnitNET.Domain.Architecture Game =
        new ArchLoader().LoadAssemblies(typeof(GameBoot).Assembly).Build();

    /// <summary>The namespaces of each layer.</summary>
    static readonly Dictionary<string, string> Namespaces = new()
    {
        ["platform"] = @"^Tavrin\.Platform(\..+)?$",
        ["core"] = @"^Tavrin\.(Core|Analytics)$",
        ["services"] = @"^Tavrin\.(Services|Sandrovale)$",
        ["goals"] = @"^Tavrin\.Goals$",
        ["tutorial"] = @"^Tavrin\.Tutorial$",
        ["monetisation"] = @"^Tavrin\.Monetisation$",
        ["online"] = @"^Tavrin\.Online$",
        ["minigame"] = @"^(Tavrin\.Minigame|Assets\.Scripts)$",
        ["kitchen"] = @"^Tavrin\.Kitchen$",
        ["progression"] = @"^Tavrin\.Progression$",
        ["ui"] = @"^Tavrin\.UI$",
        ["start-up"] = @"^Tavrin$",
    };

    static readonly string[] Base = { "platform", "core", "services" };

    /// <summary>What each layer may use besides itself.</summary>
    public static TheoryData<string, string[]> Allowed => new()
    {
        { "platform", Array.Empty<string>() },
        { "core", new[] { "platform" } },
        { "services", new[] { "platform", "core" } },
        { "goals", Base },
        // The tutorial drives the kitchen's cells; the kitchen only sees its surface (TutorialSurface, in the kitchen).
        // ... and the menu tour reads the remote configuration's menu-tour switch.
        { "tutorial", Base.Concat(new[] { "kitchen", "monetisation" }).ToArray() },
        { "monetisation", Base },
        // Online points commerce's services at the backend and reads the friends-and-invites switch of the remote configuration.
        // The leaderboard writes the own entry at every level end through the level-end screen's hook;
        // gifts sent and received count toward the achievements.
        { "online", Base.Concat(new[] { "monetisation", "kitchen", "goals" }).ToArray() },
        // The mini-game's entry is paid by a rewarded video, and its end screen may show an interstitial.
        { "minigame", Base.Concat(new[] { "monetisation" }).ToArray() },
        { "kitchen", Base.Concat(new[] { "goals" }).ToArray() },
        { "progression", Base.Concat(new[] { "goals", "tutorial", "monetisation", "kitchen" }).ToArray() },
        { "ui", Namespaces.Keys.Where(k => k is not ("ui" or "start-up")).ToArray() },
        { "start-up", Namespaces.Keys.Where(k => k != "start-up").ToArray() },
    };

    static IObjectProvider<ArchType> Layer(string name) =>
        Types().That().ResideInNamespaceMatching(Namespaces[name]).As(name);

    [Theory]
    [MemberData(nameof(Allowed))]
    public void A_layer_uses_only_the_layers_it_may(string layer, string[] allowed)
    {
        var forbidden = Namespaces.Keys.Where(k => k != layer && !allowed.Contains(k)).ToArray();
        if (forbidden.Length == 0) return;
        var pattern = string.Join("|", forbidden.Select(k => "(" + Namespaces[k] + ")"));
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
        var outside = Game.Types
            .Where(t => !t.Name.StartsWith('<') && !IsCompilerMade(t))
            .Where(t => !layers.Any(r => r.IsMatch(t.Namespace.FullName)))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(outside);
    }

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
        foreach (var assembly in new[] { typeof(Server.TavrinServer).Assembly, typeof(Platform.Online.OnlineClient).Assembly })
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(),
                a => a.Name is "Tavrin.Game" or "Tavrin.Desktop" || (a.Name?.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) ?? false));
        Assert.Contains(typeof(GameBoot).Assembly.GetReferencedAssemblies(), a => a.Name == typeof(Platform.Online.OnlineClient).Assembly.GetName().Name);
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
