// OverlapBench (`-- overlap [COPIES] [FRAMES]`): a scene holding COPIES copies of the study (the room
// template with its furniture, lamps and colliders), once all at the same place (overlapping) and once
// spread apart on a row, each run headless for FRAMES frames in the same process, in turns. Prints the mean
// frame time of each and their ratio; the goal is overlapping static geometry costing about what the same
// geometry costs spread apart (ratio at most 1.5).
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Latchwork.Engine;
using Latchwork.Game;

namespace Latchwork.Bench;

public static class OverlapBench
{
    public static int Run(int copies, int frames, TextWriter log)
    {
        ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
        var content = Path.GetFullPath("content");
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-bench-overlap-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            foreach (var sub in new[] { "templates", "physics", "ui", "resources" })
                if (Directory.Exists(Path.Combine(content, sub))) CopyTree(Path.Combine(content, sub), Path.Combine(dir, sub));
            foreach (var f in new[] { "physics.json", "layers.json", "input_axes.json" })
                if (File.Exists(Path.Combine(content, f))) File.Copy(Path.Combine(content, f), Path.Combine(dir, f));
            File.WriteAllText(Path.Combine(dir, "scenes", "Overlapping.json"), Scene(copies, 0f));
            File.WriteAllText(Path.Combine(dir, "scenes", "Spread.json"), Scene(copies, 10f));
            File.WriteAllText(Path.Combine(dir, "scenes.json"), """{ "scenes": ["scenes/Overlapping.json", "scenes/Spread.json"] }""");
            double overlapping = 0, spread = 0;
            const int Rounds = 3;
            for (int round = 0; round < Rounds; round++)
            {
                double o = Measure(dir, 0, frames), s = Measure(dir, 1, frames);
                log.WriteLine(string.Format(CultureInfo.InvariantCulture, "round {0}: overlapping {1:F2} ms, spread apart {2:F2} ms per frame", round + 1, o, s));
                overlapping += o / Rounds; spread += s / Rounds;
            }
            double ratio = spread > 0 ? overlapping / spread : 0;
            log.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} copies of the study: overlapping {1:F2} ms / spread apart {2:F2} ms per frame = {3:F2} (goal: at most 1.5)", copies, overlapping, spread, ratio));
            return ratio <= 1.5 ? 0 : 3;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static string Scene(int copies, float step)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < copies; i++)
            sb.Append(string.Format(CultureInfo.InvariantCulture,
                "  {{ \"name\": \"Room{0}\", \"template\": \"templates/Level1_Room.json\", \"transform\": {{ \"position\": [{1}, 0, 0] }} }}{2}\n",
                i, i * step, i + 1 < copies ? "," : ""));
        return sb.Append("] }\n").ToString();
    }

    /// <summary>Mean milliseconds per headless frame of scene <paramref name="index"/>, after ten warm-up frames.</summary>
    static double Measure(string dir, int index, int frames)
    {
        using var loop = new EngineLoop();
        ContentProject.Open(dir, loop);
        loop.Scenes.Load(index);
        for (int i = 0; i < 10; i++) loop.Tick(1f / 60f);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) loop.Tick(1f / 60f);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
