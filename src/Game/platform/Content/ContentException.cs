namespace Tavrin.Platform.Content;

/// <summary>
/// A problem in a content file, with where it is: the file (content-relative), the object path and the field.
/// The message reads: scenes/Kitchen.scene.json: object "Canvas/Panel", field "Image.color": problem.
/// </summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Problem { get; }

    public ContentException(string file, string? objectPath, string? field, string problem)
        : base(Compose(file, objectPath, field, problem))
    {
        File = file; ObjectPath = objectPath; Field = field; Problem = problem;
    }

    static string Compose(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (objectPath != null) where += $": object \"{objectPath}\"";
        if (field != null) where += (objectPath != null ? ", " : ": ") + $"field \"{field}\"";
        return $"{where}: {problem}";
    }
}
