namespace Tavrin.Platform.Storage;

/// <summary>
/// The key-value preferences store behind the save layer. Every set answers whether it is durable: true once
/// committed; false when the value is only held in memory (it still reads back). A value never written reads as
/// the given default.
/// </summary>
public interface IPreferencesStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    bool SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    bool SetFloat(string key, float value);
    long GetLong(string key, long defaultValue = 0L);
    bool SetLong(string key, long value);
    bool GetBool(string key, bool defaultValue = false);
    bool SetBool(string key, bool value);
    string GetString(string key, string defaultValue = "");
    bool SetString(string key, string value);
    bool HasKey(string key);
    bool DeleteKey(string key);
    bool DeleteAll();

    /// <summary>
    /// Adds to the int under the key in one step, clamped to [min, max]; an absent value (or one of another kind)
    /// counts as 0. Answers like a set: false when the sum is only held in memory.
    /// </summary>
    bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue);

    /// <summary>
    /// Takes each amount from its int when every one holds at least that much: all or none, in one step.
    /// False, with nothing changed, when one is short or when the change could not be saved.
    /// </summary>
    bool TakeIfEnough(IReadOnlyList<(string Key, int Amount)> amounts);

    /// <summary>
    /// Makes the changes, in their order, in one step: the disk sees all of them or none. A group with a take is
    /// a spend: it happens whole or not at all (Refused), never only in memory. Any other group the disk refuses
    /// is held whole and retried (Held).
    /// </summary>
    WriteOutcome Write(IReadOnlyList<StoreChange> changes);

    /// <summary>
    /// Adds to each int (clamped to the int range) and sets one text, all in one step: either the disk sees all of
    /// it or none. Answers like a set: false when the change is only held in memory.
    /// </summary>
    bool AddIntsAndSetString(IReadOnlyList<(string Key, int Amount)> amounts, string textKey, string text) =>
        Write([.. amounts.Select(a => StoreChange.Add(a.Key, a.Amount)), StoreChange.Set(textKey, text ?? "")]) == WriteOutcome.Saved;

    SaveHealth Health { get; }

    /// <summary>Writes what is held in memory, if anything; answers whether nothing is held any more.</summary>
    bool Save();
}
