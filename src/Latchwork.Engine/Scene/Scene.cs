// Scene: one loaded scene (its root objects, name and index in the scene list). The engine also keeps a
// persistent scene for objects kept alive across loads.
namespace Latchwork.Engine;

public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    internal EngineLoop loop;

    public string name { get; internal set; }
    /// <summary>Index in the scene list (0 is the main menu); -1 for the persistent scene and for scenes built in code.</summary>
    public int buildIndex { get; internal set; } = -1;
    public bool isLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal Scene(EngineLoop loop, string name, int buildIndex)
    {
        this.loop = loop;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public int ObjectCount()
    {
        int n = 0;
        foreach (var r in roots) n += Count(r.transform);
        return n;
    }

    static int Count(Transform t)
    {
        int n = 1;
        foreach (var c in t.children) n += Count(c);
        return n;
    }

    public override string ToString() => $"Scene \"{name}\" ({buildIndex})";
}
