/*
 * Turns the JSON text of a sound table into events that are looked up by name hash, along with
 * parameter defaults and file lengths. Load reads the text and gives Parse a probe that opens each
 * WAV; without a probe, files go unchecked and lengths stay unknown. Parse works in two passes:
 * ReadEvent validates each entry by itself, then stop events are checked against the finished
 * list. The id map and the event list hold the same entries, so a change to one must be made to
 * the other.
 */
using System.Text.Json;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Audio;

/// <summary>
/// The bank: every sound event of the game with its sound file and settings, read from content/sounds/sounds.json.
/// A broken entry is logged and left out; the rest of the table still works.
/// </summary>
public sealed class SoundTable
{
    public const string Folder = "sounds";
    public const string DefaultPath = Folder + "/sounds.json";

    readonly Dictionary<uint, SoundEvent> byId = new();
    readonly List<SoundEvent> events = new();
    /// <summary>
    /// Filled only when a probe is given; it also spares probing a file again when several events
    /// share it.
    /// </summary>
    readonly Dictionary<string, float> durations = new(StringComparer.Ordinal);

    public string Bank { get; private set; } = "";
    public uint BankId => AudioIds.FromName(Bank);
    public IReadOnlyList<SoundEvent> Events => events;
    public IReadOnlyDictionary<string, float> ParameterDefaults { get; private set; } =
        new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Builds a new table on each read, so callers never share one.
    /// </summary>
    public static SoundTable Empty => new();

    public SoundEvent? Find(string name) => Find(AudioIds.FromName(name));
    public SoundEvent? Find(uint id) => byId.GetValueOrDefault(id);

    /// <summary>Length in seconds of a content-relative sound file, 0 when unknown.</summary>
    public float DurationOf(string file) => durations.GetValueOrDefault(file);

    /// <summary>Reads the table from the content folder and checks that each sound file is a readable WAV.</summary>
    public static SoundTable Load(string relativePath = DefaultPath)
    {
        var json = ContentFiles.ReadText(relativePath);
        if (json == null)
        {
            Log.Error($"SoundTable: Missing sound table {relativePath}; the game stays silent");
            return Empty;
        }
        // A file that cannot be read and one that is not a usable WAV both come back as null,
        // which drops the event.
        return Parse(json, file => ContentFiles.ReadBytes(file) is { } bytes ? WavInfo.Read(bytes) : null);
    }

    /// <summary>
    /// Builds a table from its text. With a probe (content-relative path to WAV header, null when unusable),
    /// entries whose files are missing or not WAV are left out.
    /// </summary>
    public static SoundTable Parse(string json, Func<string, WavInfo?>? probe = null)
    {
        var table = new SoundTable();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"SoundTable: Unreadable sound table: {e.Message}");
            // Bad JSON yields an empty table instead of an exception, so the caller can carry on
            // in silence.
            return table;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error("SoundTable: The sound table is not an object");
                return table;
            }
            // A missing bank name is logged but does not end parsing, so the events are still
            // read.
            if (root.TryGetProperty("bank", out var bank) && bank.ValueKind == JsonValueKind.String) table.Bank = bank.GetString()!;
            else Log.Error("SoundTable: The sound table names no bank");

            var defaults = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase);
            if (root.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Object)
                foreach (var p in ps.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number) defaults[p.Name] = p.Value.GetSingle();
                    else Log.Error($"SoundTable: Parameter \"{p.Name}\" has no numeric default; skipped");
                }
            table.ParameterDefaults = defaults;

            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error("SoundTable: The sound table has no event list");
                // The bank name and parameter defaults read so far are kept.
                return table;
            }
            var pendingStops = new List<SoundEvent>();
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The index advances for broken entries too, so the number in the log is the
                // entry's zero-based position in the list.
                var ev = ReadEvent(item, index++, probe, table.durations);
                if (ev == null) continue;
                // Ids ignore letter case, so "Click" and "click" count as the same event and the
                // first one listed wins.
                if (table.byId.TryGetValue(ev.Id, out var existing))
                {
                    Log.Error($"SoundTable: Event \"{ev.Name}\" repeats \"{existing.Name}\"; the repeat is skipped");
                    continue;
                }
                if (ev.IsStop) pendingStops.Add(ev);
                table.byId[ev.Id] = ev;
                table.events.Add(ev);
            }
            // Stop events may name events listed after them, so they are checked once the list is complete.
            foreach (var stop in pendingStops)
            {
                // The pattern fails both for a name that is not in the table and for one that is
                // itself a stop event.
                var unknown = stop.Stops.FirstOrDefault(n => table.Find(n) is not { IsStop: false });
                if (unknown == null) continue;
                Log.Error($"SoundTable: Event \"{stop.Name}\" stops \"{unknown}\", which is not a playable event; skipped");
                // One pass is enough: stop events may only name playable events, so removing one
                // cannot invalidate another.
                table.byId.Remove(stop.Id);
                table.events.Remove(stop);
            }
        }
        return table;
    }

    /// <summary>
    /// Answers null after logging the first problem found. Shared durations are written only at the
    /// very end, so a rejected entry leaves nothing behind.
    /// </summary>
    static SoundEvent? ReadEvent(JsonElement e, int index, Func<string, WavInfo?>? probe, Dictionary<string, float> durations)
    {
        if (e.ValueKind != JsonValueKind.Object) return Broken($"entry {index}", "is not an object");
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() is not { Length: > 0 } name)
            return Broken($"entry {index}", "has no name");

        string? Text(string key, out bool bad)
        {
            bad = false;
            // An absent key and an explicit null both mean "not given"; any other type that is not
            // a string is bad.
            if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            bad = true;
            return null;
        }
        float Number(string key, float fallback, out bool bad)
        {
            bad = false;
            if (!e.TryGetProperty(key, out var v)) return fallback;
            // Unlike Text, an explicit null is bad here. A number too large for a float, such as
            // 1e50, becomes infinite and is bad as well.
            if (v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())) return v.GetSingle();
            bad = true;
            return fallback;
        }

        // An empty "stops" list leaves this empty, and the entry is then treated as a sound that
        // needs a file.
        var stops = new List<string>();
        if (e.TryGetProperty("stops", out var st))
        {
            if (st.ValueKind != JsonValueKind.Array) return Broken(name, "has a \"stops\" that is not a list");
            foreach (var s in st.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.String || s.GetString() is not { Length: > 0 } target)
                    return Broken(name, "has a \"stops\" entry that is not a name");
                stops.Add(target);
            }
        }
        // Checked for playable events too, so a bad value rejects an entry that would not use it.
        var fade = Number("fadeMs", 0, out var badFade);
        if (badFade || fade < 0) return Broken(name, "has a bad \"fadeMs\"");

        var file = Text("file", out var badFile);
        if (badFile) return Broken(name, "has a \"file\" that is not a text");
        var group = Text("switch", out var badGroup);
        if (badGroup) return Broken(name, "has a \"switch\" that is not a text");
        // State names ignore case; of two that differ only in case, the later one replaces the
        // earlier.
        var variants = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (e.TryGetProperty("variants", out var vs))
        {
            if (vs.ValueKind != JsonValueKind.Object || group == null) return Broken(name, "has variants without a switch group");
            foreach (var v in vs.EnumerateObject())
            {
                if (v.Value.ValueKind != JsonValueKind.String) return Broken(name, $"has a variant \"{v.Name}\" without a file");
                variants[v.Name] = v.Value.GetString()!;
            }
        }

        // A stop event keeps only its name, targets and fade; volume, loop and similar settings on
        // it are not read.
        if (stops.Count > 0)
        {
            if (file != null || variants.Count > 0) return Broken(name, "both stops events and plays a sound");
            // The cast drops any fraction: 250.9 becomes 250 ms.
            return new SoundEvent { Name = name, Stops = stops, StopFadeMs = (int)fade };
        }
        if (file == null && variants.Count == 0) return Broken(name, "has no sound file");

        var volume = Number("volume", 1f, out var badVolume);
        if (badVolume || volume < 0 || volume > 1) return Broken(name, "has a volume outside 0 to 1");
        var pitch = Number("pitchRandom", 0f, out var badPitch);
        // Staying below 1 keeps the lowest pitch, 1 − r, above zero; AudioMixer.Update divides a
        // sound's length by the pitch.
        if (badPitch || pitch < 0 || pitch >= 1) return Broken(name, "has a pitch randomisation outside 0 to 1");
        var parameter = Text("volumeParameter", out var badParameter);
        if (badParameter) return Broken(name, "has a \"volumeParameter\" that is not a text");
        var loop = false;
        if (e.TryGetProperty("loop", out var l))
        {
            if (l.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Broken(name, "has a \"loop\" that is not true or false");
            loop = l.GetBoolean();
        }

        // Paths are relative to the sounds folder and must stay in it.
        string? Resolve(string f) =>
            f.Length == 0 || Path.IsPathRooted(f) || f.Contains("..") || f.Contains('\\')
            || !f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? null : Folder + "/" + f;

        // Turns "ui/click.wav" into "sounds/ui/click.wav", while "../click.wav", "ui\click.wav"
        // and "click.ogg" give null.
        var resolvedFile = file == null ? null : Resolve(file);
        if (file != null && resolvedFile == null) return Broken(name, $"names a bad sound file \"{file}\"");
        var resolvedVariants = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (state, f) in variants)
        {
            // One bad variant path rejects the whole event, even when the other paths are usable.
            if (Resolve(f) is not { } r) return Broken(name, $"names a bad sound file \"{f}\"");
            resolvedVariants[state] = r;
        }

        var ev = new SoundEvent
        {
            Name = name, File = resolvedFile, SwitchGroup = group, Variants = resolvedVariants,
            Volume = volume, Loop = loop, PitchRandom = pitch, VolumeParameter = parameter,
        };
        if (probe != null)
        {
            // Collects lengths locally and copies them to the shared table only once all files of
            // the event have passed.
            var found = new Dictionary<string, float>();
            foreach (var f in ev.Files)
            {
                if (durations.TryGetValue(f, out var known)) { found[f] = known; continue; }
                if (probe(f) is not { } info) return Broken(name, $"has a missing or unreadable sound file \"{f}\"");
                found[f] = info.DurationSeconds;
            }
            foreach (var (f, d) in found) durations[f] = d;
        }
        return ev;
    }

    /// <summary>
    /// Returns null so that callers can log and leave in one statement. Text starting with "entry "
    /// is printed as a position, and other text is quoted as an event name.
    /// </summary>
    static SoundEvent? Broken(string what, string problem)
    {
        Log.Error($"SoundTable: Event {(what.StartsWith("entry ") ? what : $"\"{what}\"")} {problem}; skipped");
        return null;
    }
}
