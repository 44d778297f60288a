/*
 * Keeps boxed values in one dictionary, with each access made under one lock, and lets the typed
 * getters match on the kind stored. Whether a set counts as durable is fixed at construction from
 * the health, and the value is stored either way. Grouped changes are checked or worked out before
 * the dictionary is touched, so a refusal leaves it as it was.
 */
namespace Tavrin.Platform.Storage;

/// <summary>
/// A store that lives in memory only. Values keep their kind, like the file store: another kind reads as the
/// default, except an int read as a long. Made with <see cref="SaveHealth.NotThisRun"/> it stands in for a store
/// that could not be opened, and its sets answer false.
/// </summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    readonly object gate = new();
    readonly Dictionary<string, object> values = new();
    readonly bool durable;

    public MemoryPreferencesStore(SaveHealth health = SaveHealth.Saving)
    {
        Health = health;
        durable = health == SaveHealth.Saving;
    }

    public SaveHealth Health { get; }

    T Get<T>(string key, T def)
    {
        // The type test makes a value of another kind read as the default: an int 3 read through
        // GetFloat gives the caller's default, not 3.
        lock (gate) return values.TryGetValue(key, out var v) && v is T t ? t : def;
    }

    bool Set(string key, object value)
    {
        lock (gate) values[key] = value;
        return durable;
    }

    /// <summary>
    /// Takes no lock itself; callers hold the gate, so that their read and the write that follows
    /// are one step.
    /// </summary>
    int IntOf(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public bool SetInt(string key, int value) => Set(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public bool SetFloat(string key, float value) => Set(key, value);
    public long GetLong(string key, long defaultValue = 0L)
    {
        lock (gate)
        {
            // An int widens to long without loss; the opposite does not hold, so a stored long
            // read by GetInt gives the default.
            return values.TryGetValue(key, out var v) ? v switch { long l => l, int i => i, _ => defaultValue } : defaultValue;
        }
    }
    public bool SetLong(string key, long value) => Set(key, value);
    public bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);
    public bool SetBool(string key, bool value) => Set(key, value);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public bool SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }
    public bool DeleteKey(string key) { lock (gate) values.Remove(key); return durable; }
    public bool DeleteAll() { lock (gate) values.Clear(); return durable; }

    public bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue)
    {
        // The sum is made in long, so int.MaxValue plus 1 stops at max instead of wrapping.
        // Math.Clamp throws when its lower bound is above its upper, so a max below min is raised
        // to min: with min 5 and max 3 the result is 5.
        lock (gate) values[key] = (int)Math.Clamp((long)IntOf(key) + amount, min, Math.Max(min, max));
        return durable;
    }

    public bool TakeIfEnough(IReadOnlyList<(string Key, int Amount)> amounts)
    {
        lock (gate)
        {
            // This pass only checks, so a short amount returns before any value has changed.
            foreach (var (key, amount) in amounts)
                if (IntOf(key) < amount) return false;
            foreach (var (key, amount) in amounts)
                values[key] = (int)Math.Clamp((long)IntOf(key) - amount, int.MinValue, int.MaxValue);
            return true;
        }
    }

    public WriteOutcome Write(IReadOnlyList<StoreChange> changes)
    {
        lock (gate)
        {
            // Collects the final value for each key, with null marking a deletion, so nothing
            // reaches the store until the whole group is accepted.
            var after = new Dictionary<string, object?>(StringComparer.Ordinal);
            // Pending results come before stored ones, so a later change builds on an earlier one:
            // after a Set of 5, an Add to the same key starts from 5. A pending deletion or a
            // value that is not an int counts as 0.
            int Current(string key) => after.TryGetValue(key, out var v) ? v as int? ?? 0 : IntOf(key);
            foreach (var change in changes)
            {
                ArgumentNullException.ThrowIfNull(change.Key);
                if (change.Kind == StoreChangeKind.Set) after[change.Key] = change.Value;
                else if (change.Kind == StoreChangeKind.Delete) after[change.Key] = null;
                else if (change.IntAfter(Current(change.Key)) is { } n) after[change.Key] = n;
                else return WriteOutcome.Refused;
            }
            // Reached only when no change was refused, and still under the lock, so other callers
            // see the group whole.
            foreach (var (key, value) in after)
            {
                if (value is null) values.Remove(key);
                else values[key] = value;
            }
        }
        return durable ? WriteOutcome.Saved : WriteOutcome.Held;
    }

    public bool Save() => durable;
    public void Dispose() { }
}
