using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Content;

[Collection("Engine")]
public class TemplateProbeTests
{
    [Fact]
    public void ANumberedSearchEndsAtTheFirstGapWithoutAWarning()
    {
        var previous = ContentFiles.Root;
        var dir = Directory.CreateTempSubdirectory("tavrin-probe-");
        var lines = new List<string>();
        try
        {
            Platform.Engine.Reset();
            Log.ClearSinks();
            Log.AddSink((_, l) => lines.Add(l));
            ContentFiles.Root = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "templates", "Customers"));
            File.WriteAllText(Path.Combine(dir.FullName, "templates", "Customers", "Customer_1.json"), """{ "name": "Customer_1" }""");
            ContentLoader.Install();

            Assert.True(Templates.Exists("Customers/Customer_1"));
            Assert.False(Templates.Exists("Customers/Customer_2"));
            Assert.NotNull(Templates.Load("Customers/Customer_1"));
            Assert.Empty(lines);
        }
        finally
        {
            ContentFiles.Root = previous;
            Log.ResetSinks();
            Platform.Engine.Reset();
            dir.Delete(true);
        }
    }
}
