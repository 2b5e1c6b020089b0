// ScreenshotCheck: reads the PNG a window run of tests/window-check wrote and checks that it shows the
// scene. The scene is loaded headless from the same content and laid out at the PNG's size, so the
// camera and the UI rects are the engine's own: the background above, the green floor below, the red box
// and the blue sphere where the camera maths put their centres, the light panel of the UI canvas around
// its text, and dark glyph pixels inside the text's rect (some, never all: a text, not a blank or a block).
// Loading a PNG needs no window. Answers the problems found (none: it passed).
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
