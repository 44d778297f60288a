#if DEVELOPER_BUILD // the panel exists in developer builds only
using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Tavrin.UI;
using Tavrin.Core;

namespace Tavrin.Tests.Core.Tools;

/// <summary>A player's Release build carries none of the developer panel: it is compiled out, not merely switched off.</summary>
public class ReleaseBuildTests
{
    static readonly string[] PanelTypes = { "CheaterWindow", "FrameRateCounter", "InternetConnectionController", "FacebookManager", "FacebookTest" };
    static readonly string[] PanelMethods = { "OnRuntimeLoad", "AddCoin", "AddDiamond", "AddExp", "UnlockLevels", "RaiseUpgrades", "RemoveUserData" };

    [Fact]
    public async Task TheReleaseGameLibraryHasNoPanelWhileTheDeveloperBuildHasIt()
    {
        // The developer build these tests run in has the panel...
        Assert.NotNull(typeof(Cheater).GetMethod("OnRuntimeLoad"));
        Assert.NotNull(typeof(Cheater).Assembly.GetType("Tavrin.Core.CheaterWindow"));

        // ...and a Release build of the same sources has none of it.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Tavrin.slnx"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var output = Path.Combine(Path.GetTempPath(), "tavrin-release-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = repo!.FullName,
            };
            foreach (var a in new[] { "build", "src/Game/Game.csproj", "-c", "Release", "-o", output, "--nologo", "-v", "q" }) start.ArgumentList.Add(a);
            using var build = Process.Start(start)!;
            // Both pipes drained while it runs: a full one would stall the build.
            var said = build.StandardOutput.ReadToEndAsync();
            var complained = build.StandardError.ReadToEndAsync();
            Assert.True(build.WaitForExit(TimeSpan.FromMinutes(3)), "the Release build did not finish");
            Assert.True(build.ExitCode == 0, await said + await complained);

            using var pe = new PEReader(File.OpenRead(Path.Combine(output, "Tavrin.Game.dll")));
            var md = pe.GetMetadataReader();
            var types = md.TypeDefinitions.Select(h => md.GetTypeDefinition(h)).ToList();
            var names = types.Select(t => md.GetString(t.Name)).ToHashSet();
            Assert.Contains("Cheater", names); // the shared state every reader tests stays, always inactive
            Assert.All(PanelTypes, t => Assert.DoesNotContain(t, names));
            var cheater = types.Single(t => md.GetString(t.Name) == "Cheater");
            var methods = cheater.GetMethods().Select(h => md.GetString(md.GetMethodDefinition(h).Name)).ToHashSet();
            Assert.All(PanelMethods, m => Assert.DoesNotContain(m, methods));
        }
        finally
        {
            try { Directory.Delete(output, true); } catch (IOException) { }
        }
    }
}
#endif
