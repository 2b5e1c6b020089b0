// ViewBenchmark: the window benchmark over the demo's views (SceneView) or the synthetic room: for each view,
// the paired engine / bare raylib runs of RoomBenchmark, then one summary line per view and the verdict
// against the goal (median at least 60 fps and at least 0.9 x the bare loop, for every view). With
// LATCHWORK_BENCH_SCREENSHOT set to a folder, the first counted run of each view saves its frame 30 there
// as SCENE-VIEW.png (room.png for the room), to look at what was measured.
using System.Globalization;

namespace Latchwork.Bench.Window;

public static class ViewBenchmark
{
    /// <summary>Exit status: 0 when every view meets the goal, 3 when one misses it, 2 for an unknown view.</summary>
    public static int Run(int frames, string which, int runs, TextWriter log)
    {
        var shots = Environment.GetEnvironmentVariable("LATCHWORK_BENCH_SCREENSHOT");
        if (!string.IsNullOrEmpty(shots)) Directory.CreateDirectory(shots);
        string Shot(string name) => string.IsNullOrEmpty(shots) ? null : Path.Combine(shots, name + ".png");

        if (which == "room")
        {
            var r = RoomBenchmark.Run(frames, log, runs, screenshot: Shot("room"));
            return Meets(r) ? 0 : 3;
        }
        var views = SceneView.Named(which);
        if (views.Count == 0)
        {
            log.WriteLine($"window: no view \"{which}\"; views: all, room, study, cellar, " + string.Join(", ", SceneView.All.Select(v => v.Name)));
            return 2;
        }
        var results = new List<(SceneView view, RoomBenchmark.Result result)>();
        foreach (var v in views)
        {
            log.WriteLine($"-- {v.Name}: {v.Why}");
            var data = Path.Combine(Path.GetTempPath(), "latchwork-bench-window-" + Guid.NewGuid().ToString("N"));
            try
            {
                var r = RoomBenchmark.Run(frames, log, runs, loop => v.Load(loop, data), GameContent.Folder(), v.Place(),
                    Shot(v.Scene + "-" + v.View));
                results.Add((v, r));
            }
            finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        }
        log.WriteLine("summary (median of the paired runs; goal: at least 60 fps and 0.9 x the bare loop):");
        foreach (var (v, r) in results)
            log.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-15} engine {1,6:F1} fps  bare {2,6:F1} fps  ratio {3:F3}  {4}",
                v.Name, r.EngineFps, r.BareFps, r.Ratio, Meets(r) ? "ok" : "MISSED"));
        return results.All(x => Meets(x.result)) ? 0 : 3;
    }

    static bool Meets(RoomBenchmark.Result r) => r.EngineFps >= 60 && r.Ratio >= 0.9;
}
