namespace Tavrin.Platform.Storage;

/// <summary>
/// Static access to the preferences store of the run (one per host). Until a store is opened it is an in-memory one,
/// so code and tests that never open a file still work.
/// Writes made inside <see cref="Together(Func{bool})"/> are gathered and reach the store as one step.
/// </summary>
public static class Prefs
{
    // The host's store: opened at start-up, it outlives a reset.
    static readonly HostLocal<IPreferencesStore> current = new(() => new MemoryPreferencesStore(), keptOnReset: true);
    static ref IPreferencesStore store => ref current.Value;

    // The step being gathered on this thread; other threads read and write the store as it stands.
    [ThreadStatic] static Step? step;

    /// <summary>Changes gathered for one step of the store, and the values they leave (null: deleted).</summary>
    sealed class Step
    {
        public readonly List<StoreChange> Changes = new();
        public readonly Dictionary<string, object?> After = new(StringComparer.Ordinal);
        public readonly List<Action<WriteOutcome>> Then = new();
        public bool Declined;

        public bool TryGet(string key, out object? value) => After.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out value);

        public bool Add(StoreChange change, object? after)
        {
            ArgumentNullException.ThrowIfNull(change.Key);
            Changes.Add(change);
            After[change.Key] = after;
            return true;
        }
    }

    public static IPreferencesStore Store => store;

    /// <summary>Replaces the store (the desktop opens the SQLite one at start-up; tests use a fresh one).</summary>
    public static void Use(IPreferencesStore newStore)
    {
        // The new store is in place even when closing the old one fails.
        var old = store;
        store = newStore;
        if (!ReferenceEquals(old, newStore)) old.Dispose();
    }

    /// <summary>Back to a fresh in-memory store (test reset).</summary>
    public static void Reset() => Use(new MemoryPreferencesStore());

    public static SaveHealth Health => store.Health;

    /// <summary>Whether this thread is gathering a step.</summary>
    public static bool InStep => step != null;

    /// <summary>
    /// Runs the writes as one step of the store: every value they set, add, take or delete reaches the disk
    /// together, or none does, so a kill can never land between a payment and the mark that says it happened.
    /// Reads inside see the step's own values. The writes decline by answering false (or by throwing): then
    /// nothing is written. A step inside a step joins it, and its declining declines the whole.
    /// Answers Saved, Held (the disk refused: kept whole in memory and retried) or Refused (nothing changed).
    /// </summary>
    public static WriteOutcome Together(Func<bool> writes)
    {
        if (step is { } outer)
        {
            if (!writes()) outer.Declined = true;
            return WriteOutcome.Saved;
        }
        var current = step = new Step();
        bool keep;
        try { keep = writes() && !current.Declined; }
        finally { step = null; }
        var outcome = !keep ? WriteOutcome.Refused
            : current.Changes.Count == 0 ? WriteOutcome.Saved
            : store.Write(current.Changes);
        foreach (var then in current.Then) then(outcome);
        return outcome;
    }

    /// <summary>
    /// Runs once the step being gathered is written (or refused), with its outcome: what a part of a larger step
    /// does only when the whole has landed, such as counting a payment up or logging that it failed.
    /// </summary>
    public static void WhenDone(Action<WriteOutcome> then)
    {
        if (step is not { } s) throw new InvalidOperationException("Prefs.WhenDone is for the writes of a step");
        s.Then.Add(then);
    }

    public static WriteOutcome Together(Action writes) => Together(() => { writes(); return true; });

    public static int GetInt(string key, int defaultValue = 0) =>
        step is { } s && s.TryGet(key, out var v) ? v is int i ? i : defaultValue : store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) =>
        step is { } s && s.TryGet(key, out var v) ? v is float f ? f : defaultValue : store.GetFloat(key, defaultValue);

    public static long GetLong(string key, long defaultValue = 0L) =>
        step is { } s && s.TryGet(key, out var v) ? v switch { long l => l, int i => i, _ => defaultValue } : store.GetLong(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue = false) =>
        step is { } s && s.TryGet(key, out var v) ? v is bool b ? b : defaultValue : store.GetBool(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") =>
        step is { } s && s.TryGet(key, out var v) ? v as string ?? defaultValue : store.GetString(key, defaultValue);

    public static bool HasKey(string key) => step is { } s && s.TryGet(key, out var v) ? v != null : store.HasKey(key);

    // Inside a step a write answers true: whether it reaches the disk is the step's answer.
    public static bool SetInt(string key, int value) => step is { } s ? s.Add(StoreChange.Set(key, value), value) : store.SetInt(key, value);
    public static bool SetFloat(string key, float value) => step is { } s ? s.Add(StoreChange.Set(key, value), value) : store.SetFloat(key, value);
    public static bool SetLong(string key, long value) => step is { } s ? s.Add(StoreChange.Set(key, value), value) : store.SetLong(key, value);
    public static bool SetBool(string key, bool value) => step is { } s ? s.Add(StoreChange.Set(key, value), value) : store.SetBool(key, value);
    public static bool SetString(string key, string value) =>
        step is { } s ? s.Add(StoreChange.Set(key, value ?? ""), value ?? "") : store.SetString(key, value);
    public static bool DeleteKey(string key) => step is { } s ? s.Add(StoreChange.Delete(key), null) : store.DeleteKey(key);

    public static bool DeleteAll() =>
        step == null ? store.DeleteAll() : throw new InvalidOperationException("Prefs.DeleteAll cannot be part of a step");

    public static bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue)
    {
        if (step is not { } s) return store.AddInt(key, amount, min, max);
        var change = StoreChange.Add(key, amount, min, max);
        return s.Add(change, change.IntAfter(GetInt(key)));
    }

    /// <summary>Inside a step: false, with nothing gathered, when one amount is short; the step decides the rest.</summary>
    public static bool TakeIfEnough(IReadOnlyList<(string Key, int Amount)> amounts)
    {
        if (step is not { } s) return store.TakeIfEnough(amounts);
        foreach (var (key, amount) in amounts)
            if (GetInt(key) < amount) return false;
        foreach (var (key, amount) in amounts)
        {
            var change = StoreChange.Take(key, amount);
            s.Add(change, change.IntAfter(GetInt(key)));
        }
        return true;
    }

    public static bool AddIntsAndSetString(IReadOnlyList<(string Key, int Amount)> amounts, string textKey, string text)
    {
        if (step == null) return store.AddIntsAndSetString(amounts, textKey, text);
        foreach (var (key, amount) in amounts) AddInt(key, amount);
        return SetString(textKey, text);
    }

    /// <summary>Retries what the store holds; inside a step there is nothing to save yet.</summary>
    public static bool Save() => step != null || store.Save();
}
