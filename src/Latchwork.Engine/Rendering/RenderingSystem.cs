// RenderingSystem: the engine's list of cameras, renderers and lights, and the answer to "what does this
// camera see": renderers that are enabled, on an active object, on a layer in the camera's culling mask,
// and whose bounds touch the camera's view volume. The window host draws exactly these lists; headless
// runs and tests ask the same questions.
namespace Latchwork.Engine;

public sealed class RenderingSystem : IEngineService
{
    readonly List<Camera> cameras = new();
    readonly List<Renderer> renderers = new();
    // Membership of the list by reference: a scene of tens of thousands of renderers attaches without a
    // scan of the list for each one; removals are swept out in one pass the next time the list is read.
    readonly HashSet<Renderer> rendererSet = new(ReferenceEqualityComparer.Instance);
    bool renderersRemoved;
    readonly List<Light> lights = new();
    readonly Dictionary<string, Bounds> modelBounds = new(StringComparer.Ordinal);

    /// <summary>Light that reaches every surface regardless of the lights in the scene.</summary>
    public Color ambientLight = new(0.32f, 0.33f, 0.38f, 1f);

    /// <summary>The rendering system of <paramref name="loop"/> (null without an engine).</summary>
    public static RenderingSystem Of(EngineLoop loop) => loop?.Rendering;

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Renderer r)
    {
        if (rendererSet.Contains(r)) return;
        if (renderersRemoved) Sweep(); // keep the order: a renderer taken out and put back goes last
        rendererSet.Add(r);
        renderers.Add(r);
    }

    internal void Remove(Renderer r) { if (rendererSet.Remove(r)) renderersRemoved = true; }

    void Sweep()
    {
        renderers.RemoveAll(r => !rendererSet.Contains(r));
        renderersRemoved = false;
    }
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers { get { if (renderersRemoved) Sweep(); return renderers; } }
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera MainCamera
    {
        get
        {
            Camera first = null;
            foreach (var c in cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras on active objects by increasing depth (equal depths keep their creation order).</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        var list = new List<Camera>();
        foreach (var c in cameras) if (c.isActiveAndEnabled) list.Add(c);
        // A stable sort: List.Sort is not, so ties are broken by the registration index.
        var order = new Dictionary<Camera, int>();
        for (int i = 0; i < cameras.Count; i++) order[cameras[i]] = i;
        list.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : order[a].CompareTo(order[b]));
        return list;
    }

    /// <summary>True when <paramref name="camera"/> would draw <paramref name="r"/> this frame.</summary>
    public static bool Sees(Camera camera, Renderer r, in Frustum frustum)
    {
        if (r == null || !r.isVisibleToCameras) return false;
        if ((camera.cullingMask & (1 << r.gameObject.layer)) == 0) return false;
        var lb = r.localBounds;
        if (lb == null) return true;
        return frustum.Intersects(lb.Value.Transformed(r.transform.localToWorldMatrix));
    }

    /// <summary>Fills <paramref name="into"/> with the renderers <paramref name="camera"/> sees, in registration order.</summary>
    public void Cull(Camera camera, List<Renderer> into)
    {
        into.Clear();
        if (camera == null) return;
        var frustum = camera.frustum;
        foreach (var r in Renderers)
            if (Sees(camera, r, frustum)) into.Add(r);
    }

    public List<Renderer> Cull(Camera camera)
    {
        var list = new List<Renderer>();
        Cull(camera, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the lights that are on and light <paramref name="layer"/>.</summary>
    public void ActiveLights(int layer, List<Light> into)
    {
        into.Clear();
        foreach (var l in lights)
            if (l.isLit && (l.cullingMask & (1 << layer)) != 0) into.Add(l);
    }

    /// <summary>Records the box around a model file's own coordinates (the window host measures it on load).</summary>
    public void SetModelBounds(string path, Bounds b) => modelBounds[path] = b;
    public bool TryGetModelBounds(string path, out Bounds b) => modelBounds.TryGetValue(path, out b);
}
