// StaticBatcher: renderers marked static (walls, floors, furniture) merged into a few large meshes, one
// set per material and layer, with their vertices already in world space. Small objects (props, crates)
// are merged per cell of a coarse floor grid, so their batches are culled by the view one part of the
// room at a time and may take their point lights per vertex (see SceneDrawer); large surfaces keep one
// batch per material. The batches are rebuilt only when a static renderer moves, changes or is switched
// on or off; each batch is culled by its bounds.
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

internal readonly record struct SurfaceKey(Color color, string texture, Color emission, RenderMode mode, float tileX, float tileY)
{
    public static SurfaceKey Of(Latchwork.Engine.Material m) =>
        m == null ? new SurfaceKey(Color.white, "", Color.black, RenderMode.Opaque, 1, 1)
                  : new SurfaceKey(m.color, m.texture ?? "", m.emission, m.renderMode, m.tilingX, m.tilingY);
}

internal sealed class StaticBatcher : IDisposable
{
    public sealed class Batch
    {
        public Mesh mesh;
        public SurfaceKey surface;
        public int layer;
        public Bounds bounds;
        /// <summary>True when every member is a small object (see <see cref="SmallExtent"/>).</summary>
        public bool small;
        /// <summary>World bounds of the members and the largest member side (for the per-vertex lighting test).</summary>
        public Bounds[] members = Array.Empty<Bounds>();
        public float memberExtent;
        /// <summary>A rough size of one triangle: the batch's extent over the square root of its triangle count.</summary>
        public float TriangleSpan => bounds.size.Length() / MathF.Sqrt(Math.Max(1, mesh.TriangleCount));
    }

    /// <summary>Objects no longer than this on any side (metres) count as small.</summary>
    public const float SmallExtent = 1.5f;
    /// <summary>Side of a floor cell small objects are batched by (metres).</summary>
    public const float CellSize = 8f;

    public static float Extent(in Bounds b) => MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z));

    readonly List<Batch> batches = new();
    long signature = long.MinValue;
    public IReadOnlyList<Batch> Batches => batches;
    public int Rebuilds { get; private set; }

    static bool Batchable(Renderer r) =>
        r is MeshRenderer m && m.isStatic && m.Kind is { } k && k != MeshShape.Model && !(m.material?.IsTransparent ?? false);

    /// <summary>True when the renderer is drawn through a batch rather than on its own.</summary>
    public static bool IsBatched(Renderer r) => Batchable(r);

    /// <summary>Rebuilds the batches when any static renderer changed since the last call.</summary>
    public void Update(RenderingSystem system)
    {
        long sig = 17;
        foreach (var r in system.Renderers)
        {
            if (!Batchable(r)) continue;
            var m = (MeshRenderer)r;
            sig = sig * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m);
            sig = sig * 31 + m.transform.Version;
            sig = sig * 31 + (m.isVisibleToCameras ? 1 : 2) + m.gameObject.layer * 7;
            sig = sig * 31 + SurfaceKey.Of(m.material).GetHashCode();
            sig = sig * 31 + m.size.GetHashCode() + (m.shape?.GetHashCode() ?? 0);
        }
        if (sig == signature) return;
        signature = sig;
        Rebuild(system);
    }

    void Rebuild(RenderingSystem system)
    {
        Clear();
        Rebuilds++;
        var groups = new Dictionary<(SurfaceKey, int, bool, int, int), List<MeshRenderer>>();
        foreach (var r in system.Renderers)
        {
            if (!Batchable(r) || !r.isVisibleToCameras) continue;
            var b = r.bounds;
            bool small = Extent(b) <= SmallExtent;
            int cx = small ? (int)MathF.Floor(b.center.X / CellSize) : 0, cz = small ? (int)MathF.Floor(b.center.Z / CellSize) : 0;
            var key = (SurfaceKey.Of(r.material), r.gameObject.layer, small, cx, cz);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add((MeshRenderer)r);
        }
        foreach (var ((surface, layer, small, _, _), list) in groups)
        {
            var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>(); var idx = new List<int>();
            var members = new List<Bounds>();
            foreach (var r in list)
            {
                var mesh = r.BuildMesh();
                if (mesh == null) continue;
                if (v.Count + mesh.vertices.Length > 60000) { Emit(v, n, t, idx, surface, layer, small, members); v = new(); n = new(); t = new(); idx = new(); members = new(); }
                members.Add(r.bounds);
                var world = r.transform.localToWorldMatrix;
                Matrix4x4.Invert(world, out var inv);
                var normalMatrix = Matrix4x4.Transpose(inv);
                int b = v.Count;
                for (int i = 0; i < mesh.vertices.Length; i++)
                {
                    v.Add(Vector3.Transform(mesh.vertices[i], world));
                    var nn = Vector3.TransformNormal(mesh.normals[i], normalMatrix);
                    n.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
                    t.Add(mesh.uv[i]);
                }
                // A mirroring world matrix turns the faces inside out: swap two corners to keep them outward.
                bool mirrored = world.GetDeterminant() < 0f;
                for (int i = 0; i < mesh.triangles.Length; i += 3)
                {
                    idx.Add(b + mesh.triangles[i]);
                    idx.Add(b + mesh.triangles[i + (mirrored ? 2 : 1)]);
                    idx.Add(b + mesh.triangles[i + (mirrored ? 1 : 2)]);
                }
            }
            Emit(v, n, t, idx, surface, layer, small, members);
        }
        // Batches of small triangles first, of large ones (walls, floors) last: see SceneDrawer.
        batches.Sort((a, b) => a.TriangleSpan.CompareTo(b.TriangleSpan));
    }

    void Emit(List<Vector3> v, List<Vector3> n, List<Vector2> t, List<int> idx, SurfaceKey surface, int layer, bool small, List<Bounds> members)
    {
        if (v.Count == 0) return;
        var data = new MeshData { vertices = v.ToArray(), normals = n.ToArray(), uv = t.ToArray(), triangles = idx.ToArray() };
        float extent = 0f;
        foreach (var m in members) extent = MathF.Max(extent, Extent(m));
        batches.Add(new Batch
        {
            mesh = GpuMeshes.Upload(data), surface = surface, layer = layer, bounds = data.bounds,
            small = small, members = members.ToArray(), memberExtent = extent,
        });
    }

    void Clear()
    {
        foreach (var b in batches) R.UnloadMesh(b.mesh);
        batches.Clear();
    }

    public void Dispose() => Clear();
}
