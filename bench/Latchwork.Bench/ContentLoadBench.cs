// ContentLoadBench: reading a scene file of about 5,000 or 50,000 objects into detached objects (the work a
// scene load does before attaching: the parse, the objects and components made, their fields bound, the
// template instances copied and changed by their overrides, references filled in), and the whole load into
// a running engine, against the bare parse of the same file by System.Text.Json (JsonDocument, the baseline
// of the ratio column). Goals: at most 100 ms for 5,000 objects, at most 2x the bare parse, and allocations
// within a small multiple of the file's size (the file is about 1.3 MB per 5,000 objects).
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
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        File.WriteAllText(Path.Combine(dir, "scenes.json"), """{ "scenes": ["scenes/Big.json"] }""");
        File.WriteAllText(Path.Combine(dir, "templates", "BenchLamp.json"), LampTemplate);
        File.WriteAllText(Path.Combine(dir, "scenes", "Big.json"), MakeScene(Objects));
        ContentProject.RegisterComponentAssembly(typeof(BenchProp).Assembly);
        loop = new EngineLoop();
        project = ContentProject.Open(dir, loop);
    }

    /// <summary>A template of two objects: a lamp whose prop points at its shade, and the shade pointing back.</summary>
    public const string LampTemplate = """
        { "name": "Lamp", "components": [ { "type": "BenchProp", "fields": { "id": 0, "weight": 2, "label": "lamp",
            "size": [0.2, 0.2, 0.2], "tint": "#FFE0A0FF", "codes": [4, 5], "partner": "/Shade" } } ],
          "children": [ { "name": "Shade", "transform": { "position": [0, 0.3, 0] },
            "components": [ { "type": "BenchProp", "fields": { "label": "shade", "partner": "/" } } ] } ] }
        """;

    /// <summary>
    /// Groups of 99 entries: two of every three are props with a component and a reference each, the third a
    /// copy of the lamp template (two objects) whose prop is changed by an override and wired to a prop of the
    /// scene. 37 groups are about 5,000 objects (133 a group).
    /// </summary>
    public static string MakeScene(int objects)
    {
        const int perGroup = 99;
        int groups = Math.Max(1, objects / (1 + perGroup / 3 * 4));
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int g = 0; g < groups; g++)
        {
            sb.Append($"  {{ \"name\": \"Group_{g}\", \"transform\": {{ \"position\": [{g}, 0, 0] }}, \"children\": [\n");
            for (int i = 0; i < perGroup; i++)
            {
                string partner = $"/Group_{g}/Prop_{(i + 1) % perGroup}";
                if (i % 3 == 2)
                {
                    sb.Append($"    {{ \"name\": \"Prop_{i}\", \"template\": \"templates/BenchLamp.json\", \"transform\": {{ \"position\": [0, {i * 0.1}, 2] }},");
                    sb.Append($" \"overrides\": {{ \"/\": {{ \"BenchProp\": {{ \"id\": {g * perGroup + i}, \"partner\": \"{partner}\" }} }} }} }}");
                }
                else
                {
                    sb.Append($"    {{ \"name\": \"Prop_{i}\", \"layer\": \"Default\", \"transform\": {{ \"position\": [0, {i * 0.1}, 1], \"euler\": [0, {i}, 0], \"scale\": [1, 1, 1] }},");
                    sb.Append($" \"components\": [ {{ \"type\": \"BenchProp\", \"fields\": {{ \"id\": {g * perGroup + i}, \"weight\": 1.5, \"label\": \"prop {i}\",");
                    sb.Append($" \"size\": [0.1, 0.2, 0.3], \"tint\": \"#C9A227FF\", \"codes\": [1, 2, 3], \"partner\": \"{partner}\" }} }} ] }}");
                }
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

    /// <summary>A scene change: the copy loaded by the previous call is unloaded, then the file is read and attached.</summary>
    [Benchmark(Description = "load scene into the engine (replacing the previous copy)")]
    public int LoadScene()
    {
        loop.MakeCurrent();
        loop.Scenes.Load(0);
        return loop.ActiveScene.RootObjects.Count;
    }
}
