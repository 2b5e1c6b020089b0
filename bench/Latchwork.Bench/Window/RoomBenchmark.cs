// RoomBenchmark: a scene run through the window host, then a bare raylib loop drawing the same meshes one
// by one with raylib's default material and shader, through the engine camera's own view and projection,
// in the same process at the same size; after one warm-up pair, the two take turns for several paired runs, and the medians of the
// frame rates and of the pair-by-pair ratios are printed. The scene is either one of the demo's (loaded from
// the content by the caller: see SceneView and ViewBenchmark) or a room of 300 meshes (floor, walls, shelves, crates,
// jars, pillars and a few moving props) with a sun, point lights and the UI layer over it (a sliced panel
// with texts, one changing every frame, a row of inventory slots and a reticule, in the content's theme).
// Needs a display (Xvfb is fine).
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
    /// <summary>Median frame rates of the engine and of the bare loop, and the median of the pair-by-pair ratios.</summary>
    public sealed record Result(double EngineFps, double BareFps, double Ratio, string EngineReport);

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
    /// Runs the engine and the bare loop in turns, <paramref name="rounds"/> pairs of
    /// <paramref name="frames"/> frames each, so a change in the machine's load falls on both alike.
    /// <paramref name="build"/> fills the engine's scene (null: the room of 300 meshes with its overlay);
    /// <paramref name="place"/> runs after each engine frame's drawing (a view that puts the player somewhere);
    /// <paramref name="screenshot"/>, when given, is where the first counted run writes its frame 30.
    /// </summary>
    public static Result Run(int frames, TextWriter log, int rounds = 5, Action<EngineLoop> build = null, string contentDir = "content",
        Action<EngineLoop> place = null, string screenshot = null)
    {
        const int W = 1280, H = 720;
        rounds = Math.Max(1, rounds);
        int perRound = Math.Max(10, frames);
        var engineRates = new List<double>();
        var bareRates = new List<double>();
        var ratios = new List<double>();
        string report = "";
        // Run 0 is a warm-up pair, not counted: the engine's code is compiled to its fast tier while it runs
        // (the bare loop has next to no code of its own), as it is within seconds of any real session.
        for (int round = 0; round <= rounds; round++)
        {
            // 1. The engine in the window host.
            double engineFps;
            List<(string shape, Matrix4x4 world, Vector3 size, Color color)> snapshot;
            Matrix4x4 view = Matrix4x4.Identity, projection = Matrix4x4.Identity;
            RColor background = new(30, 36, 48, 255);
            var cpu0 = ThreadCpu();
            using (var loop = new EngineLoop())
            {
                loop.App.ScreenWidth = W; loop.App.ScreenHeight = H;
                if (build == null) { BuildRoom(loop); BuildOverlay(loop, contentDir); }
                else build(loop);
                var runner = new WindowRunner();
                var o = new WindowRunOptions { Frames = perRound, Width = W, Height = H, VSync = false, Stats = true, Out = TextWriter.Null, Title = "Latchwork frame benchmark", ContentDir = contentDir, WarmupFrames = WarmupFrames, AfterDraw = place };
                if (round == 1 && !string.IsNullOrEmpty(screenshot)) o.Screenshots.Add((Math.Min(perRound, 30), screenshot));
                runner.Run(loop, o);
                engineFps = runner.LastFps;
                report = runner.LastReport;
                snapshot = loop.Rendering.Renderers.OfType<MeshRenderer>()
                    .Where(r => r.isVisibleToCameras && r.Kind is { } k && k != MeshShape.Model)
                    .Select(r => (r.shape, r.transform.localToWorldMatrix, r.size, r.material?.color ?? Color.white)).ToList();
                if (loop.Rendering.MainCamera is { } cam)
                {
                    view = cam.worldToCameraMatrix;
                    projection = cam.Projection((float)W / H);
                    background = RaylibConvert.ToRaylib(cam.backgroundColor.WithAlpha(1f));
                }
            }
            var cpu1 = ThreadCpu();
            string run = round == 0 ? "warm-up" : $"run {round}";
            log.WriteLine($"engine, {run}: {report}; {Cpu(cpu0, cpu1, perRound)}");

            // 2. The bare raylib loop: the same meshes, drawn one by one.
            cpu0 = ThreadCpu();
            var (bareFps, bareDraw, barePresent) = Bare(snapshot, view, projection, background, perRound, W, H);
            cpu1 = ThreadCpu();
            log.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare raylib loop, {0}: {1:F1} fps ({2} meshes); per frame: drawing {3:F2} ms, present {4:F2} ms; {5}",
                run, bareFps, snapshot.Count, bareDraw, barePresent, Cpu(cpu0, cpu1, perRound)));
            if (round == 0) continue;
            engineRates.Add(engineFps); bareRates.Add(bareFps);
            ratios.Add(bareFps > 0 ? engineFps / bareFps : 0);
        }
        var result = new Result(Median(engineRates), Median(bareRates), Median(ratios), report);
        log.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "median of {0} paired runs: engine {1:F1} fps, bare {2:F1} fps, ratio {3:F3} (pair by pair: {4}) (goal: at least 0.9 and 60 fps)",
            rounds, result.EngineFps, result.BareFps, result.Ratio, string.Join(" ", ratios.Select(r => r.ToString("F3", CultureInfo.InvariantCulture)))));
        return result;
    }

    /// <summary>Frames of each run left out of its rate, on both sides alike: the first draws of a new window
    /// compile software GL's pipeline variants (the first UI frames of the study take 100–200 ms).</summary>
    public const int WarmupFrames = 10;

    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var v = values.OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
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
    static (double fps, double drawMs, double presentMs) Bare(List<(string shape, Matrix4x4 world, Vector3 size, Color color)> items,
        Matrix4x4 view, Matrix4x4 projection, RColor background, int frames, int w, int h)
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
        var sw = new Stopwatch();
        int counted = 0;
        double drawMs = 0, presentMs = 0;
        for (int f = 0; f < frames && !R.WindowShouldClose(); f++)
        {
            if (f == WarmupFrames) sw.Start();
            long t0 = Stopwatch.GetTimestamp();
            R.BeginDrawing();
            R.ClearBackground(background);
            // The engine camera's own matrices (what BeginMode3D does with raylib's camera), and its winding.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(RaylibConvert.ToRaylib(projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(RaylibConvert.ToRaylib(view));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            unsafe
            {
                foreach (var (mesh, m, c) in draws)
                {
                    mat.Maps[(int)MaterialMapIndex.Diffuse].Color = c;
                    R.DrawMesh(mesh, mat, m);
                }
            }
            R.EndMode3D();
            Rlgl.SetCullFace(1);
            long t1 = Stopwatch.GetTimestamp();
            R.EndDrawing();
            if (f >= WarmupFrames)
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
