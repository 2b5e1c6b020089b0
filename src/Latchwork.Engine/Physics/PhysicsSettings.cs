// PhysicsSettings: the project's physics settings in content/physics.json — gravity and the layer pairs
// that do not collide, by layer name:
//   { "gravity": [0, -9.81, 0], "ignoreCollisions": [["Player", "PlayerTrigger"], ["Water", "Water"]] }
// Both keys are optional; a missing file leaves the defaults. Broken content stops with one message
// naming the file and the key (a ContentException), and changes nothing.
using System.Numerics;
using System.Text.Json;

namespace Latchwork.Engine;

public static class PhysicsSettings
{
    public const string FileName = "physics.json";

    /// <summary>Reads <c>physics.json</c> in <paramref name="contentDir"/> and applies it to <paramref name="world"/>.</summary>
    public static void Apply(string contentDir, PhysicsWorld world)
    {
        if (world == null) throw new ArgumentNullException(nameof(world));
        var path = System.IO.Path.Combine(contentDir ?? ".", FileName);
        if (!File.Exists(path)) return;
        ApplyJson(System.Text.Encoding.UTF8.GetString(ContentFiles.Read(path, path)), path, world, EngineLoopOf(world)?.Layers ?? new LayerTable());
    }

    /// <summary>The start's load step: the content folder's physics.json, named by its content path in messages.</summary>
    public static void Apply(ContentProject project, PhysicsWorld world)
    {
        if (world == null) throw new ArgumentNullException(nameof(world));
        var path = System.IO.Path.Combine(project.Root, FileName);
        if (!File.Exists(path)) return;
        var bytes = ContentFiles.Read(path, FileName);
        string text;
        try { text = new System.Text.UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF'); }
        catch (System.Text.DecoderFallbackException) { throw new ContentException($"{FileName}: not valid UTF-8 text"); }
        ApplyJson(text, FileName, world, EngineLoopOf(world)?.Layers ?? new LayerTable());
    }

    static EngineLoop EngineLoopOf(PhysicsWorld w) => w.Loop;

    /// <summary>Applies settings given as JSON text; <paramref name="source"/> names them in messages.</summary>
    public static void ApplyJson(string json, string source, PhysicsWorld world, LayerTable layers)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{source}: {ContentProject.JsonProblem(e)}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{source}: the file must hold one JSON object");
            Vector3? gravity = null;
            var pairs = new List<(int, int)>();
            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "gravity": gravity = ReadVector(prop.Value, source); break;
                    case "ignoreCollisions":
                        if (prop.Value.ValueKind != JsonValueKind.Array) throw new ContentException($"{source}: \"ignoreCollisions\" must be a list of [layer, layer] pairs");
                        int i = 0;
                        foreach (var entry in prop.Value.EnumerateArray())
                        {
                            if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() != 2
                                || entry[0].ValueKind != JsonValueKind.String || entry[1].ValueKind != JsonValueKind.String)
                                throw new ContentException($"{source}: \"ignoreCollisions\"[{i}] must be a pair of layer names");
                            pairs.Add((Layer(entry[0].GetString(), source, i, layers), Layer(entry[1].GetString(), source, i, layers)));
                            i++;
                        }
                        break;
                    default: throw new ContentException($"{source}: unknown key \"{Quote.Short(prop.Name)}\" (known: gravity, ignoreCollisions)");
                }
            }
            // Everything was read without error: only now change the world.
            if (gravity is { } g) world.gravity = g;
            foreach (var (a, b) in pairs) world.IgnoreLayerCollision(a, b);
        }
    }

    static Vector3 ReadVector(JsonElement e, string source)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            throw new ContentException($"{source}: \"gravity\" must be [x, y, z]");
        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (e[i].ValueKind != JsonValueKind.Number || !e[i].TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                throw new ContentException($"{source}: \"gravity\"[{i}] must be a number");
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    static int Layer(string name, string source, int index, LayerTable layers)
    {
        int l = layers.NameToLayer(name);
        if (l < 0) throw new ContentException($"{source}: \"ignoreCollisions\"[{index}] names the unknown layer \"{Quote.Short(name)}\"");
        return l;
    }
}
