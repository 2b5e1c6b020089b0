// FontAtlas: the TrueType fonts the UI draws with, rasterised once per font file and whole pixel size with
// every code point the content uses (all characters of every text file under content/, plus printable ASCII
// and Latin-1/Latin Extended-A), so accents and symbols draw as themselves instead of "?". Text is drawn at
// exactly the size it was rasterised at, on whole pixels, so it stays crisp. It is also the UI layer's
// text measurer: wrapping and best fit use the same glyph advances that are drawn.
// A text without a font uses the theme's font, else content/ui/fonts or content/fonts, else Debian's
// DejaVu Sans (fonts-dejavu-core), else raylib's built-in font.
// Rasterising is plain CPU work and may start before the window opens (Prepare: the sizes the loaded
// scene's texts ask for, on worker threads, while the window and its GL context come up); only the upload
// of each finished atlas to a texture needs the open window. Only the atlas is kept: the glyphs' own
// images, which raylib keeps beside it for drawing into images, are freed at once.
using System.Numerics;
using Raylib_cs;
using RFont = Raylib_cs.Font;
using EFont = Latchwork.Engine.Font;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Latchwork.Engine.Raylib;

internal sealed class FontAtlas : ITextMeasurer, IDisposable
{
    public static readonly string[] SystemFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    };

    /// <summary>Text sizes are whole pixels in this range.</summary>
    public const int MinSize = 6, MaxSize = 200;

    sealed class Face
    {
        public RFont font;
        public bool builtIn;
        public float lineHeight;
        // Advances of the first code points, looked up often; the rest through a dictionary.
        public readonly float[] ascii = new float[0x180];
        public readonly Dictionary<char, float> other = new();
    }

    /// <summary>A font rasterised off the window: the glyph metrics, their places in the atlas, the atlas image.</summary>
    sealed unsafe class Raster
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
        public int count;
    }

    /// <summary>Pixels between glyphs in an atlas (raylib's own default).</summary>
    const int GlyphPadding = 4;

    readonly string contentDir;
    readonly string defaultPath;
    readonly Task<int[]> codepointsTask;
    int[] codepoints => codepointsTask.Result;
    readonly Dictionary<(string path, int size), Face> faces = new();
    readonly Dictionary<(string path, int size), Task<Raster>> rastering = new();
    readonly HashSet<string> badFiles = new(StringComparer.Ordinal);
    // A font asset's path resolved once: measuring and drawing ask for it per glyph and per line, every frame.
    readonly Dictionary<string, string> resolvedFiles = new(StringComparer.Ordinal);
    readonly DebugLog log;
    readonly UISystem ui;

    public FontAtlas(string contentDir, DebugLog log, UISystem ui = null)
    {
        this.contentDir = contentDir ?? "";
        this.log = log;
        this.ui = ui;
        defaultPath = FindFont(this.contentDir);
        var dir = this.contentDir;
        codepointsTask = Task.Run(() => CollectCodepoints(dir));
        if (defaultPath == null) log.Warning("UI: no TrueType font found (install fonts-dejavu-core); using the built-in font");
    }

    public int CodepointCount => codepoints.Length;

    static string FindFont(string contentDir)
    {
        foreach (var sub in new[] { Path.Combine("ui", "fonts"), "fonts" })
        {
            var dir = Path.Combine(contentDir, sub);
            if (!Directory.Exists(dir)) continue;
            var own = Directory.GetFiles(dir, "*.ttf").OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
            if (own != null) return own;
        }
        return SystemFonts.FirstOrDefault(File.Exists);
    }

    /// <summary>Printable ASCII and every character of the content's text files.</summary>
    public static int[] CollectCodepoints(string contentDir)
    {
        // One bit per code point: the content holds close to a million characters, nearly all of them repeats.
        var seen = new System.Collections.BitArray(0x110000);
        for (int c = 32; c < 127; c++) seen[c] = true;
        // Latin-1 and Latin Extended-A as well: texts built in code (names, numbers) keep their accents too.
        for (int c = 0xA0; c < 0x180; c++) seen[c] = true;
        foreach (var extra in "…•–—’“”«»°×·") seen[extra] = true;
        if (Directory.Exists(contentDir))
            foreach (var file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file).ToLowerInvariant();
                if (ext is not (".json" or ".txt" or ".csv")) continue;
                string text;
                try { text = File.ReadAllText(file); } catch (IOException) { continue; }
                for (int i = 0; i < text.Length; i++)
                {
                    char ch = text[i];
                    if (ch < 0x180) { if (ch >= 32) seen[ch] = true; continue; }
                    int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : ch;
                    if (!(cp >= 0xD800 && cp <= 0xDFFF)) seen[cp] = true;
                }
            }
        var list = new List<int>(512);
        for (int c = 32; c < seen.Length; c++) if (seen[c]) list.Add(c);
        return list.ToArray();
    }

    /// <summary>The whole pixel size text of <paramref name="pixelSize"/> is drawn at.</summary>
    public static int PixelSize(float pixelSize) =>
        float.IsFinite(pixelSize) ? Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize) : MinSize;

    /// <summary>The TrueType file for a UI font asset (null: the theme's, then the default).</summary>
    string FileOf(EFont font)
    {
        var f = font ?? ui?.Theme?.font;
        var p = f?.fontPath ?? f?.path;
        if (string.IsNullOrEmpty(p)) return defaultPath;
        if (resolvedFiles.TryGetValue(p, out var known)) return known;
        var full = Path.IsPathRooted(p) ? p : Path.Combine(contentDir, p);
        if (!File.Exists(full))
        {
            if (badFiles.Add(full)) log.Error($"UI: font file not found: \"{p}\"; using the default font");
            full = defaultPath;
        }
        resolvedFiles[p] = full;
        return full;
    }

    /// <summary>Starts rasterising the font of <paramref name="font"/> at <paramref name="pixelSize"/> on a worker thread.</summary>
    public void Prepare(EFont font, float pixelSize)
    {
        var path = FileOf(font) ?? "";
        int size = PixelSize(pixelSize);
        if (path.Length == 0 || faces.ContainsKey((path, size)) || rastering.ContainsKey((path, size))) return;
        var cps = codepointsTask;
        rastering[(path, size)] = Task.Run(() => Rasterise(path, size, cps.Result));
    }

    /// <summary>Starts rasterising every size the texts of the UI layer ask for (see Prepare).</summary>
    public void PrepareTexts()
    {
        if (ui == null) return;
        foreach (var canvas in ui.Canvases)
            foreach (var t in canvas.GetComponentsInChildren<Text>())
                Prepare(t.font, t.fontSize);
    }

    /// <summary>Rasterises the font file at <paramref name="path"/> (no window needed); null when it cannot be read.</summary>
    static unsafe Raster Rasterise(string path, int size, int[] codepoints)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = R.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = R.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // Drawing needs only the atlas and the glyph metrics.
            for (int i = 0; i < codepoints.Length; i++) { R.UnloadImage(glyphs[i].Image); glyphs[i].Image = default; }
            return new Raster { glyphs = glyphs, recs = recs, atlas = atlas, count = codepoints.Length };
        }
    }

    Face Get(EFont font, float pixelSize)
    {
        var path = FileOf(font) ?? "";
        int size = PixelSize(pixelSize);
        if (faces.TryGetValue((path, size), out var face)) return face;
        face = new Face();
        if (path.Length == 0) { face.font = R.GetFontDefault(); face.builtIn = true; }
        else
        {
            Raster raster;
            if (rastering.Remove((path, size), out var task)) raster = task.Result;
            else
            {
                // Tall capitals with accents make raylib warn about every size; the glyphs are right all the same.
                R.SetTraceLogLevel(TraceLogLevel.Error);
                raster = Rasterise(path, size, codepoints);
                R.SetTraceLogLevel(WindowRunner.RaylibLogLevel);
            }
            if (!Upload(raster, size, out face.font))
            {
                if (badFiles.Add(path)) log.Error($"UI: could not load the font \"{path}\"");
                face.font = R.GetFontDefault(); face.builtIn = true;
            }
            else R.SetTextureFilter(face.font.Texture, TextureFilter.Bilinear);
        }
        face.lineHeight = size * 1.2f;
        for (int c = 0; c < face.ascii.Length; c++) face.ascii[c] = -1f;
        faces[(path, size)] = face;
        return face;
    }

    /// <summary>Makes a raylib font of a finished raster (uploads its atlas; needs the window).</summary>
    static unsafe bool Upload(Raster raster, int size, out RFont font)
    {
        font = default;
        if (raster == null) return false;
        var texture = R.LoadTextureFromImage(raster.atlas);
        R.UnloadImage(raster.atlas);
        if (texture.Id == 0 || raster.count == 0)
        {
            R.UnloadFontData(raster.glyphs, raster.count);
            R.MemFree(raster.recs);
            if (texture.Id != 0) R.UnloadTexture(texture);
            return false;
        }
        font = new RFont { BaseSize = size, GlyphCount = raster.count, GlyphPadding = GlyphPadding, Glyphs = raster.glyphs, Recs = raster.recs, Texture = texture };
        return true;
    }

    static unsafe float GlyphAdvance(in RFont f, int codepoint, int size)
    {
        int i = R.GetGlyphIndex(f, codepoint);
        var g = f.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
        return f.BaseSize > 0 ? adv * size / f.BaseSize : adv;
    }

    // ---- ITextMeasurer: the layer breaks lines with these, at the size it is given ----

    public float Advance(EFont font, float fontSize, char c)
    {
        var face = Get(font, fontSize);
        if (c < face.ascii.Length)
        {
            float a = face.ascii[c];
            if (a < 0f) face.ascii[c] = a = GlyphAdvance(face.font, c, PixelSize(fontSize));
            return a;
        }
        if (char.IsSurrogate(c)) return 0f; // the pair is drawn as one glyph; rare enough to measure as none
        if (!face.other.TryGetValue(c, out var v)) face.other[c] = v = GlyphAdvance(face.font, c, PixelSize(fontSize));
        return v;
    }

    public float LineHeight(EFont font, float fontSize) => PixelSize(fontSize) * 1.2f;

    public Vector2 Measure(string text, float pixelSize, EFont font = null)
    {
        float w = 0f;
        foreach (var c in text ?? "") w += Advance(font, pixelSize, c);
        return new Vector2(w, PixelSize(pixelSize));
    }

    /// <summary>Draws one line with the top of its line box at (x, y) in raylib's top-down pixels.</summary>
    public void DrawLine(string text, float x, float y, float pixelSize, RColor color, EFont font = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        var face = Get(font, pixelSize);
        int size = PixelSize(pixelSize);
        // The glyph band (ascent to descent) is `size` tall; centre it in the 1.2 × size line box.
        float top = y + size * 0.1f;
        R.DrawTextEx(face.font, text, new Vector2(MathF.Round(x), MathF.Round(top)), size, 0f, color);
    }

    /// <summary>Draws text with its top-left corner at (x, y) in raylib's top-down pixels.</summary>
    public void Draw(string text, float x, float y, float pixelSize, RColor color) => DrawLine(text, x, y, pixelSize, color);

    public unsafe void Dispose()
    {
        foreach (var f in faces.Values) if (!f.builtIn) R.UnloadFont(f.font);
        faces.Clear();
        // Rasters never drawn: wait for them and free their memory.
        foreach (var task in rastering.Values)
        {
            var r = task.Result;
            if (r == null) continue;
            R.UnloadImage(r.atlas);
            R.UnloadFontData(r.glyphs, r.count);
            R.MemFree(r.recs);
        }
        rastering.Clear();
    }
}
