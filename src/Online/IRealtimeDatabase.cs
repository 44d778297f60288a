using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online;

/// <summary>
/// The realtime JSON tree. Paths are slash-separated keys relative to the root ("users/abc/sum"); a leading
/// or trailing slash is ignored. Writing null or an empty object removes the node. Objects whose keys are
/// exactly 0..n-1 read back as arrays. Access rules decide who may read and write each path.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>Replaces the node with the JSON text (the whole subtree; keys the text lacks are gone).</summary>
    Task SetRawJsonAsync(string path, string json, CancellationToken ct = default);
    /// <summary>Sets the node to a plain value: text, a number, a boolean or null.</summary>
    Task SetValueAsync(string path, object? value, CancellationToken ct = default);
    /// <summary>Replaces only the named children of the node.</summary>
    Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, JsonNode?> children, CancellationToken ct = default);
    Task<DataSnapshot> GetAsync(string path, CancellationToken ct = default);
    Task RemoveAsync(string path, CancellationToken ct = default);
    /// <summary>Removes the node; true only when this call found something there (finding and removing are one step).</summary>
    Task<bool> TakeAsync(string path, CancellationToken ct = default);
    /// <summary>
    /// Takes the node as <see cref="TakeAsync"/> does, remembering for a while that <paramref name="claim"/> (a
    /// token of 16 to 64 letters, digits, '-' or '_' that the caller chose and keeps) took it: the same player asking
    /// again with the same claim, after a lost answer or a restart, hears true again; any other claim hears false.
    /// </summary>
    Task<bool> ClaimAsync(string path, string claim, CancellationToken ct = default);
    /// <summary>
    /// The node's children ordered by the value of their child <paramref name="orderByChild"/> (booleans, then
    /// numbers, then texts; ties by key), the first <paramref name="limitToFirst"/> of them. Children that
    /// lack that child take no part.
    /// </summary>
    Task<DataSnapshot> QueryOrderByChildAsync(string path, string orderByChild, int limitToFirst, CancellationToken ct = default);
    /// <summary>
    /// How many of the node's children have a number as their child <paramref name="orderByChild"/> below
    /// <paramref name="value"/> (the ones before it in that order): a place without reading them all.
    /// </summary>
    Task<long> CountOrderedBelowAsync(string path, string orderByChild, double value, CancellationToken ct = default);
}
