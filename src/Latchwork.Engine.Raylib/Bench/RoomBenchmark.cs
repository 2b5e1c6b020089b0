// RoomBenchmark: a room of 300 meshes (floor, walls, shelves, crates, jars, pillars and a few moving
// props) with a sun, point lights and a text overlay, run through the window host; then a bare raylib
// loop drawing the same 300 meshes one by one with raylib's own camera and default shader, in the same
// process at the same size. Prints both frame rates and their ratio. Needs a display (Xvfb is fine).
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Latchwork.Engine.Raylib.Bench;

/// <summary>
/// Measures how much of raylib's own drawing speed the engine keeps on one fixed scene. BuildRoom
/// fills an engine loop with the scene, Run plays it through a WindowRunner, and Bare then draws a
/// value snapshot of the same meshes with plain raylib calls. The two parts run one after the
/// other, since raylib holds a single window per process. Each yields a frame rate, and Run pairs
/// them in a Result whose Ratio is the figure to compare.
/// </summary>
public static class RoomBenchmark
{
    public sealed record Result(double EngineFps, double BareFps, string EngineReport)
    {
        /// <summary>
        /// A bare loop that counted no frame reports 0, which gives ratio 0 here instead of a
        /// division by zero. For example, 57 fps against 60 gives 0.95.
        /// </summary>
        public double Ratio => BareFps > 0 ? EngineFps / BareFps : 0;
    }

    /// <summary>
    /// Turns its object about y by degrees per second, scaled by the frame's time, so the motion
    /// doesn't depend on the frame rate: at speed 40 a 0.02 s frame turns it 0.8 degrees.
    /// </summary>
    sealed class Spin : Behaviour
    {
        public float speed = 40f;
        public override void Update() => transform.Rotate(new Vector3(0, speed * Time.deltaTime, 0));
    }

    static readonly Color[] Palette =
    {
        Hex("#8C6A4FFF"), Hex("#A8884FFF"), Hex("#6F7F5AFF"), Hex("#B5563CFF"), Hex("#4F6D8CFF"), Hex("#C9A227FF"), Hex("#7A5C8CFF"),
    };

    static Color Hex(string s) { Color.TryParseHex(s, out var c); return c; }

    /// <summary>Builds the room into the active scene of <paramref name="loop"/>; returns the mesh renderers.</summary>
    public static List<MeshRenderer> BuildRoom(EngineLoop loop)
    {
        var list = new List<MeshRenderer>();
        MeshRenderer Add(string shape, Vector3 pos, Vector3 size, Color color, bool isStatic, Vector3 euler = default)
        {
            var o = new SceneObject($"{shape}{list.Count}");
            o.transform.position = pos;
            o.transform.eulerAngles = euler;
            var r = o.AddComponent<MeshRenderer>();
            r.shape = shape; r.size = size; r.isStatic = isStatic;
            r.material = new Latchwork.Engine.Material(color);
            list.Add(r);
            return r;
        }
        Add("plane", new Vector3(0, 0, 0), new Vector3(24, 1, 24), Hex("#5A4A3CFF"), true);
        // The ceiling is the floor's plane turned half round about x, so that its face looks down
        // into the room.
        Add("plane", new Vector3(0, 4, 0), new Vector3(24, 1, 24), Hex("#D8D2C4FF"), true, new Vector3(180, 0, 0));
        Add("box", new Vector3(0, 2, 12), new Vector3(24, 4, 0.2f), Hex("#B8AE98FF"), true);
        Add("box", new Vector3(0, 2, -12), new Vector3(24, 4, 0.2f), Hex("#B8AE98FF"), true);
        Add("box", new Vector3(12, 2, 0), new Vector3(0.2f, 4, 24), Hex("#A89E88FF"), true);
        Add("box", new Vector3(-12, 2, 0), new Vector3(0.2f, 4, 24), Hex("#A89E88FF"), true);
        // The fixed seed repeats the same sequence, so runs can be compared. The order and number
        // of draws matter too: one extra NextDouble call shifts every later prop.
        var rng = new System.Random(7);
        string[] shapes = { "box", "box", "sphere", "cylinder", "capsule", "box" };
        int i = 0;
        // Six meshes are already in the list, so this adds 294 props. Centres stay within 11 of
        // the middle on x and z, which keeps even the widest prop clear of the walls at 12.
        while (list.Count < 300)
        {
            i++;
            var shape = shapes[i % shapes.Length];
            float x = (float)(rng.NextDouble() * 22 - 11), z = (float)(rng.NextDouble() * 22 - 11);
            float s = 0.3f + (float)rng.NextDouble() * 0.6f;
            var size = shape == "capsule" ? new Vector3(s * 0.6f, s * 1.6f, s * 0.6f) : new Vector3(s, s * (0.6f + (float)rng.NextDouble()), s);
            // Every tenth prop spins and must not be static. Its speed cycles with i: 30 at i =
            // 10, 40 at 20, 50 at 30, 20 at 40.
            bool moving = i % 10 == 0;
            // Half the height as y rests the prop on the floor.
            var r = Add(shape, new Vector3(x, size.Y / 2f, z), size, Palette[i % Palette.Length], !moving, new Vector3(0, (float)rng.NextDouble() * 360, 0));
            if (moving) r.gameObject.AddComponent<Spin>().speed = 20 + i % 40;
        }
        var sun = new SceneObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, 30, 0);
        var sl = sun.AddComponent<Light>();
        sl.type = LightType.Directional; sl.intensity = 0.55f; sl.color = Hex("#FFF1DCFF");
        for (int k = 0; k < 4; k++)
        {
            var p = new SceneObject($"Lamp{k}");
            // The parity of k picks the x side and its half the z side, one lamp per quarter: k =
            // 1 lands at (6, -6), k = 2 at (-6, 6).
            p.transform.position = new Vector3(k % 2 == 0 ? -6 : 6, 3.2f, k < 2 ? -6 : 6);
            var l = p.AddComponent<Light>();
            l.type = LightType.Point; l.range = 10; l.intensity = 0.9f; l.color = Hex("#FFD9A0FF");
        }
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 1.7f, -10.5f);
        cam.transform.eulerAngles = new Vector3(12, 0, 0);
        var c = cam.AddComponent<Camera>();
        c.backgroundColor = Hex("#1E2430FF");
        c.clearFlags = CameraClearFlags.SolidColor;
        c.farClipPlane = 100f;
        return list;
    }

    public static Result Run(int frames, TextWriter log)
    {
        const int W = 1280, H = 720;
        // 1. The engine in the window host.
        double engineFps;
        string report;
        List<(string shape, Matrix4x4 world, Vector3 size, Color color)> snapshot;
        using (var loop = new EngineLoop())
        {
            loop.App.ScreenWidth = W; loop.App.ScreenHeight = H;
            var renderers = BuildRoom(loop);
            var runner = new WindowRunner();
            Overlays overlayFonts = null;
            var o = new WindowRunOptions { Frames = frames, Width = W, Height = H, VSync = false, Stats = true, Out = TextWriter.Null, Title = "Latchwork room benchmark" };
            var shot = Environment.GetEnvironmentVariable("LATCHWORK_BENCH_SCREENSHOT");
            // A run shorter than 30 frames takes the picture on its last one: 10 frames give frame
            // 10.
            if (!string.IsNullOrEmpty(shot)) o.Screenshots.Add((Math.Min(frames, 30), shot));
            int drawn = 0;
            o.AfterDraw = l =>
            {
                // The UI overlay: a panel and lines of text, as the game's information canvas draws them.
                overlayFonts ??= new Overlays(l, null, "content");
                R.DrawRectangle(24, H - 120, 520, 96, new RColor(12, 14, 20, 190));
                overlayFonts.Fonts.Draw("Inventaire — clé du tiroir", 40, H - 110, 28, new RColor(240, 232, 214, 255));
                // The counter makes this string different on each frame, so the overlay is not the
                // same text throughout.
                overlayFonts.Fonts.Draw($"frame {++drawn}", 40, H - 70, 22, new RColor(201, 162, 39, 255));
                R.DrawCircle(W / 2, H / 2, 4, new RColor(255, 255, 255, 200));
            };
            o.BeforeClose = () => overlayFonts?.Dispose();
            runner.Run(loop, o);
            engineFps = runner.LastFps;
            report = runner.LastReport;
            // Read before the loop is disposed, and held as plain values so Bare needs nothing
            // from the engine scene. Spinning props are frozen at the angle they reached on the
            // last frame.
            snapshot = renderers.Select(r => (r.shape, r.transform.localToWorldMatrix, r.size, r.material.color)).ToList();
        }
        log.WriteLine($"engine: {report}");

        // 2. The bare raylib loop: the same meshes, drawn one by one.
        double bareFps = Bare(snapshot, frames, W, H);
        log.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare raylib loop: {0:F1} fps", bareFps));
        var result = new Result(engineFps, bareFps, report);
        log.WriteLine(string.Format(CultureInfo.InvariantCulture, "engine {0:F1} fps / bare {1:F1} fps = {2:F3} (goal: at least 0.9 and 60 fps)",
            result.EngineFps, result.BareFps, result.Ratio));
        return result;
    }

    static double Bare(List<(string shape, Matrix4x4 world, Vector3 size, Color color)> items, int frames, int w, int h)
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(0);
        R.InitWindow(w, h, "bare raylib loop");
        // Zero lifts raylib's frame cap, matching the engine run with VSync off.
        R.SetTargetFPS(0);
        var mat = R.LoadMaterialDefault();
        var meshes = new Dictionary<string, Mesh>();
        var draws = new List<(Mesh mesh, Matrix4x4 m, RColor c)>();
        foreach (var (shape, world, size, color) in items)
        {
            var kind = MeshRenderer.ParseShape(shape).Value;
            // Capsules get a mesh per size, because scaling a unit capsule unevenly would distort
            // its round ends. Other shapes share one unit mesh each and take their size from the
            // matrix, so a capsule's scale below stays at one.
            var key = kind == MeshShape.Capsule ? $"capsule{size}" : shape;
            if (!meshes.TryGetValue(key, out var mesh))
                meshes[key] = mesh = GpuMeshes.Upload(MeshShapes.Build(kind, kind == MeshShape.Capsule ? size : Vector3.One));
            var scale = kind == MeshShape.Capsule ? Vector3.One : size;
            // With row vectors the left matrix applies first: size, then the object's rotation and
            // position.
            draws.Add((mesh, RaylibConvert.ToRaylib(Matrix4x4.CreateScale(scale) * world), RaylibConvert.ToRaylib(color)));
        }
        // raylib's own camera is right-handed; mirror x so the room shows the same way round.
        var cam = new Camera3D(new Vector3(0, 1.7f, -10.5f), new Vector3(0, 1.7f - 0.2126f, -9.5f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var sw = new Stopwatch();
        int counted = 0;
        for (int f = 0; f < frames && !R.WindowShouldClose(); f++)
        {
            // Frame 0 is left out of both the clock and the count, so 300 frames are timed as 299,
            // and a run of one frame returns 0.
            if (f == 1) sw.Start();
            R.BeginDrawing();
            R.ClearBackground(new RColor(30, 36, 48, 255));
            R.BeginMode3D(cam);
            unsafe
            {
                foreach (var (mesh, m, c) in draws)
                {
                    // One material serves all the draws, so its colour has to be written just
                    // before each DrawMesh.
                    mat.Maps[(int)MaterialMapIndex.Diffuse].Color = c;
                    R.DrawMesh(mesh, mat, m);
                }
            }
            R.EndMode3D();
            R.EndDrawing();
            if (f >= 1) counted++;
        }
        sw.Stop();
        // Goes through the dictionary, not the draw list, so that a mesh shared by many draws is
        // freed once, and does so before CloseWindow ends the graphics context.
        foreach (var m in meshes.Values) R.UnloadMesh(m);
        R.CloseWindow();
        return counted > 0 ? counted / sw.Elapsed.TotalSeconds : 0;
    }
}
