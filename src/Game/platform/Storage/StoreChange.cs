namespace Tavrin.Platform.Storage;

public enum StoreChangeKind { Set, Add, Take, Delete }

/// <summary>
/// One change of a group the store writes in one step (<see cref="IPreferencesStore.Write"/>). A set carries
/// its value as an int, float, long, bool or string; an add is clamped to [Min, Max]; a take needs at least
/// its amount (an absent value counts as 0).
/// </summary>
public readonly record struct StoreChange(StoreChangeKind Kind, string Key, object? Value, int Amount, int Min, int Max)
{
    public static StoreChange Set(string key, int value) => new(StoreChangeKind.Set, key, value, 0, 0, 0);
    public static StoreChange Set(string key, float value) => new(StoreChangeKind.Set, key, value, 0, 0, 0);
    public static StoreChange Set(string key, long value) => new(StoreChangeKind.Set, key, value, 0, 0, 0);
    public static StoreChange Set(string key, bool value) => new(StoreChangeKind.Set, key, value, 0, 0, 0);
    public static StoreChange Set(string key, string value) => new(StoreChangeKind.Set, key, value ?? "", 0, 0, 0);
    public static StoreChange Add(string key, int amount, int min = int.MinValue, int max = int.MaxValue) =>
        new(StoreChangeKind.Add, key, null, amount, min, Math.Max(min, max));
    public static StoreChange Take(string key, int amount) => new(StoreChangeKind.Take, key, null, amount, 0, 0);
    public static StoreChange Delete(string key) => new(StoreChangeKind.Delete, key, null, 0, 0, 0);

    /// <summary>The int this change leaves, from the int before it; null for a take that finds too little.</summary>
    public int? IntAfter(int current) => Kind switch
    {
        StoreChangeKind.Add => (int)Math.Clamp((long)current + Amount, Min, Max),
        StoreChangeKind.Take => current >= Amount ? (int)Math.Clamp((long)current - Amount, int.MinValue, int.MaxValue) : null,
        _ => throw new InvalidOperationException($"{Kind} is not an int change"),
    };
}

/// <summary>What became of a group of changes.</summary>
public enum WriteOutcome
{
    /// <summary>On disk, all of it.</summary>
    Saved,
    /// <summary>The disk refused it: held in memory whole (it reads back) and retried with later writes.</summary>
    Held,
    /// <summary>Nothing changed: a take found too little, a spend could not reach the disk, or the step declined.</summary>
    Refused,
}
