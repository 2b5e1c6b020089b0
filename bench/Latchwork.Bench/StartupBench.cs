// StartupBench: how long a launch takes to put its first frame on the screen.
// `-- startup [RUNS] [GAME]` starts, in turns, the game (GAME: the executable or its .dll, by default the
// Release build; bench/startup passes a published one) with `--frames 3 --stats` (the main menu) and a bare
// raylib window (`-- bare-window [FRAMES]`: open, clear, one line of text, present), RUNS times each; each prints the
// milliseconds from its process start to the end of its first presented frame. Prints both medians and the
// median of the pair-by-pair ratios; the goal is at most 2. Needs a display (Xvfb is fine) and the Release
// builds of both programs. A third argument, another build of the game (bench/startup RUNS REVISION publishes
// one from a git revision, reading its own revision's content), takes its turn too, and the ratios against it
// are printed as well.
// `-- loading` runs the game's own path from the main menu to the study in a window (the "Loading" scene
// loads the study in the background and holds it until the player goes on, here as soon as it is loaded)
// and prints the longest frame while the loading page shows; the goal is at most 50 ms.
using System.Diagnostics;
using System.Globalization;
using Latchwork.Engine;
using Latchwork.Engine.Raylib;
using Latchwork.Game;
using R = Raylib_cs.Raylib;

namespace Latchwork.Bench;

public static class StartupBench
{
    const string Marker = "first frame drawn ";

    /// <summary>The bare window: the least a raylib program does to show a first frame (and, with
    /// <paramref name="frames"/> above 1, to go on showing it: the baseline of the memory figures).</summary>
    public static int BareWindow(int frames = 1)
    {
        R.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        R.InitWindow(1280, 720, "bare raylib window");
        if (!R.IsWindowReady()) return 1;
        R.BeginDrawing();
        R.ClearBackground(new Raylib_cs.Color(30, 36, 48, 255));
        R.DrawText("bare raylib window", 40, 40, 32, Raylib_cs.Color.RayWhite);
        R.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        for (int i = 1; i < frames; i++)
        {
            R.BeginDrawing();
            R.ClearBackground(new Raylib_cs.Color(30, 36, 48, 255));
            R.DrawText("bare raylib window", 40, 40, 32, Raylib_cs.Color.RayWhite);
            R.EndDrawing();
        }
        R.CloseWindow();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, Marker + "{0:F0} ms after launch", ms));
        return 0;
    }

    /// <summary>
    /// Launch to first frame of the game against the bare window, in turns; with <paramref name="earlierPath"/>
    /// (another build of the game, such as the one before a change) that build takes its turn too, and the
    /// ratios against it are printed as well.
    /// </summary>
    public static int Startup(int runs, string gamePath, TextWriter log, string earlierPath = null)
    {
        var game = Path.GetFullPath(gamePath ?? "src/Latchwork/bin/Release/net10.0/Latchwork.dll");
        var earlier = earlierPath != null ? Path.GetFullPath(earlierPath) : null;
        var self = typeof(StartupBench).Assembly.Location;
        if (!File.Exists(game)) { log.WriteLine($"startup: build the game first (dotnet build -c Release src/Latchwork): {game} not found"); return 2; }
        if (earlier != null && !File.Exists(earlier)) { log.WriteLine($"startup: {earlier} not found"); return 2; }
        var data = Path.Combine(Path.GetTempPath(), "latchwork-bench-startup-" + Guid.NewGuid().ToString("N"));
        var gameMs = new List<double>();
        var bareMs = new List<double>();
        var earlierMs = new List<double>();
        var ratios = new List<double>();
        var earlierRatios = new List<double>();
        var gainRatios = new List<double>();
        try
        {
            // One launch of each first, not counted: the file cache and the display warm up.
            string gameArgs = $"--frames 3 --stats --content \"{Path.GetFullPath("content")}\" --data-dir \"{data}\"";
            // The earlier build reads the content of its own revision (the folder it finds above itself).
            string earlierArgs = $"--frames 3 --stats --data-dir \"{data}-earlier\"";
            if (earlier != null) FirstFrame(earlier, earlierArgs);
            FirstFrame(game, gameArgs);
            FirstFrame(self, "bare-window");
            for (int i = 0; i < runs; i++)
            {
                double e = earlier != null ? FirstFrame(earlier, earlierArgs) : 0;
                double g = FirstFrame(game, gameArgs);
                double b = FirstFrame(self, "bare-window");
                log.WriteLine(string.Format(CultureInfo.InvariantCulture, "run {0}: game {1:F0} ms, bare window {2:F0} ms{3}", i + 1, g, b,
                    earlier != null ? string.Format(CultureInfo.InvariantCulture, ", earlier game {0:F0} ms", e) : ""));
                if (g <= 0 || b <= 0 || (earlier != null && e <= 0)) continue;
                gameMs.Add(g); bareMs.Add(b); ratios.Add(g / b);
                if (earlier != null) { earlierMs.Add(e); earlierRatios.Add(e / b); gainRatios.Add(g / e); }
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
            try { if (Directory.Exists(data + "-earlier")) Directory.Delete(data + "-earlier", true); } catch (IOException) { }
        }
        if (ratios.Count == 0) { log.WriteLine("startup: no run drew a frame" + (earlier != null ? " (of the game, the bare window and the earlier game)" : "")); return 1; }
        double ratio = Median(ratios);
        log.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "launch to first frame, median of {0}: game (main menu) {1:F0} ms, bare raylib window {2:F0} ms, ratio {3:F2} (goal: at most 2)",
            ratios.Count, Median(gameMs), Median(bareMs), ratio));
        if (earlier != null)
            log.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "earlier game {0:F0} ms, ratio {1:F2} to the bare window; game / earlier game {2:F2}",
                Median(earlierMs), Median(earlierRatios), Median(gainRatios)));
        return ratio <= 2 ? 0 : 3;
    }

    /// <summary>Runs `dotnet DLL ARGS` (or the executable itself) and returns the first-frame time it printed (0 when none).</summary>
    static double FirstFrame(string program, string args)
    {
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : program, dll ? $"\"{program}\" {args}" : args)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Directory.GetCurrentDirectory(),
        };
        using var p = Process.Start(psi);
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        int at = output.LastIndexOf(Marker, StringComparison.Ordinal);
        if (at < 0) return 0;
        var rest = output[(at + Marker.Length)..];
        int space = rest.IndexOf(' ');
        return space > 0 && double.TryParse(rest[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : 0;
    }

    static double Median(List<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>Main menu, then the game's path to the study; the longest frame while the loading page shows.</summary>
    public static int Loading(TextWriter log)
    {
        var data = Path.Combine(Path.GetTempPath(), "latchwork-bench-loading-" + Guid.NewGuid().ToString("N"));
        try
        {
            ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
            using var loop = new EngineLoop();
            DataFolders.Use(loop, data);
            ContentProject.Open(Path.GetFullPath("content"), loop);
            loop.Scenes.Load(LoadLevel.MainMenuSceneName);
            var frames = new List<(string scene, double ms)>();
            long last = 0;
            int frame = 0, studyFrames = 0;
            var o = new WindowRunOptions { Frames = 2000, VSync = false, Out = TextWriter.Null, Title = "Latchwork loading benchmark" };
            o.AfterDraw = l =>
            {
                long now = Stopwatch.GetTimestamp();
                string scene = l.ActiveScene?.name ?? "";
                if (last != 0) frames.Add((scene, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds));
                last = now;
                frame++;
                if (frame == 30)
                {
                    // What the main menu's new-game button does once a slot is chosen.
                    LoadLevel.levelName = StudyScene.Name;
                    l.Scenes.Load(LoadLevel.LoadingSceneName);
                }
                // The player goes on as soon as the study is loaded.
                foreach (var g in SceneObject.FindObjectsOfType<GameLoading>())
                    if (g.async != null && g.async.progress >= 0.9f) g.async.allowSceneActivation = true;
                if (scene == StudyScene.Name && ++studyFrames >= 60) l.App.Quit();
            };
            new WindowRunner().Run(loop, o);
            var loading = frames.Where(f => f.scene == LoadLevel.LoadingSceneName).Select(f => f.ms).ToList();
            var study = frames.SkipWhile(f => f.scene != StudyScene.Name).Take(10).Select(f => f.ms).ToList();
            if (loading.Count == 0 || study.Count == 0) { log.WriteLine("loading: the run never showed the loading page and then the study"); return 1; }
            double longest = loading.Max();
            log.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "menu -> study: {0} frames on the loading page, longest {1:F1} ms, median {2:F1} ms ({4} ms); first study frames: {3} ms (goal: no loading-page frame over 50 ms)",
                loading.Count, longest, Median(loading), string.Join(" ", study.Select(x => x.ToString("F0", CultureInfo.InvariantCulture))),
                string.Join(" ", loading.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))));
            return longest <= 50 ? 0 : 3;
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }
}
