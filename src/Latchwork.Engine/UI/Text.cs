// Text: a string drawn in the element's rect with a font, size, colour and alignment. The layout breaks it
// into lines (wrapping at spaces, or inside a word longer than the rect), picks the largest size that fits
// when bestFit is on, and places each line; the host draws `lines` at their positions with `resolvedFontSize`.
// Line positions are the top-left corner of each line box in screen pixels.
using System.Numerics;

namespace Latchwork.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public struct TextLine
{
    public string text;
    /// <summary>Top-left corner of the line box, screen pixels.</summary>
    public Vector2 position;
    public float width;
}

public sealed class Text : Graphic
{
    public string text = "";
    public Font font;
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Break lines to stay inside the rect's width.</summary>
    public bool wrap = true;
    /// <summary>Drop the lines that do not fit the rect's height (otherwise they run past it).</summary>
    public bool truncate;
    /// <summary>Use the largest size from minSize to maxSize at which the text fits the rect.</summary>
    public bool bestFit;
    public int minSize = 10;
    public int maxSize = 40;
    public float lineSpacing = 1f;

    readonly List<TextLine> lineList = new();
    /// <summary>The laid-out lines (from the last layout).</summary>
    public IReadOnlyList<TextLine> lines => lineList;
    /// <summary>The size the lines were laid out at, in screen pixels (canvas scale applied).</summary>
    public float resolvedFontSize { get; private set; }
    /// <summary>Width and height the laid-out text needs, in screen pixels.</summary>
    public Vector2 preferredSize { get; private set; }

    // What the cached lines were made from.
    string cacheText; Font cacheFont; float cacheScale; ScreenRect cacheRect; (int, TextAnchor, bool, bool, bool, int, int, float) cacheSettings; ITextMeasurer cacheMeasurer;

    // What the last layout of the canvas read (compared at each layout point).
    string keptText; Font keptFont;
    (int, TextAnchor, bool, bool, bool, int, int, float) keptSettings;
    (int, TextAnchor, bool, bool, bool, int, int, float) Settings => (fontSize, alignment, wrap, truncate, bestFit, minSize, maxSize, lineSpacing);

    internal override bool InputsChanged() =>
        base.InputsChanged() || !ReferenceEquals(font, keptFont) || !Settings.Equals(keptSettings)
        || (!ReferenceEquals(text, keptText) && text != keptText);

    internal override void KeepInputs()
    {
        base.KeepInputs();
        keptText = text; keptFont = font; keptSettings = Settings;
    }

    /// <summary>Lays the text out in the current screen rect (called by the layout; cached while nothing changed).</summary>
    internal void Layout(float scale, ITextMeasurer m)
    {
        var r = screenRect;
        var key = Settings;
        if (cacheText == text && cacheFont == font && cacheScale == scale && cacheRect == r && cacheSettings.Equals(key) && cacheMeasurer == m) return;
        cacheText = text; cacheFont = font; cacheScale = scale; cacheRect = r; cacheSettings = key; cacheMeasurer = m;

        float size = fontSize * scale;
        if (bestFit)
        {
            int lo = Math.Min(minSize, maxSize), hi = Math.Max(minSize, maxSize);
            size = lo * scale;
            for (int s = hi; s >= lo; s--)
            {
                var (_, h, fitsWidth) = Measure(s * scale, r.width, m, null);
                if (h <= r.height + 0.01f && fitsWidth) { size = s * scale; break; }
            }
        }
        resolvedFontSize = size;
        var raw = new List<(string text, float width)>();
        var (w, hAll, _) = Measure(size, r.width, m, raw);
        preferredSize = new Vector2(w, hAll);

        lineList.Clear();
        float lineH = m.LineHeight(font, size) * lineSpacing;
        int count = raw.Count;
        if (truncate) count = Math.Min(count, Math.Max(0, (int)MathF.Floor((r.height + 0.01f) / MathF.Max(lineH, 1e-3f))));
        float blockH = count * lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.yMax, 1 => r.yMax - (r.height - blockH) / 2f, _ => r.y + blockH };
        for (int i = 0; i < count; i++)
        {
            var (t, lw) = raw[i];
            float x = col switch { 0 => r.x, 1 => r.x + (r.width - lw) / 2f, _ => r.xMax - lw };
            lineList.Add(new TextLine { text = t, width = lw, position = new Vector2(x, top - i * lineH) });
        }
    }

    /// <summary>Breaks the text at <paramref name="size"/>; returns the widest line, the total height and whether every line fits the width.</summary>
    (float width, float height, bool fitsWidth) Measure(float size, float maxWidth, ITextMeasurer m, List<(string, float)> output)
    {
        var src = text ?? "";
        float widest = 0f;
        int n = 0;
        bool fits = true;
        foreach (var paragraph in src.Replace("\r\n", "\n").Split('\n'))
        {
            foreach (var (line, lw) in BreakParagraph(paragraph, size, maxWidth, m))
            {
                output?.Add((line, lw));
                widest = MathF.Max(widest, lw);
                if (lw > maxWidth + 0.01f) fits = false;
                n++;
            }
        }
        return (widest, n * m.LineHeight(font, size) * lineSpacing, fits);
    }

    IEnumerable<(string, float)> BreakParagraph(string p, float size, float maxWidth, ITextMeasurer m)
    {
        float Width(string s) { float w = 0f; foreach (var c in s) w += m.Advance(font, size, c); return w; }
        if (!wrap || maxWidth <= 0f) { yield return (p, Width(p)); yield break; }
        float space = m.Advance(font, size, ' ');
        var current = new System.Text.StringBuilder();
        float cw = 0f;
        foreach (var word in p.Split(' '))
        {
            float ww = Width(word);
            if (current.Length > 0 && cw + space + ww <= maxWidth + 0.01f)
            {
                current.Append(' ').Append(word); cw += space + ww;
                continue;
            }
            if (current.Length > 0) { yield return (current.ToString(), cw); current.Clear(); cw = 0f; }
            if (ww <= maxWidth + 0.01f) { current.Append(word); cw = ww; continue; }
            // A word longer than the line is broken between characters.
            foreach (var ch in word)
            {
                float a = m.Advance(font, size, ch);
                if (current.Length > 0 && cw + a > maxWidth + 0.01f) { yield return (current.ToString(), cw); current.Clear(); cw = 0f; }
                current.Append(ch); cw += a;
            }
        }
        yield return (current.ToString(), cw);
    }
}
