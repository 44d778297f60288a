using System.Runtime.CompilerServices;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;

[assembly: TestCollectionOrderer("Tavrin.Tests.WindowFirst", "Tavrin.Tests")]

namespace Tavrin.Tests;

/// <summary>
/// Tests that share something no host owns (a process-wide hook, the X server's mouse) run one at a time here.
/// A test that calls <see cref="Engine.Reset"/> first has a host of its own and needs none of it.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection { }

/// <summary>
/// The test assembly is a host too: the process's host gets the frame services, and every test's first
/// <see cref="Engine.Reset"/> gives it a fresh host of its own, with the frame services and a user folder of its own
/// inside the run's throw-away one, so tests run side by side.
/// </summary>
static class TestHost
{
    static int hosts;

    [ModuleInitializer]
    internal static void Install()
    {
        EngineServices.Install();
        // Tests side by side block pool threads on answers (a store's, a socket's): start with enough threads that an
        // answer's continuation never waits for the pool to grow.
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), Math.Max(ports, 4 * Environment.ProcessorCount));
        var runFolder = Environment.GetEnvironmentVariable(UserData.RootVariable) is { Length: > 0 } set
            ? set
            : Path.Combine(Path.GetTempPath(), $"tavrin-tests-{Environment.ProcessId}");
        Host.AddSetUp(EngineServices.Install);
        Host.AddSetUp(() => UserData.Home = Path.Combine(runFolder, "hosts", Interlocked.Increment(ref hosts).ToString()));
        Host.FlowsGetTheirOwn = true;
    }
}

/// <summary>
/// Starts the window's collection first: its one long road through the real window is the run's longest stretch,
/// and the headless tests fill the other threads beside it.
/// </summary>
public sealed class WindowFirst : ITestCollectionOrderer
{
    public IEnumerable<Xunit.Abstractions.ITestCollection> OrderTestCollections(IEnumerable<Xunit.Abstractions.ITestCollection> collections) =>
        collections.OrderBy(c => c.DisplayName.Contains("Window", StringComparison.Ordinal) ? 0 : 1);
}
