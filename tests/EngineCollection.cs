using System.Runtime.CompilerServices;
using Tavrin.Platform.Hosting;

namespace Tavrin.Tests;

/// <summary>Tests that touch static state (the engine, Prefs, log sinks, singletons) run one at a time here.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection { }

/// <summary>The test assembly is a host too: it gives the engine its frame services before any test runs.</summary>
static class TestHost
{
    [ModuleInitializer]
    internal static void Install() => EngineServices.Install();
}
