using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Core;

/// <summary>A memory store that remembers the kind of every write and counts flushes.</summary>
sealed class SpyStore : IPreferencesStore
{
    readonly MemoryPreferencesStore inner = new();
    public readonly List<(string Key, string Kind)> Writes = new();
    public int Flushes;

    public int GetInt(string key, int d = 0) => inner.GetInt(key, d);
    public bool SetInt(string key, int v) { Writes.Add((key, "int")); return inner.SetInt(key, v); }
    public float GetFloat(string key, float d = 0) => inner.GetFloat(key, d);
    public bool SetFloat(string key, float v) { Writes.Add((key, "float")); return inner.SetFloat(key, v); }
    public long GetLong(string key, long d = 0) => inner.GetLong(key, d);
    public bool SetLong(string key, long v) { Writes.Add((key, "long")); return inner.SetLong(key, v); }
    public bool GetBool(string key, bool d = false) => inner.GetBool(key, d);
    public bool SetBool(string key, bool v) { Writes.Add((key, "bool")); return inner.SetBool(key, v); }
    public string GetString(string key, string d = "") => inner.GetString(key, d);
    public bool SetString(string key, string v) { Writes.Add((key, "text")); return inner.SetString(key, v); }
    public bool HasKey(string key) => inner.HasKey(key);
    public bool DeleteKey(string key) => inner.DeleteKey(key);
    public bool DeleteAll() => inner.DeleteAll();
    public bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue)
    {
        Writes.Add((key, "int"));
        return inner.AddInt(key, amount, min, max);
    }
    public bool TakeIfEnough(IReadOnlyList<(string Key, int Amount)> amounts)
    {
        var taken = inner.TakeIfEnough(amounts);
        if (taken) foreach (var (key, _) in amounts) Writes.Add((key, "int"));
        return taken;
    }
    public WriteOutcome Write(IReadOnlyList<StoreChange> changes)
    {
        var outcome = inner.Write(changes);
        if (outcome != WriteOutcome.Refused)
            foreach (var c in changes.Where(c => c.Kind != StoreChangeKind.Delete))
                Writes.Add((c.Key, c.Value switch { float => "float", long => "long", bool => "bool", string => "text", _ => "int" }));
        return outcome;
    }
    public SaveHealth Health => inner.Health;
    public bool Save() { Flushes++; return true; }
    public void Dispose() { }
}

/// <summary>Collects log lines while it lives.</summary>
sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Line)> lines = new();
    readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = (level, line) => { lock (lines) lines.Add((level, line)); };
        Log.AddSink(sink);
    }

    public IReadOnlyList<(LogLevel Level, string Line)> Lines { get { lock (lines) return lines.ToList(); } }

    public bool Has(string part) => Lines.Any(l => l.Line.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(sink);
}

static class Statics
{
    /// <summary>A fresh store and no singletons, engine-collection tests start from here.</summary>
    public static SpyStore Reset()
    {
        Tavrin.Platform.Engine.Reset();
        var store = new SpyStore();
        Prefs.Use(store);
        SaveManager.ResetForTests();
        CommonVariables.ResetForTests();
        CommonDataManager.ResetForTests();
        LoadAssets.ResetForTests();
        GameStateManager.ResetForTests();
        Cheater.ResetForTests();
        InternetTimeValidator.ResetForTests();
        MapRequirementsInfo.ResetForTests();
        AnalyticsBroadcaster.ResetForTests();
        return store;
    }
}

/// <summary>
/// The goal clock of a fixture: the device's time, held at the last moment of the day it started on once the
/// device passes midnight. The game's bonus and reward checks read this clock, so what a fixture marks as today
/// stays today for the whole run, however close to midnight it starts.
/// </summary>
sealed class DayClock : Tavrin.Goals.IGoalClock
{
    readonly Func<DateTime> device;
    readonly DateTime lastOfDay;

    public DayClock(Func<DateTime>? device = null)
    {
        this.device = device ?? (() => DateTime.Now);
        lastOfDay = this.device().Date.AddDays(1).AddTicks(-1);
    }

    public DateTime? GetTheTime() => Now;
    public DateTime Now { get { var d = device(); return d < lastOfDay ? d : lastOfDay; } }
}

static class TodaysBonus
{
    /// <summary>Today's daily bonus taken (its popup stays shut), on a <see cref="DayClock"/> put in place as the game's clock.</summary>
    public static DayClock Take(Func<DateTime>? device = null)
    {
        var clock = new DayClock(device);
        Use(clock);
        SaveManager.SetDailyBonusDate(clock.Now.ToBinary());
        return clock;
    }

    /// <summary>Puts the clock back in place after an engine reset (which brings back the device clock).</summary>
    public static void Use(DayClock clock) => Tavrin.Goals.GoalServices.Use(clock, Tavrin.Goals.GoalServices.Random);
}
