// RoomBenchmark: a room of 300 meshes (floor, walls, shelves, crates, jars, pillars and a few moving
// props) with a sun, point lights and the UI layer over it (a sliced panel with texts, one changing every
// frame, a row of inventory slots and a reticule, in the content's theme), run through the window host; then a bare raylib
// loop drawing the same 300 meshes one by one with raylib's own camera and default shader, in the same
// process at the same size. Prints both frame rates and their ratio. Needs a display (Xvfb is fine).
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Raylib;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Color = Latchwork.Engine.Color;
using Image = Latchwork.Engine.Image;

namespace Latchwork.Bench.Window;

public static class RoomBenchmark
{
    public sealed record Result(double EngineFps, double BareFps, string EngineReport)
    {
        public double Ratio => BareFps > 0 ? EngineFps / BareFps : 0;
    }

    sealed class Spin : Behaviour
    {
        public float speed = 40f;
        public override void Update() => transform.Rotate(new Vector3(0, speed * Time.deltaTime, 0));
    }

    sealed class FrameCounter : Behaviour
    {
        public Text label;
        int n;
        public override void Update() => label.text = $"frame {++n}";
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
        Add("plane", new Vector3(0, 4, 0), new Vector3(24, 1, 24), Hex("#D8D2C4FF"), true, new Vector3(180, 0, 0));
        Add("box", new Vector3(0, 2, 12), new Vector3(24, 4, 0.2f), Hex("#B8AE98FF"), true);
        Add("box", new Vector3(0, 2, -12), new Vector3(24, 4, 0.2f), Hex("#B8AE98FF"), true);
        Add("box", new Vector3(12, 2, 0), new Vector3(0.2f, 4, 24), Hex("#A89E88FF"), true);
        Add("box", new Vector3(-12, 2, 0), new Vector3(0.2f, 4, 24), Hex("#A89E88FF"), true);
        var rng = new System.Random(7);
        string[] shapes = { "box", "box", "sphere", "cylinder", "capsule", "box" };
        int i = 0;
        while (list.Count < 300)
        {
            i++;
            var shape = shapes[i % shapes.Length];
            float x = (float)(rng.NextDouble() * 22 - 11), z = (float)(rng.NextDouble() * 22 - 11);
            float s = 0.3f + (float)rng.NextDouble() * 0.6f;
            var size = shape == "capsule" ? new Vector3(s * 0.6f, s * 1.6f, s * 0.6f) : new Vector3(s, s * (0.6f + (float)rng.NextDouble()), s);
            bool moving = i % 10 == 0;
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

    /// <summary>The information canvas over the room, styled by the theme of <paramref name="contentDir"/>.</summary>
    public static Canvas BuildOverlay(EngineLoop loop, string contentDir)
    {
        var problems = new List<string>();
        var theme = loop.UI.Theme = UITheme.Load(contentDir, problems);
        foreach (var p in problems) loop.Log.Warning($"UI: {p}");
        var canvasObj = new SceneObject("Canvas_PlayerInfos");
        var canvas = canvasObj.AddComponent<Canvas>();
        SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var e = new SceneObject(name);
            e.transform.SetParent(parent.transform, false);
            var r = e.AddComponent<UIRect>();
            r.anchorMin = r.anchorMax = r.pivot = anchor;
            r.anchoredPosition = pos; r.sizeDelta = size;
            return e;
        }
        var panel = Element("Panel", canvasObj, new Vector2(0, 0), new Vector2(24, 24), new Vector2(520, 104));
        theme.StylePanel(panel.AddComponent<Image>());
        var title = Element("Title", panel, new Vector2(0, 1), new Vector2(18, -12), new Vector2(484, 40)).AddComponent<Text>();
        theme.StyleText(title, TextRole.Title);
        title.fontSize = 28;
        title.text = "Inventaire — clé du tiroir";
        var counter = Element("Counter", panel, new Vector2(0, 0), new Vector2(18, 12), new Vector2(484, 32)).AddComponent<Text>();
        theme.StyleText(counter);
        counter.fontSize = 22;
        canvasObj.AddComponent<FrameCounter>().label = counter;
        for (int k = 0; k < 6; k++)
        {
            var slot = Element($"Slot{k}", canvasObj, new Vector2(1, 0), new Vector2(-24 - k * 84, 24), new Vector2(76, 76)).AddComponent<Image>();
            slot.sprite = theme.slotSprite;
            slot.type = theme.slotSprite is { IsSliced: true } ? ImageType.Sliced : ImageType.Simple;
        }
        var reticule = Element("Reticule", canvasObj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8, 8)).AddComponent<Image>();
        reticule.color = new Color(1f, 1f, 1f, 0.8f);
        return canvas;
    }

    /// <summary>
    /// Runs the engine and the bare loop in turns (<paramref name="rounds"/> rounds of frames/rounds frames each),
    /// so a change in the machine's load during the run falls on both alike; each side's rate is its frames
    /// over its total time.
    /// </summary>
    public static Result Run(int frames, TextWriter log, int rounds = 3)
    {
        const int W = 1280, H = 720;
        rounds = Math.Max(1, rounds);
        int perRound = Math.Max(10, frames / rounds);
        double engineFrames = 0, engineSeconds = 0, bareFrames = 0, bareSeconds = 0;
        string report = "";
        for (int round = 0; round < rounds; round++)
        {
            // 1. The engine in the window host.
            double engineFps;
            List<(string shape, Matrix4x4 world, Vector3 size, Color color)> snapshot;
            var cpu0 = ThreadCpu();
            using (var loop = new EngineLoop())
            {
                loop.App.ScreenWidth = W; loop.App.ScreenHeight = H;
                var renderers = BuildRoom(loop);
                BuildOverlay(loop, "content");
                var runner = new WindowRunner();
                var o = new WindowRunOptions { Frames = perRound, Width = W, Height = H, VSync = false, Stats = true, Out = TextWriter.Null, Title = "Latchwork room benchmark" };
                var shot = Environment.GetEnvironmentVariable("LATCHWORK_BENCH_SCREENSHOT");
                if (round == 0 && !string.IsNullOrEmpty(shot)) o.Screenshots.Add((Math.Min(perRound, 30), shot));
                runner.Run(loop, o);
                engineFps = runner.LastFps;
                report = runner.LastReport;
                snapshot = renderers.Select(r => (r.shape, r.transform.localToWorldMatrix, r.size, r.material.color)).ToList();
            }
            var cpu1 = ThreadCpu();
            log.WriteLine($"engine, round {round + 1}: {report}; {Cpu(cpu0, cpu1, perRound)}");
            if (engineFps > 0) { engineFrames += perRound - 1; engineSeconds += (perRound - 1) / engineFps; }

            // 2. The bare raylib loop: the same meshes, drawn one by one.
            cpu0 = ThreadCpu();
            var (bareFps, bareDraw, barePresent) = Bare(snapshot, perRound, W, H);
            cpu1 = ThreadCpu();
            log.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare raylib loop, round {0}: {1:F1} fps; per frame: drawing {2:F2} ms, present {3:F2} ms; {4}",
                round + 1, bareFps, bareDraw, barePresent, Cpu(cpu0, cpu1, perRound)));
            if (bareFps > 0) { bareFrames += perRound - 1; bareSeconds += (perRound - 1) / bareFps; }
        }
        var result = new Result(engineSeconds > 0 ? engineFrames / engineSeconds : 0, bareSeconds > 0 ? bareFrames / bareSeconds : 0, report);
        log.WriteLine(string.Format(CultureInfo.InvariantCulture, "engine {0:F1} fps / bare {1:F1} fps = {2:F3} (goal: at least 0.9 and 60 fps)",
            result.EngineFps, result.BareFps, result.Ratio));
        return result;
    }

    /// <summary>
    /// CPU seconds used so far by the drawing thread and by all other threads of the process (with software
    /// GL, almost all of them its rasteriser workers; the workers of a closed window are counted too).
    /// Zeros where /proc is not there.
    /// </summary>
    public static (double main, double others) ThreadCpu()
    {
        try
        {
            int pid = Environment.ProcessId;
            static double Seconds(string stat)
            {
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                return (double.Parse(f[11], CultureInfo.InvariantCulture) + double.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
            }
            double main = Seconds(File.ReadAllText($"/proc/{pid}/task/{pid}/stat"));
            return (main, Seconds(File.ReadAllText($"/proc/{pid}/stat")) - main);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException) { return (0, 0); }
    }

    static string Cpu((double main, double others) a, (double main, double others) b, int frames) =>
        string.Format(CultureInfo.InvariantCulture, "CPU per frame: drawing thread {0:F2} ms, rasteriser threads {1:F2} ms",
            (b.main - a.main) * 1000 / frames, (b.others - a.others) * 1000 / frames);

    /// <summary>The bare loop: frames per second and the mean time per frame spent submitting the meshes and presenting.</summary>
    static (double fps, double drawMs, double presentMs) Bare(List<(string shape, Matrix4x4 world, Vector3 size, Color color)> items, int frames, int w, int h)
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(0);
        R.InitWindow(w, h, "bare raylib loop");
        if (!R.IsWindowReady()) return (0, 0, 0); // the display went away: no figure rather than a crash
        R.SetTargetFPS(0);
        var mat = R.LoadMaterialDefault();
        var meshes = new Dictionary<string, Mesh>();
        var draws = new List<(Mesh mesh, Matrix4x4 m, RColor c)>();
        foreach (var (shape, world, size, color) in items)
        {
            var kind = MeshRenderer.ParseShape(shape).Value;
            var key = kind == MeshShape.Capsule ? $"capsule{size}" : shape;
            if (!meshes.TryGetValue(key, out var mesh))
                meshes[key] = mesh = GpuMeshes.Upload(MeshShapes.Build(kind, kind == MeshShape.Capsule ? size : Vector3.One));
            var scale = kind == MeshShape.Capsule ? Vector3.One : size;
            draws.Add((mesh, RaylibConvert.ToRaylib(Matrix4x4.CreateScale(scale) * world), RaylibConvert.ToRaylib(color)));
        }
        // raylib's own camera is right-handed; mirror x so the room shows the same way round.
        var cam = new Camera3D(new Vector3(0, 1.7f, -10.5f), new Vector3(0, 1.7f - 0.2126f, -9.5f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var sw = new Stopwatch();
        int counted = 0;
        double drawMs = 0, presentMs = 0;
        for (int f = 0; f < frames && !R.WindowShouldClose(); f++)
        {
            if (f == 1) sw.Start();
            long t0 = Stopwatch.GetTimestamp();
            R.BeginDrawing();
            R.ClearBackground(new RColor(30, 36, 48, 255));
            R.BeginMode3D(cam);
            unsafe
            {
                foreach (var (mesh, m, c) in draws)
                {
                    mat.Maps[(int)MaterialMapIndex.Diffuse].Color = c;
                    R.DrawMesh(mesh, mat, m);
                }
            }
            R.EndMode3D();
            long t1 = Stopwatch.GetTimestamp();
            R.EndDrawing();
            if (f >= 1)
            {
                counted++;
                drawMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                presentMs += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            }
        }
        sw.Stop();
        foreach (var m in meshes.Values) R.UnloadMesh(m);
        R.CloseWindow();
        return counted > 0 ? (counted / sw.Elapsed.TotalSeconds, drawMs / counted, presentMs / counted) : (0, 0, 0);
    }
}
