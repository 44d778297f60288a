namespace Tavrin.Tests;

/// <summary>Tests that touch static state (the engine, Prefs, log sinks, singletons) run one at a time here.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection { }
