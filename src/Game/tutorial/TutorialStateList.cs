using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Tutorial;

/// <summary>
/// Every level tutorial, read once from the content table: a chain of step objects per tutorial level and
/// the garbage chain. The step objects are the only ones of their chain and are shared by every run; each
/// lookup links its chain afresh, so a link the runner changed lasts only until the next lookup.
/// </summary>
public static class TutorialStateList
{
    public const string TablePath = "Data/Common/TutorialStates.tsv";
    public const string GarbageKey = "GARBAGE";
    public const string Separator = " · ";

    static readonly HostLocal<Dictionary<string, List<TutorialState>>?> tutorialDicPerHost = new(() => default);
    static ref Dictionary<string, List<TutorialState>>? tutorialDic => ref tutorialDicPerHost.Value;

    static Dictionary<string, List<TutorialState>> Table => tutorialDic ??= Load();

    /// <summary>The keys of the table in the order they were read.</summary>
    public static IReadOnlyCollection<string> Keys => Table.Keys;

    public static string Key(int mapID, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}_{1:D2}", mapID, level);

    /// <summary>The head of a level's chain (1-based level number), or null when the level has none.</summary>
    public static TutorialState? GetState(int mapID, int level) => GetState(Key(mapID, level));

    /// <summary>The head of the chain under the key, freshly linked, or null.</summary>
    public static TutorialState? GetState(string listKey)
    {
        if (!Table.TryGetValue(listKey, out var list) || list.Count == 0) return null;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].PreviousState = i > 0 ? list[i - 1] : null;
            list[i].NextState = i + 1 < list.Count ? list[i + 1] : null;
        }
        return list[0];
    }

    /// <summary>The steps of a chain in order (not relinked), for checks and tools.</summary>
    public static IReadOnlyList<TutorialState> Chain(string listKey) =>
        Table.TryGetValue(listKey, out var list) ? list : Array.Empty<TutorialState>();

    static Dictionary<string, List<TutorialState>> Load()
    {
        var text = ContentFiles.ReadText(TablePath);
        if (text == null) Log.Error($"TutorialStateList: {TablePath} is missing; levels play without tutorials");
        return Parse(text ?? "", TablePath);
    }

    /// <summary>
    /// Reads a table. A chain with a step that cannot be read is left out with one log line naming it, so its
    /// level plays without a tutorial; the garbage chain is always there.
    /// </summary>
    public static Dictionary<string, List<TutorialState>> Parse(string text, string source)
    {
        var table = new Dictionary<string, List<TutorialState>>(StringComparer.Ordinal);
        var lines = text.Replace("\r", "").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int tab = line.IndexOf('\t');
            if (tab <= 0)
            {
                Log.Error($"TutorialStateList: {source} line {n + 1}: expected a key, a tab and the steps");
                continue;
            }
            var key = line[..tab].Trim();
            if (table.ContainsKey(key))
            {
                Log.Error($"TutorialStateList: {source} line {n + 1}: chain {key} is there twice; the first one is kept");
                continue;
            }
            var chain = new List<TutorialState>();
            var steps = line[(tab + 1)..].Split(Separator.Trim(), StringSplitOptions.TrimEntries);
            string? error = null;
            for (int i = 0; i < steps.Length && error == null; i++)
            {
                var step = ReadStep(steps[i], out var why);
                if (step == null) error = $"step {i + 1} \"{steps[i]}\": {why}";
                else chain.Add(step);
            }
            if (error != null)
            {
                Log.Error($"TutorialStateList: {source} line {n + 1}: chain {key} left out, {error}");
                continue;
            }
            table[key] = chain;
        }
        if (!table.ContainsKey(GarbageKey)) table[GarbageKey] = new List<TutorialState> { new DisposeState() };
        return table;
    }

    /// <summary>One step written in the table's notation; null with the reason when it cannot be read.</summary>
    public static TutorialState? ReadStep(string text, out string why)
    {
        why = "";
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) { why = "empty step"; return null; }
        switch (words[0])
        {
            case "Welcome" when words.Length == 1: return new WelcomeState();
            case "Tip" when words.Length == 1: return new TipState();
            case "End" when words.Length == 1: return new TapContinueState();
            case "Dispose" when words.Length == 1: return new DisposeState();
            case "New" when text == "New customer": return new WaitNewCustomer();
            case "Tap" when text == "Tap board": return new TapBoardState();
            case "Tap" when words.Length == 2:
                return Food(words[1], out var tapped, ref why) ? new OneTapCellState(tapped) : null;
            case "Roll" when words.Length == 2:
                return Food(words[1], out var rolled, ref why) ? new RollState(rolled) : null;
            case "Drag" when words.Length == 4 && words[2] is "→" or "->":
                return Food(words[1], out var dragged, ref why) && Slot(words[3], out var onto, ref why) ? new DragItemState(dragged, onto) : null;
            case "Wait":
                return ReadWait(words, ref why);
            case "Swipe" when words.Length is 3 or 5:
                if (!Enum.TryParse<SwipeState.Direction>(words[1], false, out var d) || !Enum.IsDefined(d)) { why = $"unknown direction \"{words[1]}\""; return null; }
                if (!Food(words[2], out var swiped, ref why)) return null;
                if (words.Length == 3) return new SwipeState(d, swiped);
                if (words[3] != "at") { why = "expected \"at\""; return null; }
                return Slot(words[4], out var at, ref why) ? new SwipeState(d, swiped, at) : null;
            case "Prepare" when words.Length >= 2:
                if (!Food(words[1], out var main, ref why)) return null;
                if (words.Length == 2) return new TapContinueState(main);
                if (words[2] != "with" || words.Length < 4) { why = "expected \"with\" and side foods"; return null; }
                var sides = new List<FoodTypeData>();
                foreach (var s in string.Join(" ", words.Skip(3)).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!Food(s, out var side, ref why)) return null;
                    sides.Add(side);
                }
                return new TapContinueState(main, sides.ToArray());
        }
        why = "not a step";
        return null;
    }

    static TutorialState? ReadWait(string[] words, ref string why)
    {
        var rest = words.Skip(1).ToList();
        var message = WaitPrepareState.Message.DEFAULT;
        if (rest.Count > 0 && rest[^1] == "(product)") { message = WaitPrepareState.Message.PRODUCT; rest.RemoveAt(rest.Count - 1); }
        if (rest.Count == 1) return Food(rest[0], out var f, ref why) ? new WaitPrepareState(f, message) : null;
        if (rest.Count == 3 && rest[1] == "at")
            return Food(rest[0], out var g, ref why) && Slot(rest[2], out var s, ref why) ? new WaitPrepareState(g, s, message) : null;
        why = "expected \"Wait F\", \"Wait F at S\" and maybe \"(product)\"";
        return null;
    }

    static bool Food(string text, out FoodTypeData food, ref string why)
    {
        food = default;
        var pieces = text.Split('_');
        if (pieces.Length == 2 && Enum.TryParse<FoodType_Part1>(pieces[0], false, out var p1) && Enum.IsDefined(p1)
            && Enum.TryParse<FoodType_Part2>("_" + pieces[1], false, out var p2) && Enum.IsDefined(p2) && pieces[1].Length == 1)
        {
            food = FoodTypeData.Create(p1, p2);
            return true;
        }
        why = $"unknown food \"{text}\"";
        return false;
    }

    static bool Slot(string text, out SlotType slot, ref string why)
    {
        if (Enum.TryParse(text, false, out slot) && Enum.IsDefined(slot) && !int.TryParse(text, out _)) return true;
        why = $"unknown station kind \"{text}\"";
        return false;
    }
}
