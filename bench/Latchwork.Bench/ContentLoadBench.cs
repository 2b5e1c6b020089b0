// ContentLoadBench: reading a scene file of 5,000 or 50,000 objects into detached objects (the work a scene
// load does before attaching), and the whole load into a running engine, against the bare parse of the same
// file by System.Text.Json (JsonDocument, the baseline of the ratio column). Goals: at most 100 ms for 5,000
// objects, at most 2x the bare parse, and allocations within a small multiple of the file's size (the
// file is 1.3 MB per 5,000 objects).
using System.Text;
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;

namespace Latchwork.Bench;

/// <summary>A component with the kinds of fields game components carry.</summary>
public sealed class BenchProp : Behaviour
{
    public int id;
    public float weight;
    public string label;
    public System.Numerics.Vector3 size;
    public Color tint;
    public List<int> codes;
    public SceneObject partner;
}

[MemoryDiagnoser]
public class ContentLoadBench
{
    [Params(5000, 50000)]
    public int Objects;
    string dir;
    ContentProject project;
    EngineLoop loop;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "latchwork-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes.json"), """{ "scenes": ["scenes/Big.json"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "Big.json"), MakeScene(Objects));
        ContentProject.RegisterComponentAssembly(typeof(BenchProp).Assembly);
        loop = new EngineLoop();
        project = ContentProject.Open(dir, loop);
    }

    /// <summary>50 groups of 99 props (with a component and a reference each) = 5,000 objects.</summary>
    public static string MakeScene(int objects)
    {
        const int perGroup = 99;
        int groups = objects / (perGroup + 1);
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int g = 0; g < groups; g++)
        {
            sb.Append($"  {{ \"name\": \"Group_{g}\", \"transform\": {{ \"position\": [{g}, 0, 0] }}, \"children\": [\n");
            for (int i = 0; i < perGroup; i++)
            {
                sb.Append($"    {{ \"name\": \"Prop_{i}\", \"layer\": \"Default\", \"transform\": {{ \"position\": [0, {i * 0.1}, 1], \"euler\": [0, {i}, 0], \"scale\": [1, 1, 1] }},");
                sb.Append($" \"components\": [ {{ \"type\": \"BenchProp\", \"fields\": {{ \"id\": {g * perGroup + i}, \"weight\": 1.5, \"label\": \"prop {i}\",");
                sb.Append($" \"size\": [0.1, 0.2, 0.3], \"tint\": \"#C9A227FF\", \"codes\": [1, 2, 3], \"partner\": \"/Group_{g}/Prop_{(i + 1) % perGroup}\" }} }} ] }}");
                sb.Append(i + 1 < perGroup ? ",\n" : "\n");
            }
            sb.Append(g + 1 < groups ? "  ] },\n" : "  ] }\n");
        }
        return sb.Append("] }\n").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loop.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Reading the file and parsing it with System.Text.Json, nothing built.</summary>
    [Benchmark(Baseline = true, Description = "bare JsonDocument parse of the file")]
    public int BareParse()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "scenes", "Big.json")));
        return doc.RootElement.GetProperty("objects").GetArrayLength();
    }

    [Benchmark(Description = "read scene file (detached)")]
    public int ReadSceneFile() => project.BuildSceneFile("scenes/Big.json").Count;

    [Benchmark(Description = "load scene into the engine")]
    public int LoadScene()
    {
        loop.MakeCurrent();
        loop.Scenes.Load(0);
        return loop.ActiveScene.RootObjects.Count;
    }
}
