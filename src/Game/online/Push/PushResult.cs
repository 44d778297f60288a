namespace Tavrin.Online;

/// <summary>What the push service answered: whether it took the request, its reply fields, and why not.</summary>
public sealed record PushResult(bool Success, IReadOnlyDictionary<string, object?> Response, string Error = "")
{
    public static PushResult Failed(string error) => new(false, new Dictionary<string, object?>(), error);
}
