using Tavrin.Bench;

namespace Tavrin.Tests.Platform.Online;

/// <summary>The load bench, tiny: its processes start, talk, play and read every write back (no timing asserted).</summary>
public sealed class LoadBenchSmokeTests
{
    [Theory, PostgresBackend]
    public async Task A_tiny_load_run_ends_with_no_errors_and_nothing_lost_or_doubled(string backend)
    {
        Assert.Equal("postgres", backend);
        var output = new StringWriter();
        var r = await LoadBench.RunAsync(new LoadOptions
        {
            Postgres = PostgresDatabase.ConnectionString!, Players = 8, Workers = 2, Seconds = 4, FriendsEachSide = 2, RelaySeconds = 0.3, Out = output,
        });
        Assert.True(r.Requests > 20, output.ToString());
        Assert.Equal((0, 0, 0), (r.Errors, r.Lost, r.Doubled));
        Assert.Empty(r.ErrorSamples);
    }
}
