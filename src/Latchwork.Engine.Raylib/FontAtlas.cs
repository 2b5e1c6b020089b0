// FontAtlas: the TrueType font the UI draws with, rasterised once per pixel size with every code point
// the content uses (all characters of every text file under content/, plus printable ASCII), so accents
// and symbols draw as themselves instead of "?". The font file is content/fonts/*.ttf when the content
// has one, else Debian's DejaVu Sans (fonts-dejavu-core), else raylib's built-in font.
using System.Numerics;
using Raylib_cs;
using RFont = Raylib_cs.Font;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Latchwork.Engine.Raylib;

internal sealed class FontAtlas : IDisposable
{
    public static readonly string[] SystemFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    };

    readonly string fontPath;
    readonly int[] codepoints;
    readonly Dictionary<int, RFont> bySize = new();
    readonly DebugLog log;

    public FontAtlas(string contentDir, DebugLog log)
    {
        this.log = log;
        fontPath = FindFont(contentDir);
        codepoints = CollectCodepoints(contentDir);
        if (fontPath == null) log.Warning("UI: no TrueType font found (install fonts-dejavu-core); using the built-in font");
    }

    public int CodepointCount => codepoints.Length;

    static string FindFont(string contentDir)
    {
        var dir = Path.Combine(contentDir ?? "", "fonts");
        if (Directory.Exists(dir))
        {
            var own = Directory.GetFiles(dir, "*.ttf").OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
            if (own != null) return own;
        }
        return SystemFonts.FirstOrDefault(File.Exists);
    }

    /// <summary>Printable ASCII and every character of the content's text files.</summary>
    public static int[] CollectCodepoints(string contentDir)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        // Latin-1 and Latin Extended-A as well: texts built in code (names, numbers) keep their accents too.
        for (int c = 0xA0; c < 0x180; c++) set.Add(c);
        foreach (var extra in "…•–—’“”«»°×·") set.Add(extra);
        if (Directory.Exists(contentDir))
            foreach (var file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file).ToLowerInvariant();
                if (ext is not (".json" or ".txt" or ".csv")) continue;
                string text;
                try { text = File.ReadAllText(file); } catch (IOException) { continue; }
                for (int i = 0; i < text.Length; i++)
                {
                    int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                    if (cp >= 32 && !(cp >= 0xD800 && cp <= 0xDFFF)) set.Add(cp);
                }
            }
        return set.ToArray();
    }

    /// <summary>The font rasterised at <paramref name="pixelSize"/> (sizes are rounded to steps to keep the atlases few).</summary>
    public RFont Get(float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Ceiling(pixelSize / 4f) * 4, 8, 160);
        if (bySize.TryGetValue(size, out var f)) return f;
        if (fontPath == null) f = R.GetFontDefault();
        else
        {
            f = R.LoadFontEx(fontPath, size, codepoints, codepoints.Length);
            if (f.Texture.Id == 0) { log.Error($"UI: could not load the font \"{fontPath}\""); f = R.GetFontDefault(); }
            else R.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        bySize[size] = f;
        return f;
    }

    public Vector2 Measure(string text, float pixelSize) => R.MeasureTextEx(Get(pixelSize), text ?? "", pixelSize, 0f);

    /// <summary>Draws text with its top-left corner at (x, y) in raylib's top-down pixels.</summary>
    public void Draw(string text, float x, float y, float pixelSize, RColor color) =>
        R.DrawTextEx(Get(pixelSize), text ?? "", new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, 0f, color);

    public void Dispose()
    {
        if (fontPath != null)
            foreach (var f in bySize.Values) R.UnloadFont(f);
        bySize.Clear();
    }
}
