
/*
 * Gives a test its own directory, created on construction under a name with a random GUID so that
 * parallel tests don't share files, and removed with its contents on dispose.
 */
namespace Tavrin.Tests.Platform.Storage;

/// <summary>A fresh folder under the system temp folder, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tavrin-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        // A delete refused because a file is still open or read-only is ignored, so cleanup can't
        // fail a test whose assertions passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
