namespace Tavrin.Platform.Content;

/// <summary>Where a value being read sits; makes errors that say so.</summary>
readonly record struct Where(string File, string? ObjectPath, string? Field)
{
    public ContentException Error(string problem) => new(File, ObjectPath, Field, problem);
    public Where WithField(string field) => this with { Field = field };
    /// <summary>A part of the current field: an item of a list ("items[2]") or a member of a record ("price").</summary>
    public Where Inner(string part) => this with { Field = Field == null ? part : part.StartsWith('[') ? Field + part : Field + "." + part };
}
