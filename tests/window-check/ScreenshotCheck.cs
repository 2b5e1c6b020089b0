// ScreenshotCheck: reads the PNG a window run of tests/window-check wrote and checks that it shows the
// scene. The scene is loaded headless from the same content and laid out at the PNG's size, so the
// camera and the UI rects are the engine's own: the background above, the green floor below, the red box
// and the blue sphere where the camera maths put their centres, the light panel of the UI canvas around
// its text, and dark glyph pixels inside the text's rect (some, never all: a text, not a blank or a block).
// Loading a PNG needs no window. Answers the problems found (none: it passed).
//
// CheckShots (`check-screenshot --shots PNG...`) checks the screenshots of a game's window run: each shows a
// picture, not a blank screen (more than a fill of colour, some contrast, and drawn detail: edges), and
// no two show the same screen (enough of their pixels differ). It prints each shot's figures and
// the closest pair, so a threshold can be judged against real pictures.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Raylib;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Color = Latchwork.Engine.Color;
using Image = Latchwork.Engine.Image;

namespace Latchwork.Bench.Window;

public static class ScreenshotCheck
{
    /// <summary>Checks <paramref name="pngPath"/> against scene 0 of <paramref name="contentDir"/>.</summary>
    public static List<string> Check(string pngPath, string contentDir)
    {
        var problems = new List<string>();
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!File.Exists(pngPath)) { problems.Add($"{pngPath}: no screenshot was written"); return problems; }
        var img = R.LoadImage(pngPath);
        if (img.Width == 0) { problems.Add($"{pngPath}: not a readable image"); return problems; }
        try
        {
            int w = img.Width, h = img.Height;
            using var loop = new EngineLoop();
            loop.App.ScreenWidth = w; loop.App.ScreenHeight = h;
            ContentProject.Open(contentDir, loop);
            loop.Scenes.Load(0);
            loop.Tick(1f / 60f);
            var cam = Camera.main;
            if (cam == null) { problems.Add($"{contentDir}: the scene has no camera"); return problems; }

            RColor Px(Vector2 p) => R.GetImageColor(img, Math.Clamp((int)p.X, 0, w - 1), Math.Clamp(h - 1 - (int)p.Y, 0, h - 1));

            void Expect(string what, Vector2 at, Func<RColor, bool> test)
            {
                // Five samples around the point, so one edge pixel cannot decide.
                int good = 0;
                foreach (var d in new[] { Vector2.Zero, new(6, 0), new(-6, 0), new(0, 6), new(0, -6) })
                    if (test(Px(at + d))) good++;
                if (good < 4)
                {
                    var c = Px(at);
                    problems.Add($"{what} not seen at pixel ({at.X:F0}, {at.Y:F0}) from the bottom left: colour there is {c.R},{c.G},{c.B}");
                }
            }
            Vector2 Screen(Vector3 world) { var s = cam.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

            Expect("red box", Screen(new Vector3(-1.6f, 0.6f, 0)), c => c.R > 55 && c.R > c.G * 2 && c.R > c.B * 2);
            Expect("blue sphere", Screen(new Vector3(1.6f, 0.7f, 0)), c => c.B > 90 && c.B > c.R * 1.5 && c.B > c.G * 1.3);
            Expect("green floor", Screen(new Vector3(0, 0, -2.5f)), c => c.G > 70 && c.G > c.R * 1.3 && c.G > c.B * 1.3);
            Expect("background", Screen(new Vector3(0, 6f, 8f)), c => c.R < 60 && c.G < 60 && c.B < 80 && c.B >= c.R);

            var panel = SceneObject.Find("Panel")?.GetComponent<Image>();
            var label = SceneObject.Find("Label")?.GetComponent<Text>();
            if (panel == null || label == null) { problems.Add($"{contentDir}: the scene has no \"Panel\" image with a \"Label\" text"); return problems; }
            CheckTextOnPanel(panel, label, Px, Expect, problems);
        }
        catch (ContentException e) { problems.Add($"{contentDir}: {e.Message}"); }
        finally { R.UnloadImage(img); }
        return problems;
    }

    /// <summary>Colours (4 bits a channel) covering at least this share of a shot count as its colours.</summary>
    public const double ColourShare = 0.0005;
    /// <summary>
    /// A shot is blank when it has fewer than MinColours colours (one fill), a luminance standard deviation
    /// below MinSpread (0 to 255: a fill, a gradient or a fade to black), or fewer than MinDetail of its
    /// pixels on an edge (a step of more than EdgeStep in luminance to the pixel right of or below it: an empty
    /// screen with only the cursor on it has some 0.01 %, a line of text on black 0.3 %, a room some 5 %).
    /// </summary>
    public const int MinColours = 3;
    public const double MinSpread = 3, MinDetail = 0.001, EdgeStep = 24;
    /// <summary>Two shots show the same screen when fewer than MinChanged of their pixels differ by more than
    /// ChangeStep in a colour channel: a cursor moved changes some 0.05 %, a lit button 0.3 %, another line of
    /// text on black 1 to 2 %, a page over the view or another view tens of percent. (The mean difference,
    /// printed beside it, is diluted by the area that stayed: one line of text on black is 2 of 255.)</summary>
    public const double MinChanged = 0.01, ChangeStep = 24;

    /// <summary>Checks the shots at <paramref name="pngPaths"/> for blank pictures and for two of the same screen;
    /// writes each shot's figures and the closest pair to <paramref name="report"/>.</summary>
    public static List<string> CheckShots(IReadOnlyList<string> pngPaths, TextWriter report)
    {
        var problems = new List<string>();
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        var shots = new List<(string path, byte[] rgb)>();
        int w0 = 0, h0 = 0;
        foreach (var path in pngPaths)
        {
            var name = Path.GetFileName(path);
            if (!File.Exists(path)) { problems.Add($"{path}: no screenshot was written"); continue; }
            var pixels = ReadRgb(path, out int w, out int h);
            if (pixels == null) { problems.Add($"{path}: not a readable image"); continue; }
            if (shots.Count == 0) { w0 = w; h0 = h; }
            else if (w != w0 || h != h0) { problems.Add($"{name} is {w}x{h}, the first shot {w0}x{h0}: the shots of one run have one size"); continue; }
            var (colours, spread, detail) = Figures(pixels, w, h);
            report.WriteLine(FormattableString.Invariant($"{name}: {colours} colours, luminance spread {spread:F1}, {detail:P2} of the pixels on an edge"));
            var why = new List<string>();
            if (colours < MinColours) why.Add(FormattableString.Invariant($"{colours} colour(s) (fewer than {MinColours})"));
            if (spread < MinSpread) why.Add(FormattableString.Invariant($"luminance spread {spread:F1} (below {MinSpread})"));
            if (detail < MinDetail) why.Add(FormattableString.Invariant($"{detail:P2} of its pixels on an edge (below {MinDetail:P1})"));
            if (why.Count > 0) problems.Add($"{name} is blank: {string.Join(", ", why)}");
            shots.Add((path, pixels));
        }
        double closest = double.MaxValue, closestMean = 0;
        string pair = null;
        for (int i = 0; i < shots.Count; i++)
            for (int j = i + 1; j < shots.Count; j++)
            {
                var (changed, mean) = Difference(shots[i].rgb, shots[j].rgb);
                string names = $"{Path.GetFileName(shots[i].path)} and {Path.GetFileName(shots[j].path)}";
                if (changed < closest) { closest = changed; closestMean = mean; pair = names; }
                if (changed < MinChanged)
                    problems.Add(FormattableString.Invariant($"{names} show the same screen: {changed:P2} of the pixels differ (below {MinChanged:P0}), mean difference {mean:F2} of 255"));
            }
        if (pair != null) report.WriteLine(FormattableString.Invariant($"closest pair: {pair}, {closest:P2} of the pixels differ, mean difference {closestMean:F2} of 255"));
        return problems;
    }

    /// <summary>The red, green and blue bytes of every pixel of the PNG at <paramref name="path"/>; null when it is no image.</summary>
    static unsafe byte[] ReadRgb(string path, out int w, out int h)
    {
        var img = R.LoadImage(path);
        w = img.Width; h = img.Height;
        if (img.Width == 0 || img.Data == null) return null;
        try
        {
            R.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(img.Data, w * h * 4);
            var rgb = new byte[w * h * 3];
            for (int p = 0, q = 0; p < rgba.Length; p += 4, q += 3) { rgb[q] = rgba[p]; rgb[q + 1] = rgba[p + 1]; rgb[q + 2] = rgba[p + 2]; }
            return rgb;
        }
        finally { R.UnloadImage(img); }
    }

    /// <summary>A shot's colours (4 bits a channel, each on at least ColourShare of it), its luminance standard
    /// deviation and the share of its pixels on an edge.</summary>
    static (int colours, double spread, double detail) Figures(byte[] rgb, int w, int h)
    {
        var bins = new int[4096];
        var lum = new float[w * h];
        double sum = 0, sumSq = 0;
        int n = w * h;
        for (int i = 0, q = 0; i < n; i++, q += 3)
        {
            byte r = rgb[q], g = rgb[q + 1], b = rgb[q + 2];
            bins[(r >> 4) << 8 | (g >> 4) << 4 | b >> 4]++;
            float l = 0.2126f * r + 0.7152f * g + 0.0722f * b;
            lum[i] = l;
            sum += l; sumSq += (double)l * l;
        }
        int colours = 0;
        foreach (var c in bins) if (c >= n * ColourShare) colours++;
        int edges = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float l = lum[y * w + x];
                if ((x + 1 < w && Math.Abs(lum[y * w + x + 1] - l) > EdgeStep) || (y + 1 < h && Math.Abs(lum[(y + 1) * w + x] - l) > EdgeStep)) edges++;
            }
        double mean = sum / n;
        return (colours, Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)), (double)edges / n);
    }

    /// <summary>The share of pixels that differ by more than ChangeStep in a channel, and the mean difference of a channel.</summary>
    static (double changed, double mean) Difference(byte[] a, byte[] b)
    {
        long total = 0;
        int changed = 0;
        for (int q = 0; q < a.Length; q += 3)
        {
            int dr = Math.Abs(a[q] - b[q]), dg = Math.Abs(a[q + 1] - b[q + 1]), db = Math.Abs(a[q + 2] - b[q + 2]);
            total += dr + dg + db;
            if (dr > ChangeStep || dg > ChangeStep || db > ChangeStep) changed++;
        }
        return ((double)changed / (a.Length / 3), (double)total / a.Length);
    }

    static void CheckTextOnPanel(Image panel, Text label, Func<Vector2, RColor> px, Action<string, Vector2, Func<RColor, bool>> expect, List<string> problems)
    {
        var pc = panel.drawColor;
        bool NearPanel(RColor c) =>
            Math.Abs(c.R - pc.r * 255f) < 40 && Math.Abs(c.G - pc.g * 255f) < 40 && Math.Abs(c.B - pc.b * 255f) < 40;
        // The panel's colour between its border and the text, at the middle of its left and right sides.
        var pr = panel.screenRect;
        var tr = label.screenRect;
        float midY = pr.center.Y;
        expect("light panel (left)", new Vector2((pr.x + tr.x) / 2f, midY), NearPanel);
        expect("light panel (right)", new Vector2((pr.xMax + tr.xMax) / 2f, midY), NearPanel);

        // Inside the text rect: mostly panel, some dark glyph strokes.
        var ink = label.drawColor;
        float panelLum = (pc.r + pc.g + pc.b) / 3f * 255f, inkLum = (ink.r + ink.g + ink.b) / 3f * 255f;
        float cut = (panelLum + inkLum) / 2f;
        int dark = 0, light = 0, total = 0;
        for (float y = tr.y; y < tr.yMax; y += 1f)
            for (float x = tr.x; x < tr.xMax; x += 1f)
            {
                var c = px(new Vector2(x, y));
                total++;
                float lum = (c.R + c.G + c.B) / 3f;
                if (lum < cut) dark++;
                else if (NearPanel(c)) light++;
            }
        double darkShare = total == 0 ? 0 : (double)dark / total, lightShare = total == 0 ? 0 : (double)light / total;
        if (darkShare < 0.02 || darkShare > 0.5)
            problems.Add($"text \"{label.text}\" not seen in {tr}: {darkShare:P1} of its pixels are dark glyph pixels");
        if (lightShare < 0.4)
            problems.Add($"text \"{label.text}\" is not on the light panel: {lightShare:P1} of its rect has the panel's colour");
        if (label.lines.Count == 0) problems.Add($"text \"{label.text}\" was laid out in no lines");
    }
}
