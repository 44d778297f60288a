using System.Globalization;
using System.Text;

namespace Tavrin.Platform;

/// <summary>
/// Turns right-to-left text (Arabic, Hebrew, Persian) in logical order into what a plain left-to-right
/// renderer must draw: Arabic letters replaced by their joined presentation forms (with lam-alef ligatures),
/// then each line put in visual order. Runs of Latin letters and digits keep their own order; brackets are
/// mirrored inside right-to-left runs. Lines without right-to-left letters are left as they are.
/// </summary>
public static class RtlFixer
{
    enum Joining { None, Right, Dual, Causing, Transparent }

    // Base letter -> isolated, final, initial, medial (0 = form does not exist).
    static readonly Dictionary<char, (char Iso, char Fin, char Ini, char Med)> forms = BuildForms();

    static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var d = new Dictionary<char, (char, char, char, char)>();
        void Right(char c, int iso) => d[c] = ((char)iso, (char)(iso + 1), '\0', '\0');
        void Dual(char c, int iso) => d[c] = ((char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));

        d['\u0621'] = ('\uFE80', '\0', '\0', '\0'); // hamza never joins
        Right('\u0622', 0xFE81); Right('\u0623', 0xFE83); Right('\u0624', 0xFE85); Right('\u0625', 0xFE87);
        Dual('\u0626', 0xFE89); Right('\u0627', 0xFE8D); Dual('\u0628', 0xFE8F); Right('\u0629', 0xFE93);
        Dual('\u062A', 0xFE95); Dual('\u062B', 0xFE99); Dual('\u062C', 0xFE9D); Dual('\u062D', 0xFEA1);
        Dual('\u062E', 0xFEA5); Right('\u062F', 0xFEA9); Right('\u0630', 0xFEAB); Right('\u0631', 0xFEAD);
        Right('\u0632', 0xFEAF); Dual('\u0633', 0xFEB1); Dual('\u0634', 0xFEB5); Dual('\u0635', 0xFEB9);
        Dual('\u0636', 0xFEBD); Dual('\u0637', 0xFEC1); Dual('\u0638', 0xFEC5); Dual('\u0639', 0xFEC9);
        Dual('\u063A', 0xFECD); Dual('\u0641', 0xFED1); Dual('\u0642', 0xFED5); Dual('\u0643', 0xFED9);
        Dual('\u0644', 0xFEDD); Dual('\u0645', 0xFEE1); Dual('\u0646', 0xFEE5); Dual('\u0647', 0xFEE9);
        Right('\u0648', 0xFEED); Right('\u0649', 0xFEEF); Dual('\u064A', 0xFEF1);
        // Persian letters.
        Dual('\u067E', 0xFB56); Dual('\u0686', 0xFB7A); Right('\u0698', 0xFB8A); Dual('\u06A9', 0xFB8E);
        Dual('\u06AF', 0xFB92); Dual('\u06CC', 0xFBFC);
        return d;
    }

    // Alef kind after lam -> isolated ligature (the final form is the next code point).
    static readonly Dictionary<char, char> lamAlef = new()
    {
        ['\u0622'] = '\uFEF5', ['\u0623'] = '\uFEF7', ['\u0625'] = '\uFEF9', ['\u0627'] = '\uFEFB',
    };

    const char Lam = '\u0644';

    static Joining JoiningOf(char c)
    {
        if (c == '\u0640') return Joining.Causing; // tatweel
        if (IsMark(c)) return Joining.Transparent;
        if (forms.TryGetValue(c, out var f)) return f.Ini != '\0' ? Joining.Dual : f.Fin != '\0' ? Joining.Right : Joining.None;
        return Joining.None;
    }

    static bool IsMark(char c) =>
        CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    static bool JoinsForward(Joining j) => j is Joining.Dual or Joining.Causing;
    static bool JoinsBackward(Joining j) => j is Joining.Dual or Joining.Right or Joining.Causing;

    public static bool IsRtlLetter(char c) =>
        c is >= '\u0590' and <= '\u08FF' && !IsArabicDigit(c) && !IsMark(c)
        || c is >= '\uFB1D' and <= '\uFDFF'
        || c is >= '\uFE70' and <= '\uFEFC';

    // Arabic-Indic digits and the Arabic decimal and thousands separators belong to numbers, not to words.
    static bool IsArabicDigit(char c) => c is >= '\u0660' and <= '\u066C' or >= '\u06F0' and <= '\u06F9';

    /// <summary>Whether the first letter of the text reads right to left (the paragraph's direction).</summary>
    public static bool StartsRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text)
        {
            if (IsRtlLetter(c)) return true;
            if (char.IsLetter(c)) return false;
        }
        return false;
    }

    /// <summary>Whether the text holds any right-to-left letter.</summary>
    public static bool HasRtl(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text) if (IsRtlLetter(c)) return true;
        return false;
    }

    /// <summary>
    /// Fixes a text for a left-to-right renderer. With <paramref name="maxLineLength"/> above 0 the text is
    /// first wrapped at spaces into lines of at most that many characters (a longer word keeps its own line),
    /// since a renderer wrapping the reordered text would stack the lines in the wrong order.
    /// </summary>
    public static string Fix(string? text, int maxLineLength = 0)
    {
        if (string.IsNullOrEmpty(text) || !HasRtl(text)) return text ?? "";
        var shaped = Shape(text);
        var lines = shaped.Replace("\r\n", "\n").Split('\n');
        var sb = new StringBuilder(shaped.Length + 8);
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0) sb.Append('\n');
            if (maxLineLength > 0)
            {
                var wrapped = Wrap(lines[i], maxLineLength);
                for (var j = 0; j < wrapped.Count; j++)
                {
                    if (j > 0) sb.Append('\n');
                    sb.Append(Reorder(wrapped[j]));
                }
            }
            else sb.Append(Reorder(lines[i]));
        }
        return sb.ToString();
    }

    /// <summary>Puts each line of already joined text in visual order; the lines keep their order.</summary>
    public static string ToVisualOrder(string shaped)
    {
        if (!HasRtl(shaped)) return shaped;
        var lines = shaped.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = Reorder(lines[i]);
        return string.Join('\n', lines);
    }

    /// <summary>Replaces Arabic letters by their contextual forms, in logical order.</summary>
    public static string Shape(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var join = JoiningOf(c);
            if (join is Joining.Transparent or Joining.Causing) { sb.Append(c); continue; }
            if (join == Joining.None) { sb.Append(forms.TryGetValue(c, out var lone) ? lone.Iso : c); continue; }

            var prev = Neighbour(text, i, -1);
            var joinsPrev = prev >= 0 && JoinsForward(JoiningOf(text[prev]));

            if (c == Lam)
            {
                var next = Neighbour(text, i, +1);
                if (next == i + 1 && lamAlef.TryGetValue(text[next], out var lig))
                {
                    sb.Append(joinsPrev ? (char)(lig + 1) : lig);
                    i = next;
                    continue;
                }
            }

            var nextIdx = Neighbour(text, i, +1);
            var joinsNext = JoinsForward(join) && nextIdx >= 0 && JoinsBackward(JoiningOf(text[nextIdx]));
            var f = forms[c];
            var chosen = (joinsPrev, joinsNext) switch
            {
                (true, true) => f.Med,
                (true, false) => f.Fin,
                (false, true) => f.Ini,
                _ => f.Iso,
            };
            sb.Append(chosen == '\0' ? f.Iso : chosen);
        }
        return sb.ToString();
    }

    // The nearest character in the given direction that is not a combining mark, or -1.
    static int Neighbour(string text, int i, int step)
    {
        for (var j = i + step; j >= 0 && j < text.Length; j += step)
            if (!IsMark(text[j])) return j;
        return -1;
    }

    static List<string> Wrap(string line, int max)
    {
        var result = new List<string>();
        var current = new StringBuilder();
        foreach (var word in line.Split(' '))
        {
            if (current.Length > 0 && current.Length + 1 + word.Length > max)
            {
                result.Add(current.ToString());
                current.Clear();
            }
            if (current.Length > 0) current.Append(' ');
            current.Append(word);
        }
        result.Add(current.ToString());
        return result;
    }

    enum Dir { Rtl, Ltr, Neutral }

    static Dir DirOf(char c)
    {
        if (IsRtlLetter(c)) return Dir.Rtl;
        if (char.IsLetterOrDigit(c) || IsArabicDigit(c)) return Dir.Ltr;
        return Dir.Neutral;
    }

    /// <summary>
    /// Logical to visual order for one line of a right-to-left paragraph: the line's units are reversed,
    /// where a unit is either one right-to-left character (with its combining marks) or a whole
    /// left-to-right run (Latin words and numbers, with the spaces and punctuation between them).
    /// </summary>
    static string Reorder(string line)
    {
        if (!HasRtl(line)) return line;

        // Clusters: a base character with its low surrogate and combining marks.
        var clusters = new List<(int Start, int Length, Dir Dir)>();
        for (var i = 0; i < line.Length;)
        {
            var start = i;
            var d = char.IsHighSurrogate(line[i]) ? Dir.Neutral : DirOf(line[i]);
            i++;
            if (i < line.Length && char.IsLowSurrogate(line[i]) && char.IsHighSurrogate(line[i - 1])) i++;
            while (i < line.Length && IsMark(line[i])) i++;
            clusters.Add((start, i - start, d));
        }

        var units = new List<string>();
        for (var k = 0; k < clusters.Count;)
        {
            if (clusters[k].Dir == Dir.Ltr)
            {
                // Extend over neutrals only when another left-to-right cluster follows them.
                var end = k;
                for (var m = k + 1; m < clusters.Count && clusters[m].Dir != Dir.Rtl; m++)
                    if (clusters[m].Dir == Dir.Ltr) end = m;
                var from = clusters[k].Start;
                var to = clusters[end].Start + clusters[end].Length;
                units.Add(line[from..to]);
                k = end + 1;
            }
            else
            {
                var s = line.Substring(clusters[k].Start, clusters[k].Length);
                units.Add(s.Length == 1 ? Mirror(s[0]).ToString() : s);
                k++;
            }
        }

        var sb = new StringBuilder(line.Length);
        for (var u = units.Count - 1; u >= 0; u--) sb.Append(units[u]);
        return sb.ToString();
    }

    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
