using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;

namespace Tavrin.Progression;

/// <summary>
/// The running timed interior upgrades, saved under "InteriorUpgradeActiveObjects": one entry per map and interior
/// with the local date it started. Every change is saved at once and announced with the dictionary as saved.
/// </summary>
public static class InteriorUpgrades
{
    public delegate void OnActiveUpgradesChanged(SerializableDictionary<SavedUpgradeObject, DateTime> saved);

    /// <summary>Raised after every addition and removal, with the dictionary as just saved.</summary>
    static readonly HostLocal<OnActiveUpgradesChanged?> OnActiveUpgObjectsChangedPerHost = new(() => null);
    public static event OnActiveUpgradesChanged? OnActiveUpgObjectsChanged { add => OnActiveUpgObjectsChangedPerHost.Value += value; remove => OnActiveUpgObjectsChangedPerHost.Value -= value; }

    /// <summary>
    /// The device's local now, the clock the count-downs read too. A change of the device clock found since the
    /// last look moves every running start by as much, so each upgrade still takes its build time on the clock it
    /// started by: setting the clock forward finishes nothing early, setting it back delays nothing.
    /// </summary>
    public static DateTime Now
    {
        get
        {
            var jump = DeviceClockWatch.Poll();
            if (jump != TimeSpan.Zero && Read() is { Count: > 0 } d)
            {
                Log.Warning($"InteriorUpgrades: The device clock moved by {jump}; the running upgrades move with it");
                foreach (var key in d.Keys.ToList()) d[key] = d[key] + jump;
                Save(d, announce: false);
            }
            return CountDownTimer.Clock() ?? DateTime.Now;
        }
    }

    /// <summary>The saved dictionary, or null when none is saved; an unreadable one is logged and its text left in place.</summary>
    public static SerializableDictionary<SavedUpgradeObject, DateTime>? Read()
    {
        var saved = SaveManager.GetTheObject<SerializableDictionary<SavedUpgradeObject, DateTime>>(SaveManager.InteriorUpgradeActiveObjectsKey);
        if (saved == null && SaveManager.HasText(SaveManager.InteriorUpgradeActiveObjectsKey))
            Log.Error("InteriorUpgrades: The saved running upgrades do not read; they are left as they are");
        return saved;
    }

    static void Save(SerializableDictionary<SavedUpgradeObject, DateTime> d, bool announce)
    {
        SaveManager.SaveTheObject(SaveManager.InteriorUpgradeActiveObjectsKey, d);
        if (announce) OnActiveUpgObjectsChangedPerHost.Value?.Invoke(d);
    }

    /// <summary>Starts (or restarts) the entry of an interior at the given date.</summary>
    public static void Add(int mapID, string typeName, DateTime start)
    {
        var d = Read() ?? new SerializableDictionary<SavedUpgradeObject, DateTime>();
        d[new SavedUpgradeObject(mapID, typeName)] = start;
        Save(d, announce: true);
    }

    /// <summary>Removes the entry; false (and no event) when there was none.</summary>
    public static bool Remove(int mapID, string typeName)
    {
        var d = Read();
        if (d == null || !d.Remove(new SavedUpgradeObject(mapID, typeName))) return false;
        Save(d, announce: true);
        return true;
    }

    public static bool Contains(int mapID, string typeName) => Read()?.ContainsKey(new SavedUpgradeObject(mapID, typeName)) == true;

    public static DateTime? StartOf(int mapID, string typeName)
    {
        _ = Now; // a change of the clock moves the starts first
        return Read() is { } d && d.TryGetValue(new SavedUpgradeObject(mapID, typeName), out var s) ? s : null;
    }

    /// <summary>
    /// The start to count from. A start in the future means the clock was set back: the entry starts again now
    /// (saved without an event), so it neither finishes early nor waits longer than its duration.
    /// </summary>
    public static DateTime EffectiveStart(int mapID, string typeName, DateTime start, DateTime now)
    {
        if (start <= now) return start;
        Log.Warning($"InteriorUpgrades: {ContentTables.MapId(mapID)} {typeName} started in the future (the clock was set back); it counts from now");
        var d = Read();
        if (d != null && d.ContainsKey(new SavedUpgradeObject(mapID, typeName)))
        {
            d[new SavedUpgradeObject(mapID, typeName)] = now;
            Save(d, announce: false);
        }
        return now;
    }

    /// <summary>Whole seconds from the start to now, never below 0.</summary>
    public static int ElapsedSeconds(DateTime start, DateTime now) => (int)Math.Max(0, Math.Floor((now - start).TotalSeconds));

    /// <summary>Diamonds to skip the rest: one per started 5 minutes.</summary>
    public static int SkipPrice(double secondsLeft) => secondsLeft <= 0 ? 0 : (int)Math.Ceiling(secondsLeft / 300.0);
}
