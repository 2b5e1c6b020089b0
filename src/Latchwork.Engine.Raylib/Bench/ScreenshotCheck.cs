// ScreenshotCheck: reads the PNG a window run of tests/window-check wrote and checks that it shows the
// scene: the background above, the green floor below, the red box and the blue sphere where the engine's
// camera maths put their centres (the same camera as the scene file), and when the scene has a text, light
// text pixels in its rectangle. Loading a PNG needs no window. Answers the problems found (none: it passed).
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib.Bench;

public static class ScreenshotCheck
{
    public static List<string> Check(string pngPath, Rect? textRect = null)
    {
        var problems = new List<string>();
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!File.Exists(pngPath)) { problems.Add($"{pngPath}: no screenshot was written"); return problems; }
        var img = R.LoadImage(pngPath);
        if (img.Width == 0) { problems.Add($"{pngPath}: not a readable image"); return problems; }
        try
        {
            int w = img.Width, h = img.Height;
            // The camera of scenes/WindowCheck.json.
            using var loop = new EngineLoop();
            loop.App.ScreenWidth = w; loop.App.ScreenHeight = h;
            var camObj = new SceneObject("Main Camera");
            camObj.transform.position = new Vector3(0, 1.5f, -5);
            camObj.transform.eulerAngles = new Vector3(10, 0, 0);
            var cam = camObj.AddComponent<Camera>();
            cam.fieldOfView = 60;

            Raylib_cs.Color Px(Vector3 screen) =>
                R.GetImageColor(img, Math.Clamp((int)screen.X, 0, w - 1), Math.Clamp(h - 1 - (int)screen.Y, 0, h - 1));

            void Expect(string what, Vector3 world, Func<Raylib_cs.Color, bool> test)
            {
                var s = cam.WorldToScreenPoint(world);
                // Five samples around the projected point, so one edge pixel cannot decide.
                int good = 0;
                foreach (var d in new[] { Vector3.Zero, new(6, 0, 0), new(-6, 0, 0), new(0, 6, 0), new(0, -6, 0) })
                    if (test(Px(s + d))) good++;
                if (good < 4)
                {
                    var c = Px(s);
                    problems.Add($"{what} not seen at pixel ({s.X:F0}, {s.Y:F0}) from the bottom left: colour there is {c.R},{c.G},{c.B}");
                }
            }

            Expect("red box", new Vector3(-1.6f, 0.6f, 0), c => c.R > 55 && c.R > c.G * 2 && c.R > c.B * 2);
            Expect("blue sphere", new Vector3(1.6f, 0.7f, 0), c => c.B > 90 && c.B > c.R * 1.5 && c.B > c.G * 1.3);
            Expect("green floor", new Vector3(0, 0, -2.5f), c => c.G > 70 && c.G > c.R * 1.3 && c.G > c.B * 1.3);
            Expect("background", new Vector3(0, 6f, 8f), c => c.R < 60 && c.G < 60 && c.B < 80 && c.B >= c.R);

            if (textRect is { } tr)
            {
                int light = 0, total = 0;
                for (int y = (int)tr.y; y < (int)tr.yMax; y += 2)
                    for (int x = (int)tr.x; x < (int)tr.xMax; x += 2)
                    {
                        var c = R.GetImageColor(img, Math.Clamp(x, 0, w - 1), Math.Clamp(h - 1 - y, 0, h - 1));
                        total++;
                        if (c.R > 200 && c.G > 200 && c.B > 200) light++;
                    }
                // Glyph strokes cover a part of a text's box, never none of it and never all of it.
                double share = total == 0 ? 0 : (double)light / total;
                if (share < 0.03 || share > 0.7) problems.Add($"text not seen in {tr}: {share:P0} of its pixels are light");
            }
        }
        finally { R.UnloadImage(img); }
        return problems;
    }
}
