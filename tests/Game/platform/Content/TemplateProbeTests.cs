/*
 * Exercises template lookup and loading against content written to disk for each test. The first
 * test builds its own temporary content root and captures log lines, while the second uses
 * FixtureContent and its error list. Engine, log sinks and content root are shared static state,
 * so whatever a test changes must be put back.
 */
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Platform.Content;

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
            Tavrin.Platform.Engine.Reset();
            Log.ClearSinks();
            // Records lines of any level, so even a harmless message about the missing Customer_2
            // would fail the test.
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
            // Runs even when an assertion fails; the root is pointed back before its temporary
            // folder is deleted.
            ContentFiles.Root = previous;
            Log.ResetSinks();
            Tavrin.Platform.Engine.Reset();
            dir.Delete(true);
        }
    }

    /// <summary>A template read ahead on a worker loads as one read at its load; a broken one fails with its own message, once.</summary>
    [Fact]
    public void ATemplateReadAheadLoadsAsOneReadAtItsLoad()
    {
        using var content = new FixtureContent();
        content.Write("templates/Ahead/Good.json", """{ "name": "Good", "children": [ { "name": "Inner" } ] }""");
        content.Write("templates/Ahead/Broken.json", """{ "name": "Broken", "components": [ { "type": "Nope" } ] }""");
        ContentLoader.ReadAhead("Ahead/Good");
        ContentLoader.ReadAhead("Ahead/Broken");

        // Nothing waits for the reads ahead, so the result must hold whether or not they have
        // finished.
        Assert.NotNull(Templates.Load("Ahead/Good")?.Transform.Find("Inner"));
        Assert.Null(Templates.Load("Ahead/Broken"));
        Assert.Single(content.Errors, e => e.StartsWith("Templates: Cannot load Ahead/Broken") && e.Contains("unknown component type \"Nope\""));
    }
}
