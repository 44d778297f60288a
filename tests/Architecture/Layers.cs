using System.Text.RegularExpressions;

namespace Tavrin.Tests.Architecture;

/// <summary>
/// The layers of the game library, lowest first, each using only those below it:
/// platform (the engine) → core (records, saves, data, state, time, the analytics bus) → shared services
/// (sound, interpolation, effects, particles, widgets, the menu navigator, the wallet) → the subsystems →
/// ui (menus, screens, HUD) → the start-up that composes them. Among the subsystems the kitchen may call the
/// goal feeds, the tutorial runner drives the kitchen (which sees only its surface), and progression may start
/// a level through the kitchen's controller; every other subsystem stands alone. A layer is known by its namespaces.
/// </summary>
static class Layers
{
    /// <summary>The namespaces of each layer.</summary>
    public static readonly Dictionary<string, string> Namespaces = new()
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
    public static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["platform"] = Array.Empty<string>(),
        ["core"] = new[] { "platform" },
        ["services"] = new[] { "platform", "core" },
        ["goals"] = Base,
        // The tutorial drives the kitchen's cells; the kitchen only sees its surface (TutorialSurface, in the kitchen).
        // ... and the menu tour reads the remote configuration's menu-tour switch.
        ["tutorial"] = Base.Concat(new[] { "kitchen", "monetisation" }).ToArray(),
        ["monetisation"] = Base,
        // Online points commerce's services at the backend and reads the friends-and-invites switch of the remote configuration.
        // The leaderboard writes the own entry at every level end through the level-end screen's hook;
        // gifts sent and received count toward the achievements.
        ["online"] = Base.Concat(new[] { "monetisation", "kitchen", "goals" }).ToArray(),
        // The mini-game's entry is paid by a rewarded video, and its end screen may show an interstitial.
        ["minigame"] = Base.Concat(new[] { "monetisation" }).ToArray(),
        ["kitchen"] = Base.Concat(new[] { "goals" }).ToArray(),
        ["progression"] = Base.Concat(new[] { "goals", "tutorial", "monetisation", "kitchen" }).ToArray(),
        ["ui"] = Namespaces.Keys.Where(k => k is not ("ui" or "start-up")).ToArray(),
        ["start-up"] = Namespaces.Keys.Where(k => k != "start-up").ToArray(),
    };

    static readonly (string Layer, Regex Pattern)[] Patterns =
        Namespaces.Select(p => (p.Key, new Regex(p.Value))).ToArray();

    /// <summary>The layer of a namespace, or null when it is in none.</summary>
    public static string? Of(string ns) => Patterns.FirstOrDefault(p => p.Pattern.IsMatch(ns)).Layer;

    /// <summary>Whether code of one layer may use the other.</summary>
    public static bool May(string from, string to) => from == to || Allowed[from].Contains(to);
}
