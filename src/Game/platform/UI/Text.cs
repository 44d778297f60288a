using System.Numerics;
using System.Text;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.UI;

/// <summary>
/// A text in the rectangle. Wrapping breaks lines at spaces to fit the width; best fit picks the
/// largest size between the minimum and the font size at which the text fits the box.
/// Layout is measured in screen pixels by the current renderer and kept until something changes.
/// The value is kept in reading order; right-to-left text is put in drawing order only when laid out.
/// </summary>
public class Text : Graphic
{
    [Editable] string text = "";
    [Editable] float fontSize = 24;
    [Editable] TextAlign alignment = TextAlign.UpperLeft;
    [Editable] bool bold;
    [Editable] bool wrap = true;
    [Editable] bool bestFit;
    [Editable] float minFontSize = 10;

    // Layout cache.
    string? laidOutFor;
    float laidOutSize, laidOutWidth, laidOutHeight;
    bool laidOutBold, laidOutWrap, laidOutFit;
    string laidOut = "";
    float laidOutFontSize;

    public Text() { Color = new Color(0.2f, 0.2f, 0.2f, 1f); }

    public string Value { get => text; set => text = value ?? ""; }
    public float FontSize { get => fontSize; set => fontSize = value; }
    public TextAlign Alignment { get => alignment; set => alignment = value; }
    public bool Bold { get => bold; set => bold = value; }
    public bool Wrap { get => wrap; set => wrap = value; }
    public bool BestFit { get => bestFit; set => bestFit = value; }
    public float MinFontSize { get => minFontSize; set => minFontSize = value; }

    internal override bool Prepare(ref DrawCommand cmd, ref Rect box, Vector2 screenScale)
    {
        if (string.IsNullOrEmpty(text)) return false;
        float width = box.Width * screenScale.X, height = box.Height * screenScale.Y, size = fontSize * screenScale.Y;
        if (!ReferenceEquals(laidOutFor, text) || laidOutSize != size || laidOutWidth != width || laidOutHeight != height
            || laidOutBold != bold || laidOutWrap != wrap || laidOutFit != bestFit)
        {
            laidOutFor = text; laidOutSize = size; laidOutWidth = width; laidOutHeight = height;
            laidOutBold = bold; laidOutWrap = wrap; laidOutFit = bestFit;
            Layout(width, height, size, minFontSize * screenScale.Y);
        }
        cmd.Kind = DrawKind.Text;
        cmd.Text = laidOut;
        cmd.FontSize = laidOutFontSize;
        cmd.Align = RtlFixer.StartsRightToLeft(text) ? StartFromTheRight(alignment) : alignment;
        cmd.Bold = bold;
        cmd.Uv = new Rect(0, 0, 1, 1);
        return true;
    }

    /// <summary>A paragraph that reads from the right starts at the right edge where the box says left.</summary>
    static TextAlign StartFromTheRight(TextAlign a) => a switch
    {
        TextAlign.UpperLeft => TextAlign.UpperRight,
        TextAlign.MiddleLeft => TextAlign.MiddleRight,
        TextAlign.LowerLeft => TextAlign.LowerRight,
        _ => a,
    };

    void Layout(float width, float height, float size, float minSize)
    {
        (laidOut, laidOutFontSize) = LayOut(text, width, height, size, minSize, bold, wrap, bestFit, Renderer.Current);
    }

    /// <summary>
    /// The lines to draw and the size to draw them at. Right-to-left text (Arabic, Hebrew) is joined and broken
    /// into lines in reading order, then each line is turned into the order a left-to-right painter draws, so
    /// every text shows it right however it was set.
    /// </summary>
    internal static (string Lines, float Size) LayOut(string source, float width, float height, float size, float minSize,
        bool bold, bool wrap, bool bestFit, IRenderer measure)
    {
        var rtl = RtlFixer.HasRtl(source);
        if (rtl) source = RtlFixer.Shape(source);
        var (laid, laidSize) = Fit(source, width, height, size, minSize, bold, wrap, bestFit, measure);
        return (rtl ? RtlFixer.ToVisualOrder(laid) : laid, laidSize);
    }

    static (string, float) Fit(string text, float width, float height, float size, float minSize, bool bold, bool wrap, bool bestFit, IRenderer measure)
    {
        if (!bestFit) return (wrap ? WrapLines(text, width, size, bold, measure) : text, size);
        // Largest whole size that fits; sizes are few, so a binary search is plenty.
        int lo = (int)MathF.Max(1, MathF.Floor(MathF.Min(minSize, size))), hi = (int)MathF.Max(lo, MathF.Floor(size));
        string best = wrap ? WrapLines(text, width, lo, bold, measure) : text;
        int bestSize = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var candidate = wrap ? WrapLines(text, width, mid, bold, measure) : text;
            if (Fits(candidate, width, height, mid, bold, measure)) { best = candidate; bestSize = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return (best, bestSize);
    }

    /// <summary>Whether laid-out lines stay inside the box at a size.</summary>
    internal static bool Fits(string laid, float width, float height, float size, bool bold, IRenderer measure)
    {
        var lines = laid.Split('\n');
        // Lines take their spacing too when the renderer knows it.
        float tall = MathF.Max(lines.Length * measure.MeasureText("A", size, bold).Y, measure.MeasureText(laid, size, bold).Y);
        if (tall > height + 0.5f) return false;
        foreach (var line in lines)
            if (measure.MeasureText(line, size, bold).X > width + 0.5f) return false;
        return true;
    }

    /// <summary>
    /// Breaks each paragraph so that every line fits the width: at spaces, and between the characters of
    /// Chinese and Japanese text, which has none (a single long word stays whole).
    /// </summary>
    internal static string WrapLines(string source, float width, float size, bool bold, IRenderer measure)
    {
        if (width <= 0 || measure.MeasureText(source, size, bold).X <= width && !source.Contains('\n')) return source;
        var sb = new StringBuilder(source.Length + 8);
        var paragraphs = source.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            var line = new StringBuilder();
            foreach (var (word, spaced) in Pieces(paragraphs[p]))
            {
                if (line.Length == 0) { line.Append(word); continue; }
                var tryLine = spaced ? line + " " + word : line + word;
                if (measure.MeasureText(tryLine, size, bold).X <= width) { if (spaced) line.Append(' '); line.Append(word); }
                else { sb.Append(line).Append('\n'); line.Clear().Append(word); }
            }
            sb.Append(line);
        }
        return sb.ToString();
    }

    /// <summary>The pieces a line may break between, each with whether a space stood before it.</summary>
    static IEnumerable<(string Word, bool Spaced)> Pieces(string paragraph)
    {
        var words = paragraph.Split(' ');
        for (int w = 0; w < words.Length; w++)
        {
            var word = words[w];
            int start = 0;
            for (int i = 1; i < word.Length; i++)
                if (BreaksBetween(word[i - 1], word[i]))
                {
                    yield return (word[start..i], start == 0 && w > 0);
                    start = i;
                }
            yield return (word[start..], start == 0 && w > 0);
        }
    }

    static bool BreaksBetween(char before, char after) =>
        (IsIdeographic(before) || IsIdeographic(after)) && !char.IsLowSurrogate(after)
        && !NoBreakBefore.Contains(after) && !NoBreakAfter.Contains(before);

    // Han, kana and their full-width punctuation.
    static bool IsIdeographic(char c) => c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF01' and <= '\uFF60';

    // Closing marks, small kana and the long vowel never start a line; opening marks never end one.
    const string NoBreakBefore = "、。，．！？：；」』）〕】〉》ー…・々ゝゞぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!?.,:;)]}%";
    const string NoBreakAfter = "「『（〔【〈《([{";
}
