/*
 * Wraps another online backend and hands out its services unchanged, except for the database,
 * which is replaced by a wrapper that can refuse reads. A test sets FailRead to a predicate over
 * paths; a matching read ends in an Unavailable error without reaching the inner database. Writes,
 * removals, takes and claims pass through whatever the predicate says, so a test can break reading
 * while the stored data keeps changing.
 */
using Tavrin.Platform.Online;

namespace Tavrin.Tests.Online;

/// <summary>A backend whose tree reads can be made to fail by path (a network that drops the answer).</summary>
sealed class FlakyBackend : IOnlineBackend
{
    readonly IOnlineBackend inner;
    readonly FlakyDatabase database;

    public FlakyBackend(IOnlineBackend inner)
    {
        this.inner = inner;
        // The inner database is fetched once, here, so the same wrapper serves every use of
        // Database.
        database = new FlakyDatabase(inner.Database);
    }

    /// <summary>Reads of the paths it answers true for fail.</summary>
    public Func<string, bool> FailRead { get => database.FailRead; set => database.FailRead = value; }

    public string Name => inner.Name;
    public IReadiness Readiness => inner.Readiness;
    public IAuthService Auth => inner.Auth;
    public IRealtimeDatabase Database => database;
    public IFileStore Files => inner.Files;
    public IRemoteConfig RemoteConfig => inner.RemoteConfig;
    public IShortLinks Links => inner.Links;
    public IMessaging Messaging => inner.Messaging;
    public ICrashLog CrashLog => inner.CrashLog;
    public ISocialNetwork Social => inner.Social;
    public IGameServices GameServices => inner.GameServices;
    public IPushService Push => inner.Push;
    /// <summary>
    /// Leaves the inner backend open: it was passed in, so its lifetime stays with whoever made it.
    /// </summary>
    public void Dispose() { }

    sealed class FlakyDatabase : IRealtimeDatabase
    {
        readonly IRealtimeDatabase inner;
        /// <summary>
        /// By default no path matches, so reads behave as the inner database does until a test sets
        /// a predicate.
        /// </summary>
        public Func<string, bool> FailRead = _ => false;
        public FlakyDatabase(IRealtimeDatabase inner) => this.inner = inner;

        /// <summary>
        /// Builds a new exception for each failed read, with the error code that callers can tell
        /// apart from a refusal such as PermissionDenied.
        /// </summary>
        static Exception Down() => new OnlineException(OnlineError.Unavailable, "No answer in time");

        public Task SetRawJsonAsync(string path, string json, CancellationToken ct = default) => inner.SetRawJsonAsync(path, json, ct);
        public Task SetValueAsync(string path, object? value, CancellationToken ct = default) => inner.SetValueAsync(path, value, ct);
        public Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, System.Text.Json.Nodes.JsonNode?> children, CancellationToken ct = default) => inner.UpdateChildrenAsync(path, children, ct);
        /// <summary>
        /// The failure comes back as a faulted task, not as a throw from the call itself, so it
        /// surfaces where the caller awaits, as a network failure would.
        /// </summary>
        public Task<DataSnapshot> GetAsync(string path, CancellationToken ct = default) => FailRead(path) ? Task.FromException<DataSnapshot>(Down()) : inner.GetAsync(path, ct);
        public Task RemoveAsync(string path, CancellationToken ct = default) => inner.RemoveAsync(path, ct);
        public Task<bool> TakeAsync(string path, CancellationToken ct = default) => inner.TakeAsync(path, ct);
        public Task<bool> ClaimAsync(string path, string claim, CancellationToken ct = default) => inner.ClaimAsync(path, claim, ct);
        /// <summary>
        /// The predicate sees just the path, not the ordering key or the limit, so a plain read and
        /// a query of one path fail together.
        /// </summary>
        public Task<DataSnapshot> QueryOrderByChildAsync(string path, string orderByChild, int limitToFirst, CancellationToken ct = default) =>
            FailRead(path) ? Task.FromException<DataSnapshot>(Down()) : inner.QueryOrderByChildAsync(path, orderByChild, limitToFirst, ct);
        public Task<long> CountOrderedBelowAsync(string path, string orderByChild, double value, CancellationToken ct = default) =>
            FailRead(path) ? Task.FromException<long>(Down()) : inner.CountOrderedBelowAsync(path, orderByChild, value, ct);
    }
}
